/*
 * Checks how an Animator picks and carries out transitions: condition kinds, triggers, exit times,
 * Any State priority, cross fades and its place in the frame. Each test opens an AnimTestWorld,
 * rigs an Animator from a small JSON controller, sets parameters, then advances time with
 * world.Tick or Frames and reads the state back. A parameter change shows in the state only after
 * a tick, so the order of setting, ticking and asserting matters. The tick counts are chosen so
 * that a time lies just before or just after the moment under test.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// With the one second clip of ExitTime, a tick adds 0.1 to the normalized time, so an exit
    /// time of 0.75 falls between the seventh and eighth tick.
    /// </summary>
    const float Dt = 0.1f;

    /// <summary>
    /// The $$ prefix keeps single braces as JSON text and fills in only the double ones. The
    /// condition is pasted between quotes without escaping, so it must hold no quote or backslash.
    /// </summary>
    static AnimatorController TwoStates(string parameter, string kind, string condition) => AnimTestWorld.Controller($$"""
        { "parameters": { "{{parameter}}": { "kind": "{{kind}}" } },
          "layers": [ { "states": { "A": {}, "B": {} },
                        "transitions": [ { "from": "A", "to": "B", "conditions": ["{{condition}}"] } ] } ] }
        """);

    /// <summary>
    /// An empty value leaves the parameter at its default, which is why "!flag" holds without any
    /// call. The rows with a value equal to the bound, such as 0.5 against "x &gt; 0.5", pin the
    /// comparisons as strict.
    /// </summary>
    [Theory]
    [InlineData("bool", "flag", "set", true)]
    [InlineData("bool", "flag", "", false)]
    [InlineData("bool", "!flag", "", true)]
    [InlineData("bool", "!flag", "set", false)]
    [InlineData("float", "x > 0.5", "0.6", true)]
    [InlineData("float", "x > 0.5", "0.5", false)]
    [InlineData("float", "x < 0.5", "0.4", true)]
    [InlineData("float", "x < 0.5", "0.5", false)]
    [InlineData("int", "n == 2", "2", true)]
    [InlineData("int", "n == 2", "3", false)]
    [InlineData("int", "n != 2", "3", true)]
    [InlineData("int", "n != 2", "2", false)]
    [InlineData("int", "n > 2", "3", true)]
    [InlineData("int", "n < 2", "2", false)]
    [InlineData("trigger", "go", "set", true)]
    [InlineData("trigger", "go", "", false)]
    public void Each_condition_kind_lets_the_transition_fire_only_when_it_holds(string kind, string condition, string value, bool fires)
    {
        using var t = new AnimTestWorld();
        // Takes the bare parameter name from the condition: "!flag" gives "flag" and "x > 0.5"
        // gives "x".
        string name = condition.TrimStart('!').Split(' ')[0];
        Animator a = t.Rig(TwoStates(name, kind, condition));
        // For bool and trigger the text "set" is only a mark that the setter should be called; its
        // content is read for numbers alone.
        if (value.Length > 0)
        {
            switch (kind)
            {
                case "bool": a.SetBool(name, true); break;
                case "trigger": a.SetTrigger(name); break;
                // The invariant culture makes "0.6" parse the same on a machine whose decimal sign
                // is a comma.
                case "float": a.SetFloat(name, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: a.SetInteger(name, int.Parse(value)); break;
            }
        }
        t.world.Tick(Dt);
        // Both sides are turned into state names so that a failure prints "A" or "B" rather than
        // true or false.
        Assert.Equal(fires ? "B" : "A", a.GetCurrentAnimatorStateInfo(0).IsName("B") ? "B" : "A");
        Assert.Empty(t.warnings);
    }

    /// <summary>
    /// Both transitions test the same trigger, so one that stayed set would send the layer back and
    /// forth. GetBool reading false after the move shows that the first transition used it up, and
    /// a second SetTrigger is needed to return.
    /// </summary>
    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimTestWorld.Controller("""
            { "parameters": { "go": { "kind": "trigger" } },
              "layers": [ { "states": { "A": {}, "B": {} },
                            "transitions": [ { "from": "A", "to": "B", "conditions": ["go"] },
                                             { "from": "B", "to": "A", "conditions": ["go"] } ] } ] }
            """));
        a.SetTrigger("go");
        Assert.True(a.GetBool("go"));
        t.Frames(5, Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(a.GetBool("go"));
        a.SetTrigger("go");
        t.Frames(5, Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    /// <summary>
    /// The transition needs "go" and "ready" together. While "ready" is false the trigger must
    /// survive five ticks unused, because only a transition that fires may consume it.
    /// </summary>
    [Fact]
    public void A_trigger_waits_until_a_transition_that_tests_it_fires_and_ResetTrigger_clears_it()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimTestWorld.Controller("""
            { "parameters": { "go": { "kind": "trigger" }, "ready": { "kind": "bool" } },
              "layers": [ { "states": { "A": {}, "B": {} },
                            "transitions": [ { "from": "A", "to": "B", "conditions": ["go", "ready"] } ] } ] }
            """));
        a.SetTrigger("go");
        t.Frames(5, Dt);
        Assert.True(a.GetBool("go"));
        a.SetBool("ready", true);
        t.world.Tick(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(a.GetBool("go"));

        // Returns the layer to A for the second half. By the next tick "ready" is true again, so
        // the cleared trigger is the only thing that can keep the layer in A.
        a.Play("A");
        a.SetBool("ready", false);
        a.SetTrigger("go");
        a.ResetTrigger("go");
        a.SetBool("ready", true);
        t.world.Tick(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    /// <summary>
    /// The clip lasts one second, so seconds and normalized time are the same number. The
    /// conditions argument is raw JSON list content: callers bring their own quotes, and an empty
    /// string gives an empty list. The loop flag is spelled out because a C# bool would print as
    /// "True", which JSON does not accept.
    /// </summary>
    static AnimatorController ExitTime(bool loop, string exit, string conditions) => AnimTestWorld.Controller($$"""
        { "parameters": { "flag": { "kind": "bool" } },
          "clips": { "c": { "length": 1 } },
          "layers": [ { "states": { "A": { "clip": "c", "loop": {{(loop ? "true" : "false")}} }, "B": {} },
                        "transitions": [ { "from": "A", "to": "B", "exitTime": {{exit}}, "conditions": [{{conditions}}] } ] } ] }
        """);

    /// <summary>
    /// With no conditions the exit time alone decides. Seven ticks reach 0.7, short of 0.75, and
    /// the eighth reaches 0.8 and leaves.
    /// </summary>
    [Fact]
    public void An_exit_time_holds_the_transition_back_until_the_state_reaches_it()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(ExitTime(loop: true, "0.75", ""));
        t.Frames(7, Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        t.world.Tick(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void A_looping_state_below_exit_time_1_may_leave_only_at_that_point_of_each_loop()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(ExitTime(loop: true, "0.75", "\"flag\""));
        t.Frames(10, Dt);
        // Raised at about 1.0, after the 0.75 point of the first loop has gone by. A rule that
        // only asked for time beyond 0.75 would leave on the next tick.
        a.SetBool("flag", true);
        t.Frames(7, Dt);   // 1.0 .. 1.7: the point of this loop is 1.75
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        t.world.Tick(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    /// <summary>
    /// Covers a state that does not loop and exit times of 1 or more. At 2.5 each exit time is
    /// already past and only the flag is missing. With exit time 1 the last tick runs from 2.5 to
    /// 2.6 and crosses no loop boundary, yet the state leaves, so it does not wait for a point in
    /// the loop.
    /// </summary>
    [Theory]
    [InlineData(false, "0.5")]
    [InlineData(true, "1")]
    [InlineData(true, "1.5")]
    public void Otherwise_an_exit_time_is_the_earliest_moment_to_leave(bool loop, string exit)
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(ExitTime(loop, exit, "\"flag\""));
        t.Frames(25, Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        a.SetBool("flag", true);
        t.world.Tick(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    /// <summary>
    /// The Any State transition is listed second but must beat the one from A to C. The bool stays
    /// true afterwards, so its condition also holds on each later tick while B is already current.
    /// </summary>
    [Fact]
    public void Any_State_transitions_come_first_and_never_re_enter_their_own_state()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimTestWorld.Controller("""
            { "parameters": { "x": { "kind": "bool" } },
              "layers": [ { "states": { "A": {}, "B": {}, "C": {} },
                            "transitions": [ { "from": "A", "to": "C", "conditions": ["x"] },
                                             { "from": "Any State", "to": "B", "conditions": ["x"] } ] } ] }
            """));
        a.SetBool("x", true);
        t.world.Tick(Dt);
        AnimatorStateInfo first = a.GetCurrentAnimatorStateInfo(0);
        t.Frames(5, Dt);
        AnimatorStateInfo later = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(first.IsName("B"));
        Assert.True(later.IsName("B"));
        // Five ticks after entry B should stand near 0.5; the lower bound leaves room for
        // rounding. Re-entering B on each tick would keep the time near zero.
        Assert.True(later.normalizedTime > 0.45f, "B was not restarted");
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_and_hands_over_when_done()
    {
        using var t = new AnimTestWorld();
        // Each clip has a single key, so its pose is constant and P's x is simply ten times the
        // weight of B.
        Animator a = t.Rig(AnimTestWorld.Controller("""
            { "parameters": { "go": { "kind": "trigger" } },
              "clips": { "left": { "curves": [ { "path": "P", "property": "position", "keys": [[0, [0, 0, 0]]] } ] },
                         "right": { "curves": [ { "path": "P", "property": "position", "keys": [[0, [10, 0, 0]]] } ] } },
              "layers": [ { "states": { "A": { "clip": "left", "loop": true }, "B": { "clip": "right", "loop": true } },
                            "transitions": [ { "from": "A", "to": "B", "conditions": ["go"], "duration": 1 } ] } ] }
            """), "P");
        SceneNode p = a.node.Find("P")!;
        a.SetTrigger("go");
        t.world.Tick(Dt);          // the transition starts
        t.Frames(5, Dt);           // half way
        Assert.True(a.IsInTransition(0));
        // During the fade the source state is still the current one and the target is reported as
        // the next one; B becomes current only when the fade is over.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("B"));
        // Five ticks of 0.1 into a one second fade give weight 0.5, and so x = 0 * 0.5 + 10 * 0.5
        // = 5.
        AnimTestWorld.Near(5f, p.localPosition.X, 0.01f);
        t.Frames(5, Dt);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
        AnimTestWorld.Near(new Vector3(10, 0, 0), p.localPosition);
    }

    /// <summary>Sets the bool in Update and reads the state and pose in LateUpdate.</summary>
    public sealed class FrameOrderProbe : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first tick, since both callbacks use it without a null
        /// check.
        /// </summary>
        public Animator? animator;
        public bool stateInLate;
        public float poseInLate;

        protected override void Update() => animator!.SetBool("x", true);

        protected override void LateUpdate()
        {
            stateInLate = animator!.GetCurrentAnimatorStateInfo(0).IsName("B");
            poseInLate = animator.node.Find("P")!.localPosition.X;
        }
    }

    [Fact]
    public void Animators_advance_after_Update_and_before_LateUpdate()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimTestWorld.Controller("""
            { "parameters": { "x": { "kind": "bool" } },
              "clips": { "moved": { "curves": [ { "path": "P", "property": "position", "keys": [[0, [3, 0, 0]]] } ] } },
              "layers": [ { "states": { "A": {}, "B": { "clip": "moved" } },
                            "transitions": [ { "from": "A", "to": "B", "conditions": ["x"] } ] } ] }
            """), "P");
        var probe = a.sceneObject.AddComponent<FrameOrderProbe>();
        probe.animator = a;
        // One tick has to be enough. If the animator ran before Update it would miss the bool, and
        // if it ran after LateUpdate the probe would still read state A and the old pose.
        t.world.Tick(Dt);
        Assert.True(probe.stateInLate);
        Assert.Equal(3f, probe.poseInLate);
    }
}
