using System.Collections;
using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The press-and-hold hint: the finger comes down and stays a while, its circle lit while it is low. Starts again each
/// time its object is shown.
/// </summary>
public class StayAnim : Behaviour
{
    RectNode? finger = null;
    Image? tap = null;
    Image? fingerImage = null;
    Color blue = new(0.35f, 0.65f, 1f, 0.8f);
    /// <summary>The current wave value.</summary>
    public float timer;
    float lastTimer;
    bool isForward;
    bool isLow;
    bool canWork;

    /// <summary>True while the hint runs.</summary>
    public bool running => canWork;

    /// <inheritdoc/>
    protected override void OnEnable() => StartRoutine(Show());

    IEnumerator Show()
    {
        yield return Wait.EndOfFrame;
        if (fingerImage != null) fingerImage.color = Color.white;
        if (tap != null) tap.color = blue;
        canWork = true;
        yield return null;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (fingerImage != null) fingerImage.color = Color.clear;
        if (tap != null) tap.color = Color.clear;
        canWork = false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!canWork) return;
        float s = MathF.Sin(2f * Time.time);
        timer = s;
        isForward = s < lastTimer;
        lastTimer = s;
        isLow = !isForward || MathF.Abs(s) > 0.6f;
        if (finger != null) finger.anchoredPosition = new Vector2(0f, 160f - (isForward ? 150f * MathF.Abs(s) : 150f));
        if (tap != null) tap.color = isLow ? blue : new Color(blue.r, blue.g, blue.b, 0f);
    }
}
