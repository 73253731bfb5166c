/*
 * Checks when the events of a clip fire and which methods on the animated object receive them.
 * OneState builds a controller that starts in S with the given event JSON, and Ping writes one
 * such event. Rig adds an AnimProbe to the animator's object, and its calls list is what the tests
 * compare after ticking the world. Rig hands over a live world, so each test disposes it with its
 * own using block.
 */
namespace Skerry.Engine.Tests.Animation;

public class AnimatorEventTests
{
    /// <summary>
    /// Numbers go into the JSON with the invariant culture, because a culture with a decimal comma
    /// would turn 0.5 into text that no longer parses as one number. S comes first and is the state
    /// the layer starts in.
    /// </summary>
    static AnimatorController OneState(bool loop, float length, string events) => AnimTestWorld.Controller($$"""
        { "clips": { "c": { "length": {{length.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "events": [ {{events}} ] } },
          "layers": [ { "states": { "S": { "clip": "c", "loop": {{(loop ? "true" : "false")}} }, "B": {} } } ] }
        """);

    static string Ping(float at) => $$"""{ "normalizedTime": {{at.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "function": "Ping" }""";

    /// <summary>
    /// Adds the probe before any tick, so it can receive even an event at time 0. The caller owns
    /// the returned world and must dispose it.
    /// </summary>
    static (AnimTestWorld, Animator, AnimProbe) Rig(AnimatorController c)
    {
        var t = new AnimTestWorld();
        Animator a = t.Rig(c);
        return (t, a, a.sceneObject.AddComponent<AnimProbe>());
    }

    /// <summary>
    /// Eight frames of 0.25 make two loops: an event at 0 fires at 0, 1 and 2, as reaching 2
    /// already opens the third loop, while one at 1 fires at 1 and 2 only. In the short clip 0.33 s
    /// is 3.3 loops. A state that plays once fires once even though its time runs on to 3 or 5.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0.5f, 0.1f, 30, 3)]     // at 0.5, 1.5, 2.5
    [InlineData(true, 1f, 0.5f, 3.2f, 1, 3)]      // one frame over three loops
    [InlineData(true, 0.1f, 0.5f, 0.33f, 1, 3)]   // a short clip: three loops in one frame
    [InlineData(true, 1f, 0f, 0.25f, 8, 3)]       // at the start, then at each loop's start
    [InlineData(true, 1f, 1f, 0.25f, 8, 2)]       // at each loop's end
    [InlineData(false, 1f, 0.5f, 0.1f, 30, 1)]    // a state that plays once fires once
    [InlineData(false, 1f, 1f, 5f, 1, 1)]
    [InlineData(false, 1f, 0f, 0.1f, 5, 1)]
    public void Events_fire_once_per_loop_at_their_time_however_the_frames_fall(bool loop, float length, float at, float dt, int frames, int expected)
    {
        var (t, _, probe) = Rig(OneState(loop, length, Ping(at)));
        using (t)
        {
            t.Frames(frames, dt);
            Assert.Equal(expected, probe.calls.Count);
        }
    }

    [Fact]
    public void An_event_fires_in_the_frame_whose_time_passes_it()
    {
        var (t, _, probe) = Rig(OneState(true, 1f, Ping(0.5f)));
        using (t)
        {
            t.Frames(30, 0.1f);
            // With frames of 0.1 s, the times 0.5, 1.5 and 2.5 are reached on frames 5, 15 and 25,
            // which are the numbers after the @.
            Assert.Equal(new[] { "Ping@5", "Ping@15", "Ping@25" }, probe.calls);
        }
    }

    [Fact]
    public void A_huge_frame_fires_at_most_the_last_loops_worth_of_events()
    {
        var (t, _, probe) = Rig(OneState(true, 0.01f, Ping(0.5f)));
        using (t)
        {
            // Ten seconds of a 0.01 s clip are 1000 loops. With one event per loop, the number of
            // calls equals the cap on loops handled in one frame.
            t.world.Tick(10f);
            Assert.Equal(Animator.MaxEventLoopsPerFrame, probe.calls.Count);
        }
    }

    [Fact]
    public void Backwards_playback_fires_each_event_as_it_is_passed()
    {
        var (t, a, probe) = Rig(OneState(false, 1f, Ping(0.25f) + "," + """{ "normalizedTime": 0.75, "function": "Say", "string": "x" }"""));
        using (t)
        {
            // Starting at the end with negative speed, time passes 0.75 before 0.25, so Say comes
            // first.
            a.Play("S", 0, 1f);
            a.speed = -1f;
            t.Frames(10, 0.1f);
            Assert.Equal(2, probe.calls.Count);
            Assert.Equal("Say(x)", probe.calls[0]);
        }
    }

