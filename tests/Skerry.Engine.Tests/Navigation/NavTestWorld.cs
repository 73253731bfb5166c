using System.Numerics;

namespace Skerry.Engine.Tests.Navigation;

/// <summary>A fresh world with helpers to lay out ground and obstacles and bake a surface over them.</summary>
public sealed class NavTestWorld : IDisposable
{
    public readonly World world;
    public readonly MemoryLogSink log = new();

    public NavTestWorld(bool deterministic = true)
    {
        World.Current?.Dispose();
        world = new World(new WorldOptions
        {
            assetRoot = Path.Combine(Path.GetTempPath(), "skerry-no-assets"),
            logSinks = new ILogSink[] { log },
            deterministic = deterministic,
        });
    }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) world.Tick(dt);
    }

    /// <summary>A box collider between two world corners (axis aligned).</summary>
    public static BoxCollider Block(Vector3 min, Vector3 max, int layer = 0, SceneNode? parent = null)
    {
        var o = new SceneObject("block") { layer = layer };
        if (parent != null) o.node.SetParent(parent, false);
        o.node.position = (min + max) * 0.5f;
        var c = o.AddComponent<BoxCollider>();
        c.size = max - min;
        return c;
    }

    /// <summary>A box collider of a size at a centre, turned by Euler angles.</summary>
    public static BoxCollider Box(Vector3 center, Vector3 size, Vector3 euler = default)
    {
        var o = new SceneObject("box");
        o.node.position = center;
        o.node.eulerAngles = euler;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    /// <summary>Flat ground with its top at y, spanning x and z in [-half, half].</summary>
    public static BoxCollider Ground(float half = 10f, float y = 0f)
        => Block(new Vector3(-half, y - 1f, -half), new Vector3(half, y, half));

    /// <summary>A surface object that bakes at once.</summary>
    public static NavMeshSurface Bake()
    {
        var s = new SceneObject("surface").AddComponent<NavMeshSurface>();
        s.BuildNavMesh();
        return s;
    }

    public static NavMeshAgent Agent(Vector3 at, float speed = 3.5f)
    {
        var o = new SceneObject("agent");
        o.node.position = at;
        var a = o.AddComponent<NavMeshAgent>();
        a.speed = speed;
        return a;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    public static bool OnMesh(Vector3 p, float tol = 0.01f)
        => NavMesh.SamplePosition(p, out NavMeshHit hit, 1f, NavMesh.AllAreas) && hit.distance <= tol;

    public void Dispose() => world.Dispose();
}
