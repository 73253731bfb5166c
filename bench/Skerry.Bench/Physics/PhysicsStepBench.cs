using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Skerry.Bench;

/// <summary>
/// One frame with one physics step: a trigger volume and a box moving through it each frame, among a number of
/// colliders that never move or change. What the still ones add to a step is the difference between the rows.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    World? _world;
    SceneNode? _mover;
    int _frame;

    /// <summary>Colliders that stand still for the whole run.</summary>
    [Params(0, 1000)]
    public int staticColliders;

    sealed class Sensor : Behaviour
    {
        public int contacts;
        protected override void OnTriggerEnter(Collider other) => contacts++;
    }

    [GlobalSetup]
    public void Setup()
    {
        World.Current?.Dispose();
        _world = new World(new WorldOptions { assetRoot = Path.GetTempPath(), deterministic = true });
        var r = new System.Random(5);
        for (int i = 0; i < staticColliders; i++)
        {
            var o = new SceneObject("rock");
            o.node.position = new Vector3(r.NextSingle() * 120f - 60f, r.NextSingle() * 4f, r.NextSingle() * 120f - 60f);
            o.node.eulerAngles = new Vector3(0f, r.NextSingle() * 90f, 0f);
            o.AddComponent<BoxCollider>().size = new Vector3(1f + r.NextSingle() * 2f, 1f, 1f + r.NextSingle() * 2f);
        }
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.GetComponent<BoxCollider>()!.size = new Vector3(4f, 2f, 4f);
        zone.AddComponent<Sensor>();
        var mover = new SceneObject("mover");
        mover.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        _mover = mover.node;
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
    }

    /// <summary>A frame of 1/60 s: the box moves along its track, then the world ticks (one physics step).</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        _mover!.position = new Vector3(MathF.Sin(_frame * 0.05f) * 6f, 0f, 0f);
        _world!.Tick(1f / 60f);
    }
}
