using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Turns a character's movement into its animator: the relative speed "Speed", one of four exclusive states (the
/// bools "Movement", "PushBox" and "Meditation"), the pushing effect and its fade-out, footsteps called by the clips,
/// and the head look's target, always the nearest point of interest. Sits on the character's model; reads the
/// character and its speed sampler and writes nothing back into them.
/// </summary>
/// <remarks>
/// A state is computed at the end of one frame and applied to the animators at the next. The pushing animation
/// plays only while a push moves the character (its agent released, relative speed above 0.15), so a blocked push
/// shows idle.
/// </remarks>
public class AnimPlayer : Behaviour
{
    const float PushThreshold = 0.15f;
    const float PushFadeTime = 0.5f;
    /// <summary>Speeds up to this, in units a second, show standing.</summary>
    public const float StandStillSpeed = 0.1f;
    static readonly int Speed = Animator.StringToHash("Speed");
    static readonly int MovementId = Animator.StringToHash("Movement");
    static readonly int PushBoxId = Animator.StringToHash("PushBox");
    static readonly int MeditationId = Animator.StringToHash("Meditation");
    static readonly int DeactivateId = Animator.StringToHash("Deactivate");

    AnimationState state = AnimationState.Idle;
    AnimationState _oldState = AnimationState.Idle;
    Animator? anim = null;
    /// <summary>The character being animated.</summary>
    public Entity? entity;
    /// <summary>Footstep sounds; one at random plays at a footfall that fits the pace.</summary>
    public AudioSource?[] steps = Array.Empty<AudioSource?>();
    /// <summary>The relative speed that separates slow (walk) footsteps from fast (run) ones.</summary>
    public float changeValue = 0.5f;
    /// <summary>The speed sampler of the character.</summary>
    public MovementCheck? speedcheck;
    /// <summary>The procedural head look.</summary>
    public HeadLook? look;
    LayerMask mask = LayerMask.Of(2);
    Collider[]? data;
    SceneObject? pushingEffect = null;
    Animator? animator = null;
    float timer;
    int a;
    /// <summary>The last speed accepted by <see cref="safeSpeed"/>.</summary>
    public float _safeSpeed;
    // Its own generator: the world's random numbers drive play, and a footstep must not change a replay.
    uint _noise = 0x2545F491u;

    /// <summary>The state applied to the animators now.</summary>
    public AnimationState CurrentState => _oldState;

    /// <summary>The state computed by the last check, applied at the next frame.</summary>
    public AnimationState NextState => state;

