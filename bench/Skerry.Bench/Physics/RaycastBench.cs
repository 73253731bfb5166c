using BenchmarkDotNet.Attributes;

namespace Skerry.Bench;

/// <summary>
/// 1,000 nearest-hit rays among 2,000 mixed colliders: Skerry's queries against the same rays on the same shapes
/// through Jitter2's dynamic tree. One call casts all 1,000 rays.
/// </summary>
[MemoryDiagnoser]
public class RaycastBench
{
    PhysicsBenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PhysicsBenchScene();
        int bad = _scene.Disagreements(out int hits);
        Console.WriteLine($"// rays: {PhysicsBenchScene.QueryCount}, hits: {hits}, disagreements with Jitter2: {bad}");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.world.Dispose();

    [Benchmark]
    public float Skerry()
    {
        float sum = 0f;
        for (int i = 0; i < PhysicsBenchScene.QueryCount; i++) sum += _scene.SkerryRay(i);
        return sum;
    }

    [Benchmark]
    public float Jitter2()
    {
        float sum = 0f;
        for (int i = 0; i < PhysicsBenchScene.QueryCount; i++) sum += _scene.JitterRay(i);
        return sum;
    }
}
