/*
 * Checks what each kind of animation curve writes: node poses, object activity, material colours
 * and component members. Clip wraps a test's curve JSON in a controller whose state S plays a
 * one-second clip once, beside a clipless state Empty. At builds the rig, seeks S and ticks the
 * world by zero, so the pose is applied without time moving on. Tests that must add a component or
 * set a pose first call Rig themselves and do so before the first tick.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Animation;

public class AnimatorCurveTests
{
    /// <summary>One state playing one clip once, of one second, with the given curves.</summary>
    static AnimatorController Clip(string curves) => AnimTestWorld.Controller($$"""
        { "clips": { "c": { "length": 1, "curves": [ {{curves}} ] } },
          "layers": [ { "states": { "S": { "clip": "c" }, "Empty": {} } } ] }
        """);

    /// <summary>
    /// Poses the rig at one instant. The clip lasts one second, so normalizedTime 0.5 is also the
    /// key time 0.5. The parts are node paths created below the animator, and a path such as
    /// "Body/Head" gives both Body and Head.
    /// </summary>
    static Animator At(AnimTestWorld t, AnimatorController c, float normalizedTime, params string[] parts)
    {
        Animator a = t.Rig(c, parts);
        a.Play("S", 0, normalizedTime);
        // Play only sets the time; the nodes are read after a tick. A step of zero writes the pose
        // for exactly the requested time.
        t.world.Tick(0f);
        return a;
    }

    [Fact]
    public void Position_rotation_and_scale_curves_move_the_child_nodes_they_name()
    {
        using var t = new AnimTestWorld();
        Animator a = At(t, Clip("""
            { "path": "Body", "property": "position", "keys": [[0, [0, 0, 0]], [1, [2, 4, 6]]] },
            { "path": "Body/Head", "property": "rotation", "keys": [[0, [0, 0, 0]], [1, [0, 90, 0]]] },
            { "path": "", "property": "scale", "keys": [[0, [1, 1, 1]], [1, [3, 3, 3]]] }
            """), 0.5f, "Body/Head");
        // Halfway between its two keys each curve gives the mean: (2, 4, 6) becomes (1, 2, 3), 90
        // degrees becomes 45, and scale 1 to 3 becomes 2. The empty path addresses the animator's
        // own node.
        AnimTestWorld.Near(new Vector3(1, 2, 3), a.node.Find("Body")!.localPosition);
        AnimTestWorld.Near(45f, a.node.Find("Body/Head")!.localEulerAngles.Y);
        AnimTestWorld.Near(new Vector3(2, 2, 2), a.node.localScale);
    }

    /// <summary>
    /// Activity does not blend: a key's value holds until the next key. At 0.2 the key at 0 still
    /// rules, at 0.5 the new key already counts, 0.8 keeps it, and 1.0 takes the last key.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.8f, false)]
    [InlineData(1.0f, true)]
    public void An_activity_curve_switches_the_child_object_at_its_keys(float at, bool active)
    {
        using var t = new AnimTestWorld();
        Animator a = At(t, Clip("""{ "path": "Ring", "property": "active", "keys": [[0, true], [0.5, false], [1, true]] }"""), at, "Ring");
        Assert.Equal(active, a.node.Find("Ring")!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_colour_curve_writes_the_renderer_s_own_material_and_leaves_the_shared_one_alone()
    {
        using var t = new AnimTestWorld();
        var shared = new Material("unlit");
        shared.SetColor("_Color", Color.white);
        AnimatorController c = Clip("""{ "path": "Ring", "property": "color", "keys": [[0, [1, 0, 0, 1]], [1, "#0000ff"]] }""");
        Animator a = t.Rig(c, "Ring");
        // The renderer must exist before the first tick, since that is when the colour curve has
        // to find it.
        var renderer = a.node.Find("Ring")!.sceneObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = shared;
        a.Play("S", 0, 0.5f);
        t.world.Tick(0f);
        // Red and blue (given as a hex string) meet halfway at (0.5, 0, 0.5), and alpha is 1 at
        // both keys. The shared material must stay white, or every other renderer using it would
        // change colour too.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), renderer.material!.GetColor("_Color"));
        Assert.Equal(Color.white, shared.GetColor("_Color"));
    }

    [Fact]
    public void A_field_curve_writes_a_component_member_of_each_kind()
    {
        using var t = new AnimTestWorld();
        AnimatorController c = Clip("""
            { "path": "P", "property": "field", "component": "AnimProbe", "field": "amount", "keys": [[0, 0], [1, 10]] },
            { "path": "P", "property": "field", "component": "AnimProbe", "field": "flag", "keys": [[0, false], [0.4, true]] },
            { "path": "P", "property": "field", "component": "AnimProbe", "field": "count", "keys": [[0, 1], [0.6, 7]] },
            { "path": "P", "property": "field", "component": "AnimProbe", "field": "tint", "keys": [[0, [0, 0, 0, 0]], [1, [1, 1, 1, 1]]] }
            """);
        Animator a = t.Rig(c, "P");
        var probe = a.node.Find("P")!.sceneObject.AddComponent<AnimProbe>();
        a.Play("S", 0, 0.5f);
        t.world.Tick(0f);
        // At 0.5 the float and the colour are interpolated: 10 * 0.5 is 5, and each tint channel
        // is 0.5. The bool and the int step instead: flag has passed its key at 0.4, while count
        // keeps 1 until its key at 0.6 and is not blended towards 7.
        Assert.Equal(5f, probe.amount);
        Assert.True(probe.flag);
        Assert.Equal(1, probe.count);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), probe.tint);
    }

    /// <summary>
    /// The eased value follows 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, and at 0.5 it
    /// equals the linear one. Time 1.5 lies past the end of a state that plays once, so the last
    /// key's value 1 is held.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.25f, 0.25f)]
    [InlineData("smooth", 0.25f, 0.15625f)]
    [InlineData("smooth", 0.5f, 0.5f)]
    [InlineData("linear", 1.5f, 1f)]
    public void Keys_are_joined_linearly_or_eased(string interpolation, float at, float expected)
    {
        using var t = new AnimTestWorld();
        Animator a = At(t, Clip($$"""
            { "path": "P", "property": "position", "interpolation": "{{interpolation}}", "keys": [[0, [0, 0, 0]], [1, [1, 0, 0]]] }
            """), at, "P");
        AnimTestWorld.Near(expected, a.node.Find("P")!.localPosition.X, 1e-5f);
    }

    [Fact]
    public void Relative_curves_start_from_the_pose_found_at_binding()
    {
        using var t = new AnimTestWorld();
        AnimatorController c = Clip("""
            { "path": "P", "property": "position", "relative": true, "keys": [[0, [0, 2, 0]]] },
            { "path": "P", "property": "rotation", "relative": true, "keys": [[0, [30, 0, 0]]] },
            { "path": "P", "property": "scale", "relative": true, "keys": [[0, [2, 2, 2]]] }
            """);
        Animator a = t.Rig(c, "P");
        SceneNode p = a.node.Find("P")!;
        // This pose is set after Rig and before the first tick, and the results below build on it,
        // so the base of a relative curve is captured no earlier than that tick.
        p.localPosition = new Vector3(1, 1, 1);
        p.localRotation = Rotations.Euler(0, 90, 0);
        p.localScale = new Vector3(1, 2, 3);
        t.world.Tick(0.1f);
        // Position is added, (1, 1, 1) + (0, 2, 0). Rotation is multiplied on the right of the
        // starting one, so the order matters. Scale is multiplied per axis, (1, 2, 3) * 2.
        AnimTestWorld.Near(new Vector3(1, 3, 1), p.localPosition);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0) * Rotations.Euler(30, 0, 0), p.localRotation) < 0.01f);
        AnimTestWorld.Near(new Vector3(2, 4, 6), p.localScale);
        // The offset is taken from the captured pose, not from the current one; otherwise Y would
        // climb by 2 on each frame.
        t.Frames(10, 0.1f);
        AnimTestWorld.Near(new Vector3(1, 3, 1), p.localPosition);
    }

    [Fact]
    public void A_state_that_does_not_animate_a_property_returns_it_to_its_default()
    {
        using var t = new AnimTestWorld();
        Animator a = At(t, Clip("""{ "path": "P", "property": "position", "keys": [[0, [5, 0, 0]]] }"""), 0f, "P");
        SceneNode p = a.node.Find("P")!;
        Assert.Equal(5f, p.localPosition.X);
        // Empty has no curves, so P's position falls back to the value it had before it was
        // animated, here 0, instead of keeping the 5 that S wrote.
        a.Play("Empty");
        t.world.Tick(0.1f);
        Assert.Equal(0f, p.localPosition.X);
    }

    [Fact]
    public void A_pose_that_does_not_change_leaves_the_nodes_untouched()
    {
        using var t = new AnimTestWorld();
        Animator a = At(t, Clip("""{ "path": "P", "property": "position", "keys": [[0, [5, 0, 0]]] }"""), 0f, "P");
        SceneNode p = a.node.Find("P")!;
        // Read after At has written the pose once. The single key gives the same value at any
        // time, so five more frames must not write the node again and raise its version.
        int version = p.worldVersion;
        t.Frames(5, 0.1f);
        Assert.Equal(version, p.worldVersion);
    }

    [Fact]
    public void A_path_below_the_animator_that_is_missing_warns_once_and_the_rest_still_plays()
    {
        using var t = new AnimTestWorld();
        Animator a = At(t, Clip("""
            { "path": "Gone", "property": "position", "keys": [[0, [1, 0, 0]]] },
            { "path": "Gone", "property": "scale", "keys": [[0, [2, 2, 2]]] },
            { "path": "P", "property": "position", "keys": [[0, [3, 0, 0]]] }
            """), 0f, "P");
        t.Frames(3, 0.1f);
        Assert.Equal(3f, a.node.Find("P")!.localPosition.X);
        // Two curves name the missing path and several frames run, yet the whole list must equal
        // one entry: the warning is given per path, not per curve or per frame. The curve on P is
        // not held back.
        Assert.Equal(new[] { "Animator on 'Rig': controller 'test' animates 'Gone', which is not below this object" }, t.warnings);
    }
}
