using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The computer-driven companion. Each atom the current section dispatches puts it into one <see cref="AIStates"/>
/// state; the per-frame update works on that state, decides when it is complete and asks the section for the next
/// action, or for the next alternative when a move has become impossible.
/// </summary>
public partial class PlayerAI : Entity
{
    static PlayerAI? _instance;

    /// <summary>Not read by the logic.</summary>
    public float interval = 0.5f;
    /// <summary>True while a spline moves the companion.</summary>
    public bool playingCurve;
    /// <summary>The current state.</summary>
    public AIStates state = AIStates.Idle;
    /// <summary>The state seen by the previous update.</summary>
    public AIStates lastState = AIStates.Idle;
    internal SceneNode? destination;
    internal float count;
    NavMeshPath? path;
    /// <summary>Not read by the logic.</summary>
    public bool multipleOptions;
    MovingBox?[] _mBs = new MovingBox?[2];
    Conditional?[] _conditionals = new Conditional?[2];
    /// <summary>The look a box takes while the companion pushes it.</summary>
    public Material? boxActiveMat;
    Material? _boxActiveMat;
    /// <summary>The selected box slot or pad.</summary>
    public int currentBD;
    /// <summary>The agent's walking speed, read at set-up and restored every frame outside following.</summary>
    public float speed;
    /// <summary>While following, the companion never walks closer to the player than this, and steps back when the player comes closer.</summary>
    public float followStopDistance = 1.2f;
    internal AiActionAtom previousActionBake = new(ActionType.GetPreviousAction, 0f);
    NavMeshHit hitBake;
    bool finishPath;

    /// <summary>The companion in the loaded scenes, or null; nothing is created.</summary>
    public static PlayerAI? Instance
    {
        get
        {
            if (_instance == null || !_instance.IsAlive) _instance = SceneObject.FindObjectOfType<PlayerAI>();
            return _instance;
        }
    }

    /// <summary>Seconds left in a timed state (-1: see the states).</summary>
    public float timer => count;

    /// <summary>The material the companion gives a box it pushes (its own copy).</summary>
    public Material? PushMaterial => _boxActiveMat;

    /// <summary>Prepares the companion for play: its agent and speed, its path buffer and its own pushing material.</summary>
    public void initAi()
    {
        myAgent = GetComponent<NavMeshAgent>();
        if (myAgent != null) speed = myAgent.speed;
        path = new NavMeshPath();
        if (boxActiveMat != null) _boxActiveMat = new Material(boxActiveMat);
        previousActionBake = new AiActionAtom(ActionType.GetPreviousAction, 0f);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // The scene sets the agent before the first frame, so readiness is judged by the path buffer.
        if (myAgent == null || path == null) initAi();
    }

    // ---- Action primitives ----

    /// <summary>Lets go of the box in slot 0 and waits <paramref name="duration"/> seconds (-1: one frame).</summary>
    public bool Idle(float duration)
    {
        ReleaseSlot0();
        state = AIStates.Idle;
        count = duration;
        return true;
    }

    /// <summary>Lets go of the box in slot 0 and holds: the current action is dispatched again from the second frame on.</summary>
    public bool Hold(float duration)
    {
        ReleaseSlot0();
        state = AIStates.Hold;
        count = -1f;
        return true;
    }

    /// <summary>Only the state becomes <see cref="AIStates.Hold"/>.</summary>
    public bool Hold()
    {
        state = AIStates.Hold;
        return true;
    }

    /// <summary>Only the state becomes <see cref="AIStates.Idle"/>.</summary>
    public bool Idle()
    {
        state = AIStates.Idle;
        return true;
    }

    /// <summary>Walks to a node; false when it cannot be reached by a complete path.</summary>
    public bool MoveTo(SceneNode t) => MoveTo(t.position);

    bool MoveTo(Vector3 t)
    {
        state = AIStates.MovingTo;
        return MoveToNoState(t);
    }

