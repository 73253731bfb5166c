using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The moving platform of the puzzles (elevators, lifts, sliding bridges). Driven by <see cref="conditional"/>, it
/// travels along <see cref="transitionList"/>, carrying the characters and the boxes on it (through
/// <see cref="carryScript"/>), shows <see cref="blocker"/> where it left, shakes the camera and sounds. On arrival it
/// hands the characters back to navigation (after a re-bake when <see cref="reBuildNavMesh"/>), releases the boxes
/// and raises its own signal, which is never set back to false.
/// </summary>
/// <remarks>
/// Where it is and where it goes is held by three flags: resting at the start (<see cref="moving"/>,
/// <see cref="readyForComeback"/>, <see cref="active"/> all false), travelling out (true, false, false), resting at
/// the end (false, true, true), travelling back (true, true, true); the two mixed moving rows turn it back.
/// </remarks>
public partial class Activable : Conditional, IFieldCheck
{
    /// <summary>The signal that drives the elevator.</summary>
    public Conditional? conditional;
    /// <summary>Start the level resting at the end of the last leg.</summary>
    public bool startAtEnd;
    /// <summary>Progress along the current leg in the current direction, 0 to 1.</summary>
    public float transitionLerp;
    /// <summary>The elevator can travel back; otherwise it makes one outward trip.</summary>
    public bool deactivable;
    /// <summary>With <see cref="deactivable"/>: each true value sends it the other way, false values are ignored.</summary>
    public bool reactivateToRetract;
    /// <summary>Shown at the point of departure during a trip.</summary>
    public SceneObject? blocker;
    /// <summary>Designer's note; no behaviour reads it.</summary>
    public bool carryingPlatform;
    /// <summary>Finds and holds the passengers.</summary>
    public MovingPlatformObjectDetector? carryScript;
    /// <summary>Re-bake the current island's walkable surface after a trip.</summary>
    public bool reBuildNavMesh;
    /// <summary>The legs, in outward order.</summary>
    public AscensorTransition[] transitionList = Array.Empty<AscensorTransition>();
    /// <summary>Index of the current leg.</summary>
    public int pointIndex;
    /// <summary>The parent the platform is handed over to, half-way, once.</summary>
    public SceneNode? NextParent;
    bool _inParent;
    /// <summary>Shake the camera when a trip starts.</summary>
    public bool shakeOnStart;
    /// <summary>Shake the camera when a trip ends.</summary>
    public bool shakeOnFinish;
    /// <summary>Shake length, in seconds.</summary>
    public float shakeDuration = 0.5f;
    /// <summary>Peak shake frequency.</summary>
    public float maxFrequency;
    /// <summary>Peak shake amplitude.</summary>
    public float maxAmplitude;
    /// <summary>Shake with the shake system's own curve instead of <see cref="curve"/>.</summary>
    public bool useGlobalAnimationCurve = true;
    /// <summary>Shake envelope when <see cref="useGlobalAnimationCurve"/> is false.</summary>
    public AnimationCurve? curve;
    /// <summary>The platform's visible body: on layer 21 while moving, 8 at rest.</summary>
    public SceneObject? meshObject;
    /// <summary>Played when a trip starts.</summary>
    public AudioSource? startMoveSource;
    /// <summary>The travel loop: played when a trip starts, stopped when it ends.</summary>
    public AudioSource? midMoveSource;
    /// <summary>Played when a trip ends.</summary>
    public AudioSource? endMoveSource;
    /// <summary>Direction flag (see the remarks).</summary>
    public bool active;
    /// <summary>A trip is under way.</summary>
    public bool moving;
    /// <summary>Direction flag (see the remarks).</summary>
    public bool readyForComeback;
    Vector3 loadingPosition;
    float smootherSpeed = 2f;
    Vector3 virtualPosition;
    float virtualVelocity;
    float lerpVelocity;
    bool hasBlocker;
    bool loaded;
    MovingBox? temp;

    const int MovingLayer = 21;
    const int RestingLayer = 8;

    [NonSerialized]
    Subscription _signal;
    Action<AsyncOperation>? _onRebaked;
    // Trips are counted so that a hand-back waiting for a re-bake (or for the end of a frame) belongs to one trip:
    // once the elevator has set off again, it is no longer that trip's to do.
    int _trip;
    int _releaseFor = -1;
    AsyncOperation? _rebake;

