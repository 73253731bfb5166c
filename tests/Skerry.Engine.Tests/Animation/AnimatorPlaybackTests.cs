/*
 * Checks how an animator moves through its states over time: seeking, speed, fades, layers,
 * switching off, changing controllers and copying. Most tests use Slide, where P's x is ten times
 * the position within the clip, so a node shows directly which time was sampled. State infos can
 * be read straight after Play, while node poses are checked after a tick, often one of zero length
 * that applies the pose without advancing.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// Frame step in seconds. Slide's clip ends at its last key, one second in, so each frame adds
    /// 0.1 of normalized time at speed 1.
    /// </summary>
    const float Dt = 0.1f;

    /// <summary>A (loop) and B (once) move P along x from 0 to 10 over one second; layer "Upper" has state U.</summary>
    static AnimatorController Slide() => AnimTestWorld.Controller("""
        { "clips": { "slide": { "curves": [ { "path": "P", "property": "position", "keys": [[0, [0, 0, 0]], [1, [10, 0, 0]]] } ] } },
          "layers": [ { "states": { "A": { "clip": "slide", "loop": true }, "B": { "clip": "slide" } } },
                      { "name": "Upper", "states": { "U": {} } } ] }
        """);

    [Fact]
    public void Play_with_a_normalised_time_starts_the_state_there()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(Slide(), "P");
        a.Play("B", 0, 0.5f);
        // Read before any tick: Play changes the current state at once. Only the node needs the
        // tick below, which puts P at 10 * 0.5.
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("B"));
        Assert.Equal(0.5f, info.normalizedTime);
        t.world.Tick(0f);
        AnimTestWorld.Near(5f, a.node.Find("P")!.localPosition.X);
    }

    [Fact]
    public void Play_without_a_time_goes_on_with_a_playing_state_and_restarts_any_other()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(Slide(), "P");
        t.Frames(3, Dt);
        // A is already playing, so without a time it keeps its 0.3. An explicit 0 restarts it, and
        // B, which is not playing, begins at 0.
        a.Play("A");
        AnimTestWorld.Near(0.3f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.Play("A", -1, 0f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        t.Frames(3, Dt);
        a.Play("B");
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Play_on_layer_minus_one_finds_the_layer_that_has_the_state()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(Slide(), "P");
        // Only the second layer has U, so layer 0 stays in A. The hash of the layer-qualified name
        // works as well as the plain name.
        a.Play("U", -1, 0.25f);
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("U"));
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(1).normalizedTime);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        a.Play(Animator.StringToHash("Upper.U"), 1, 0f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(1).normalizedTime);
    }

    /// <summary>
    /// The first layer has no name in the JSON and answers to "Base Layer". "Upper.A" fails because
    /// A is not on that layer, and "a" because case counts. A default info matches no name at all.
    /// </summary>
    [Theory]
    [InlineData("A", true)]
    [InlineData("Base Layer.A", true)]
    [InlineData("B", false)]
    [InlineData("Upper.A", false)]
    [InlineData("a", false)]
    public void IsName_accepts_the_state_name_and_the_layer_qualified_name(string name, bool expected)
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(Slide(), "P");
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).IsName(name));
        Assert.False(default(AnimatorStateInfo).IsName(name));
    }

    [Fact]
    public void A_state_that_plays_once_holds_its_last_pose_while_its_normalised_time_goes_past_1()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(Slide(), "P");
        a.Play("B", 0, 0f);
        // 25 frames give 2.5. The time is not clamped, only the sampled pose is, so P rests at the
        // last key's 10.
        t.Frames(25, Dt);
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        AnimTestWorld.Near(2.5f, info.normalizedTime);
        Assert.False(info.loop);
        Assert.Equal(1f, info.length);
        AnimTestWorld.Near(10f, a.node.Find("P")!.localPosition.X);

        a.Play("A", 0, 0f);
        t.Frames(25, Dt);
        // The looping state samples the fraction of 2.5, which is 0.5, giving 5. The wider
        // tolerance allows for the rounding of 25 summed steps, multiplied by ten.
        AnimTestWorld.Near(5f, a.node.Find("P")!.localPosition.X, 0.01f);
    }

    /// <summary>
    /// Three frames of 0.1 times the speed give 0.6, 0 and -0.3. Negative time is reported as it
    /// is, not wrapped into the loop. Layer 1 plays a state without a clip, which advances as if it
    /// were one second long.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.6f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, -0.3f)]
    public void Speed_scales_the_time_of_every_layer(float speed, float expected)
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(Slide(), "P");
        a.speed = speed;
        t.Frames(3, Dt);
        AnimTestWorld.Near(expected, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        AnimTestWorld.Near(expected, a.GetCurrentAnimatorStateInfo(1).normalizedTime);
    }

    [Fact]
    public void A_speed_parameter_multiplies_the_state_speed_and_the_length_follows()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimTestWorld.Controller("""
            { "parameters": { "Speed": { "kind": "float", "default": 0.5 } },
              "clips": { "c": { "length": 2 } },
              "layers": [ { "states": { "W": { "clip": "c", "loop": true, "speed": 2, "speedParameter": "Speed" } } } ] }
            """));
        t.Frames(5, Dt);
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        // The speed is 2 * 0.5 = 1, so the two-second clip lasts 2 s and half a second is 0.25 of
        // it. Raising the parameter to 2 makes the speed 4 and the length 2 / 4 = 0.5, seen
        // without a tick.
        AnimTestWorld.Near(0.25f, info.normalizedTime);
        Assert.Equal(1f, info.speed);
        Assert.Equal(2f, info.length);
        a.SetFloat("Speed", 2f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).length);
    }

    [Fact]
    public void Unscaled_animators_run_while_time_is_stopped()
    {
        using var t = new AnimTestWorld();
        Animator scaled = t.Rig(Slide(), "P");
        Animator unscaled = t.Rig(Slide(), "P");
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The world is still ticked with Dt, but the scaled animator receives none of it, while
        // the unscaled one gets the full 0.3.
        Time.timeScale = 0f;
        t.Frames(3, Dt);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).normalizedTime);
        AnimTestWorld.Near(0.3f, unscaled.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Switched_off_it_stands_still_and_back_on_it_starts_afresh_unless_told_to_keep_its_state(bool keep, bool byObject)
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimTestWorld.Controller("""
            { "parameters": { "x": { "kind": "bool" } },
              "layers": [ { "states": { "A": {}, "B": {} }, "transitions": [ { "from": "A", "to": "B", "conditions": ["x"] } ] } ] }
            """));
        a.keepAnimatorStateOnDisable = keep;
        // Moves the animator away from its start in two ways, a parameter that is not at its
        // default and state B, so the test can tell a kept state from a fresh one.
        a.SetBool("x", true);
        t.Frames(3, Dt);
        float before = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        if (byObject) a.sceneObject.SetActive(false);
        else a.enabled = false;
        t.Frames(3, Dt);
        Assert.Equal(before, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        if (byObject) a.sceneObject.SetActive(true);
        else a.enabled = true;
        // Checked before another tick, so the reset or the keeping has already taken place by now.
        // A fresh start means x is back to false and the layer is in A.
        Assert.Equal(keep, a.GetBool("x"));
        Assert.Equal(keep, a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void CrossFadeInFixedTime_fades_for_seconds_and_CrossFade_for_a_share_of_the_current_state()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(Slide(), "P");
        // The fade begins at once and lasts three frames of 0.1 s; after them B is the current
        // state. The last argument starts B halfway through its one-second clip.
        a.CrossFadeInFixedTime("B", 0.3f, 0, 0.5f);
        Assert.True(a.IsInTransition(0));
        AnimTestWorld.Near(0.5f, a.GetNextAnimatorStateInfo(0).normalizedTime);
        t.Frames(3, Dt);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));

        // Here 0.5 is a share of the current state B, which lasts one second, so the fade takes
        // five frames: still running after four, done after the fifth.
        a.CrossFade("A", 0.5f, 0);
        t.Frames(4, Dt);
        Assert.True(a.IsInTransition(0));
        t.world.Tick(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    [Fact]
    public void A_second_layer_weighs_over_the_first_only_for_what_it_animates()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(AnimTestWorld.Controller("""
            { "clips": { "base": { "curves": [ { "path": "P", "property": "position", "keys": [[0, [2, 0, 0]]] },
                                               { "path": "Q", "property": "position", "keys": [[0, [2, 0, 0]]] } ] },
                         "over": { "curves": [ { "path": "P", "property": "position", "keys": [[0, [6, 0, 0]]] } ] } },
              "layers": [ { "states": { "A": { "clip": "base" } } },
                          { "weight": 0.5, "states": { "O": { "clip": "over" } } } ] }
            """), "P", "Q");
        t.world.Tick(Dt);
        // P is blended by the layer weight, 2 + (6 - 2) * 0.5 = 4. The upper layer has no curve
        // for Q, so Q keeps the full 2 and is not pulled towards a default. At weight 1 the upper
        // value replaces the lower one.
        Assert.Equal(4f, a.node.Find("P")!.localPosition.X);
        Assert.Equal(2f, a.node.Find("Q")!.localPosition.X);
        a.SetLayerWeight(1, 1f);
        t.world.Tick(Dt);
        Assert.Equal(6f, a.node.Find("P")!.localPosition.X);
        Assert.Equal(1f, a.GetLayerWeight(1));
        Assert.Equal("Layer 1", a.GetLayerName(1));
    }

    [Fact]
    public void Assigning_another_controller_puts_the_old_one_s_properties_back_and_binds_the_new_one()
    {
        using var t = new AnimTestWorld();
        AnimatorController slide = Slide();
        AnimatorController other = AnimTestWorld.Controller("""
            { "clips": { "up": { "curves": [ { "path": "Q", "property": "position", "keys": [[0, [0, 5, 0]]] } ] } },
              "layers": [ { "states": { "Up": { "clip": "up" } } } ] }
            """);
        Animator a = t.Rig(slide, "P", "Q");
        SceneNode p = a.node.Find("P")!;
        // Set before the first tick, so this is the value to restore later. The curve writes all
        // three axes, which is why z reads 0 while B plays.
        p.localPosition = new Vector3(0, 0, 1);
        a.Play("B", 0, 0.5f);
        t.world.Tick(0f);
        Assert.Equal(new Vector3(5, 0, 0), p.localPosition);
        a.runtimeAnimatorController = other;
        // After the swap one tick both restores P to (0, 0, 1), since the new controller does not
        // animate it, and poses Q from the new controller's first state.
        t.world.Tick(Dt);
        Assert.Equal(new Vector3(0, 0, 1), p.localPosition);
        Assert.Equal(new Vector3(0, 5, 0), a.node.Find("Q")!.localPosition);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Up"));
    }

    [Fact]
    public void An_instantiated_copy_animates_its_own_parts()
    {
        using var t = new AnimTestWorld();
        Animator original = t.Rig(Slide(), "P");
        original.Play("B", 0, 0.5f);
        t.world.Tick(0f);
        // Copied after the original has been posed, when it already works on its own P. The copy
        // must find the P below itself: if it kept the original's node, that node would move to 10
        // and the copy's would not.
        SceneObject copy = SceneObject.Instantiate(original.sceneObject);
        Animator animator = copy.GetComponent<Animator>()!;
        animator.Play("B", 0, 1f);
        t.world.Tick(0f);
        Assert.Equal(10f, copy.node.Find("P")!.localPosition.X);
        AnimTestWorld.Near(5f, original.node.Find("P")!.localPosition.X);
    }
}
