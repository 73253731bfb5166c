/*
 * Runs the real game scene through simulated keys, mouse clicks and fingers, and checks how the
 * player answers: walking, tapping, losing control and steering with the joystick. A test opens
 * its own GameScene, feeds g.input or g.Click, steps time with Frames or Seconds, then reads the
 * player's state. Input is followed by stepped frames before anything is asserted, since the game
 * reacts only while it runs. Positions are compared on the ground plane, so height changes do not
 * count as movement.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class PlayerPlayTests
{
    static float Flat(Vector3 a, Vector3 b) => Utils.GetFlatDist(a, b).Length();

    /// <summary>
    /// x and z are weights on the camera's flattened right and forward vectors, not world axes: A
    /// gives (-1, 0), which is minus the camera's right.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    public void Keys_walk_relative_to_the_camera_heading_at_the_agent_speed(Key key, float x, float z)
    {
        using var g = new GameScene();
        Vector3 camForward = Vector3.Normalize(Utils.GetFlatVec3(Camera.main!.node.forward));
        Vector3 camRight = Vector3.Normalize(Utils.GetFlatVec3(Camera.main.node.right));
        Vector3 expectedDir = camRight * x + camForward * z;
        Vector3 start = g.player.node.position;
        g.input.PressKey(key);
        g.Seconds(1f);
        g.input.ReleaseKey(key);
        Vector3 moved = Utils.GetFlatDist(start, g.player.node.position);
        float speed = g.player.myAgent!.speed;
        // After one second the distance walked should equal the speed in number. The lower bound
        // lets up to a fifth go missing, while the upper one leaves only 1% for overshoot.
        Assert.InRange(moved.Length(), speed * 0.8f, speed * 1.01f);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // 0.98 allows about 11 degrees off course.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expectedDir) > 0.98f, $"moved {moved}, expected along {expectedDir}");
    }

    [Fact]
    public void A_click_on_the_ground_walks_there_along_the_path_and_shows_the_marker()
    {
        using var g = new GameScene();
        var target = new Vector3(-5f, 0f, 4f); // beyond the low wall: the path must go round it
        g.Click(g.ScreenOf(target));
        Animator marker = g.player.touchObj!;
        Assert.True(marker.GetCurrentAnimatorStateInfo(0).IsName("TapAnimation"));
        Assert.True(Flat(marker.node.position, target) < 0.3f, marker.node.position.ToString());
        g.Seconds(6f);
        Assert.True(Flat(g.player.node.position, target) < 0.3f, g.player.node.position.ToString());
    }

    [Fact]
    public void A_click_on_ground_it_cannot_fully_reach_leaves_it_where_it_is_with_no_marker()
    {
        using var g = new GameScene();
        Vector3 start = g.player.node.position;
        // The start is taken before the click, so even a partial walk towards the wall would show
        // up in the distance.
        g.Click(g.ScreenOf(new Vector3(-2f, 0.8f, 1.5f))); // the top of the low wall
        g.Seconds(1f);
        Assert.True(Flat(start, g.player.node.position) < 0.01f);
        Assert.False(g.player.touchObj!.GetCurrentAnimatorStateInfo(0).IsName("TapAnimation"));
    }

    /// <summary>
    /// The rows sit around the limits: 14 pixels sideways is still a tap and 15 is not, and 62
    /// frames at 60 a second last about 1.03 s.
    /// </summary>
    [Theory]
    [InlineData(1, 15f, 0f, false)]    // moved 15 pixels sideways
    [InlineData(62, 0f, 0f, false)]    // held over a second
    [InlineData(2, 3f, 200f, true)]    // moved a lot vertically only: still a tap
    [InlineData(2, 14f, 0f, true)]
    public void A_press_that_moved_sideways_or_lasted_a_second_is_no_tap(int frames, float dx, float dy, bool walks)
    {
        using var g = new GameScene();
        Vector3 start = g.player.node.position;
        var target = new Vector3(3f, 0f, -7f);
        Vector2 at = g.ScreenOf(target);
        g.Click(at, frames, new Vector2(dx, dy));
        g.Seconds(2f);
        // Half a unit separates a real walk from standing still; the same ground point is used in
        // all cases, so only the press decides the result.
        Assert.Equal(walks, Flat(start, g.player.node.position) > 0.5f);
    }

    [Fact]
    public void While_the_settings_panel_is_open_taps_do_nothing()
    {
        using var g = new GameScene();
        // Press and release are split by a frame, so that the game sees the key go down before it
        // comes up.
        g.input.PressKey(Key.Escape);
        g.Frames(1);
        g.input.ReleaseKey(Key.Escape);
        g.Frames(1);
        Assert.True(UiManager.IsInMenu());
        Vector3 start = g.player.node.position;
        g.Click(g.ScreenOf(new Vector3(3f, 0f, -7f)));
        g.Seconds(1f);
        Assert.True(Flat(start, g.player.node.position) < 0.01f);
        g.input.PressKey(Key.Escape);
        g.Frames(1);
        Assert.True(UiManager.IsInMenu(), "the settings fold away for 0.4 s, still taking the clicks");
        g.input.ReleaseKey(Key.Escape);
        g.Seconds(0.5f);
        Assert.False(UiManager.IsInMenu());
    }

    [Fact]
    public void RemoveControl_gives_it_back_on_the_first_frame_after_the_time()
    {
        using var g = new GameScene();
        g.player.RemoveControl(2.5f);
        g.input.PressKey(Key.W);
        // 150 frames at 60 a second are exactly the 2.5 s asked for, and control is still away
        // then; frame 151 returns it. W stays held throughout, so the zero joySpeed shows that
        // input was being ignored.
        g.Frames(150);
        Assert.False(g.player.hasControl);
        Assert.Equal(Vector3.Zero, g.player.joySpeed);
        g.Frames(1);
        Assert.True(g.player.hasControl);
    }

    [Fact]
    public void In_the_touch_build_a_finger_in_the_lower_third_drives_the_joystick_and_the_player()
    {
        using var g = new GameScene(RuntimePlatform.TouchDevice);
        Joystick joy = g.player.joy!;
        Assert.True(joy.sceneObject.activeInHierarchy);
        Vector3 start = g.player.node.position;
        // The screen is 720 pixels high, so y = 150 lies in the lower third, which ends at 240.
        g.input.PressFinger(0, new Vector2(300, 150));
        g.Frames(1);
        Assert.Equal(0, joy.activeInput);
        g.input.MoveFinger(0, new Vector2(300, 260)); // up: forward
        g.Seconds(1f);
        Assert.True(joy.isUsed);
        Assert.True(g.player.node.position.Z - start.Z > 1.5f, g.player.node.position.ToString());
        g.input.ReleaseFinger(0);
        g.Frames(30); // the smoothed stick settles

        Vector3 here = g.player.node.position;
        // (On the sand beside the boxes: a press on a box would send the player to it.)
        g.input.PressFinger(1, new Vector2(900, 450));
        g.Frames(1);
        g.input.MoveFinger(1, new Vector2(900, 570));
        g.Seconds(0.5f);
        Assert.Equal(-1, joy.activeInput);
        Assert.True(Flat(here, g.player.node.position) < 0.05f);
    }

    [Fact]
    public void In_the_mouse_build_the_joystick_is_off()
    {
        using var g = new GameScene();
        Assert.True(g.player.mockTouch);
        Assert.False(g.player.joy!.sceneObject.activeInHierarchy);
    }

    [Theory]
    [InlineData("ground")]
    [InlineData("box")]
    public void A_cancelled_touch_ends_the_press_with_no_tap_and_leaves_the_joystick_free(string where)
    {
        using var g = new GameScene(RuntimePlatform.TouchDevice);
        MovingBox box = SceneObject.Find("Box by the wall")!.GetComponentInChildren<MovingBox>()!;
        Vector3 boxStart = box.node.position;
        // The same steps run with the finger on the box or on open ground; only the box case may
        // set movingBox.
        g.input.PressFinger(0, g.ScreenOf(where == "box" ? box.node.position : new Vector3(3f, 0f, -7f)));
        g.Frames(2);
        Assert.True(g.player.heldDown);
        Assert.Equal(where == "box", g.player.movingBox == box);
        g.input.CancelFinger(0);
        g.Frames(1);
        Assert.False(g.player.heldDown);
        Assert.Null(g.player.movingBox);
        g.Frames(1);
        // Measured after the cancel has been handled, so the check covers only what the player
        // does once the press has ended.
        Vector3 start = g.player.node.position;
        g.Seconds(1f);
        // (A press on a box has sent the player towards it, as any press on a box that is let go does.)
        if (where == "ground") Assert.True(Flat(start, g.player.node.position) < 0.05f, "a cancelled press is no tap");

        // The next finger in the lower third steers, and pushes nothing.
        Joystick joy = g.player.joy!;
        g.input.PressFinger(1, new Vector2(300, 150));
        g.Frames(1);
        Assert.Equal(1, joy.activeInput);
        g.input.MoveFinger(1, new Vector2(300, 200));
        g.Frames(5);
        Assert.True(joy.isUsed);
        // Exact equality holds only if neither the cancelled press nor the steering finger has
        // moved the box at all.
        Assert.Equal(boxStart, box.node.position);
    }
}
