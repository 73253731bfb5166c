/*
 * Drives the pushable boxes through a running game scene: real presses, clicks and keys go in,
 * frames are stepped, and box, player, sound, material and ground state are read back. Most tests
 * fetch a box with Box, hold a press on it with PressUntilPushing, step time, then let go with
 * Release. The scene moves only when Frames or Seconds is called, so a value read before such a
 * call is a baseline for the one read after it. The pile's top box starts out about to fall, and
 * its landing rebuilds the walkable surface, so a test that counts rebuilds must settle the pile
 * first.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class BoxPlayTests
{
    /// <summary>
    /// Length of the ground-plane offset, so a box's centre height does not count against the
    /// player's feet.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Utils.GetFlatDist(a, b).Length();

    /// <summary>
    /// A box of the Shore, open to the player: these tests are about the push itself, and the open box (which the
    /// companion's script needs, and so is never the player's in the game) stands where every push can be watched.
    /// </summary>
    static MovingBox Box(string name)
    {
        // A wrong name fails here with a null reference. Looking a box up also opens it to the
        // player, so even a call made only to read a box changes it.
        MovingBox box = SceneObject.Find(name)!.GetComponentInChildren<MovingBox>()!;
        box.cantBeMovedByPlayer = false;
        return box;
    }

    static int Regenerations(GameScene g)
    {
        // Counts over the whole log since the scene began, so callers take the difference between
        // two calls.
        int n = 0;
        foreach (string t in g.log.Texts(LogLevel.Info)) if (t.StartsWith("Regenerating at ")) n++;
        return n;
    }

    /// <summary>Presses on a box (the left button, or a finger in the touch build) and holds until the player pushes.</summary>
    static void PressUntilPushing(GameScene g, MovingBox box, float maxSeconds = 6f)
    {
        // The screen point is worked out once: the press stays where the box was when it began and
        // does not follow the box as it slides.
        Vector2 at = g.ScreenOf(box.node.position);
        // With mockTouch on, the mouse stands in for the finger; otherwise a finger is pressed.
        // Release must make the same choice, or the press would stay down.
        if (g.player.mockTouch)
        {
            g.input.mousePosition = at;
            g.input.PressMouse(0);
        }
        else g.input.PressFinger(0, at);
        // At 60 frames a second the default 6 seconds gives 360 tries. The loop also ends quietly
        // when time runs out, so the assertion after it tells the two endings apart.
        for (int i = 0; i < maxSeconds * 60 && g.player.eState != EntityState.Pushing; i++) g.Frames(1);
        Assert.Equal(EntityState.Pushing, g.player.eState);
    }

    static void Release(GameScene g)
    {
        if (g.player.mockTouch) g.input.ReleaseMouse(0);
        else g.input.ReleaseFinger(0);
        // One frame lets the game act on the release before the caller reads any state.
        g.Frames(1);
    }

    static void SettlePile(GameScene g)
    {
        MovingBox top = Box("Pile top");
        // The pattern covers both waiting and falling, for at most 300 frames. Disabled is the
        // state of a box that has come to rest on another one.
        for (int i = 0; i < 300 && top.state is BoxState.ReadyToFall or BoxState.Falling; i++) g.Frames(1);
        Assert.Equal(BoxState.Disabled, top.state);
    }

    [Fact]
    public void The_pile_top_that_lands_without_a_push_rebuilds_the_surface_once_and_can_be_walked_on_where_it_landed()
    {
        using var g = new GameScene();
        MovingBox top = Box("Pile top");
        // Steps just past the start of the fall, so that rebuilds made while the scene starts up
        // are in the baseline and not in the count.
        for (int i = 0; i < 5 && top.state == BoxState.ReadyToFall; i++) g.Frames(1);
        int before = Regenerations(g);
        SettlePile(g);
        // The extra second gives a second, unwanted rebuild time to show up in the log.
        g.Seconds(1f);
        Assert.Equal(1, Regenerations(g) - before);
        // A box on the ground has its centre at height 1, so one unit above the centre is its lid.
        Vector3 lid = top.node.position + Vector3.UnitY;
        Assert.True(NavMesh.SamplePosition(lid, out NavMeshHit hit, 0.3f, NavMesh.AllAreas), $"nothing walkable on the pile at {lid}");
        Assert.InRange(hit.position.Y, lid.Y - 0.2f, lid.Y + 0.2f);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, 0.7f)]
    [InlineData(RuntimePlatform.TouchDevice, 0.5f)]
    public void Press_and_hold_walks_to_the_stand_point_then_box_and_player_advance_together_until_released(RuntimePlatform platform, float arrival)
    {
        using var g = new GameScene(platform);
        MovingBox box = Box("Box open");
        // The long collider's forward is the line the box is pushed along.
        Vector3 axis = box.longCol!.node.forward;
        SettlePile(g); // its landing rebuilds the surface too
        int regenerationsBefore = Regenerations(g);

        PressUntilPushing(g, box);
        Assert.Same(box, g.player.movingBox);
        Assert.True(Vector3.Distance(box.GetPositionToBe(null), g.player.node.position) < arrival);

        g.Frames(10); // the first push only switches the box to Pushing
        Assert.Equal(BoxState.Pushing, box.state);
        Vector3 box0 = box.node.position, player0 = g.player.node.position;
        g.Seconds(1f);
        Vector3 boxMoved = box.node.position - box0, playerMoved = g.player.node.position - player0;
        // The distance due in the one second measured: agent speed times the box's pushSpeed
        // factor. With a speed of 4 and a factor of 0.5, the box should go 2 units, and 1.9 to 2.1
        // would pass.
        float expected = g.player.myAgent!.speed * box.pushSpeed;
        Assert.InRange(Vector3.Dot(boxMoved, axis), expected * 0.95f, expected * 1.05f);
        // Taking away the part of the move that lies along the axis leaves only the sideways
        // drift.
        Assert.True((boxMoved - axis * Vector3.Dot(boxMoved, axis)).Length() < 1e-3f, $"off the axis: {boxMoved}");
        Assert.True((playerMoved - boxMoved).Length() < 1e-3f, $"player {playerMoved}, box {boxMoved}");
        Assert.True(box.moveSource!.isPlaying);
        Assert.Same(g.player.PushMaterial, box.Renderer!.sharedMaterial);
        Assert.False(box.floor!.activeSelf);

        Release(g);
        // Read after the frame that Release steps, so the exact comparison a second later shows
        // that the box does not coast.
        Vector3 released = box.node.position;
        g.Seconds(1f);
        Assert.Equal(released, box.node.position);
        Assert.Equal(BoxState.Idle, box.state);
        Assert.Equal(EntityState.Idle, g.player.eState);
        Assert.Null(g.player.movingBox);
        Assert.False(box.moveSource.isPlaying);
        Assert.Same(box.IdleMaterial, box.Renderer.sharedMaterial);
        Assert.True(box.floor.activeSelf);
        Assert.True(g.player.myAgent.isOnNavMesh);
        // Once when the push started, once when it ended: never per frame.
        Assert.Equal(2, Regenerations(g) - regenerationsBefore);
    }

    [Fact]
    public void A_box_against_the_wall_does_not_move_and_makes_no_sound()
    {
        using var g = new GameScene();
        MovingBox byWall = Box("Box by the wall");
        Vector3 start = byWall.node.position;
        int crosses = g.player.unreachableTaps;
        // The player walks to its pushing side, but the box is not lit as pushed: the cannot-go cross answers instead.
        Vector2 at = g.ScreenOf(byWall.node.position);
        if (g.player.mockTouch)
        {
            g.input.mousePosition = at;
            g.input.PressMouse(0);
        }
        else g.input.PressFinger(0, at);
        // Gathered over all the frames, because a light that came on briefly and went out again
        // would be missed by one look at the end.
        bool lit = false;
        for (int i = 0; i < 60 * 6; i++)
        {
            g.Frames(1);
            lit |= byWall.PushingLookOn;
        }
        Assert.Equal(start, byWall.node.position);
        Assert.True(Flat(g.player.node.position, byWall.GetPositionToBe(null)) < 1f, $"the player stands at {g.player.node.position}");
        Assert.NotEqual(EntityState.Pushing, g.player.eState);
        Assert.NotEqual(BoxState.Pushing, byWall.state);
        Assert.False(lit, "the box lit as pushed");
        // One press held for six seconds adds exactly one cross, not one per frame.
        Assert.Equal(crosses + 1, g.player.unreachableTaps);
        Assert.False(byWall.moveSource!.isPlaying);
        Release(g);
    }

    [Theory]
    // what makes the player's rules refuse the box in the middle of a held push
    [InlineData("companion")]
    [InlineData("turning")]
    public void A_box_the_player_can_no_longer_move_falls_silent_while_the_press_is_held(string why)
    {
        using var g = new GameScene();
        MovingBox box = Box("Box open");
        PressUntilPushing(g, box);
        g.Seconds(0.5f);
        Assert.True(box.moveSource!.isPlaying);
        // The first case claims the box for the companion; the other turns it, which also breaks
        // off the push.
        if (why == "companion") box.movedOrTargetedByAI = true;
        else box.Rotate(90f);
        // A few frames for the refusal to take hold before the resting position is read.
        g.Frames(5);
        Vector3 still = box.node.position;
        g.Seconds(0.5f);
        Assert.Equal(still, box.node.position);
        Assert.False(box.moveSource.isPlaying);
        box.movedOrTargetedByAI = false;
        Release(g);
    }

    [Fact]
    public void A_box_pushed_into_an_obstacle_stops_and_its_slide_sound_stops()
    {
        // The open box slides east until the ramp's side stops it.
        using var g = new GameScene();
        MovingBox open = Box("Box open");
        PressUntilPushing(g, open);
        g.Frames(20);
        Assert.True(open.moveSource!.isPlaying);
        // Long enough for the box to reach the obstacle; the next ten frames then show that it has
        // fully stopped.
        g.Seconds(3f);
        Vector3 stopped = open.node.position;
        g.Frames(10);
        Assert.Equal(stopped, open.node.position);
        Assert.True(open.isTouchingFront() || open.isTouchingSide(), $"{stopped} {open.IsFacingEmpty()}");
        // The player still counts as pushing while the box is blocked, so the sound has to follow
        // the box's movement and not the player's state.
        Assert.Equal(EntityState.Pushing, g.player.eState);
        Assert.False(open.moveSource.isPlaying);
    }

    [Fact]
    public void Pressing_the_top_box_of_the_pile_pushes_the_whole_pile()
    {
        using var g = new GameScene();
        MovingBox bottom = Box("Pile bottom"), top = Box("Pile top");
        g.Seconds(1f); // the top box lands on the bottom one
        Assert.Equal(BoxState.Disabled, top.state);
        Assert.Same(bottom, top.parentBox);

        PressUntilPushing(g, top);
        // The press landed on the top box, but the player takes hold of the one that carries it.
        Assert.Same(bottom, g.player.movingBox);
        Vector3 bottom0 = bottom.node.position, top0 = top.node.position;
        g.Seconds(1f);
        Vector3 moved = bottom.node.position - bottom0;
        Assert.True(moved.X > 2.5f, moved.ToString());
        // The top box must move by the same vector as the bottom one, or the pile would shear
        // apart.
        Assert.True((top.node.position - top0 - moved).Length() < 1e-4f);
        Assert.False(top.floor!.activeSelf);
        Release(g);
        Assert.True(top.floor.activeSelf);
        Assert.False(bottom.floor!.activeSelf); // only the topmost box of a pile shows its walkable top
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_armed_to_fall_pushed_over_the_shelf_lands_on_the_ground_or_joins_the_box_below(bool boxBelow)
    {
        using var g = new GameScene();
        MovingBox ledge = Box("Box on the shelf"), open = Box("Box open");
        Assert.Equal(BoxState.ReadyToFall, ledge.state);
        // Puts the open box where the ledge box comes down. This has to happen before the push, so
        // that the fall ends on it.
        if (boxBelow) open.Root.position = new Vector3(5.5f, 1f, 4.5f);
        // Sets the player on the shelf, at height 3, so that it can reach the box's pushing side.
        g.player.myAgent!.Warp(new Vector3(11f, 3f, 1.5f));
        g.Seconds(1f);

        PressUntilPushing(g, ledge);
        for (int i = 0; i < 600 && ledge.state != BoxState.Falling; i++) g.Frames(1);
        Assert.Equal(BoxState.Falling, ledge.state);
        // The tag differs only for the length of the fall; once landed it must read "Box" again.
        Assert.Equal("FallingBox", ledge.tag);
        for (int i = 0; i < 300 && ledge.state == BoxState.Falling; i++) g.Frames(1);
        // Checked before Release steps another frame, as close to the landing as possible.
        Assert.True(ledge.hitGroundSource!.isPlaying);
        Release(g);

        Assert.Equal("Box", ledge.tag);
        if (boxBelow)
        {
            Assert.Equal(BoxState.Disabled, ledge.state);
            Assert.Same(open.Root, ledge.Root.parent);
            Assert.Equal(Vector3.UnitY, ledge.Root.localPosition);
            Assert.Same(open, ledge.parentBox);
            Assert.Contains(ledge, open.childBoxes);
            // The carrying box has its centre at 1 and a box is 2 high, so the one on top rests at
            // 3. On bare ground it rests at 1.
            Assert.InRange(ledge.node.position.Y, 2.999f, 3.001f);
        }
        else
        {
            Assert.Equal(BoxState.Idle, ledge.state);
            Assert.Null(ledge.parentBox);
            Assert.InRange(ledge.node.position.Y, 0.999f, 1.001f);
        }
        // The player let go of the box as it fell and is still up on the shelf.
        Assert.Null(g.player.movingBox);
        Assert.InRange(g.player.node.position.Y, 2.9f, 3.1f);
        Vector3 player = g.player.node.position;
        g.Seconds(1f);
        Assert.True(Flat(player, g.player.node.position) < 0.01f);
    }

    [Fact]
    public void Rotate_90_swings_the_push_axis_round_over_0_9_seconds()
    {
        // Seen to swing, not to jump: half-way through the turn the axis points half-way round.
        using var g = new GameScene();
        MovingBox box = Box("Box open");
        Assert.Equal(90f, box.GetRotation());
        Vector3 axis = box.longCol!.node.forward;
        box.Rotate(90f);
        Assert.True(box.isRotating);
        // 27 frames are 0.45 seconds, half of the turn. An even swing would stand near 45 degrees,
        // and the wide band leaves room for easing.
        g.Frames(27);
        Vector3 half = box.longCol.node.forward;
        // The clamp matters because rounding can lift the dot product of two unit vectors just
        // above 1, where Acos gives NaN.
        float swung = MathF.Acos(Math.Clamp(Vector3.Dot(axis, half), -1f, 1f)) * (180f / MathF.PI);
        Assert.InRange(swung, 30f, 60f);
        // Brings the total to 60 frames, past the 0.9 seconds, so the axis must now point exactly
        // along negative Z.
        g.Frames(33);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), box.longCol.node.forward) < 1e-4f, box.longCol.node.forward.ToString());
        Assert.Equal(180f, box.GetRotation());
        g.Seconds(1f);
        Assert.False(box.isRotating);
        g.Seconds(2f);
        // The smoothed object trails the real rotation, so it is compared only after three further
        // seconds.
        Assert.True(Rotations.Angle(box.rotative!.node.rotation, box.smoothRotateObj!.rotation) < 0.01f);
    }

    [Fact]
    public void A_box_turned_during_a_push_is_pushed_on_from_its_new_side()
    {
        using var g = new GameScene();
        MovingBox box = Box("Box open");
        PressUntilPushing(g, box);
        g.Seconds(0.5f);
        box.Rotate(90f);
        // Turning the box drops the player out of the push at once. The press is still held, so
        // the loop waits for the player to walk round and push again without a new press.
        Assert.Equal(EntityState.Idle, g.player.eState);
        for (int i = 0; i < 600 && g.player.eState != EntityState.Pushing; i++) g.Frames(1);
        Assert.Equal(EntityState.Pushing, g.player.eState);
        Assert.True(Flat(box.GetPositionToBe(null), g.player.node.position) < 0.7f);
        g.Frames(5);
        Vector3 before = box.node.position;
        g.Seconds(0.5f);
        Vector3 moved = box.node.position - before;
        // A quarter turn moves the push axis from X to negative Z, so any real movement in X would
        // mean the old side was still in use.
        Assert.True(moved.Z < -1f && MathF.Abs(moved.X) < 1e-3f, moved.ToString());
        Release(g);
    }

    [Fact]
    public void Walking_with_the_keys_into_a_box_within_reach_selects_and_pushes_it()
    {
        using var g = new GameScene();
        MovingBox box = Box("Box open");
        // West of the box and in line with it, so that holding D, which walks towards positive X,
        // runs into it.
        g.player.myAgent!.Warp(new Vector3(-1.5f, 0f, -2.5f));
        g.Frames(5);
        Vector3 start = box.node.position;
        g.input.PressKey(Key.D);
        g.Seconds(3f);
        Assert.Same(box, g.player.movingBox);
        Assert.Equal(EntityState.Pushing, g.player.eState);
        Assert.True(box.node.position.X - start.X > 1f, box.node.position.ToString());
        g.input.ReleaseKey(Key.D);
        // Letting go of the key must end the push by itself, with no click to deselect the box.
        g.Seconds(0.5f);
        Assert.Null(g.player.movingBox);
        Assert.Equal(BoxState.Idle, box.state);
    }

    [Fact]
    public void A_quick_tap_on_a_box_walks_to_its_stand_point_without_pushing()
    {
        using var g = new GameScene();
        MovingBox box = Box("Box open");
        Vector3 start = box.node.position;
        // A click is pressed and released at once, so the walk goes on with nothing held and must
        // end at the stand point with the box untouched.
        g.Click(g.ScreenOf(start));
        g.Seconds(3f);
        Assert.True(Flat(box.GetPositionToBe(null), g.player.node.position) < 0.1f, g.player.node.position.ToString());
        Assert.Equal(start, box.node.position);
        Assert.Equal(BoxState.Idle, box.state);
        Assert.Equal(EntityState.Idle, g.player.eState);
        Assert.Null(g.player.movingBox);
    }
}