    /// <summary>The re-bake the last trip's hand-back waits for, or null.</summary>
    public AsyncOperation? PendingRebake => _rebake;

    /// <summary>The point of departure of the current or last trip.</summary>
    public Vector3 DeparturePoint => loadingPosition;

    /// <summary>The legs and their times allow travel; an elevator that cannot travel never moves.</summary>
    public bool CanTravel
    {
        get
        {
            if (transitionList == null || transitionList.Length == 0) return false;
            for (int i = 0; i < transitionList.Length; i++)
            {
                AscensorTransition leg = transitionList[i];
                if (leg.start == null || leg.end == null || !(leg.transitionTime > 0f)) return false;
            }
            return true;
        }
    }

    /// <inheritdoc/>
    public void CheckFields(List<(string field, string reason)> problems)
    {
        if (transitionList == null || transitionList.Length == 0)
        {
            problems.Add(("transitionList", "no legs: the elevator never moves"));
            return;
        }
        for (int i = 0; i < transitionList.Length; i++)
        {
            AscensorTransition leg = transitionList[i];
            if (leg.start == null) problems.Add(("transitionList", $"leg {i} has no start: the elevator never moves"));
            if (leg.end == null) problems.Add(("transitionList", $"leg {i} has no end: the elevator never moves"));
            if (!(leg.transitionTime > 0f))
                problems.Add(("transitionList", $"leg {i} has a transitionTime of {leg.transitionTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not above 0: the elevator never moves"));
        }
    }

    /// <inheritdoc/>
    protected override void OnValidate()
    {
        var problems = new List<(string field, string reason)>();
        CheckFields(problems);
        foreach ((string field, string reason) in problems) Log.Error("Elevator '" + name + "' field '" + field + "': " + reason, this);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (conditional != null && !_signal.active) _signal = conditional.Listen(UpdateStates);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _signal.Dispose();

    /// <inheritdoc/>
    protected override void Start()
    {
        hasBlocker = blocker != null;
        if (hasBlocker) blocker!.SetActive(false);
        if (!startAtEnd || !CanTravel) return;
        carryScript?.RunStartObjectLoading();
        SetBoxes(BoxState.OnElevator);
        pointIndex = transitionList.Length - 1;
        node.position = transitionList[pointIndex].end!.position;
        active = true;
        readyForComeback = !deactivable;
        SetBoxes(BoxState.Idle);
        carryScript?.RemoveAll();
        SetConditional(true);
    }

    /// <summary>The reaction to <see cref="conditional"/>.</summary>
    public void UpdateStates(bool isTriggered)
    {
        if (!CanTravel) return;
        if (deactivable && reactivateToRetract)
        {
            if (!isTriggered) return;
            active = readyForComeback;
            moving = true;
        }
        else if (deactivable)
        {
            if (isTriggered)
            {
                if (active != moving) return;
                active = false;
                moving = true;
            }
            else
            {
                active = true;
                moving = true;
            }
        }
        else if (isTriggered && !readyForComeback) moving = true;
    }

    /// <summary>Diagnostics only: gates are built with <see cref="ComplexConditional"/>.</summary>
    public void CheckOrGate(bool b) => Log.Warning("Or Gate of Activable called. Complex Conditional failed on " + name, this);

    /// <summary>Diagnostics only: gates are built with <see cref="ComplexConditional"/>.</summary>
    public void CheckAndGate(bool b) => Log.Warning("And Gate of Activable called. Complex Conditional failed on " + name, this);

    /// <summary>Every box aboard but a switched-off one is put in <paramref name="s"/>.</summary>
    void SetBoxes(BoxState s)
    {
        if (carryScript == null) return;
        List<SceneNode> boxes = carryScript.objectsToMove;
        for (int i = 0; i < boxes.Count; i++)
        {
            temp = boxes[i].sceneObject.GetComponent<MovingBox>();
            if (temp != null && temp.state != BoxState.Disabled) temp.ChangeState(s, true);
        }
        temp = null;
    }

    void Shake() => ParentShake.StartShake(shakeDuration, maxAmplitude, maxFrequency, useGlobalAnimationCurve ? null : curve);

    static void Play(AudioSource? s)
    {
        if (s != null) s.Play();
    }
}
