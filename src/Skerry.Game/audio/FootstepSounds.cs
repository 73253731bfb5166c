namespace Skerry.Game;

/// <summary>
/// Footsteps: the walk and push clips call <see cref="Step"/> at each footfall, Step(1) for a slow pace and Step(2)
/// for a fast one, and the one that fits the character's relative speed plays a step. Sits on the character's
/// model, beside its animator.
/// </summary>
public class FootstepSounds : Behaviour
{
    /// <summary>The step sounds; each step plays one of them, chosen at random, a little higher or lower each time.</summary>
    public AudioSource?[] steps = Array.Empty<AudioSource?>();
    /// <summary>The relative speed that separates slow steps from fast ones.</summary>
    public float changeValue = 0.5f;
    /// <summary>The animator whose "Speed" (the character's speed over its top speed) gives the pace; this object's when unset.</summary>
    public Animator? animator;
    /// <summary>How much the pitch wanders from step to step (0.08: up to 8% either way).</summary>
    public float pitchSpread = 0.08f;
    // Its own generator: the world's random numbers drive play, and footsteps must not change a replay.
    uint _noise = 0x9E3779B9u;
    static readonly int SpeedId = Animator.StringToHash("Speed");

    /// <inheritdoc/>
    protected override void Awake() => animator ??= GetComponent<Animator>();

    /// <summary>Called by the clips' events at each footfall.</summary>
    public void Step(int i)
    {
        if (steps.Length == 0) return;
        float r = animator != null ? animator.GetFloat(SpeedId) : 0f;
        bool play = i switch
        {
            1 => r <= changeValue,
            2 => r >= changeValue,
            _ => true,
        };
        if (!play) return;
        AudioSource? s = steps[(int)(Next() * steps.Length) % steps.Length];
        if (s == null || !s.isActiveAndEnabled) return;
        s.pitch = 1f + pitchSpread * (2f * Next() - 1f);
        s.volume = 0.55f + 0.45f * Mathf.Clamp01(r);
        s.Play();
    }

    float Next()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise >> 8) * (1f / (1 << 24));
    }
}
