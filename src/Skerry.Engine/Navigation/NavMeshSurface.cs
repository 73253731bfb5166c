using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Bakes walkable ground for agents from the colliders of the layers it collects, and offers it to the navigation
/// queries while it is enabled.
/// </summary>
/// <remarks>
/// Colliders that are triggers, disabled, on an inactive object, or part of an object carrying a
/// <see cref="NavMeshAgent"/> (a character's own body) are left out. Several surfaces may be enabled at once (one per
/// island, or one shared); queries use every enabled surface, and a path stays on the surface it starts on.
/// </remarks>
public sealed class NavMeshSurface : Behaviour
{
    /// <summary>The layers whose colliders are baked. By default all but 2 (ignore ray casts), 12 and 21 (moving platforms).</summary>
    public LayerMask collectLayers = new(~((1 << 2) | (1 << 12) | (1 << 21)));
    /// <summary>The agent's radius: walkable ground is kept this far from walls and drops.</summary>
    public float agentRadius = 0.5f;
    /// <summary>The head room an agent needs.</summary>
    public float agentHeight = 2f;
    /// <summary>The highest step an agent climbs.</summary>
    public float agentClimb = 0.4f;
    /// <summary>The steepest walkable slope, in degrees.</summary>
    public float agentSlope = 45f;
    /// <summary>
    /// The width of a bake cell in x and z. Smaller is more exact and slower. Edges on multiples of it (whole and
    /// half units with the default) are eroded exactly; others, and turned walls, keep agents up to about one or
    /// two cells further off. Heights (steps, head room) are not quantised.
    /// </summary>
    public float voxelSize = 0.125f;
    /// <summary>Collect only the colliders of this object and its descendants, not of every loaded scene.</summary>
    public bool collectChildrenOnly;

    NavMeshData? _data;

    /// <summary>The baked mesh this surface offers; made by the first bake when unset.</summary>
    public NavMeshData? navMeshData
    {
        get => _data;
        set
        {
            if (_data == value) return;
            _data = value;
            if (isActiveAndEnabled) World.Current?.TryGetSystem<NavigationSystem>()?.Changed();
        }
    }

    /// <summary>Bakes now, on the calling (main) thread, and puts the result in place at once.</summary>
    public void BuildNavMesh()
    {
        World world = World.Require();
        _data ??= new NavMeshData();
        world.System<NavigationSystem>().BuildNow(Snapshot(), _data);
    }

    /// <summary>Re-bakes into <paramref name="data"/> (this surface's own data when null) without stopping the frames.</summary>
    /// <remarks>
    /// The geometry is copied now, on the main thread; the bake runs on a worker thread; the new mesh is swapped in
    /// during phase 4 of the first frame that finds the bake finished (after the agents have moved), and then
    /// <see cref="AsyncOperation.completed"/> runs on the main thread. Agents keep walking on the old mesh meanwhile
    /// and find their place on the new one. In deterministic mode the bake runs at once, on the calling thread, and
    /// the swap and the callback happen at the start of the next frame (phase 1, before physics and Update), so the
    /// outcome never depends on thread timing. A bake started earlier than one already swapped in is dropped.
    /// </remarks>
    public AsyncOperation UpdateNavMesh(NavMeshData? data)
    {
        World world = World.Require();
        if (data == null) data = _data ??= new NavMeshData();
        return world.System<NavigationSystem>().StartUpdate(Snapshot(), data);
    }

    internal override void EngineActivate() => World.Current?.System<NavigationSystem>().AddSurface(this);

    internal override void EngineDeactivate() => World.Current?.TryGetSystem<NavigationSystem>()?.RemoveSurface(this);

    internal override void EngineDestroy() => World.Current?.TryGetSystem<NavigationSystem>()?.RemoveSurface(this);

    /// <summary>Copies the collected geometry and the settings (main thread).</summary>
    /// <remarks>
    /// The colliders taking part in physics are exactly the enabled ones of active objects, so they are read from the
    /// physics service's list rather than searched for: a snapshot allocates nothing once the pool has grown.
    /// </remarks>
    internal NavBakeInput Snapshot()
    {
        NavBakeInput input = NavBakeInput.Take();
        input.agentRadius = agentRadius;
        input.agentHeight = agentHeight;
        input.agentClimb = agentClimb;
        input.agentSlope = agentSlope;
        input.cellSize = voxelSize;
        PhysicsSystem? physics = World.Current?.TryGetSystem<PhysicsSystem>();
        if (physics == null) return input;
        SceneNode? under = collectChildrenOnly && _owner != null ? node : null;
        for (int i = 0; i < physics.proxyEnd; i++)
        {
            Collider? c = physics.ProxyAt(i).collider;
            if (c == null || c.isTrigger || !collectLayers.Contains(c.sceneObject.layer)) continue;
            if (under != null && !c.node.IsChildOf(under)) continue;
            if (c.GetComponentInParent<NavMeshAgent>() != null) continue;
            Add(input, c);
        }
        return input;
    }

    static void Add(NavBakeInput input, Collider c)
    {
        SceneNode n = c.node;
        Matrix4x4 m = n.localToWorldMatrix;
        switch (c)
        {
            case BoxCollider box:
                input.AddBox(m, box.center, box.size);
                break;
            case SphereCollider sphere:
            {
                Vector3 s = Vector3.Abs(n.lossyScale);
                input.AddSphere(Vector3.Transform(sphere.center, m), sphere.radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
                break;
            }
            case CapsuleCollider capsule:
            {
                Vector3 s = Vector3.Abs(n.lossyScale);
                int axis = Math.Clamp(capsule.direction, 0, 2);
                float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
                float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
                float radius = capsule.radius * across;
                float half = MathF.Max(0f, capsule.height * along * 0.5f - radius);
                Vector3 local = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                Vector3 dir = Vec.Normalized(Vector3.TransformNormal(local, m));
                Vector3 centre = Vector3.Transform(capsule.center, m);
                input.AddCapsule(centre - dir * half, centre + dir * half, radius);
                break;
            }
            case MeshCollider mesh when mesh.sharedMesh != null:
                input.AddMesh(mesh.sharedMesh, m);
                break;
        }
    }
}
