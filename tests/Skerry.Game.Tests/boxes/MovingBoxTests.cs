/*
 * Checks how a movable box behaves: pushing, forced and unforced state changes, destination
 * checks, falling, piling, turning, sound and the rebuilding of the walkable surface. Each test
 * loads its own scene from BoxWorld text, fetches the MovingBox, drives it by direct calls such as
 * Push, Rotate and ChangeState, and runs frames where time has to pass. Results are read from the
 * box's state, nodes, material and sound, and for rebuilds and refusals from the log. The order of
 * pushes matters throughout: a resting box spends its first push on entering the Pushing state, so
 * movement can only be tested from the second push on.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class MovingBoxTests
{
    /// <summary>
    /// Shared by the tests and compared by reference, so a box passes only if it shows this very
    /// instance and not an equal copy.
    /// </summary>
    static readonly Material Pushed = new("lit") { name = "pushed" };

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together and not
    /// each one apart.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void The_first_push_of_a_resting_box_only_switches_it_to_pushing_and_the_next_moves_it_along_its_axis()
    {
        // The yaw of 90 turns the push axis from +z to +x, which is why the movement below is
        // expected on x.
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f), 90f, "\"pushSpeed\": 1.5"));
        f.Frames(1);
        MovingBox box = f.Get("a");
        // Rebuilds are counted from log lines since the scene began, so the test keeps this
        // starting count and checks only differences.
        int regenerations = f.Regenerations();

        // The call returns the displacement. Zero here goes with a full change of look: new state,
        // pushed material, walkable top switched off, but no sound, because nothing has slid yet.
        Assert.Equal(Vector3.Zero, box.Push(0.1f, Pushed, false));
        Assert.Equal(BoxState.Pushing, box.state);
        Near(Vector3.Zero, box.node.position - new Vector3(0f, 1f, 0f));
        Assert.Same(Pushed, box.Renderer!.sharedMaterial);
        Assert.False(box.floor!.activeSelf);
        Assert.False(box.moveSource!.isPlaying);

        // Speed 1.5 times a step of 0.1 gives 0.15 along +x, and the returned vector must match
        // what the node really moved.
        Vector3 d = box.Push(0.1f, Pushed, false);
        Near(new Vector3(0.15f, 0f, 0f), d);
        Near(new Vector3(0.15f, 1f, 0f), box.node.position);
        Assert.True(box.moveSource.isPlaying);
        box.Push(0.1f, Pushed, false);
        // Three pushes have been made by now but the surface was rebuilt once: going on pushing
        // must not rebuild it again.
        Assert.Equal(1, f.Regenerations() - regenerations);

        // This call ends the push. It undoes what the first push set up and, because the walkable
        // top is back, costs the second rebuild.
        box.UpdateMatAndFloor();
        Assert.Equal(BoxState.Idle, box.state);
        Assert.Same(box.IdleMaterial, box.Renderer.sharedMaterial);
        Assert.True(box.floor.activeSelf);
        Assert.False(box.moveSource.isPlaying);
        Assert.Equal(2, f.Regenerations() - regenerations);
    }

    [Theory]
    [InlineData(BoxState.Hold)]
    [InlineData(BoxState.OnElevator)]
    public void A_held_or_carried_box_ignores_pushes(BoxState s)
    {
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f)));
        f.Frames(1);
        MovingBox box = f.Get("a");
        // Forced, so that the state is set whatever the rules for ordinary changes say.
        box.ChangeState(s, true);
        string tag = box.tag;
        // One zero result would prove little, since the first push of a resting box returns zero
        // too. Three in a row show that the box is not merely getting ready to move.
        for (int i = 0; i < 3; i++) Assert.Equal(Vector3.Zero, box.Push(0.1f, Pushed, false));
        Assert.Equal(s, box.state);
        Assert.Equal(tag, box.tag);
        Assert.Same(box.IdleMaterial, box.Renderer!.sharedMaterial);
        Assert.False(box.PushingLookOn);
        Assert.True(box.floor!.activeSelf);
        Assert.False(box.moveSource!.isPlaying);
        Near(new Vector3(0f, 1f, 0f), box.node.position);
    }

    /// <summary>
    /// Each row starts from Hold and gives the requested state, whether it is forced, the state
    /// expected and the tag that goes with it. Unforced requests leave Hold and its "Untagged" in
    /// place. Forced ones go through, and the tag follows the new state: "Box" when idle,
    /// "FallingBox" when falling, "Untagged" when disabled or ready to fall.
    /// </summary>
    [Theory]
    [InlineData(BoxState.Idle, false, BoxState.Hold, "Untagged")]
    [InlineData(BoxState.Pushing, false, BoxState.Hold, "Untagged")]
    [InlineData(BoxState.Disabled, false, BoxState.Hold, "Untagged")]
    [InlineData(BoxState.Falling, false, BoxState.Hold, "Untagged")]
    [InlineData(BoxState.Idle, true, BoxState.Idle, "Box")]
    [InlineData(BoxState.Disabled, true, BoxState.Disabled, "Untagged")]
    [InlineData(BoxState.Falling, true, BoxState.Falling, "FallingBox")]
    [InlineData(BoxState.ReadyToFall, true, BoxState.ReadyToFall, "Untagged")]
    public void Only_a_forced_change_takes_a_box_out_of_hold(BoxState to, bool forced, BoxState expected, string tag)
    {
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f)));
        MovingBox box = f.Get("a");
        box.ChangeState(BoxState.Hold, true);
        box.ChangeState(to, forced);
        Assert.Equal(expected, box.state);
        Assert.Equal(tag, box.tag);
        // The face is switched off in the Disabled state alone; a held box keeps it.
        Assert.Equal(expected != BoxState.Disabled, box.face!.activeSelf);
    }

    /// <summary>
    /// The ties show the rule: 90.5 goes down to 90 and 91.5 goes up to 92, both to the even
    /// neighbour. The other rows round to the nearest degree as usual.
    /// </summary>
    [Theory]
    [InlineData(90.5f, 90f)]
    [InlineData(91.5f, 92f)]
    [InlineData(270.5f, 270f)]
    [InlineData(45.49f, 45f)]
    [InlineData(179.6f, 180f)]
    [InlineData(0.4f, 0f)]
    public void GetRotation_rounds_the_heading_halves_to_even(float heading, float expected)
    {
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f)));
        MovingBox box = f.Get("a");
        // The heading is set on the turning part, which is where GetRotation reads it, so no timed
        // turn is involved.
        box.rotative!.node.eulerAngles = new Vector3(0f, heading, 0f);
        Assert.Equal(expected, box.GetRotation());
    }

    /// <summary>
    /// Each row holds the destination, whether it is accepted, and a log line to look for, or null
    /// when the log is not checked. Heights count from the box centre at y 1, so 3.01 and -1.01
    /// both lie 2.01 away, just over the limit of two.
    /// </summary>
    public static TheoryData<Vector3, bool, string?> Destinations => new()
    {
        // The box stands at (0, 1, 0) and is pushed along +z.
        { new Vector3(0f, 0f, 6f), true, null },
        { new Vector3(0.8f, 0f, 6f), true, null },          // 7.6 degrees off: lined up onto the axis
        { new Vector3(4f, 0f, 4f), false, null },           // 45 degrees off the axis
        { new Vector3(0f, 0f, -6f), false, null },          // behind the box
        { new Vector3(0f, 3.01f, 6f), false, "Height Difference caused move fail" },
        { new Vector3(0f, -1.01f, 6f), false, "Height Difference caused move fail" },
        { new Vector3(0f, 2.9f, 6f), true, null },          // 1.9 above: still fine
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public void CanBeMovedTo_wants_a_destination_ahead_on_the_axis_within_two_units_of_height(Vector3 destination, bool can, string? line)
    {
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f)), """{ "id": "pad" },""");
        MovingBox box = f.Get("a");
        SceneNode pad = SceneObject.Find("pad")!.node;
        pad.position = destination;
        // A check with a side effect: when it accepts, it also moves the node it was given.
        Assert.Equal(can, box.CanBeMovedTo(pad));
        if (can)
        {
            // An accepted pad lands on the axis at its old flat distance from the long probe, and
            // at the probe's height. For (0.8, 0, 6) the probe is at (0, 0.2, 1.27) and the
            // distance about 4.80, so the pad ends near (0, 0.2, 6.07). A refused pad stays where
            // it was.
            float flat = Utils.GetFlatDist(box.longCol!.node.position, destination).Length();
            Near(box.longCol.node.position + new Vector3(0f, 0f, flat), pad.position);
        }
        else Near(destination, pad.position);
        if (line != null) Assert.Contains(line, f.log.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_switched_off_box_cannot_be_moved_anywhere_and_counts_as_arrived_everywhere()
    {
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f)), """{ "id": "pad", "position": [0, 0, 6] },""");
        MovingBox box = f.Get("a");
        Assert.False(box.CheckIfBoxIsNearPos(new Vector3(0f, 0f, 6f)));
        // The point is 4 units above the centre and still counts as near, so height plays no part
        // in this test.
        Assert.True(box.CheckIfBoxIsNearPos(new Vector3(0.05f, 5f, -0.05f)));
        box.ChangeState(BoxState.Disabled, true);
        Assert.False(box.CanBeMovedTo(SceneObject.Find("pad")!.node));
        Assert.Contains("Already moving this box, or box inactive", f.log.Texts(LogLevel.Info));
        // The same box said no to a point 6 units away while it was on. Once disabled it says yes
        // even at 40, so whoever waits for its arrival is not left waiting.
        Assert.True(box.CheckIfBoxIsNearPos(new Vector3(40f, 0f, 6f)));
        // Without a destination node, the switched-off box gives its own position.
        Assert.Equal(box.node.position, box.GetPositionToBe(null));
    }

    /// <summary>
    /// The probes stand 0.2 above the ground at z 1.02 and 1.27, the root's scale of 2 included. So
    /// the wall at 1.1 is within reach, the one at 1.4 is not, and a step 0.15 high passes beneath
    /// them.
    /// </summary>
    public static TheoryData<string, bool> Blocks => new()
    {
        // A pushing box pushed along +z from (0, 1, 0): its front is at z 1, its sides at x -1 and 1.
        { BoxWorld.Block("wall", new Vector3(-3f, 0f, 1.1f), new Vector3(3f, 1f, 1.5f)), false },   // in front
        { BoxWorld.Block("post", new Vector3(1.3f, 0f, 0.6f), new Vector3(1.7f, 1f, 0.7f)), false }, // beside the front corner
        { BoxWorld.Block("low", new Vector3(-3f, 0f, 1.1f), new Vector3(3f, 0.15f, 1.5f)), true },  // too low to stop it
        { BoxWorld.Block("far", new Vector3(-3f, 0f, 1.4f), new Vector3(3f, 1f, 1.6f)), true },     // beyond the probes
        { BoxWorld.Block("beside", new Vector3(2.1f, 0f, -2f), new Vector3(3f, 2f, 2f)), true },    // clear of the side probes
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_pushing_box_stops_at_obstacles_in_front_and_at_its_front_corners_and_falls_silent(string obstacle, bool moves)
    {
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f)), obstacle);
        f.Frames(1);
        MovingBox box = f.Get("a");
        // Uses up the push that only switches the state, so that the next one is the real attempt
        // to move.
        box.Push(0.1f, Pushed, false);
        // The sound is started by hand. Otherwise a blocked box would be silent anyway and the
        // check would not show that the push stops it.
        box.moveSource!.Play();
        Vector3 d = box.Push(0.1f, Pushed, false);
        Assert.Equal(moves, d != Vector3.Zero);
        Assert.Equal(moves, box.moveSource.isPlaying);
        // An obstacle stops the movement but not the push: the box stays in Pushing and is not
        // sent back to Idle.
        Assert.Equal(BoxState.Pushing, box.state);
    }

    [Theory]
    [InlineData(BoxState.Pushing, false)]
    [InlineData(BoxState.ReadyToFall, true)]
    public void At_a_drop_only_a_box_armed_to_fall_goes_on(BoxState s, bool moves)
    {
        // The ground ends at z 10; 2.25 ahead of the centre there is nothing within 3 units below the probes.
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 7.8f)));
        // With the centre at z 7.8 the look-ahead falls at 10.05, only 0.05 past the edge of the
        // ground.
        f.Frames(1);
        MovingBox box = f.Get("a");
        // Pushing is reached by a first push, as in play. An armed box has no such step: it is set
        // directly and must move on the very next push.
        if (s == BoxState.Pushing) box.Push(0.1f, Pushed, false);
        else box.ChangeState(s, true);
        Assert.True(box.IsFacingEmpty());
        Vector3 d = box.Push(0.1f, Pushed, false);
        Assert.Equal(moves, d != Vector3.Zero);
        Assert.Equal(moves, box.moveSource!.isPlaying);
    }

    [Fact]
    public void A_box_armed_to_fall_falls_once_no_ground_is_under_its_trailing_side_and_lands_one_unit_above_it()
    {
        // The shelf's top is at y 3 and its edge at z 3, so the box starts on it with its centre
        // at y 4.
        using var f = BoxWorld.Load(
            BoxWorld.Block("shelf", new Vector3(-3f, 0f, -3f), new Vector3(3f, 3f, 3f), 8),
            BoxWorld.Box("a", new Vector3(0f, 4f, 0.5f), 0f, "\"state\": \"ReadyToFall\", \"conditionalType\": \"Falling\""));
        f.Frames(1);
        MovingBox box = f.Get("a");
        // The trailing side is 1 unit behind the centre; the fall test looks 0.05 inside it.
        int frames = 0;
        // The limit of 200 ends the loop if the box never falls; the state check after it then
        // fails.
        while (box.state == BoxState.ReadyToFall && frames++ < 200)
        {
            box.Push(0.05f, Pushed, false);
            f.Frames(1);
        }
        Assert.Equal(BoxState.Falling, box.state);
        // The fall begins when the point 0.95 behind the centre passes the edge at z 3, so at a
        // centre of 3.95. The upper bound leaves room for the last step of the push.
        Assert.InRange(box.node.position.Z, 3.95f, 4.05f);
        // Entering the Falling state does not raise the condition by itself.
        Assert.False(box.IsTrue());
        f.Frames(1); // the first step of the fall raises the signal
        Assert.True(box.IsTrue());
        Assert.Equal("FallingBox", box.tag);
        Assert.False(box.PushingLookOn);

        f.Frames(120);
        Assert.Equal(BoxState.Idle, box.state);
        Assert.Equal("Box", box.tag);
        Assert.InRange(box.node.position.Y, 0.9999f, 1.0001f);
        Assert.True(box.floor!.activeSelf);
    }

    [Theory]
    [InlineData(BoxConditionalType.TopOfPile, true)]
    [InlineData(BoxConditionalType.None, false)]
    public void A_box_landing_on_a_box_joins_the_bottom_box_of_its_pile(BoxConditionalType type, bool raised)
    {
        // The middle box drops from 3.5 to 3 and the top one from 8 to 5. The top one starts off
        // centre by 0.3 and -0.2 to show that landing lines it up with the pile.
        using var f = BoxWorld.Load(
            BoxWorld.Box("bottom", new Vector3(0f, 1f, 0f)),
            BoxWorld.Box("middle", new Vector3(0f, 3.5f, 0f), 0f, "\"state\": \"ReadyToFall\""),
            BoxWorld.Box("top", new Vector3(0.3f, 8f, -0.2f), 0f, $"\"state\": \"ReadyToFall\", \"conditionalType\": \"{type}\""));
        MovingBox bottom = f.Get("bottom"), middle = f.Get("middle"), top = f.Get("top");
        f.Frames(180);
        // Two kinds of link are kept. The bottom box lists the others in order from below and is
        // the parentBox of both, while in the scene tree each root hangs under the box right
        // beneath it, as the top one does here.
        Assert.Equal(new[] { middle, top }, bottom.childBoxes);
        Assert.Same(bottom, middle.parentBox);
        Assert.Same(bottom, top.parentBox);
        Assert.Same(middle.Root, top.Root.parent);
        // One local unit is two world units, because the roots are scaled by 2: the middle centre
        // at 3 gives 5 for the top.
        Near(Vector3.UnitY, top.Root.localPosition);
        Near(new Vector3(0f, 5f, 0f), top.node.position);
        Assert.Equal(BoxState.Disabled, top.state);
        Assert.Equal("Box", top.tag);
        Assert.False(top.face!.activeSelf);
        // The condition is raised only on the box set to TopOfPile. The middle box has no such
        // setting and stays false although it landed on a box too.
        Assert.Equal(raised, top.IsTrue());
        Assert.False(middle.IsTrue());
        // Only the topmost walkable top shows.
        Assert.False(bottom.floor!.activeSelf);
        Assert.False(middle.floor!.activeSelf);
        Assert.True(top.floor!.activeSelf);
        // A box resting on a pile neither falls again nor can be pushed by itself.
        top.ChangeState(BoxState.Falling, true);
        // Even a forced change is refused here, unlike for a box that stands alone.
        Assert.Equal(BoxState.Disabled, top.state);
        Assert.Equal(Vector3.Zero, top.Push(0.1f, Pushed, false));
        Assert.Same(bottom, MovingBox.BottomOf(top));
    }

    [Theory]
    [InlineData(BoxState.ReadyToFall)]
    [InlineData(BoxState.Hold)]
    [InlineData(BoxState.Disabled)]
    [InlineData(BoxState.OnElevator)]
    public void A_box_that_cannot_turn_ignores_Rotate(BoxState s)
    {
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f)));
        MovingBox box = f.Get("a");
        box.ChangeState(s, true);
        box.Rotate(90f);
        Assert.False(box.isRotating);
        // Frames run on so that a turn that merely started late would be caught as well.
        f.Frames(120);
        Assert.Equal(0f, box.GetRotation());
    }

    [Fact]
    public void Rotate_swings_the_axis_round_during_the_darkening_and_the_smooth_node_follows_at_its_own_rate()
    {
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f)));
        f.Frames(1);
        MovingBox box = f.Get("a");
        // Read before the turn, to check at the end that the darkening left the idle material's
        // own glow as it was.
        Color emission = box.Renderer!.sharedMaterial!.GetColor("_EmissionColor");
        box.Rotate(true);
        Assert.True(box.isRotating);
        // The turn shows a different material instance, so the box's idle material is not the one
        // being darkened.
        Assert.NotSame(box.IdleMaterial, box.Renderer.sharedMaterial);
        // Half-way through the darkening the axis has swung half-way round: a turn seen, not a jump.
        f.Frames(27);
        Assert.InRange(box.GetRotation(), 35f, 55f);
        f.Frames(29);
        // After 56 frames the axis is at exactly 90 while the smooth node has covered less than a
        // third of the way. Code that needs the push direction must read the axis and not the
        // visible trim.
        Assert.Equal(90f, box.GetRotation());
        Assert.InRange(Rotations.Angle(Quaternion.Identity, box.smoothRotateObj!.rotation), 26f, 30f);
        Assert.False(box.RotateFX!.activeSelf);
        f.Frames(30);
        // The effect is still off at frame 56 and on by 86; the turn is over by 116. The smooth
        // node may take longer, and has caught up by 206.
        Assert.True(box.RotateFX.activeSelf);
        f.Frames(30);
        Assert.False(box.isRotating);
        Assert.Same(box.IdleMaterial, box.Renderer.sharedMaterial);
        Assert.Equal(emission, box.IdleMaterial!.GetColor("_EmissionColor"));
        f.Frames(90);
        Assert.True(Rotations.Angle(box.rotative!.node.rotation, box.smoothRotateObj.rotation) < 0.01f);
    }

    [Fact]
    public void A_box_placed_turned_hands_its_turn_to_the_turning_part()
    {
        // The root ends unturned and the turning part takes over the 270 degrees, so forward is
        // -x. The smooth node must start at the same heading, or the box would be seen swinging
        // when the scene opens.
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f), 270f));
        MovingBox box = f.Get("a");
        Assert.Equal(Quaternion.Identity, box.Root.rotation);
        Assert.Equal(270f, box.GetRotation());
        Near(new Vector3(-1f, 0f, 0f), box.longCol!.node.forward);
        Assert.True(Rotations.Angle(box.rotative!.node.rotation, box.smoothRotateObj!.rotation) < 0.01f);
    }

    [Theory]
    // what keeps the box still while its slide was sounding
    [InlineData("switched off")]
    [InlineData("falling")]
    [InlineData("resting, first push")]
    [InlineData("turning")]
    [InlineData("no longer pushed")]   // the pusher holds on but its rules refuse the box now
    public void A_box_that_does_not_move_does_not_slide_audibly(string why)
    {
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f)));
        f.Frames(1);
        MovingBox box = f.Get("a");
        // "resting, first push" has no case on purpose: the box stays idle and its first push
        // comes below.
        switch (why)
        {
            case "switched off": box.ChangeState(BoxState.Disabled, true); break;
            case "falling": box.ChangeState(BoxState.Falling, true); break;
            case "turning":
            case "no longer pushed":
                box.Push(0.1f, Pushed, false);
                Assert.NotEqual(Vector3.Zero, box.Push(0.1f, Pushed, false));
                break;
        }
        // The slide must be sounding before the check in each case, or silence afterwards would
        // prove nothing.
        if (!box.moveSource!.isPlaying) box.moveSource.Play();
        Vector3 at = box.Root.position;
        if (why == "turning")
        {
            // The player lets the push go when a box starts turning, and pushes nothing while it turns.
            box.Rotate(90f);
            f.Frames(30);
        }
        else if (why == "no longer pushed")
        {
            Assert.True(box.moveSource.isPlaying);
            // Nobody calls Push in these frames, nor UpdateMatAndFloor, so the box has to notice
            // by itself that it is no longer being moved.
            f.Frames(3);
        }
        else Assert.Equal(Vector3.Zero, box.Push(0.1f, Pushed, false));
        Assert.False(box.moveSource.isPlaying);
        if (why != "falling") Near(at, box.Root.position);
    }

    /// <summary>
    /// The label only explains a failed check. The tops expected after landing are at y 2 on the
    /// ground, 4 on the other box and 2.5 on the slab, which lies on the same layer as the box
    /// bodies.
    /// </summary>
    public static TheoryData<string, string[]> Landings => new()
    {
        // where the box lands, and the objects besides the ground
        { "on the ground", new[] { BoxWorld.Box("a", new Vector3(0f, 4f, 0f), 0f, "\"state\": \"ReadyToFall\"") } },
        { "on a box", new[] { BoxWorld.Box("b", new Vector3(0f, 1f, 0f)), BoxWorld.Box("a", new Vector3(0f, 5f, 0f), 0f, "\"state\": \"ReadyToFall\"") } },
        { "on a slab", new[] { BoxWorld.Block("slab", new Vector3(-2f, 0f, -2f), new Vector3(2f, 0.5f, 2f), 10),
                               BoxWorld.Box("a", new Vector3(0f, 4f, 0f), 0f, "\"state\": \"ReadyToFall\"") } },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void Every_landing_rebuilds_the_walkable_surface_once_and_its_top_is_walkable_where_it_landed(string where, string[] objects)
    {
        using var f = BoxWorld.Load(objects);
        MovingBox box = f.Get("a");
        // An armed box in the air needs a frame or so to start falling; five is the limit.
        for (int i = 0; i < 5 && box.state != BoxState.Falling; i++) f.Frames(1);
        Assert.Equal(BoxState.Falling, box.state);
        // Counted during the fall, so rebuilds from loading the scene are left out.
        int before = f.Regenerations();
        for (int i = 0; i < 120 && box.state == BoxState.Falling; i++) f.Frames(1);
        Assert.NotEqual(BoxState.Falling, box.state);
        // Extra frames after the landing give a second, unwanted rebuild time to show up in the
        // count.
        f.Frames(30);
        Assert.Equal(1, f.Regenerations() - before);
        Assert.True(box.floor!.activeSelf, where);
        // The box is 2 units high, so its top is 1 above the centre.
        float top = box.node.position.Y + 1f;
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, top, 0f), out NavMeshHit hit, 0.3f, NavMesh.AllAreas), $"nothing walkable on the box {where}");
        Assert.InRange(hit.position.Y, top - 0.2f, top + 0.2f);
    }

    [Fact]
    public void A_box_pushed_over_a_ledge_rebuilds_the_surface_once_on_landing_too()
    {
        using var f = BoxWorld.Load(
            BoxWorld.Block("shelf", new Vector3(-3f, 0f, -3f), new Vector3(3f, 3f, 3f), 8),
            BoxWorld.Box("a", new Vector3(0f, 4f, 0.5f), 0f, "\"state\": \"ReadyToFall\""));
        f.Frames(1);
        MovingBox box = f.Get("a");
        for (int i = 0; i < 200 && box.state == BoxState.ReadyToFall; i++)
        {
            box.Push(0.05f, Pushed, false);
            f.Frames(1);
        }
        Assert.Equal(BoxState.Falling, box.state);
        // Taken only after the box has left the shelf, so a rebuild during the pushing does not
        // count against the landing.
        int before = f.Regenerations();
        f.Frames(120);
        Assert.Equal(BoxState.Idle, box.state);
        Assert.Equal(1, f.Regenerations() - before);
        Assert.True(box.floor!.activeSelf);
    }

    [Theory]
    // what happens to the push during the turn → the material the box shows once the turn is over
    [InlineData("let go", "idle")]
    [InlineData("held on", "pushed")]
    [InlineData("begun", "pushed")]
    [InlineData("none", "idle")]
    public void After_a_turn_the_box_shows_the_look_of_its_push_as_it_stands_then(string push, string look)
    {
        using var f = BoxWorld.Load(BoxWorld.Box("a", new Vector3(0f, 1f, 0f)));
        f.Frames(1);
        MovingBox box = f.Get("a");
        if (push is "let go" or "held on")
        {
            // Two pushes, so the box is really sliding and not just switched to Pushing when the
            // turn begins.
            box.Push(0.1f, Pushed, false);
            box.Push(0.1f, Pushed, false);
        }
        box.Rotate(90f);
        f.Frames(20);
        // Letting go and starting to push both happen in the middle of the turn, while the box
        // wears its turning material. The choice must be made from the push at the end of the
        // turn, not from a look remembered at its start.
        if (push == "let go") box.UpdateMatAndFloor();
        if (push == "begun") box.Push(0.1f, Pushed, false);
        for (int i = 0; i < 240 && box.isRotating; i++) f.Frames(1);
        Assert.False(box.isRotating);
        Assert.Same(look == "idle" ? box.IdleMaterial : Pushed, box.Renderer!.sharedMaterial);
        // The material the box holds as active must agree with the one on the renderer.
        Assert.Same(look == "idle" ? box.IdleMaterial : Pushed, box.activeMat);
    }
}