    [Fact]
    public void Play_exactly_at_an_event_fires_it_on_the_next_advance()
    {
        var (t, a, probe) = Rig(OneState(false, 1f, Ping(0.5f)));
        using (t)
        {
            t.Frames(10, 0.1f);
            Assert.Single(probe.calls);
            // The start point of a seek counts as not yet passed. If only times after 0.5 fired,
            // this event would be skipped; the tiny tick shows that it fires at once.
            a.Play("S", 0, 0.5f);
            t.world.Tick(0.01f);
            Assert.Equal(2, probe.calls.Count);
        }
    }

    [Fact]
    public void The_argument_goes_to_the_best_matching_method()
    {
        // The argument given in the event steers the choice of method: Step with an int and Step
        // without one end in different calls, and an int also reaches Amount. The calls arrive in
        // order of event time.
        var (t, _, probe) = Rig(OneState(false, 1f, """
            { "normalizedTime": 0.1, "function": "Step", "int": 3 },
            { "normalizedTime": 0.2, "function": "Step" },
            { "normalizedTime": 0.3, "function": "Amount", "float": 0.25 },
            { "normalizedTime": 0.4, "function": "Amount", "int": 2 },
            { "normalizedTime": 0.5, "function": "Say", "string": "hi" },
            { "normalizedTime": 0.6, "function": "Say" }
            """));
        using (t)
        {
            t.Frames(10, 0.1f);
            Assert.Equal(new[] { "Step(3)", "Step()", "Amount(0.25)", "Amount(2)", "Say(hi)", "Say()" }, probe.calls);
        }
    }

    [Fact]
    public void Every_behaviour_of_the_object_receives_the_event_even_a_disabled_one()
    {
        var (t, a, probe) = Rig(OneState(false, 1f, Ping(0.5f)));
        using (t)
        {
            var other = a.sceneObject.AddComponent<AnimProbe2>();
            // Disabling stops neither delivery nor the other receiver; the event goes to both
            // behaviours of the object.
            other.enabled = false;
            t.Frames(10, 0.1f);
            Assert.Single(probe.calls);
            Assert.Equal(new[] { "Ping2" }, other.calls);
        }
    }

    [Fact]
    public void An_exception_in_a_receiver_is_reported_and_the_others_still_run()
    {
        var (t, a, probe) = Rig(OneState(true, 1f, """{ "normalizedTime": 0.2, "function": "Boom" }, """ + Ping(0.4f)));
        using (t)
        {
            var other = a.sceneObject.AddComponent<AnimProbe2>();
            // Fifteen frames are one and a half loops, so Boom and Ping are each passed twice.
            // AnimProbe throws on both Booms and records only its two Pings, while AnimProbe2 gets
            // all four events.
            t.Frames(15, 0.1f);
            Assert.Equal(2, t.world.exceptionCount);
            Assert.Equal(new[] { "Boom2", "Ping2", "Boom2", "Ping2" }, other.calls);
            Assert.Equal(2, probe.calls.Count);
            Assert.Contains(t.log.Texts(LogLevel.Error), e => e.Contains("AnimProbe on 'Rig'.Boom") && e.Contains("boom"));
        }
    }

    [Fact]
    public void An_event_without_a_receiver_warns_once_unless_it_is_optional()
    {
        var (t, _, _) = Rig(OneState(true, 1f, """
            { "normalizedTime": 0.5, "function": "Nobody" },
            { "normalizedTime": 0.6, "function": "NobodyEither", "optional": true }
            """));
        using (t)
        {
            // Four loops pass the event without a receiver four times, but it is reported once.
            // The optional one stays silent.
            t.Frames(40, 0.1f);
            Assert.Equal(new[] { "Animator on 'Rig': no behaviour has a method 'Nobody' for the event of clip 'c' of controller 'test'" }, t.warnings);
        }
    }

    [Fact]
    public void An_event_that_changes_the_state_stops_the_old_state_s_later_events()
    {
        var (t, _, probe) = Rig(OneState(false, 1f, """{ "normalizedTime": 0.2, "function": "Jump" }, """ + Ping(0.4f)));
        using (t)
        {
            // One tick covers both 0.2 and 0.4. Jump fires first and changes the state, so the
            // Ping still due in the same frame must be dropped.
            t.world.Tick(1f);
            Assert.Empty(probe.calls);
        }
    }
}
