namespace Skerry.Game;

/// <summary>Shakes the view each time its signal becomes true.</summary>
public class ConditionalShake : Behaviour
{
    /// <summary>The signal this reaction follows.</summary>
    Conditional? conditional = null;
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

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (conditional == null)
        {
            Log.Error("No conditional on Base Trigger Activated object", this);
            return;
        }
        conditional.conditionalListeners.Add(OnConditionalUpdate);
    }

    /// <summary>A new value of the signal: true shakes, false does nothing.</summary>
    protected virtual void OnConditionalUpdate(bool cond)
    {
        if (cond) ParentShake.StartShake(shakeDuration, maxAmplitude, maxFrequency, useGlobalAnimationCurve ? null : curve);
    }
}
