using System.Collections;

namespace Skerry.Game;

/// <summary>Pulses the loading screen's two figures: each frame they swap between two colours along a curve.</summary>
/// <remarks>Hiding the object ends the pulse; showing it again starts it again.</remarks>
public class LoadingAnim : Behaviour
{
    const float Period = 4f;

    Image? child = null;
    Image? adult = null;
    Color gray = Color.gray;
    Color blue = Color.blue;
    /// <summary>The blend over seconds 0 to 4.</summary>
    AnimationCurve colorCurve = AnimationCurve.Linear(0f, 0f, Period, 1f);
    /// <summary>Seconds into the pulse.</summary>
    public float timer;

    /// <inheritdoc/>
    protected override void OnEnable() => StartRoutine(Pulse());

    IEnumerator Pulse()
    {
        while (sceneObject.activeSelf)
        {
            timer += Time.deltaTime;
            float k = colorCurve.Evaluate(timer);
            if (adult != null) adult.color = Color.Lerp(gray, blue, k);
            if (child != null) child.color = Color.Lerp(blue, gray, k);
            if (timer > Period) timer = 0f;
            yield return null;
        }
    }
}