    internal bool MoveToNoState(Vector3 t)
    {
        if (myAgent == null || !myAgent.enabled || path == null) return false;
        NavMesh.CalculatePath(node.position, t, myAgent.areaMask, path);
        if (path.status == NavMeshPathStatus.PathComplete)
        {
            myAgent.destination = t;
            return true;
        }
        myAgent.ResetPath();
        return false;
    }

    /// <summary>Enables the agent and computes a path to the point: true when it is complete.</summary>
    public bool CheckMoveTo(Vector3 pos)
    {
        if (myAgent == null || path == null) return false;
        myAgent.enabled = true;
        NavMesh.CalculatePath(node.position, pos, myAgent.areaMask, path);
        return path.status == NavMeshPathStatus.PathComplete;
    }

    /// <summary>As <see cref="CheckMoveTo(Vector3)"/> for a node.</summary>
    public bool CheckMoveTo(SceneNode t) => CheckMoveTo(t.position);

    /// <summary>Follows the player to a point 1.5 units short of it; <paramref name="fromPlayer"/> continues the state.</summary>
    public bool Follow(float duration, bool fromPlayer)
    {
        if (!fromPlayer)
        {
            state = AIStates.Following;
            count = duration;
        }
        Player? player = Player.Instance;
        if (player == null || myAgent == null || path == null) return false;
        Vector3 here = node.position;
        Vector3 toPlayer = player.node.position - here;
        Vector3 target = toPlayer.LengthSquared() > 1e-10f ? player.node.position - Vector3.Normalize(toPlayer) * 1.5f : here;
        Vector3 offset = target - here;
        float approach = Mathf.Clamp(offset.Length() * speed * 0.5f, 0f, speed);

        NavMesh.CalculatePath(here, target, myAgent.areaMask, path);
        // A target inside a crate or over an edge: follow to the walkable point nearest it instead.
        if (path.status != NavMeshPathStatus.PathComplete && NavMesh.SamplePosition(target, out hitBake, 3f, myAgent.areaMask))
            NavMesh.CalculatePath(here, hitBake.position, myAgent.areaMask, path);
        if (path.status != NavMeshPathStatus.PathComplete)
        {
            Log.Info("Follow impossible");
            state = AIStates.Following;
            return true;
        }
        if (path.cornerCount > 2)
        {
            Log.Info("Using Smart follow");
            myAgent.speed = approach;
            myAgent.SetPath(path);
            finishPath = true;
            return true;
        }
        if (finishPath && myAgent.remainingDistance >= 0.2f) return true;
        finishPath = false;
        myAgent.ResetPath();
        myAgent.speed = speed;
        if (myAgent.updateRotation) LookAt(-1f, player.node, true);
        FollowStep(here, player.node.position);
        return true;
    }

    /// <summary>
    /// One straight step towards the walkable point nearest the follow target. The companion stands rather than
    /// pressing on: it never steps closer to the player inside its stopping distance, and a step that an obstacle
    /// turns into a slide along its side is not taken.
    /// </summary>
    void FollowStep(Vector3 here, Vector3 playerAt)
    {
        // A target inside a crate lies off the walkable surface; the path ends where the surface does.
        Vector3 aim = path!.cornerCount > 0 ? path.corners[path.cornerCount - 1] : here;
        Vector3 offset = Utils.GetFlatDist(here, aim);
        float length = offset.Length();
        if (length < 0.05f) return;
        Vector3 step = offset / length * (Mathf.Clamp(length * speed * 0.5f, 0f, speed) * Time.deltaTime);
        float before = Utils.GetFlatDist(here, playerAt).Length();
        float after = Utils.GetFlatDist(here + step, playerAt).Length();
        if (after < followStopDistance && after < before) return;
        myAgent!.Move(step);
        float made = Utils.GetFlatDist(here, node.position).Length();
        if (made < 0.5f * step.Length()) myAgent.Warp(here);
    }

    /// <summary>Turns towards a node for <paramref name="duration"/> seconds (-1: until the next action may start).</summary>
    public bool LookAt(float duration, SceneNode destination, bool fromPlayer) => Look(duration, destination, fromPlayer, 1f);

