using System.Numerics;

namespace Skerry.Game;

/// <summary>The tap hint: a finger coming down and up, its circle brightest as it touches.</summary>
public class TapAnim : Behaviour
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
        if (tap != null) tap.color = new Color(blue.r, blue.g, blue.b, isForward ? blue.a * (1f - MathF.Abs(s)) : 0f);
    }
}
