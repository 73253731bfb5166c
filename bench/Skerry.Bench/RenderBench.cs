using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Skerry.Bench;

/// <summary>
/// One frame of the render phase and everything around it: 1,000 renderers, a game camera driven by a brain from a
/// noisy virtual camera with FXAA and bloom, and an overlay camera; headless and with a backend that draws nothing.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    sealed class NullBackend : IRenderBackend
    {
        public int drawn;
        public void BeginFrame() { }
        public void DrawScene(in SceneDraw draw) => drawn += draw.opaque.Length + draw.transparent.Length;
        public void Blit(Texture source, RenderTexture destination, Material? material, int pass) { }
        public void ReleaseTexture(RenderTexture texture) { }
        public void EndFrame() { }
    }

    World _world = null!;

    /// <summary>With a backend the engine culls and sorts for it; headless it does not.</summary>
    [Params(false, true)]
    public bool withBackend;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { screenWidth = 1920, screenHeight = 1080, renderBackend = withBackend ? new NullBackend() : null });
        var opaque = new Material("lit");
        var glass = new Material("lit") { blendMode = BlendMode.Alpha };
        Mesh cube = Mesh.Create(PrimitiveType.Cube);
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("r" + i);
            o.node.position = new Vector3(i % 40 - 20, 0, i / 40 * 2);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.mesh = cube;
            r.sharedMaterial = i % 10 == 0 ? glass : opaque;
        }
        var rig = new SceneObject("vcam");
        rig.node.position = new Vector3(0, 8, -12);
        rig.node.eulerAngles = new Vector3(30, 0, 0);
        rig.AddComponent<VirtualCamera>();
        rig.AddComponent<CameraNoise>().amplitudeGain = 1f;

        var game = new SceneObject("game") { tag = "MainCamera" };
        game.AddComponent<Camera>();
        game.AddComponent<CameraBrain>();
        game.AddComponent<FxaaPass>();
        game.AddComponent<BloomEffect>();
        var overlay = new SceneObject("overlay");
        Camera oc = overlay.AddComponent<Camera>();
        oc.depth = 10;
        oc.clearFlags = CameraClearFlags.Depth;
        oc.cullingMask = 1 << 5;
        for (int i = 0; i < 5; i++) _world.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Tick(1f / 60f);
}