    /// <summary>As <see cref="LookAt(float, SceneNode, bool)"/>, turning four times slower.</summary>
    public bool SlowLookAt(float duration, SceneNode destination, bool fromPlayer) => Look(duration, destination, fromPlayer, 4f);

    bool Look(float duration, SceneNode target, bool fromPlayer, float divider)
    {
        if (!fromPlayer)
        {
            destination = target;
            count = duration;
            state = AIStates.LookAt;
        }
        LookAt(target.position, divider);
        return true;
    }

    // ---- Arrival tests ----

    /// <summary>
    /// Arrived at the walkable point nearest to <paramref name="t"/> (within 5 units; false when there is none): within
    /// 1.2 units in height, 0.5 on the ground, and the agent's remaining distance exactly 0.
    /// </summary>
    public bool IsMoveToCompleted(Vector3 t)
    {
        int mask = myAgent != null ? myAgent.areaMask : NavMesh.AllAreas;
        if (!NavMesh.SamplePosition(t, out hitBake, 5f, mask)) return false;
        if (Math.Abs((double)node.position.Y - hitBake.position.Y) > 1.2) return false;
        if (myAgent != null && myAgent.enabled && myAgent.remainingDistance != 0f) return false;
        return Utils.GetFlatDist(node.position, hitBake.position).Length() < 0.5f;
    }

    /// <summary>Arrival at a node; without an active agent, a plain ground distance below 0.5.</summary>
    public bool IsMoveToCompleted(SceneNode t)
    {
        if (myAgent != null && myAgent.isActiveAndEnabled) return IsMoveToCompleted(t.position);
        Log.Info("Not on navmesh, using dumb check");
        return Utils.GetFlatDist(t.position, node.position).Length() < 0.5f;
    }

    /// <summary>The selected pad slot becomes <paramref name="cond"/>; arrival at it.</summary>
    public bool IsMoveToConditionalCompleted(Conditional? cond)
    {
        if (currentBD < 0 || currentBD >= _conditionals.Length) return false;
        if (!ReferenceEquals(_conditionals[currentBD], cond)) _conditionals[currentBD] = cond;
        Conditional? pad = _conditionals[currentBD];
        return pad != null && IsMoveToCompleted(pad.node.position);
    }

    // ---- Pads ----

    /// <summary>Takes over the action's pads and walks to one.</summary>
    public bool MoveToMultipleConditionals(Conditional?[] conds)
    {
        if (!ReferenceEquals(_conditionals, conds)) _conditionals = conds;
        return MoveToMultipleConditional();
    }

    /// <summary>Keeps stepping onto the current pad when near it, else walks to the first reachable pad not yet pressed.</summary>
    public bool MoveToMultipleConditional()
    {
        if (_conditionals.Length == 0) return false;
        if (currentBD < 0 || currentBD >= _conditionals.Length) currentBD = 0;
        Conditional? current = _conditionals[currentBD];
        if (current != null && Vector3.Distance(node.position, current.node.position) < 2f)
        {
            MoveToNoState(current.node.position);
        }
        else
        {
            bool found = false;
            for (int i = 0; i < _conditionals.Length; i++)
            {
                Conditional? pad = _conditionals[i];
                if (pad == null || pad.IsTrue()) continue;
                if (!MoveToNoState(pad.node.position)) continue;
                currentBD = i;
                found = true;
                break;
            }
            if (!found) return false;
        }
        state = AIStates.MovingToMultipleConditionals;
        return true;
    }

    /// <summary>The pad slot now walked to, or null.</summary>
    internal Conditional? SelectedPad => currentBD >= 0 && currentBD < _conditionals.Length ? _conditionals[currentBD] : null;

    internal void ChangeSelectedConditional()
    {
        currentBD++;
        if (currentBD >= _conditionals.Length) currentBD = 0;
    }

    IslandSection? GetCurrentSection() => GenerateGround.For(this, "the companion has no current section")?.GetCurrentIsland()?.GetCurrentSection();
}
