/*
 * Checks the order of a rendered frame: cameras by depth, and for each one the pre-cull callback,
 * the scene, the post-render callback and its chain of image passes. Small nested behaviours write
 * their callbacks to a list, often the same one the recording backend uses for draws and blits, so
 * a single comparison covers the whole sequence. Tests set up cameras and passes, call Tick, then
 * compare events, blits or draw lists. They also cover render targets, passes taken over by
 * others, failing callbacks, visibility and sorting, and blits requested before the render phase.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Rendering;

public class RenderPipelineTests
{
    const float Dt = 1f / 60f;

    /// <summary>Writes each render callback of its object's camera into the backend's event list.</summary>
    sealed class Recorder : Behaviour
    {
        public RecordingBackend? backend;
        public List<string>? events;
        public bool throwInPreCull;

        /// <summary>
        /// With a backend the callbacks land among its own draw and blit entries, so their relative
        /// order can be compared. Headless tests have no such list and supply events instead. One
        /// of the two must be set before the first Tick.
        /// </summary>
        List<string> Events => backend?.events ?? events!;

        protected override void OnPreCull()
        {
            // Recorded before the throw, so a failing callback still shows up in the list.
            Events.Add($"precull {name}");
            if (throwInPreCull) throw new InvalidOperationException("boom");
        }

        protected override void OnPostRender() => Events.Add($"postrender {name}");

        protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            Events.Add($"image {name} {RecordingBackend.Name(source)} -> {RecordingBackend.Name(destination)}");
            // A pass has to pass its image on itself. Without this blit, the next pass or the
            // screen would receive nothing from it.
            Graphics.Blit(source, destination);
        }
    }

    sealed class SecondPass : Behaviour
    {
        /// <summary>
        /// Has to be assigned between AddComponent and the first Tick, because the callback uses it
        /// without a check.
        /// </summary>
        public List<string> events = null!;

        protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            events.Add($"second {name} {RecordingBackend.Name(source)} -> {RecordingBackend.Name(destination)}");
            Graphics.Blit(source, destination);
        }
    }

    /// <summary>A pass that says, frame by frame, whether another pass draws its work.</summary>
    sealed class Mergeable : Behaviour, IMergeableImagePass
    {
        public List<string> events = null!;
        public string label = "";
        public bool merged;

        /// <summary>
        /// A plain flag that stays as the test set it, so a case can choose freely which passes
        /// drop out.
        /// </summary>
        public bool takenOver => merged;

        protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            events.Add($"{label} {RecordingBackend.Name(source)} -> {RecordingBackend.Name(destination)}");
            Graphics.Blit(source, destination);
        }
    }

    [Theory]
    // which of the passes a, b, c are taken over; the chain that runs
    [InlineData("", "a 640x360 -> 640x360|b 640x360 -> 640x360|c 640x360 -> screen")]
    [InlineData("a", "b 640x360 -> 640x360|c 640x360 -> screen")]
    [InlineData("c", "a 640x360 -> 640x360|b 640x360 -> screen")]
    [InlineData("a b", "c 640x360 -> screen")]
    [InlineData("a b c", "c 640x360 -> screen")] // the chain still reaches the screen
    public void A_pass_taken_over_is_left_out_of_the_chain_and_the_one_before_it_ends_on_the_screen(string merged, string chain)
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(640, 360, backend);
        Camera cam = RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        var events = new List<string>();
        foreach (string n in new[] { "a", "b", "c" })
        {
            Mergeable m = cam.sceneObject.AddComponent<Mergeable>();
            m.events = events;
            m.label = n;
            // Splitting by spaces turns "a b" into the labels a and b, so those two are marked and
            // only c draws.
            m.merged = merged.Split(' ').Contains(n);
        }
        world.Tick(Dt);
        Assert.Equal(chain, string.Join("|", events));
        // One blit for each pass that ran: leaving a pass out must not cost an extra copy in its
        // place.
        Assert.Equal(chain.Split('|').Length, backend.blits.Count);
        Assert.Equal(0, world.System<RenderSystem>().pool.inUseCount);
    }

    /// <summary>Renders the scene at a fraction of the screen and stretches it onto the screen.</summary>
    sealed class Downscale : Behaviour
    {
        /// <summary>
        /// At 0.5 a screen of 1920x1080 gives a target of 960x540.
        /// </summary>
        public float scale = 0.5f;
        RenderTexture? _rt;
        public int made;

        protected override void OnPreCull()
        {
            // The texture is taken once and kept from frame to frame; made counts how often that
            // happens, and the test expects 1 after three frames.
            if (_rt == null)
            {
                _rt = RenderTexture.GetTemporary((int)(Screen.width * scale), (int)(Screen.height * scale), 24);
                made++;
            }
            // The scene is drawn right after this callback, so the target must be in place here
            // for the draw to go to the small texture.
            GetComponent<Camera>()!.targetTexture = _rt;
        }

        /// <summary>
        /// Runs after the scene is drawn and before the image chain. With the target cleared by
        /// then, the chain reads the small texture but ends on the screen; a target that stayed set
        /// would receive the result itself.
        /// </summary>
        protected override void OnPostRender() => GetComponent<Camera>()!.targetTexture = null;

        protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            // The source is the very texture that was set as the target, so the test can find this
            // filter on the first recorded blit.
            source.filterMode = FilterMode.Point;
            Graphics.Blit(source, destination);
        }
    }

    [Fact]
    public void Cameras_render_by_depth_each_with_precull_scene_postrender_and_its_image_chain()
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(640, 360, backend);
        Camera front = RenderTesting.MakeCamera("front", Vector3.Zero, Vector3.Zero);
        // The cameras are created as front, back, plain but must draw as back (-1), plain, front
        // (1), so creation order cannot pass for depth order.
        front.depth = 1;
        Camera back = RenderTesting.MakeCamera("back", Vector3.Zero, Vector3.Zero);
        back.depth = -1;
        Camera plain = RenderTesting.MakeCamera("plain", Vector3.Zero, Vector3.Zero);
        front.sceneObject.AddComponent<Recorder>().backend = backend;
        back.sceneObject.AddComponent<Recorder>().backend = backend;
        back.sceneObject.AddComponent<SecondPass>().events = backend.events;

        world.Tick(Dt);

        // A camera with image passes draws into an image of screen size, and its last pass writes
        // to the screen. The back camera has two passes and needs a second image between them;
        // plain has none and draws straight to the screen.
        Assert.Equal(new[]
        {
            "begin",
            "precull back", "draw back -> 640x360", "postrender back",
            "image back 640x360 -> 640x360", "blit 640x360 -> 640x360",
            "second back 640x360 -> screen", "blit 640x360 -> screen",
            "draw plain -> screen",
            "precull front", "draw front -> 640x360", "postrender front",
            "image front 640x360 -> screen", "blit 640x360 -> screen",
            "end",
        }, backend.events);
        // The chain's images are distinct and all went back to the pool.
        Assert.NotSame(backend.blits[0].source, backend.blits[0].destination);
        Assert.Same(backend.blits[0].destination, backend.blits[1].source);
        // Temporary images are in use only during the frame, so the count must be back at zero
        // when Tick returns.
        Assert.Equal(0, world.System<RenderSystem>().pool.inUseCount);
    }

    [Fact]
    public void Headless_the_same_callbacks_run_in_the_same_order()
    {
        var events = new List<string>();
        using World world = RenderTesting.NewWorld();
        Camera a = RenderTesting.MakeCamera("a", Vector3.Zero, Vector3.Zero);
        Camera b = RenderTesting.MakeCamera("b", Vector3.Zero, Vector3.Zero);
        a.depth = 5;
        a.sceneObject.AddComponent<Recorder>().events = events;
        b.sceneObject.AddComponent<Recorder>().events = events;
        world.Tick(Dt);
        // The default size without a backend is 1280x720. Camera b keeps its default depth and
        // goes before a, whose depth is 5, and the chain still names a source and the screen as
        // destination.
        Assert.Equal(new[] { "precull b", "postrender b", "image b 1280x720 -> screen", "precull a", "postrender a", "image a 1280x720 -> screen" }, events);
        // One blit for each camera's pass is counted, although nothing is drawn.
        Assert.Equal(2, world.System<RenderSystem>().blitCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(640, 360, backend);
        Camera cam = RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        cam.sceneObject.AddComponent<Recorder>().backend = backend;
        cam.sceneObject.AddComponent<Recorder>().throwInPreCull = true;
        // Index 1 is the recorder that throws. It needs a list too: without one, its later
        // callbacks would fail as well and the exception count would go beyond 1.
        cam.sceneObject.GetComponents<Recorder>()[1].backend = backend;
        world.Tick(Dt);
        Assert.Equal(1, world.exceptionCount);
        // The exception in OnPreCull stops neither the scene draw nor the rest of the frame, which
        // still reaches "end".
        Assert.Contains("draw cam -> 640x360", backend.events);
        Assert.Equal("end", backend.events[^1]);
    }

    [Fact]
    public void A_pass_that_sets_the_target_before_culling_and_clears_it_after_rendering_stretches_onto_the_screen()
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(1920, 1080, backend);
        Camera cam = RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        Downscale d = cam.sceneObject.AddComponent<Downscale>();
        for (int i = 0; i < 3; i++) world.Tick(Dt);
        Assert.Equal(1, d.made);
        // The list holds all three frames, so only the first four entries, one complete frame, are
        // compared.
        Assert.Equal(new[] { "begin", "draw cam -> 960x540", "blit 960x540 -> screen", "end" }, backend.events.Take(4));
        Assert.Equal(FilterMode.Point, backend.blits[0].source.filterMode);
        // The target is null again once the frame is over, so the point below is measured on the
        // full screen: straight ahead is (960, 540), with the distance 5 as z. On the half-size
        // target it would be (480, 270).
        Assert.Null(cam.targetTexture);
        // Between frames screen points are measured on the screen again.
        Assert.Equal(new Vector3(960, 540, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)), new Cameras.Vec3Near(1e-2f));
    }

    [Fact]
    public void A_camera_that_keeps_its_target_texture_reads_its_passes_from_a_copy_and_ends_in_the_target()
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(640, 360, backend);
        Camera cam = RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        // Here the target stays set, so it is both where the scene is drawn and where the chain
        // must end.
        var target = new RenderTexture(200, 100);
        cam.targetTexture = target;
        cam.sceneObject.AddComponent<SecondPass>().events = backend.events;
        world.Tick(Dt);
        // A pass cannot read the texture it is writing to, so the target is first copied to a
        // temporary image of 200x100. The pass reads that copy and writes back into the target,
        // which makes two blits for one pass.
        Assert.Equal(new[] { "begin", "draw cam -> 200x100", "blit 200x100 -> 200x100", "second cam 200x100 -> 200x100", "blit 200x100 -> 200x100", "end" }, backend.events);
        Assert.Same(target, backend.blits[0].source);
        Assert.NotSame(target, backend.blits[1].source);
        Assert.Same(target, backend.blits[1].destination);
    }

    [Fact]
    public void The_backend_gets_the_visible_renderers_opaque_first_and_transparent_far_to_near()
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(640, 360, backend);
        Camera cam = RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        // Clears bit 5 and leaves the others set, so only objects on layer 5 are masked out.
        cam.cullingMask = ~(1 << 5);
        var opaque = new Material("lit");
        var glass = new Material("lit") { blendMode = BlendMode.Alpha };
        // Builds a renderer that would be drawn if in view; callers then change one thing, such as
        // position, layer or enabled state, so a wrong draw points to one rule.
        MeshRenderer Make(string name, Vector3 at, Material m, int layer = 0)
        {
            var o = new SceneObject(name) { layer = layer };
            o.node.position = at;
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Find("cube");
            r.sharedMaterial = m;
            return r;
        }
        MeshRenderer wall = Make("wall", new Vector3(0, 0, 10), opaque);
        Make("behind", new Vector3(0, 0, -10), opaque);
        Make("hidden layer", new Vector3(0, 0, 8), opaque, 5);
        Make("disabled", new Vector3(0, 0, 6), opaque).enabled = false;
        Make("inactive", new Vector3(0, 0, 6), opaque).sceneObject.SetActive(false);
        // Lies straight ahead like the wall, so only its distance can exclude it.
        Make("too far", new Vector3(0, 0, 5000), opaque);
        new SceneObject("no mesh").AddComponent<MeshRenderer>().sharedMaterial = opaque;
        // Created as near, far, mid at depths 3, 20 and 9. The expected order of 20, 9, 3 differs
        // from that, so it has to come from sorting.
        MeshRenderer near = Make("near glass", new Vector3(0, 0, 3), glass);
        MeshRenderer far = Make("far glass", new Vector3(1, 0, 20), glass);
        MeshRenderer mid = Make("mid glass", new Vector3(-1, 0, 9), glass);

        world.Tick(Dt);

        // The camera has no image passes, so there is a single draw and it goes straight to the
        // back buffer.
        var (_, target, drawnOpaque, drawnTransparent) = Assert.Single(backend.draws);
        Assert.True(target.isBackBuffer);
        Assert.Equal(new[] { wall }, drawnOpaque);
        Assert.Equal(new[] { far, mid, near }, drawnTransparent);
    }

    [Fact]
    public void A_blit_asked_for_outside_the_render_phase_is_done_at_its_start()
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(640, 360, backend);
        RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        var copy = new RenderTexture(32, 32);
        // Called before any frame has begun, so the request waits and the event list stays empty
        // until Tick.
        Graphics.Blit(Texture2D.whiteTexture, copy);
        // A null source is accepted and leaves no blit behind, so one blit and not two appears in
        // the frame.
        Graphics.Blit(null, copy);
        Assert.Empty(backend.events);
        world.Tick(Dt);
        // The waiting blit runs after "begin" and before the first camera draws, so the texture is
        // filled by the time cameras render. The 4x4 is the size of the built-in white texture.
        Assert.Equal(new[] { "begin", "blit 4x4 -> 32x32", "draw cam -> screen", "end" }, backend.events);
    }
}
