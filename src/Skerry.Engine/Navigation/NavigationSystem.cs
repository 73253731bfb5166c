using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// The navigation service of a world: the live surfaces that queries use, the agents it moves in phase 4, and the
/// bakes waiting to be swapped in.
/// </summary>
/// <remarks>
/// Phase 4 (<see cref="AfterUpdate"/>): agents move, then every finished bake is swapped in and its operation
/// completes, callbacks on the main thread. In deterministic mode a bake runs at once on the main thread and is
/// swapped in at the start of the next frame (<see cref="BeginFrame"/>), so results never depend on thread timing;
/// otherwise it runs on the bake worker (<see cref="NavBakeWorker"/>). A bake allocates nothing once its buffers have
/// grown: the snapshot, the update record, the working arrays and the mesh filled (the data's replaced one) are reused.
/// </remarks>
internal sealed class NavigationSystem : EngineSystem
{
    /// <summary>How far outside a region, in x and z, a point still counts as on it.</summary>
    public const float OnMeshSlack = 0.05f;

    readonly List<NavMeshSurface> _surfaces = new();
    readonly IndexedList<NavMeshAgent, AgentSlot> _agents = new();

    public struct AgentSlot : IIndexSlot<NavMeshAgent>
    {
        public static ref int Index(NavMeshAgent a) => ref a._index;
    }
    readonly List<NavMeshUpdate> _pending = new();
    readonly Stack<NavMeshUpdate> _spareUpdates = new();

    // One update record ready, so that the first update of play allocates none.
    public NavigationSystem() => _spareUpdates.Push(new NavMeshUpdate());

    /// <summary>Changes whenever what the queries see changes: a surface comes or goes, or its data is replaced.</summary>
    public int version { get; private set; }


    public void Changed() => version++;

    public void AddSurface(NavMeshSurface s)
    {
        if (_surfaces.Contains(s)) return;
        _surfaces.Add(s);
        Changed();
    }

    public void RemoveSurface(NavMeshSurface s)
    {
        if (_surfaces.Remove(s)) Changed();
    }

    public void AddAgent(NavMeshAgent a) => _agents.Add(a);

    public void RemoveAgent(NavMeshAgent a) => _agents.Remove(a);

    /// <summary>
    /// The region under p over every live surface. Agents accept ground within the climb height above or below;
    /// queries also accept ground up to the agent height below the point.
    /// </summary>
    public int Locate(Vector3 p, bool agent, out NavRegionMesh? mesh, out Vector3 onMesh)
    {
        mesh = null;
        onMesh = p;
        int best = -1;
        float bestDy = float.MaxValue;
        for (int i = 0; i < _surfaces.Count; i++)
        {
            NavRegionMesh? m = _surfaces[i].navMeshData?.mesh;
            if (m == null || m.rectCount == 0) continue;
            int r = m.Locate(p, m.agentClimb, agent ? m.agentClimb : m.agentHeight, OnMeshSlack, out Vector3 q);
            if (r < 0) continue;
            float dy = MathF.Abs(q.Y - p.Y);
            if (dy >= bestDy) continue;
            bestDy = dy;
            best = r;
            mesh = m;
            onMesh = q;
        }
        return best;
    }

    /// <summary>The nearest point of any live surface within maxDistance.</summary>
    public int Nearest(Vector3 p, float maxDistance, out NavRegionMesh? mesh, out Vector3 point, out float distance)
    {
        mesh = null;
        point = default;
        distance = float.MaxValue;
        int best = -1;
        for (int i = 0; i < _surfaces.Count; i++)
        {
            NavRegionMesh? m = _surfaces[i].navMeshData?.mesh;
            if (m == null || m.rectCount == 0) continue;
            int r = m.Nearest(p, MathF.Min(maxDistance, distance), out Vector3 q, out float d);
            if (r < 0 || d >= distance) continue;
            best = r;
            mesh = m;
            point = q;
            distance = d;
        }
        return best;
    }

    /// <summary>Starts a bake of a snapshot (which it takes over) into data; see the class remarks for when it completes.</summary>
    public AsyncOperation StartUpdate(NavBakeInput input, NavMeshData data)
    {
        NavMeshUpdate u = _spareUpdates.Count > 0 ? _spareUpdates.Pop() : new NavMeshUpdate();
        u.data = data;
        u.sequence = data.NextSequence();
        u.requestFrame = Time.frameCount;
        u.input = input;
        u.target = data.TakeSpare();
        if (world.options.deterministic) NavBakeWorker.Run(u);
        else NavBakeWorker.Queue(u);
        _pending.Add(u);
        return u.operation;
    }

    /// <summary>Bakes a snapshot (which it takes over) now and swaps the result in at once.</summary>
    public void BuildNow(NavBakeInput input, NavMeshData data)
    {
        int sequence = data.NextSequence();
        NavRegionMesh mesh = NavMeshBuilder.Build(input, data.TakeSpare(), out string? warning);
        NavBakeInput.Give(input);
        if (warning != null) Log.Warning(warning);
        if (data.Apply(mesh, sequence)) Changed();
    }

    public void BeginFrame()
    {
        if (world.options.deterministic) CompleteFinished();
    }

    public void AfterUpdate()
    {
        float dt = Time.deltaTime;
        int n = _agents.Count;
        for (int i = 0; i < n; i++) _agents[i]?.Step(dt);
        _agents.Compact();
        if (!world.options.deterministic) CompleteFinished();
    }

    void CompleteFinished()
    {
        if (_pending.Count == 0) return;
        int frame = Time.frameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            NavMeshUpdate u = _pending[i];
            if (u.requestFrame >= frame && world.options.deterministic) continue;
            if (!u.done) continue;
            _pending.RemoveAt(i--);
            if (u.error != null) Log.Error($"NavMeshSurface: the bake failed: {u.error.GetType().Name}: {u.error.Message}");
            if (u.warning != null) Log.Warning(u.warning);
            if (u.ready != null && u.data.Apply(u.ready, u.sequence)) Changed();
            AsyncOperation operation = u.operation;
            Recycle(u);
            // The callback may start another update; it joins the list and waits for its own turn.
            operation.Complete();
        }
    }

    void Recycle(NavMeshUpdate u)
    {
        u.operation = new AsyncOperation();
        u.data = null!;
        u.target = null!;
        u.ready = null;
        u.warning = null;
        u.error = null;
        u.input = null;
        u.done = false;
        _spareUpdates.Push(u);
    }

    public override void Shutdown()
    {
        _pending.Clear();
        _agents.Clear();
        _surfaces.Clear();
        NavBakeScratch.Release();
    }
}
