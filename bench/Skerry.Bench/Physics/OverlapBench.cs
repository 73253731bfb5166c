/*
 * Runs the scene's precomputed query volumes through the box and sphere overlap calls. Both
 * benchmarks use the same centres, so they differ in shape and size only, and both return the
 * summed counts so the work has a used result.
 */
using BenchmarkDotNet.Attributes;

namespace Skerry.Bench;

/// <summary>1,000 oriented-box or sphere overlap queries into a caller-owned array, on the 2,000-collider scene.</summary>
[MemoryDiagnoser]
public class OverlapBench
{
    PhysicsBenchScene _scene = null!;
    /// <summary>
    /// Reused by every query, with room for 32 colliders each.
    /// </summary>
    readonly Collider[] _results = new Collider[32];

    [GlobalSetup]
    public void Setup() => _scene = new PhysicsBenchScene();

    [GlobalCleanup]
    public void Cleanup() => _scene.world.Dispose();

    [Benchmark]
    public int Box()
    {
        int found = 0;
        for (int i = 0; i < PhysicsBenchScene.QueryCount; i++)
            found += Physics.OverlapBoxNonAlloc(_scene.centres[i], _scene.halfExtents[i], _results, _scene.orientations[i]);
        return found;
    }

    [Benchmark]
    public int Sphere()
    {
        int found = 0;
        for (int i = 0; i < PhysicsBenchScene.QueryCount; i++)
            found += Physics.OverlapSphereNonAlloc(_scene.centres[i], _scene.radii[i], _results);
        return found;
    }
}
