namespace Skerry.Game;

/// <summary>Shakes the view when an animation event of its object calls <c>StartShake</c> (a door opening, closing).</summary>
public class AnimShake : Behaviour
{
    /// <summary>Seconds.</summary>
    public float shakeDuration = 0.5f;
    /// <summary>Peak frequency gain.</summary>
    public float maxFrequency;
    /// <summary>Peak amplitude gain.</summary>
    public float maxAmplitude;
    /// <summary>Use the camera's own envelope rather than <see cref="curve"/>.</summary>
    public bool useGlobalAnimationCurve = true;
    /// <summary>The envelope when <see cref="useGlobalAnimationCurve"/> is false.</summary>
    public AnimationCurve? curve = null;

    void StartShake() => ParentShake.StartShake(shakeDuration, maxAmplitude, maxFrequency, useGlobalAnimationCurve ? null : curve);
}
