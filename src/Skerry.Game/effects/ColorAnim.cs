using System.Collections;

namespace Skerry.Game;

/// <summary>
/// Pulses the colour of a row of interface images, each one radian behind the one before, for seven seconds from
/// each enabling, and then switches its own object off.
/// </summary>
public class ColorAnim : Behaviour
{
    const float Lifetime = 7f;

    Color startColor = Color.white;
    Color endColor = Color.white;
    Image?[] images = Array.Empty<Image?>();
    AnimationCurve? multiplierCurve = null;
    /// <summary>Seconds since enabled.</summary>
    public float timer;
    Routine? _off;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        timer = 0f;
        StopRoutine(_off);
        _off = StartRoutine(DeactivateLater());
    }

    IEnumerator DeactivateLater()
    {
        yield return Wait.Seconds(Lifetime);
        Deactivate();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        timer += Time.deltaTime;
        float curve = multiplierCurve != null ? multiplierCurve.Evaluate(timer) : 1f;
        for (int i = 0; i < images.Length; i++)
        {
            Image? image = images[i];
            if (image == null) continue;
            float m = Math.Min(1f, MathF.Abs(MathF.Sin(timer + i)) * curve);
            image.color = new Color(startColor.r + (endColor.r - startColor.r) * m, startColor.g + (endColor.g - startColor.g) * m,
                startColor.b + (endColor.b - startColor.b) * m, startColor.a + (endColor.a - startColor.a) * m);
        }
    }

    /// <summary>Switches the component's object off.</summary>
    public void Deactivate() => sceneObject.SetActive(false);
}
