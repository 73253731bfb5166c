using System.Numerics;

namespace Skerry.Game;

/// <summary>The swipe hint: a finger sweeping side to side, its tap circle lit while it presses (on the rising wave).</summary>
public class SwipeAnim : Behaviour
{
    RectNode? finger = null;
    Image? tap = null;
    Color blue = new(0.35f, 0.65f, 1f, 0.8f);
    /// <summary>The current wave value.</summary>
    public float timer;
    float lastTimer;
    Vector3 startRot = new(0f, 0f, 5f);
    bool isForward;

    /// <inheritdoc/>
    protected override void Update()
    {
        float s = MathF.Sin(3f * Time.time);
        timer = s;
        isForward = s < lastTimer;
        lastTimer = s;
        if (finger != null)
        {
            finger.anchoredPosition = new Vector2(140f * s, -160f - (isForward ? 100f - 100f * MathF.Abs(s) : 0f));
            finger.localRotation = Rotations.Euler(-startRot * s);
        }
        if (tap != null) tap.color = isForward ? Color.clear : blue;
    }
}
