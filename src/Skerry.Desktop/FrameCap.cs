namespace Skerry.Desktop;

/// <summary>The frame rate the window holds a scene to.</summary>
internal static class FrameCap
{
    /// <summary>The rate when the display does not tell its own.</summary>
    public const int FallbackHz = 60;

    /// <summary>
    /// The frames per second to ask for (0: no limit). A scene runs at its own target but never faster than the
    /// display (or 60 when the display's rate is unknown): vertical sync alone is not a limit, since a driver may
    /// ignore it. Only an uncapped run goes as fast as it can.
    /// </summary>
    public static int Target(int requested, int displayHz, bool uncapped)
    {
        if (uncapped) return 0;
        int ceiling = displayHz > 0 ? displayHz : FallbackHz;
        return requested > 0 ? Math.Min(requested, ceiling) : ceiling;
    }
}
