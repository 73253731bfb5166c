using System.Numerics;

namespace Skerry.Game;

/// <summary>The swipe hint: a finger sweeping side to side, its tap circle lit while it presses (on the rising wave).</summary>
public class SwipeAnim : FingerHint
{
    Vector3 startRot = new(0f, 0f, 5f);

    /// <inheritdoc/>
    protected override void Show(float s)
    {
        if (finger != null)
        {
            finger.anchoredPosition = new Vector2(140f * s, -160f - (isForward ? 100f - 100f * MathF.Abs(s) : 0f));
            finger.localRotation = Rotations.Euler(-startRot * s);
        }
        if (tap != null) tap.color = isForward ? Color.clear : blue;
    }
}
