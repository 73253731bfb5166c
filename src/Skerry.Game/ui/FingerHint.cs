using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The beat of the finger hints: a sine wave of three radians a second; the finger presses while the wave falls.
/// </summary>
public abstract class FingerHint : Behaviour
{
    /// <summary>The finger picture.</summary>
    protected RectNode? finger = null;
    /// <summary>The circle under the fingertip.</summary>
    protected Image? tap = null;
    /// <summary>The circle's lit colour.</summary>
    protected Color blue = new(0.35f, 0.65f, 1f, 0.8f);
    /// <summary>The current wave value.</summary>
    public float timer;
    float lastTimer;
    /// <summary>The wave is falling: the finger is pressing.</summary>
    protected bool isForward;

    /// <inheritdoc/>
    protected override void Update()
    {
        float s = MathF.Sin(3f * Time.time);
        timer = s;
        isForward = s < lastTimer;
        lastTimer = s;
        Show(s);
    }

    /// <summary>Poses the finger and lights the circle for wave value <paramref name="s"/>.</summary>
    protected abstract void Show(float s);
}
