using System.Numerics;

namespace Skerry.Game;

/// <summary>Jitters its object about where it stood on its first frame, for good, once its signal has become true (or from the start).</summary>
public class ConditionalObjShake : Behaviour
{
    /// <summary>The signal this reaction follows.</summary>
    Conditional? conditional = null;
    /// <summary>Kept for the level designer; the jitter never ends.</summary>
    public bool infinite;
    /// <summary>Jitter from the first frame and ignore the signal.</summary>
    public bool activateOnStart;
    /// <summary>Kept for the level designer; nothing reads it.</summary>
    public float shakeDuration = 0.5f;
    /// <summary>Radius of the jitter in world units.</summary>
    public float maxIntensity;
    Vector3 originPosition;
    bool activated;

    /// <summary>True once the jitter runs.</summary>
    public bool Activated => activated;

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

    /// <inheritdoc/>
    protected override void Start()
    {
        originPosition = node.position;
        if (activateOnStart) activated = true;
    }

    /// <summary>A new value of the signal: the first true starts the jitter.</summary>
    protected virtual void OnConditionalUpdate(bool cond)
    {
        if (!activateOnStart && cond) activated = true;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (activated) node.position = originPosition + Random.insideUnitSphere * maxIntensity;
    }
}
