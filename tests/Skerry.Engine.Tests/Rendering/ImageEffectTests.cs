/*
 * Runs the FXAA and bloom image effects on a camera and checks the blits they cause. Each test
 * makes a world over a RecordingBackend, adds the effects to the camera's object and calls Tick,
 * which renders a frame. The backend then holds the blits twice: as tuples in blits, and as text
 * such as "blit 1280x720 -> 640x360 bloom:0" (source size, target, shader, pass) in events. Both
 * lists grow from frame to frame, so a test that looks at a later frame clears events first.
 * Composite stands at the end of one camera's effects and draws both of them in its own pass.
 */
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
        // The size comes from the effect's width and height, not from the 1920x1080 source: x and
        // y hold 960 and 540, z and w the size of one pixel, 1/960 and 1/540.
        Assert.Equal(new Vector4(960, 540, 1f / 960, 1f / 540), fxaa.material.GetVector("_Resolution"));
        var (source, destination, material, pass) = Assert.Single(backend.blits);
        Assert.Equal((1920, 1080), (source.width, source.height));
        Assert.True(destination.isBackBuffer);
        Assert.Same(fxaa.material, material);
        Assert.Equal(0, pass);
        // A second frame with the same sizes must leave the version as it was, so an unchanged
        // frame does not count as a change to the material.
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
        // Three iterations halve 1280x720 to 640x360, shrink that by four to 160x90, come back up
        // to 640x360 and then combine with the source on the screen.
        Assert.Equal(new[]
        {
            "blit 1280x720 -> 640x360 bloom:0", "blit 640x360 -> 160x90 bloom:1", "blit 160x90 -> 640x360 bloom:2",
            "blit 1280x720 -> screen bloom:3",
        }, backend.events.Where(e => e.StartsWith("blit")));
        // The last pass reads as _BloomTex the very texture the first blit wrote to.
        Assert.Same(backend.blits[0].destination, bloom.material.GetTexture("_BloomTex"));
        RenderSystem rs = world.System<RenderSystem>();
        Assert.Equal(0, rs.pool.inUseCount);
        // The pool may not grow on the second frame: the textures given back after the first must
        // be used again.
        int pooled = rs.pool.pooledCount;
        world.Tick(1f / 60f);
        Assert.Equal(pooled, rs.pool.pooledCount);

        // At zero intensity the blur is skipped, but one plain blit without a material must
        // remain, or the image would not reach the screen.
        backend.events.Clear();
        bloom.intensity = 0f;
        world.Tick(1f / 60f);
        Assert.Equal(new[] { "blit 1280x720 -> screen" }, backend.events.Where(e => e.StartsWith("blit")));
    }

    [Fact]
    public void Bloom_from_a_quarter_of_the_size_blurs_a_sixteenth_of_the_pixels()
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(1280, 720, backend);
        Camera cam = RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        BloomEffect bloom = cam.sceneObject.AddComponent<BloomEffect>();
        bloom.iterations = 3;
        bloom.downsample = 4;
        world.Tick(1f / 60f);
        // 1280x720 over 4 is 320x180, which is 57,600 pixels of 921,600, or a sixteenth.
        Assert.Equal(new[]
        {
            "blit 1280x720 -> 320x180 bloom:0", "blit 320x180 -> 80x45 bloom:1", "blit 80x45 -> 320x180 bloom:2",
            "blit 1280x720 -> screen bloom:3",
        }, backend.events.Where(e => e.StartsWith("blit")));
        Assert.Equal(0, world.System<RenderSystem>().pool.inUseCount);
    }

    /// <summary>Draws the camera's anti-aliasing and bloom in its own pass, as the game's grading does.</summary>
    sealed class Composite : Behaviour
    {
        public readonly Material material = new("grading");
        public RenderTexture? glow;
        public int glowsInUse;

        /// <summary>
        /// The claim is made before the camera draws, so both effects know of it by the time their
        /// turn comes. It holds for one frame and has to be repeated in each.
        /// </summary>
        protected override void OnPreCull()
        {
            GetComponent<FxaaPass>()!.TakeOver();
            GetComponent<BloomEffect>()!.TakeOver();
        }

        protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            BloomEffect bloom = GetComponent<BloomEffect>()!;
            GetComponent<FxaaPass>()!.SetProperties(material, source);
            glow = bloom.RenderGlow(source);
            Graphics.Blit(source, destination, material, 0);
            // Counted between RenderGlow and ReleaseGlow, the only span in which the glow is still
            // out of the pool.
            glowsInUse = World.Current!.System<RenderSystem>().pool.inUseCount;
            bloom.ReleaseGlow();
        }
    }

    [Fact]
    public void Fxaa_and_bloom_taken_over_by_a_later_pass_draw_nothing_themselves_and_hand_it_their_settings_and_glow()
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(1280, 720, backend);
        Camera cam = RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        FxaaPass fxaa = cam.sceneObject.AddComponent<FxaaPass>();
        BloomEffect bloom = cam.sceneObject.AddComponent<BloomEffect>();
        bloom.iterations = 2;
        Composite c = cam.sceneObject.AddComponent<Composite>();
        world.Tick(1f / 60f);
        Assert.Equal(new[] { "blit 1280x720 -> 640x360 bloom:0", "blit 640x360 -> 320x180 bloom:1", "blit 320x180 -> 640x360 bloom:2", "blit 1280x720 -> screen grading:0" },
            backend.events.Where(e => e.StartsWith("blit")));
        Assert.True(fxaa.takenOver && bloom.takenOver);
        // With no width or height set on the effect, the resolution is that of the source handed
        // to SetProperties.
        Assert.Equal(new Vector4(1280, 720, 1f / 1280, 1f / 720), c.material.GetVector("_Resolution"));
        Assert.Equal((640, 360), (c.glow!.width, c.glow.height));
        Assert.True(c.glowsInUse > 0);
        Assert.Equal(0, world.System<RenderSystem>().pool.inUseCount);

        // Nobody takes them over the next frame: they draw their own passes again.
        c.enabled = false;
        backend.events.Clear();
        world.Tick(1f / 60f);
        Assert.False(fxaa.takenOver || bloom.takenOver);
        // FXAA now draws into a texture of full size because bloom still follows it; bloom is last
        // and draws to the screen.
        Assert.Equal("blit 1280x720 -> 1280x720 fxaa:0", backend.events.First(e => e.StartsWith("blit")));
        Assert.Equal("blit 1280x720 -> screen bloom:3", backend.events.Last(e => e.StartsWith("blit")));
    }
}
