/*
 * Checks that a camera shake request reaches the shake component of the live virtual camera and
 * drives its noise gains over time. Requests come from ParentShake.StartShake, from a signal set
 * on a Conditional, or from an animation event; an object that jitters on its own is tested in the
 * same scene. A test builds a fresh scene, makes its request, steps a counted number of frames and
 * reads the gains. The counts take 60 frames to the second, so 0.5 seconds is 30 steps, and a
 * request made while nothing runs takes its first step at once.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class ShakeTests
{
    // The rig's camera carries a rise-and-fall envelope: 0 at the ends, 1 half-way.
    const string Scene = """
    { "objects": [
        { "id": "rig" },
        { "id": "vcam", "parent": "rig", "position": [0, 9, -10],
          "components": [ { "type": "VirtualCamera" }, { "type": "CameraNoise" },
                          { "type": "CameraShake", "curve": [[0, 0], [0.5, 1], [1, 0]] } ] },
        { "id": "bare", "components": [ { "type": "VirtualCamera", "priority": 0 } ] },
        { "id": "brain", "tag": "MainCamera", "components": [ { "type": "Camera" }, { "type": "CameraBrain" }, { "type": "ParentShake" } ] },
        { "id": "signal", "components": [ { "type": "Conditional" } ] },
        { "id": "onSignal", "components": [ { "type": "ConditionalShake", "conditional": "#signal", "maxAmplitude": 2, "maxFrequency": 4,
                                              "useGlobalAnimationCurve": true, "curve": [[0, 1], [1, 1]] } ] },
        { "id": "jitter", "position": [5, 1, 5],
          "components": [ { "type": "ConditionalObjShake", "conditional": "#signal", "maxIntensity": 0.3 } ] },
        { "id": "door", "components": [ { "type": "Animator" },
                                        { "type": "AnimShake", "maxAmplitude": 1.5, "maxFrequency": 3, "shakeDuration": 0.25,
                                          "useGlobalAnimationCurve": false, "curve": [[0, 1], [1, 1]] } ] },
    ] }
    """;

    static SceneFixture Make()
    {
        var f = new SceneFixture(Scene);
        // One frame lets the camera brain take up vcam as the live camera, which the requests
        // depend on to find their target.
        f.Frames(1);
        return f;
    }

    static CameraNoise Noise(SceneFixture f) => f.Get<CameraNoise>("vcam");

    static CameraShake Shake(SceneFixture f) => f.Get<CameraShake>("vcam");

    [Fact]
    public void A_rise_and_fall_shake_peaks_half_way_moves_the_real_camera_and_ends_still()
    {
        using SceneFixture f = Make();
        CameraNoise noise = Noise(f);
        Camera cam = Camera.main!;
        SceneNode vcam = SceneObject.Find("vcam")!.node;
        ParentShake.StartShake(0.5f, 2f, 10f, null);
        Assert.Same(Shake(f), ParentShake.LastTarget);
        Assert.True(Shake(f).IsRunning);
        f.Frames(14); // 15 steps: a quarter second
        // At 0.25 of 0.5 seconds the curve is read at 0.5, where it is 1, so the gains reach the
        // full 2 and 10. The null curve in the request is what selects the camera's own envelope.
        Assert.Equal(2f, noise.amplitudeGain, 2);
        Assert.Equal(10f, noise.frequencyGain, 1);
        Assert.NotEqual(vcam.position, cam.node.position);
        // This makes 31 frames since the request, just past the 30 steps of half a second.
        f.Frames(17);
        Assert.False(Shake(f).IsRunning);
        Assert.Equal(0f, noise.amplitudeGain, 4);
        f.Frames(1);
        Assert.Equal(vcam.position, cam.node.position);
    }

    [Fact]
    public void A_request_half_way_stops_the_running_shake_at_its_next_step_then_runs_its_full_length()
    {
        using SceneFixture f = Make();
        CameraNoise noise = Noise(f);
        var flat = new AnimationCurve((0f, 1f), (1f, 1f));
        ParentShake.StartShake(0.5f, 2f, 10f, null);
        f.Frames(14);
        Assert.Equal(2f, noise.amplitudeGain, 2);
        ParentShake.StartShake(0.5f, 3f, 6f, flat);
        Assert.Equal(2f, noise.amplitudeGain, 2); // the second waits for the first to end
        // The running shake ends here instead of finishing its 30 steps, and the new one takes its
        // first step in the same frame. The flat curve gives exactly 3 and 6.
        f.Frames(1);
        Assert.Equal(3f, noise.amplitudeGain);
        Assert.Equal(6f, noise.frequencyGain);
        // The second shake has now taken 29 of its 30 steps, so it did not just use up the 15 the
        // first had left. Two more frames carry it past its end.
        f.Frames(28);
        Assert.True(Shake(f).IsRunning);
        Assert.Equal(3f, noise.amplitudeGain);
        f.Frames(2);
        Assert.False(Shake(f).IsRunning);
    }

    [Fact]
    public void Two_requests_waiting_on_one_shake_run_one_after_the_other_each_in_full()
    {
        using SceneFixture f = Make();
        CameraNoise noise = Noise(f);
        var flat = new AnimationCurve((0f, 1f), (1f, 1f));
        ParentShake.StartShake(0.5f, 1f, 1f, null);
        f.Frames(5);
        ParentShake.StartShake(0.25f, 2f, 1f, flat);
        // This request must wait behind the second one and not cut it short. At 0.25 seconds each
        // takes 15 frames: loop indexes 0 to 14 show gain 2, and 15 to 29 show gain 3.
        ParentShake.StartShake(0.25f, 3f, 1f, flat);
        var gains = new List<float>();
        int lastRunning = -1;
        for (int i = 0; i < 40; i++)
        {
            f.Frames(1);
            gains.Add(noise.amplitudeGain);
            if (Shake(f).IsRunning) lastRunning = i;
        }
        // The flat envelopes end at 1, so the last one leaves its gain behind; its end is when it stops running.
        Assert.Equal(Enumerable.Repeat(2f, 15), gains.Take(15));
        Assert.Equal(Enumerable.Repeat(3f, 15), gains.Skip(15).Take(15));
        Assert.Equal(29, lastRunning);
    }

    [Fact]
    public void A_live_camera_without_a_shake_component_ignores_requests()
    {
        using SceneFixture f = Make();
        // Priority 20 makes the camera without a shake component the live one, once the brain has
        // had a frame to switch. The request must then find no target and not fall back to vcam.
        f.Get<VirtualCamera>("bare").priority = 20;
        f.Frames(1);
        ParentShake.StartShake(0.5f, 2f, 10f, null);
        f.Frames(10);
        Assert.Null(ParentShake.LastTarget);
        Assert.False(Shake(f).IsRunning);
        Assert.Equal(0f, Noise(f).amplitudeGain);
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Disabling_the_shake_stills_the_camera_and_drops_a_waiting_request()
    {
        using SceneFixture f = Make();
        CameraShake shake = Shake(f);
        ParentShake.StartShake(0.5f, 2f, 10f, null);
        f.Frames(10);
        ParentShake.StartShake(0.5f, 3f, 10f, null);
        shake.enabled = false;
        // Read before any frame is stepped, so disabling must reset the gain itself and not leave
        // it to a later update.
        Assert.Equal(0f, Noise(f).amplitudeGain);
        f.Frames(40);
        Assert.Equal(0f, Noise(f).amplitudeGain);
        Assert.False(shake.IsRunning);
        // A disabled shake must not start: five frames in, the camera's curve would already have
        // lifted the gain above 0.
        ParentShake.StartShake(0.5f, 2f, 10f, null);
        f.Frames(5);
        Assert.Equal(0f, Noise(f).amplitudeGain);
    }

    [Theory]
    // the shake's own curve is flat at 1, the camera's rises from 0: the first step tells which was used
    [InlineData(true, 0f, 0.1f)]
    [InlineData(false, 1.99f, 2f)]
    public void A_true_signal_shakes_with_the_chosen_curve_and_a_false_one_does_nothing(bool useGlobal, float low, float high)
    {
        using SceneFixture f = Make();
        ConditionalShake reaction = f.Get<ConditionalShake>("onSignal");
        reaction.useGlobalAnimationCurve = useGlobal;
        Conditional signal = f.Get<Conditional>("signal");
        signal.SetConditional(true);
        Assert.True(Shake(f).IsRunning);
        // No frame has passed since the signal, so this is the first step's value. The flat curve
        // gives 2 times 1, which is 2; the camera's curve is still close to its start, so the gain
        // stays under 0.1.
        Assert.InRange(Noise(f).amplitudeGain, low, high);
        f.Frames(40);
        Assert.False(Shake(f).IsRunning);
        signal.SetConditional(false);
        Assert.False(Shake(f).IsRunning);
    }

    [Fact]
    public void A_signal_reaction_without_its_signal_says_so()
    {
        // No frame is run before the log is read, so the missing signal must be reported while the
        // scene is being set up.
        using var f = new SceneFixture("""{ "objects": [ { "id": "r", "components": [ { "type": "ConditionalShake" } ] } ] }""");
        Assert.Contains("No conditional on Base Trigger Activated object", f.log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_shake_jitters_about_its_first_position_from_the_start_or_from_the_first_true_and_never_stops(bool onStart)
    {
        // The replaced fragment must match the text in Scene exactly. If it did not, Replace would
        // change nothing and both cases would run with the same default.
        using var f = new SceneFixture(Scene.Replace("\"maxIntensity\": 0.3", $"\"maxIntensity\": 0.3, \"activateOnStart\": {(onStart ? "true" : "false")}"));
        f.Frames(1);
        SceneNode node = SceneObject.Find("jitter")!.node;
        var origin = new Vector3(5, 1, 5);
        Conditional signal = f.Get<Conditional>("signal");
        f.Frames(3);
        Assert.Equal(onStart, node.position != origin);
        signal.SetConditional(true);
        // The signal drops again before a frame passes. The short true must be enough to start the
        // jitter, and the false must not stop it.
        signal.SetConditional(false);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            // Distance is taken from the first position, so offsets that piled up from frame to
            // frame would soon leave the 0.3 range. The 1e-5 allows for float rounding.
            Assert.True(Vector3.Distance(origin, node.position) <= 0.3f + 1e-5f);
            seen.Add(node.position);
        }
        Assert.True(seen.Count > 25, "the object keeps moving after the signal went false");
    }

    [Fact]
    public void An_animation_event_shakes_with_the_animated_object_parameters()
    {
        using SceneFixture f = Make();
        var errors = new List<string>();
        AnimatorController? door = AnimatorController.Parse("""
        { "clips": { "open": { "length": 1, "events": [ { "normalizedTime": 0.1, "function": "StartShake" } ] } },
          "layers": [ { "states": { "Open": { "clip": "open" } } } ] }
        """, "door", "animators/door.json", errors);
        Assert.Empty(errors);
        f.Get<Animator>("door").runtimeAnimatorController = door;
        // The event sits at 0.1 of a one-second clip, about frame 6, so after 12 frames the
        // 15-frame shake is still running. The 20 frames further down outlast it.
        f.Frames(12);
        Assert.True(Shake(f).IsRunning);
        Assert.Equal(1.5f, Noise(f).amplitudeGain);
        Assert.Equal(3f, Noise(f).frequencyGain);
        f.Frames(20);
        Assert.False(Shake(f).IsRunning);
    }
}
