using System.Numerics;

namespace Skerry.Game;

/// <summary>The swipe-then-tap hint: the finger comes down, its circle dark on the way in and lit as it lands.</summary>
public class SwipeTapAnim : Behaviour
{
    RectNode? finger = null;
    Image? tap = null;
    Color blue = new(0.35f, 0.65f, 1f, 0.8f);
    /// <summary>The current wave value.</summary>
    public float timer;
    float lastTimer;
    bool isForward;

    /// <inheritdoc/>
    protected override void Update()
    {
        float s = MathF.Sin(3f * Time.time);
        timer = s;
        isForward = s < lastTimer;
        lastTimer = s;
        if (finger != null) finger.anchoredPosition = new Vector2(0f, 160f - (isForward ? 150f - 150f * MathF.Abs(s) : 0f));
        if (tap != null) tap.color = s > 0f && isForward ? Color.clear : blue;
    }
}
