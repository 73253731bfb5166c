using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Skerry.Bench;

/// <summary>
/// Navigation on a 60 x 60 island with 40 obstacles and two height levels joined by a ramp: the bake, a path from
/// corner to corner, and a frame of 100 walking agents.
/// </summary>
[MemoryDiagnoser]
public class NavBench
{
    World? _world;
    NavMeshSurface? _surface;
    readonly NavMeshPath _path = new();
    NavMeshAgent[] _agents = Array.Empty<NavMeshAgent>();
    Vector3[] _goals = Array.Empty<Vector3>();
    static readonly Vector3 From = new(-27f, 0f, -27f), To = new(27f, 2f, 27f);

    /// <summary>A small fixed generator, so the island is the same in every run.</summary>
    sealed class Lcg(uint seed)
    {
        uint _s = seed;

        public float Next(float min, float max)
        {
            _s = _s * 1664525u + 1013904223u;
            return min + (max - min) * ((_s >> 8) / 16777216f);
        }
    }

    static void Block(Vector3 min, Vector3 max)
    {
        var o = new SceneObject("block");
        o.node.position = (min + max) * 0.5f;
        o.AddComponent<BoxCollider>().size = max - min;
    }

    /// <summary>Lower ground at 0, an upper level at 2 over x in [10, 30], a ramp between, 40 obstacles.</summary>
    static NavMeshSurface MakeIsland()
    {
        World.Current?.Dispose();
        new World(new WorldOptions { assetRoot = Path.GetTempPath(), deterministic = true });
        Block(new Vector3(-30f, -1f, -30f), new Vector3(30f, 0f, 30f));
        Block(new Vector3(10f, 0f, -30f), new Vector3(30f, 2f, 30f));
        float angle = MathF.Atan2(2f, 8f);
        var up = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        var ramp = new SceneObject("ramp");
        ramp.node.position = new Vector3(6f, 1f, -2f) - up * 0.1f;
        ramp.node.eulerAngles = new Vector3(0f, 0f, angle * (180f / MathF.PI));
        ramp.AddComponent<BoxCollider>().size = new Vector3(8.6f, 0.2f, 4f);

        var rng = new Lcg(7);
        int placed = 0;
        while (placed < 40)
        {
            float x = rng.Next(-28f, 28f), z = rng.Next(-28f, 28f);
            float sx = rng.Next(1f, 3f), sz = rng.Next(1f, 3f), h = rng.Next(1f, 2.5f), yaw = rng.Next(0f, 90f);
            bool nearCorner = MathF.Abs(x - From.X) + MathF.Abs(z - From.Z) < 8f || MathF.Abs(x - To.X) + MathF.Abs(z - To.Z) < 8f;
            bool nearRamp = x > -1f && x < 13f && z > -8f && z < 4f;
            bool onEdge = MathF.Abs(x - 10f) < 2.5f;
            if (nearCorner || nearRamp || onEdge) continue;
            float floor = x > 10f ? 2f : 0f;
            var o = new SceneObject("obstacle");
            o.node.position = new Vector3(x, floor + h * 0.5f, z);
            o.node.eulerAngles = new Vector3(0f, placed % 2 == 0 ? 0f : yaw, 0f);
            o.AddComponent<BoxCollider>().size = new Vector3(sx, h, sz);
            placed++;
        }
        return new SceneObject("surface").AddComponent<NavMeshSurface>();
    }

    [GlobalSetup(Target = nameof(BakeIsland))]
    public void SetupBake()
    {
        _surface = MakeIsland();
        _world = World.Current;
        _surface.BuildNavMesh();
    }

    [GlobalSetup(Target = nameof(PathAcrossIsland))]
    public void SetupPath()
    {
        _surface = MakeIsland();
        _world = World.Current;
        _surface.BuildNavMesh();
        if (!NavMesh.CalculatePath(From, To, NavMesh.AllAreas, _path) || _path.status != NavMeshPathStatus.PathComplete)
            throw new InvalidOperationException($"no complete path across the island ({_path.status})");
    }

    [GlobalSetup(Target = nameof(AgentStep))]
    public void SetupAgents()
    {
        _surface = MakeIsland();
        _world = World.Current;
        _surface.BuildNavMesh();
        var rng = new Lcg(11);
        _agents = new NavMeshAgent[100];
        _goals = new Vector3[200];
        for (int i = 0; i < _goals.Length; i++)
        {
            // Goals on the ground both levels share, not on obstacle tops.
            while (true)
            {
                var p = new Vector3(rng.Next(-28f, 28f), 2f, rng.Next(-28f, 28f));
                if (NavMesh.SamplePosition(p, out NavMeshHit hit, 2.5f, NavMesh.AllAreas) &&
                    NavMesh.CalculatePath(From, hit.position, NavMesh.AllAreas, _path) && _path.status == NavMeshPathStatus.PathComplete)
                {
                    _goals[i] = hit.position;
                    break;
                }
            }
        }
        for (int i = 0; i < _agents.Length; i++)
        {
            var o = new SceneObject("agent");
            o.node.position = _goals[i];
            _agents[i] = o.AddComponent<NavMeshAgent>();
            _agents[i].SetDestination(_goals[(i + 100) % _goals.Length]);
        }
        _world!.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
    }

    /// <summary>Bakes the island (snapshot of 43 colliders, voxels, erosion, regions, portals).</summary>
    [Benchmark]
    public void BakeIsland() => _surface!.BuildNavMesh();

    /// <summary>A path from the lower corner round the obstacles and up the ramp to the far upper corner.</summary>
    [Benchmark]
    public int PathAcrossIsland()
    {
        NavMesh.CalculatePath(From, To, NavMesh.AllAreas, _path);
        return _path.cornerCount;
    }

    /// <summary>One frame of 100 agents walking; an agent that arrives is sent on to another goal.</summary>
    [Benchmark]
    public void AgentStep()
    {
        NavMeshAgent[] agents = _agents;
        for (int i = 0; i < agents.Length; i++)
            if (!agents[i].hasPath) agents[i].SetDestination(_goals[(i * 7 + Time.frameCount) % _goals.Length]);
        _world!.Tick(1f / 60f);
    }
}
