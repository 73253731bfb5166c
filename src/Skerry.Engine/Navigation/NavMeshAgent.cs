using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Walks its object over the navigation mesh: along a path to a destination, or by direct moves that slide along the
/// mesh's edges.
/// </summary>
/// <remarks>
/// Agents move in phase 4 of the frame, after Update, by the frame's delta time. An agent works from wherever its
/// node is each frame, so a node moved by code or carried by a parent is where it goes on from. A disabled agent does
/// nothing and forgets its path. Enabled again, it leaves its node where it is: on the mesh if the mesh lies under it
/// within a step's height; otherwise <see cref="isOnNavMesh"/> is false until the mesh under it arrives or the node
/// comes back onto it, and after half a second off the mesh it moves to the nearest mesh point within two units.
/// A walk the mesh broke off (a re-bake that left the agent off the mesh) keeps its destination and goes on once the
/// agent is back on the mesh.
/// Paths are computed at once: there is no pending state. Main thread only.
/// </remarks>
public sealed partial class NavMeshAgent : Behaviour
{
    /// <summary>Top walking speed in units per second.</summary>
    public float speed = 3.5f;
    /// <summary>How fast the speed changes, in units per second squared (also used to brake before the end).</summary>
    public float acceleration = 8f;
    /// <summary>Turning speed in degrees per second while <see cref="updateRotation"/> is on.</summary>
    public float angularSpeed = 120f;
    /// <summary>The agent stops when it is this close to the end of its path.</summary>
    public float stoppingDistance;
    /// <summary>Whether the agent turns its node towards where it walks.</summary>
    public bool updateRotation = true;
    /// <summary>The areas the agent may walk on; <see cref="NavMesh.AllAreas"/> by default.</summary>
    public int areaMask = NavMesh.AllAreas;
    /// <summary>The agent's radius (the surfaces bake for their own radius).</summary>
    public float radius = 0.5f;
    /// <summary>The agent's height.</summary>
    public float height = 2f;

    const float OffMeshGrace = 0.5f;
    const float RecoverDistance = 2f;
    /// <summary>A node that moved less than this (squared) since the agent last placed it has not been moved by others.</summary>
    const float MovedSq = 1e-6f;

    internal int _index = -1;
    NavigationSystem? _system;
    NavRegionMesh? _mesh;
    int _rect = -1;
    int _version = -1;
    bool _onMesh;
    float _offMeshTime;
    Vector3 _position;
    readonly NavMeshPath _path = new();
    int _corner;
    bool _hasPath;
    bool _repath;
    // The walk was broken off by the mesh changing under the agent; it is planned again once the agent is back on.
    bool _resume;
    float _remaining;
    Vector3 _destination;
    Vector3 _velocity;
    float _currentSpeed;

    /// <summary>True while the agent is enabled and stands on an enabled surface.</summary>
    public bool isOnNavMesh => isActiveAndEnabled && Refresh(node.position);

    /// <summary>True while the agent is following a path.</summary>
    public bool hasPath => _hasPath;

    /// <summary>The path being followed, as computed (its first corner where it started).</summary>
    /// <remarks>The agent's own object: read it, do not change it. Setting it is <see cref="SetPath"/>.</remarks>
    public NavMeshPath path
    {
        get => _path;
        set => SetPath(value);
    }

    /// <summary>The status of the last path the agent was given.</summary>
    public NavMeshPathStatus pathStatus => _path.status;

    /// <summary>The last destination asked for; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path; exactly 0 once the agent has arrived or has no path.</summary>
    public float remainingDistance => _hasPath ? _remaining : 0f;

    /// <summary>The agent's current velocity along its path. Setting it changes the speed it walks on with.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            if (!NavMesh.Finite(value)) return;
            _velocity = value;
            _currentSpeed = value.Length();
        }
    }

    /// <summary>Computes a path from where the agent stands to <paramref name="target"/> and starts along it.</summary>
    /// <returns>
    /// True when the agent has a path (complete, or partial to the reachable point nearest the target) or already
    /// stands at the target; false when it is disabled or off the mesh, or the target is not finite.
    /// </returns>
    public bool SetDestination(Vector3 target)
    {
        if (!NavMesh.Finite(target)) return false;
        _destination = target;
        if (!isActiveAndEnabled || !Refresh(node.position))
        {
            ClearPath();
            return false;
        }
        return PlanTo(target);
    }

    /// <summary>Follows a path computed elsewhere (its corners are copied). False for an invalid or empty path.</summary>
    public bool SetPath(NavMeshPath path)
    {
        if (path == null || path.status == NavMeshPathStatus.PathInvalid || path.cornerCount == 0 ||
            !isActiveAndEnabled || !Refresh(node.position))
        {
            ClearPath();
            return false;
        }
        if (!ReferenceEquals(path, _path)) _path.CopyFrom(path);
        _destination = _path[_path.cornerCount - 1];
        StartPath();
        return true;
    }

    /// <summary>Stops following the path.</summary>
    public void ResetPath() => ClearPath();

    /// <summary>
    /// Moves the agent at once by an offset in x and z over the mesh: across steps and slopes, sliding along walls and
    /// edges, never leaving the mesh. Nothing happens when the agent is disabled or off the mesh.
    /// </summary>
    public void Move(Vector3 offset)
    {
        if (!isActiveAndEnabled || !NavMesh.Finite(offset)) return;
        Vector3 pos = node.position;
        if (!Refresh(pos)) return;
        float px = pos.X, pz = pos.Z;
        _rect = _mesh!.MoveAlong(_rect, ref px, ref pz, pos.X + offset.X, pos.Z + offset.Z);
        Place(new Vector3(px, _mesh.rects[_rect].HeightAt(px, pz), pz));
        if (_hasPath) _repath = true;
    }

    /// <summary>Jumps the agent to a position: onto the mesh there when there is mesh under it. Clears the path.</summary>
    /// <returns>True when the position is on the mesh; false (the node still moved) when it is not, or the agent is disabled.</returns>
    public bool Warp(Vector3 newPosition)
    {
        if (!isActiveAndEnabled || !NavMesh.Finite(newPosition) || _system == null) return false;
        ClearPath();
        int r = _system.Locate(newPosition, false, out NavRegionMesh? mesh, out Vector3 onMesh);
        if (r < 0)
        {
            node.position = newPosition;
            _position = node.position;
            _version = _system.version;
            SetOffMesh();
            return false;
        }
        Settle(mesh!, r, onMesh);
        return true;
    }

    internal override void EngineActivate()
    {
        World? world = World.Current;
        if (world == null) return;
        _system = world.System<NavigationSystem>();
        _system.AddAgent(this);
        _version = -1;
        _offMeshTime = 0f;
        Vector3 pos = node.position;
        if (!Refresh(pos)) return;
        ref readonly NavRect rect = ref _mesh!.rects[_rect];
        float ground = rect.HeightAt(rect.ClampX(pos.X), rect.ClampZ(pos.Z));
        if (ground != pos.Y) Place(new Vector3(pos.X, ground, pos.Z));
    }

    internal override void EngineDeactivate()
    {
        _system?.RemoveAgent(this);
        ClearPath();
        _onMesh = false;
        _rect = -1;
        _mesh = null;
        _offMeshTime = 0f;
    }

    internal override void EngineDestroy() => _system?.RemoveAgent(this);
}
