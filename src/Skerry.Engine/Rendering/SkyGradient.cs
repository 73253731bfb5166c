namespace Skerry.Engine;

/// <summary>
/// On a camera that clears to its background colour: the backend paints the sky as a gradient from that colour at the
/// horizon to a deeper one overhead, so distance fog still melts into the horizon.
/// </summary>
/// <remarks>
/// The colour overhead is the background colour times <see cref="zenith"/>, so it follows every change of the
/// background (an atmosphere blend). Headless runs ignore it.
/// </remarks>
public sealed class SkyGradient : Behaviour
{
    /// <summary>The colour overhead as a multiple of the background colour, per channel.</summary>
    public Color zenith = new(0.45f, 0.5f, 0.8f, 1f);
    /// <summary>How high above the horizon (the sine of the view's elevation, 0..1) the colour overhead is reached.</summary>
    public float height = 0.6f;
    /// <summary>A glow at the horizon: how much lighter than the background colour the sky is just above it.</summary>
    public float horizonGlow = 0.12f;

    /// <summary>The colour overhead for a background colour.</summary>
    public Color ZenithFor(Color background) => new(background.r * zenith.r, background.g * zenith.g, background.b * zenith.b, 1f);
}
