namespace Skerry.Game;

/// <summary>
/// An animated door, open while its signal is true. Its obstacle blocks the doorway except while the door is fully
/// open; each time the obstacle changes the walkable surface is rebuilt so that characters can (or can no longer)
/// walk through.
/// </summary>
public class Door : Behaviour
{
    static readonly int OpenedId = Animator.StringToHash("opened");
    static readonly int DoorOpenId = Animator.StringToHash("DoorOpen");
    static readonly int DoorCloseId = Animator.StringToHash("DoorClose");

    /// <summary>The signal that opens the door.</summary>
    public Conditional? conditionForActivation = null;
    /// <summary>The door's animator: bool "opened", states "DoorOpen" and "DoorClose" on layer 0.</summary>
    public Animator? anim = null;
    bool opened;
    // The signal's value as last heard (derived, so not part of the saved state): the door reacts to it in Update,
    // where it also follows its animation.
    [NonSerialized]
    bool _signalOn;
    [NonSerialized]
    Conditional? _heard;
    [NonSerialized]
    Subscription _signal;
    /// <summary>Blocks the doorway; inactive only while the door is fully open.</summary>
    public SceneObject? obstacle = null;
    /// <summary>Start opening on the first frame.</summary>
    public bool startOpened;
    /// <summary>Opening sound.</summary>
    public AudioSource? openSource = null;
    /// <summary>Closing sound.</summary>
    public AudioSource? closeSource = null;

    /// <summary>The door has finished opening and has not yet finished closing.</summary>
    public bool IsOpened => opened;

    /// <inheritdoc/>
    protected override void OnEnable() => ListenToSignal();

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        _signal.Dispose();
        _heard = null;
    }

    void ListenToSignal()
    {
        if (ReferenceEquals(_heard, conditionForActivation) && _signal.active) return;
        _signal.Dispose();
        _heard = conditionForActivation;
        if (_heard == null) return;
        _signalOn = _heard.IsTrue();
        _signal = _heard.Listen(HearSignal);
    }

    void HearSignal(bool value) => _signalOn = value;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (anim == null)
        {
            Log.Error("Door " + name + " has no animator; it stays as it is", this);
            return;
        }
        if (startOpened) anim.SetBool(OpenedId, true);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (anim == null) return;
        // Without a signal the door keeps the state it started in, but a door that starts opened must still clear
        // its doorway once open.
        // The signal may be named after the door was enabled.
        if (!ReferenceEquals(_heard, conditionForActivation)) ListenToSignal();
        if (_heard != null)
        {
            bool signal = _signalOn;
            if (opened && !signal)
            {
                anim.SetBool(OpenedId, false);
                Play(closeSource);
            }
            if (!opened && signal)
            {
                anim.SetBool(OpenedId, true);
                Play(openSource);
            }
        }
        AnimatorStateInfo state = anim.GetCurrentAnimatorStateInfo(0);
        if (state.shortNameHash == DoorOpenId && state.normalizedTime > 1f)
        {
            opened = true;
            SetObstacle(false);
        }
        if (state.shortNameHash == DoorCloseId && state.normalizedTime > 0.1f) SetObstacle(true);
        if (state.shortNameHash == DoorCloseId && state.normalizedTime > 1f) opened = false;
    }

    static void Play(AudioSource? source)
    {
        if (source != null && source.IsAlive && !source.isPlaying) source.Play();
    }

    void SetObstacle(bool active)
    {
        if (obstacle == null || obstacle.activeSelf == active) return;
        obstacle.SetActive(active);
        NavMeshSurface? surface = GenerateGround.For(this, "the walkable surface is not rebuilt when the door moves")?.GetCurrentSurface();
        if (surface != null && surface.isActiveAndEnabled) surface.UpdateNavMesh(surface.navMeshData);
    }
}
