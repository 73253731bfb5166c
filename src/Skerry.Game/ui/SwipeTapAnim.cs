using System.Numerics;

namespace Skerry.Game;

/// <summary>The swipe-then-tap hint: the finger comes down, its circle dark on the way in and lit as it lands.</summary>
public class SwipeTapAnim : FingerHint
{
    /// <inheritdoc/>
    protected override void Show(float s)
    {
        if (finger != null) finger.anchoredPosition = new Vector2(0f, 160f - (isForward ? 150f - 150f * MathF.Abs(s) : 0f));
        if (tap != null) tap.color = s > 0f && isForward ? Color.clear : blue;
    }
}
