namespace Skerry.Game;

/// <summary>The one entry point every camera shake goes through: it hands the request to the live virtual camera's <see cref="CameraShake"/>.</summary>
public class ParentShake : Behaviour
{
    static ParentShake? staticThis;
    /// <summary>The rig controller on this object, found on the first frame.</summary>
    public CameraBrain? brain = null;
    static CameraShake? temp;

    /// <inheritdoc/>
    protected override void Start()
    {
        brain = GetComponent<CameraBrain>();
        if (brain == null) Log.Warning("ParentShake has no CameraBrain on its object: shakes are ignored", this);
        staticThis = this;
    }

    /// <summary>The shake component found by the last request, or null.</summary>
    public static CameraShake? LastTarget => temp != null && temp.IsAlive ? temp : null;

    /// <summary>Shakes the live virtual camera for <paramref name="duration"/> seconds; a null curve uses the global one.</summary>
    public static void StartShake(float duration, float AmplitudeMax, float FrequencyMax, AnimationCurve? curveStep)
    {
        temp = null;
        ParentShake? self = staticThis;
        if (self == null || !self.IsAlive)
        {
            Log.Warning("No camera shake entry point in the scene: shake skipped");
            return;
        }
        VirtualCamera? live = self.brain != null ? self.brain.ActiveVirtualCamera : null;
        if (live == null) return;
        temp = live.GetComponent<CameraShake>();
        temp?.StartShake(duration, AmplitudeMax, FrequencyMax, curveStep);
    }
}
