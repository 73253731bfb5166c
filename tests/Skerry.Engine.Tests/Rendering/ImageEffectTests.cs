using System.Numerics;

namespace Skerry.Engine.Tests.Rendering;

public class ImageEffectTests
{
    [Fact]
    public void Fxaa_tells_its_shader_the_rendered_size_and_blits_onto_the_destination()
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(1920, 1080, backend);
        Camera cam = RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        FxaaPass fxaa = cam.sceneObject.AddComponent<FxaaPass>();
        fxaa.width = 960;
        fxaa.height = 540;
        world.Tick(1f / 60f);
        Assert.Equal(new Vector4(960, 540, 1f / 960, 1f / 540), fxaa.material.GetVector("_Resolution"));
        var (source, destination, material, pass) = Assert.Single(backend.blits);
        Assert.Equal((1920, 1080), (source.width, source.height));
        Assert.True(destination.isBackBuffer);
        Assert.Same(fxaa.material, material);
        Assert.Equal(0, pass);
        int version = fxaa.material.version;
        world.Tick(1f / 60f);
        Assert.Equal(version, fxaa.material.version);
    }

    [Fact]
    public void Bloom_blurs_down_and_up_through_pooled_textures_and_ends_in_the_destination()
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(1280, 720, backend);
        Camera cam = RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        BloomEffect bloom = cam.sceneObject.AddComponent<BloomEffect>();
        bloom.iterations = 3;
        world.Tick(1f / 60f);
        Assert.Equal(new[]
        {
            "blit 1280x720 -> 640x360 bloom:0", "blit 640x360 -> 320x180 bloom:1", "blit 320x180 -> 160x90 bloom:1",
            "blit 160x90 -> 320x180 bloom:2", "blit 320x180 -> 640x360 bloom:2", "blit 1280x720 -> screen bloom:3",
        }, backend.events.Where(e => e.StartsWith("blit")));
        Assert.Same(backend.blits[0].destination, bloom.material.GetTexture("_BloomTex"));
        RenderSystem rs = world.System<RenderSystem>();
        Assert.Equal(0, rs.pool.inUseCount);
        int pooled = rs.pool.pooledCount;
        world.Tick(1f / 60f);
        Assert.Equal(pooled, rs.pool.pooledCount);

        backend.events.Clear();
        bloom.intensity = 0f;
        world.Tick(1f / 60f);
        Assert.Equal(new[] { "blit 1280x720 -> screen" }, backend.events.Where(e => e.StartsWith("blit")));
    }
}
