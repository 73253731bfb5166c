/*
 * Loads the controllers that ship with the game by name and plays them on rigs with the node names
 * their clips animate. The first tests check names and validation; the others set parameters or
 * call Play as a game component would, advance a number of frames, and read back state, node
 * transforms, active flags, material colours and the events received. Frame counts stand for
 * durations at 60 frames per second, so changing a clip's length or event times in the assets can
 * require new counts here.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Animation;

/// <summary>The controllers in assets/animators, played the way the game's components use them.</summary>
public class ShippedControllerTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Parameters are written as "name:Type" and states as plain names, both separated by spaces.
    /// Listed names must exist, but extra ones in the asset do not fail the test.
    /// </summary>
    [Theory]
    [InlineData("character", "Speed:Float Movement:Bool PushBox:Bool Meditation:Bool", "Idle Walk Push Meditate")]
    [InlineData("door", "opened:Bool", "DoorOpen DoorClose")]
    [InlineData("tapmarker", "", "TapAnimation")]
    [InlineData("fade", "FadeOut:Trigger", "FadeIn FadeOut")]
    [InlineData("loading", "", "Pulse")]
    public void Each_controller_loads_with_the_parameters_and_states_the_game_names(string name, string parameters, string states)
    {
        using var t = new AnimTestWorld();
        AnimatorController? c = AnimatorController.Load(name);
        Assert.NotNull(c);
        Assert.Empty(t.log.Texts(LogLevel.Error));
        // Controllers without parameters pass an empty string. Without RemoveEmptyEntries it would
        // split into one empty item, and nk[1] would then be out of range.
        foreach (string p in parameters.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] nk = p.Split(':');
            Assert.Contains(c!.parameters, x => x.name == nk[0] && x.type.ToString() == nk[1]);
        }
        foreach (string s in states.Split(' ')) Assert.True(c!.HasState(0, s), s);
    }

    [Fact]
    public void Asset_validation_reads_the_controllers_and_reports_a_faulty_one()
    {
        // The shipped scenes hold game components this test does not load; only the controllers are checked here.
        Assert.DoesNotContain(AssetValidator.Validate(AnimTestWorld.RepoAssets, out _), p => p.StartsWith("animators/"));
        // The GUID gives each run its own folder, so runs side by side cannot see or delete each
        // other's files.
        string root = Path.Combine(Path.GetTempPath(), "skerry-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "animators"));
        try
        {
            File.WriteAllText(Path.Combine(root, "animators", "broken.json"), """{ "layers": [ { "states": { "A": { "clip": "x" } } } ] }""");
            List<string> problems = AssetValidator.Validate(root, out _);
            // The JSON gives its layer no name, so the message falls back to 'Base Layer'. The
            // path is relative to the root and uses a forward slash.
            Assert.Contains("animators/broken.json: layer 'Base Layer' state 'A': unknown clip 'x'", problems);
        }
        finally
        {
            // In a finally block so that the folder goes even when an assertion throws.
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void The_door_opens_holds_open_and_closes_as_the_door_component_reads_it()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimatorController.Load("door"), "Leaf", "Interest");
        SceneNode leaf = a.node.Find("Leaf")!;
        SceneObject interest = a.node.Find("Interest")!.sceneObject;
        // Switched off before the first tick, so the later change to active can only come from the
        // controller. The ten frames that follow must leave both the leaf and this object as they
        // were.
        interest.SetActive(false);
        t.Frames(10, Dt);
        Assert.Equal(Quaternion.Identity, leaf.localRotation);
        Assert.False(interest.activeSelf);

        a.SetBool("opened", true);
        t.world.Tick(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("DoorOpen"));
        // About 1.33 seconds, enough to run past the end of the clip. A normalized time above 1
        // while still in DoorOpen means that the door is holding its final pose.
        t.Frames(80, Dt);
        AnimatorStateInfo open = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(open.IsName("DoorOpen") && open.normalizedTime > 1f);
        // 260 degrees is the same turn as -100.
        AnimTestWorld.Near(260f, leaf.localEulerAngles.Y, 0.01f);
        // The doorway is a point of interest while the door opens and stands open.
        Assert.True(interest.activeSelf);

        a.SetBool("opened", false);
        t.world.Tick(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("DoorClose"));
        Assert.False(interest.activeSelf);
        t.Frames(10, Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.1f);
        t.Frames(70, Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f);
        // Compared by angle with a small tolerance, as the closing curve may end a rounding error
        // away from identity.
        Assert.True(Rotations.Angle(Quaternion.Identity, leaf.localRotation) < 0.01f);
        Assert.Empty(t.warnings);
    }

    [Fact]
    public void The_tap_marker_shows_grows_fades_and_hides_and_replays_from_the_start()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimatorController.Load("tapmarker"), "Ring");
        SceneObject ring = a.node.Find("Ring")!.sceneObject;
        var renderer = ring.AddComponent<MeshRenderer>();
        // Kept in a variable so that the end of the test can show the animation changed the
        // renderer's own material and left this one opaque.
        var shared = new Material("unlit");
        shared.SetColor("_Color", new Color(1, 1, 0, 1));
        renderer.sharedMaterial = shared;
        t.world.Tick(Dt);
        Assert.False(ring.activeSelf);

        a.Play("TapAnimation", -1, 0f);
        // 18 frames are 0.3 seconds, where the ring is expected at scale 0.7 and half faded. Green
        // staying at 1 shows that only the alpha moves.
        t.Frames(18, Dt);
        Assert.True(ring.activeSelf);
        AnimTestWorld.Near(0.7f, ring.node.localScale.X, 0.01f);
        Color c = renderer.material!.GetColor("_Color");
        Assert.Equal(1f, c.g);
        AnimTestWorld.Near(0.5f, c.a, 0.01f);
        t.Frames(20, Dt);
        Assert.False(ring.activeSelf);

        // Start time 0 must rewind the clip: one tick later the ring is back below scale 0.3,
        // although the last run had already finished and hidden it.
        a.Play("TapAnimation", -1, 0f);
        t.world.Tick(Dt);
        Assert.True(ring.activeSelf);
        Assert.True(ring.node.localScale.X < 0.3f);
        Assert.Equal(new Color(1, 1, 0, 1), shared.GetColor("_Color"));
    }

    public sealed class FadeListener : Behaviour
    {
        public int completed;

        /// <summary>
        /// Nothing here calls it; the fade controller reaches it by name, so renaming it would
        /// leave the count at 0.
        /// </summary>
        void OnFadeComplete() => completed++;
    }

    [Fact]
    public void The_fade_clears_at_the_start_and_the_trigger_darkens_it_and_calls_OnFadeComplete_once()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimatorController.Load("fade"), "Fade");
        var listener = a.sceneObject.AddComponent<FadeListener>();
        SceneObject cover = a.node.Find("Fade")!.sceneObject;
        var renderer = cover.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("unlit");
        renderer.sharedMaterial.SetColor("_Color", Color.black);
        // About 1.17 seconds, by which time the opening fade is done and has switched the cover
        // off.
        t.Frames(70, Dt);
        Assert.False(cover.activeSelf);

        a.SetTrigger("FadeOut");
        t.Frames(30, Dt);
        Assert.True(cover.activeSelf);
        Assert.Equal(0, listener.completed);
        // Runs two more seconds, well past the end of the fade, so a count of 1 also shows that
        // holding the last frame does not raise the event again.
        t.Frames(120, Dt);
        Assert.Equal(1, listener.completed);
        Assert.Equal(Color.black, renderer.material!.GetColor("_Color"));
    }

    public sealed class StepCounter : Behaviour
    {
        public readonly List<int> steps = new();

        /// <summary>
        /// Called by name from the walk clip's events with their integer argument, and recorded in
        /// order of arrival.
        /// </summary>
        void Step(int i) => steps.Add(i);
    }

    [Fact]
    public void The_character_walks_with_two_footfalls_a_cycle_at_a_pace_set_by_Speed()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimatorController.Load("character"), "Body/Head", "Body/ArmL", "Body/ArmR", "LegL", "LegR");
        var steps = a.sceneObject.AddComponent<StepCounter>();
        a.SetFloat("Speed", 1f);
        a.SetBool("Movement", true);
        t.Frames(120, Dt);        // 2 s at 1.6 cycles per second, minus the fade in
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        int fast = steps.steps.Count;
        Assert.Equal(0, fast % 2);    // Step(1) and Step(2) together at each footfall
        // Two seconds at 1.6 cycles are 3.2 cycles, or about 6 footfalls. Each footfall adds two
        // entries, hence the division by 2; the range allows for the fade in.
        Assert.InRange(fast / 2, 5, 7);
        Assert.Contains(1, steps.steps);
        Assert.Contains(2, steps.steps);

        // Empties the list so that the second count covers only the slower walk. Half the speed
        // gives about 3.2 footfalls in the same two seconds.
        steps.steps.Clear();
        a.SetFloat("Speed", 0.5f);
        t.Frames(120, Dt);
        Assert.InRange(steps.steps.Count / 2, 3, 4);
        Assert.NotEqual(Quaternion.Identity, a.node.Find("LegL")!.localRotation);
        Assert.Empty(t.warnings);
    }

    [Theory]
    [InlineData("PushBox", "Push")]
    [InlineData("Meditation", "Meditate")]
    public void The_character_pushes_and_meditates_from_any_state_and_returns_to_idle(string parameter, string state)
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimatorController.Load("character"), "Body/Head", "Body/ArmL", "Body/ArmR", "LegL", "LegR");
        // Gets the character moving first, so that the push or meditation has to interrupt
        // something other than a resting Idle.
        a.SetBool("Movement", true);
        t.Frames(30, Dt);
        a.SetBool(parameter, true);
        t.Frames(60, Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName(state));
        a.SetBool(parameter, false);
        // Lowered too, since with Movement still on the character would have reason to walk
        // instead of settling in Idle.
        a.SetBool("Movement", false);
        t.Frames(60, Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void The_loading_figures_pulse_in_turn()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimatorController.Load("loading"), "FigureA", "FigureB");
        // 48 frames are 0.8 seconds. FigureA is enlarged while FigureB is back at its normal size,
        // which shows that the two are out of step.
        t.Frames(48, Dt);   // half a pulse
        Assert.True(a.node.Find("FigureA")!.localScale.X > 1.1f);
        AnimTestWorld.Near(1f, a.node.Find("FigureB")!.localScale.X, 0.01f);
    }
}
