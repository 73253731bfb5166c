/*
 * Times one world tick under two separate loads. Each benchmark has its own targeted setup, which
 * disposes any current world, fills a new one and ticks it once so that first-frame work stays out
 * of the measurement. The single cleanup serves both, so either field may be null when it runs.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;

namespace Skerry.Bench;

/// <summary>Frame cost of the engine core: callbacks and routines.</summary>
[MemoryDiagnoser]
public class WorldBench
{
    World? _behaviours;
    World? _routines;

    sealed class Ticking : Behaviour
    {
        public float acc;
        protected override void Update() => acc += Time.deltaTime;
    }

    sealed class Idle : Behaviour
    {
        public int value = 1;
    }

    sealed class RoutineHost : Behaviour { }

    /// <summary>
    /// Never finishes, so the number of live routines stays at 10,000 however many frames are run.
    /// </summary>
    static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    [GlobalSetup(Target = nameof(FrameTenThousand))]
    public void SetupBehaviours()
    {
        World.Current?.Dispose();
        _behaviours = new World(new WorldOptions { assetRoot = Path.GetTempPath(), deterministic = true });
        for (int i = 0; i < 10_000; i++)
        {
            var o = new SceneObject("b" + i);
            // Multiples of ten get the Update override, giving 1,000 Ticking and 9,000 Idle
            // objects.
            if (i % 10 == 0) o.AddComponent<Ticking>();
            else o.AddComponent<Idle>();
        }
        _behaviours.Tick(1f / 60f);
    }

    [GlobalSetup(Target = nameof(RoutinesTenThousand))]
    public void SetupRoutines()
    {
        World.Current?.Dispose();
        _routines = new World(new WorldOptions { assetRoot = Path.GetTempPath(), deterministic = true });
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        // One host owns every routine, which keeps the behaviour count from adding to the cost.
        for (int i = 0; i < 10_000; i++) host.StartRoutine(EveryFrame());
        _routines.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _behaviours?.Dispose();
        _routines?.Dispose();
        _behaviours = _routines = null;
    }

    /// <summary>One frame of 10,000 behaviours, 1,000 of which override Update.</summary>
    [Benchmark]
    public void FrameTenThousand() => _behaviours!.Tick(1f / 60f);

    /// <summary>One frame of 10,000 routines, each waiting one frame.</summary>
    [Benchmark]
    public void RoutinesTenThousand() => _routines!.Tick(1f / 60f);
}
