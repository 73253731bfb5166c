using System.Collections;

namespace Skerry.Game;

/// <summary>
/// Shakes a virtual camera through its noise: for a duration, the amplitude and frequency gains follow an envelope
/// curve scaled by peak values. One shake at a time: a new request ends the running one at its next step, then runs.
/// </summary>
public class CameraShake : Behaviour
{
    /// <summary>The envelope (of normalised time 0..1) used when a request brings none; it should end at 0.</summary>
    public AnimationCurve? curve = null;
    bool running;
    /// <summary>The camera whose noise is driven; the virtual camera on this object when not set.</summary>
    public VirtualCamera? cam = null;
    CameraNoise? a;
    bool plsStop;

    /// <summary>True while a shake drives the noise.</summary>
    public bool IsRunning => running;

    /// <inheritdoc/>
    protected override void Start() => FindNoise();

    bool FindNoise()
    {
        if (a != null && a.IsAlive) return true;
        if (cam == null) cam = GetComponent<VirtualCamera>();
        a = cam != null ? cam.GetComponent<CameraNoise>() : null;
        return a != null;
    }

    /// <summary>Shakes for <paramref name="duration"/> seconds with the given peaks; a null curve uses <see cref="curve"/>.</summary>
    public void StartShake(float duration, float AmplitudeMax, float FrequencyMax, AnimationCurve? curveStep)
    {
        if (!isActiveAndEnabled) return;
        if (!FindNoise())
        {
            Log.Warning("CameraShake has no CameraNoise on its camera: shake skipped", this);
            return;
        }
        AnimationCurve? envelope = curveStep ?? curve;
        if (envelope == null)
        {
            Log.Warning("CameraShake has no curve: shake skipped", this);
            return;
        }
        if (running) plsStop = true;
        StartRoutine(Shake(duration, envelope, AmplitudeMax, FrequencyMax));
    }

    IEnumerator Shake(float duration, AnimationCurve envelope, float amplitude, float frequency)
    {
        while (running) yield return null;
        plsStop = false;
        running = true;
        float elapsed = 0f;
        CameraNoise noise = a!;
        while (elapsed < duration && !plsStop)
        {
            elapsed += Time.deltaTime;
            float k = envelope.Evaluate(elapsed / duration);
            noise.amplitudeGain = amplitude * k;
            noise.frequencyGain = frequency * k;
            yield return null;
        }
        float end = envelope.Evaluate(1f);
        noise.amplitudeGain = amplitude * end;
        noise.frequencyGain = frequency * end;
        running = false;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        // Routines outlive a disabled behaviour: end them here, or a waiting shake would start beside the stopped one.
        StopAllRoutines();
        plsStop = true;
        running = false;
        if (a != null)
        {
            a.amplitudeGain = 0f;
            a.frequencyGain = 0f;
        }
    }
}