    /// <summary>Seconds left before the pushing effect is hidden.</summary>
    public float PushEffectTimer => timer;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (pushingEffect != null)
        {
            pushingEffect.SetActive(false);
            animator?.SetBool(DeactivateId, false);
        }
        data = new Collider[3];
        _oldState = state;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (timer > 0f)
        {
            timer -= Time.deltaTime;
            if (timer <= 0f && animator != null && animator.GetBool(DeactivateId)) pushingEffect?.SetActive(false);
        }
        if (entity == null) return;
        LookAtNearest();
        anim?.SetFloat(Speed, RelativeSpeed());
        if (state != _oldState)
        {
            ClearState();
            UpdateState();
            _oldState = state;
        }
        CheckState();
    }

    void LookAtNearest()
    {
        if (look == null) return;
        if (!entity!.useHeadLookAt)
        {
            look.enabled = false;
            return;
        }
        look.enabled = true;
        if (data == null) return;
        Vector3 here = node.position;
        a = Physics.OverlapSphereNonAlloc(here, look.maxLookDistance, data, mask);
        if (a <= 0) return;
        Collider? nearest = null;
        float best = float.PositiveInfinity;
        SceneNode self = entity!.node;
        for (int i = 0; i < a && i < data.Length; i++)
        {
            Collider c = data[i];
            // The character's own point of interest is the other's to look at. A trigger on the layer is a pad's
            // detection volume, whose node lies on the ground: looking at it bowed the head as far down as it goes.
            if (c.isTrigger || c.node.IsChildOf(self)) continue;
            float d = Vector3.DistanceSquared(here, c.node.position);
            if (d < best)
            {
                best = d;
                nearest = c;
            }
        }
        if (nearest == null) return;
        look.followTarget = nearest.node;
        look.momentaryTarget = null;
    }

    /// <summary>
    /// The sampled speed over the sampler's top speed; 0 while the top speed is not known yet (it is 0 on the first
    /// frames), rather than a division by zero that would reach the walk cycle.
    /// </summary>
    public float RelativeSpeed()
    {
        float max = speedcheck != null ? speedcheck.maxSpeed : 0f;
        if (!(max > 0f)) return 0f;
        float r = safeSpeed() / max;
        return float.IsFinite(r) ? r : 0f;
    }

    /// <summary>
    /// The speed used for animation: the sampled one in a cinematic and when the character is moved without its agent;
    /// 0 while its agent is off (an elevator carries it), and the last accepted speed while the agent is off the mesh.
    /// </summary>
    public float safeSpeed()
    {
        float sampled = speedcheck != null ? speedcheck.speed : 0f;
        if (InCinematic) return sampled;
        if (entity != null && entity.isUsingNavmesh)
        {
            NavMeshAgent? agent = entity.myAgent;
            bool live = agent != null && agent.isActiveAndEnabled;
            if (!live) _safeSpeed = 0f;
            if (!live || !agent!.isOnNavMesh) return _safeSpeed;
        }
        _safeSpeed = sampled;
        return _safeSpeed;
    }

    /// <summary>True while the scene's descriptor says a cinematic plays; false without a descriptor.</summary>
    public static bool InCinematic
    {
        get
        {
            MenuHelper? helper = MenuHelper.Live;
            return helper != null && helper.inCinematic;
        }
    }

    /// <summary>Switches off the animator flags of the state applied until now.</summary>
    public void ClearState()
    {
        switch (_oldState)
        {
            case AnimationState.Meditating:
                anim?.SetBool(MeditationId, false);
                break;
            case AnimationState.Pushing:
                timer = PushFadeTime;
                animator?.SetBool(DeactivateId, true);
                anim?.SetBool(PushBoxId, false);
                break;
            case AnimationState.Moving:
                anim?.SetBool(MovementId, false);
                break;
        }
    }

    /// <summary>Switches on the animator flags of the state just computed.</summary>
    public void UpdateState()
    {
        switch (state)
        {
            case AnimationState.Meditating:
                anim?.SetBool(MeditationId, true);
                break;
            case AnimationState.Pushing:
                pushingEffect?.SetActive(true);
                animator?.SetBool(DeactivateId, false);
                anim?.SetBool(PushBoxId, true);
                break;
            case AnimationState.Moving:
                anim?.SetBool(MovementId, true);
                break;
        }
    }

    void CheckState()
    {
        Entity e = entity!;
        if (e.eState == EntityState.Pushing)
        {
            if (RelativeSpeed() > PushThreshold)
            {
                // Still walking to the box with its agent: whatever played before goes on.
                if (!e.isUsingNavmesh) state = AnimationState.Pushing;
            }
            else state = AnimationState.Idle;
        }
        else if (e.forceMeditate) state = AnimationState.Meditating;
        // A drift of a few centimetres a second (pressed against the other character, an agent settling) is standing:
        // the walk cycle played at that pace is a pose frozen mid-stride.
        else if (safeSpeed() > StandStillSpeed) state = AnimationState.Moving;
        else state = AnimationState.Idle;
    }

    /// <summary>
    /// A footfall, called by the walk and push clips: 1 plays only at a walking pace (relative speed at most
    /// <see cref="changeValue"/>), 2 only at a running pace (at least <see cref="changeValue"/>), any other number always.
    /// </summary>
    public void Step(int i)
    {
        if (steps.Length == 0) return;
        float r = RelativeSpeed();
        bool play = i switch
        {
            1 => r <= changeValue,
            2 => r >= changeValue,
            _ => true,
        };
        if (!play) return;
        AudioSource? s = steps[(int)(Next() * steps.Length) % steps.Length];
        if (s != null && s.isActiveAndEnabled) s.Play();
    }

    float Next()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise >> 8) * (1f / (1 << 24));
    }
}
