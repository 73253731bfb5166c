using System.Numerics;

namespace Skerry.Game;

/// <summary>The tap hint: a finger coming down and up, its circle brightest as it touches.</summary>
public class TapAnim : FingerHint
{
    /// <inheritdoc/>
    protected override void Show(float s)
    {
        if (finger != null) finger.anchoredPosition = new Vector2(0f, 160f - (isForward ? 150f - 150f * MathF.Abs(s) : 0f));
        if (tap != null) tap.color = new Color(blue.r, blue.g, blue.b, isForward ? blue.a * (1f - MathF.Abs(s)) : 0f);
    }
}
