using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class CamRotationTests
{
    const float Dt = RigFixture.Dt;
    /// <summary>
    /// What one frame leaves of the speed: 59/60 * 0.8 is about 0.787, so a speed of 30 reads 23.6
    /// after its frame.
    /// </summary>
    const float Decay = (1f - Dt) * 0.8f;

    [Theory]
    // pointer, screen width, step per frame, box held, speed added per frame, degrees per speed unit and second
    [InlineData(true, 1440, 10f, 0f, false, 30f, 1f)]
    [InlineData(false, 1440, 10f, 0f, false, 30f, 1f)]     // the mouse build drags with the left button
    [InlineData(true, 1440, -10f, 0f, false, -30f, 1f)]
    [InlineData(true, 720, 10f, 0f, false, 30f, 2f)]       // a narrow screen turns more per speed
    [InlineData(true, 1440, 10f, 0f, true, 30f, 1f)]       // as much while the player touches a box
    [InlineData(false, 1440, 10f, 0f, true, 30f, 1f)]
    [InlineData(true, 1440, 1500f, 0f, false, 4500f, 1f)]  // bounded by 3000
    [InlineData(true, 1440, 0f, 10f, false, 0f, 1f)]       // vertical
    [InlineData(true, 1440, 8f, 10f, false, 0f, 1f)]       // clearly vertical: |dy| - |dx| >= 1
    [InlineData(true, 1440, 9.5f, 10f, false, 28.5f, 1f)]  // not clearly vertical
    public void A_horizontal_drag_adds_speed_each_frame_before_the_decay(bool touch, int width, float dx, float dy, bool box,
        float added, float scaling)
    {
        using var r = new RigFixture(touch, width);
        r.player.boxTouched = box;
        var from = new Vector2(width * 0.25f, 600f);
        var step = new Vector2(dx, dy);
        // A tap's 15 pixels first; the frame that starts a drag adds nothing, the next the whole way from the press.
        r.Drag(touch, 0, from, step, 3);
        Assert.Equal(0, touch ? r.rig.ActiveInput : 0);
        for (int i = 4; i <= 8; i++)
        {
            float before = r.rig.RotationSpeed, yaw = r.Yaw;
            r.Move(touch, 0, from + step * i);
            r.Frames(1);
            float applied = Math.Clamp(before + added, -3000f, 3000f);
            Assert.Equal(applied * Decay, r.rig.RotationSpeed, 2);
            Assert.Equal(applied * Dt * scaling, Mathf.DeltaAngle(yaw, r.Yaw), 2);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_release_the_spin_coasts_and_decays_to_zero(bool touch)
    {
        using var r = new RigFixture(touch);
        r.Drag(touch, 0, new Vector2(300, 600), new Vector2(20, 0), 10);
        r.Up(touch, 0);
        r.Frames(1);
        float yaw = r.Yaw;
        Assert.True(r.rig.RotationSpeed > 0f);
        r.Frames(1);
        Assert.True(Mathf.DeltaAngle(yaw, r.Yaw) > 0f, "the rig keeps turning after the release");
        // Multiplying by Decay for this many frames would still leave a small fraction, so the
        // exact zero below also requires the rig to cut a tiny speed off. The unchanged yaw after
        // it depends on that.
        r.Frames(40);
        Assert.Equal(0f, r.rig.RotationSpeed);
        yaw = r.Yaw;
        r.Frames(5);
        Assert.Equal(yaw, r.Yaw);
    }

    [Theory]
    // frames per second; the same hand movement, 250 pixels in half a second, right then back left
    [InlineData(60f)]
    [InlineData(20f)]
    [InlineData(25f)]
    [InlineData(33f)]
    [InlineData(144f)]
    public void A_drag_turns_the_view_as_far_at_any_frame_rate_and_dragging_back_returns_it(float fps)
    {
        using var r = new RigFixture(false);
        float dt = 1f / fps;
        // The step is derived from the rounded frame count, so the stroke is 250 pixels long at
        // any rate: at 25 frames a second 12.5 rounds to 12, and each step is 20.83 pixels.
        int frames = (int)MathF.Round(0.5f * fps);
        float step = 250f / frames;
        // Per pixel of drag once the spin has coasted out: 3 per pixel, turned and decayed per 60th of a second.
        float perPixel = 3f * Dt / (1f - Decay);
        var at = new Vector2(400, 600);
        float start = r.Yaw;

        // Runs one press, 250-pixel drag and release at the tested frame time, lets the spin coast
        // for two seconds, and returns the signed turn. It ticks the world directly because the
        // frame time here differs from Dt.
        float Stroke(float direction)
        {
            float from = r.Yaw;
            // The pointer moves before the press, so the jump back from the end of the previous
            // stroke is not part of the drag.
            r.Move(false, 0, at);
            r.input.PressMouse(0);
            r.f.world.Tick(dt);
            for (int i = 1; i <= frames; i++)
            {
                r.Move(false, 0, at + new Vector2(direction * step * i, 0));
                r.f.world.Tick(dt);
            }
            r.input.ReleaseMouse(0);
            for (int i = 0; i < 2 * fps; i++) r.f.world.Tick(dt);
            Assert.Equal(0f, r.rig.RotationSpeed);
            return Mathf.DeltaAngle(from, r.Yaw);
        }

        // The frame that starts a drag adds nothing, but its movement counts on the next frame.
        float expected = 250f * perPixel;
        Assert.Equal(expected, Stroke(1f), 0.5f);
        Assert.Equal(-expected, Stroke(-1f), 0.5f);
        Assert.Equal(0f, Mathf.DeltaAngle(start, r.Yaw), 0.5f);
    }

    [Fact]
    public void A_drag_against_the_spin_first_cuts_it_to_80_percent()
    {
        using var r = new RigFixture(true);
        var from = new Vector2(300, 600);
        r.Drag(true, 0, from, new Vector2(10, 0), 10);
        float before = r.rig.RotationSpeed;
        Assert.True(before > 0f);
        // The finger stopped at +100, so +90 is a 10-pixel move against the spin, worth -30. A
        // speed of 100 would be cut to 80, drop to 50 and read about 39.3 after the decay.
        r.Move(true, 0, from + new Vector2(90, 0));
        r.Frames(1);
        Assert.Equal((before * 0.8f - 30f) * Decay, r.rig.RotationSpeed, 2);
    }

    [Theory]
    // finger height on a 900-pixel screen, whether the camera takes it while the joystick holds no finger
    [InlineData(200f, false)]   // bottom quarter
    [InlineData(260f, true)]
    public void While_the_joystick_is_free_a_finger_in_the_bottom_quarter_is_never_taken(float y, bool taken)
    {
        using var r = new RigFixture(true);
        // Holding a box, the player keeps the joystick from claiming the finger.
        r.player.heldDown = true;
        r.player.movingBox = r.f.Get<MovingBox>("box");
        r.Drag(true, 4, new Vector2(700, y), new Vector2(10, 0), 8);
        Assert.Equal(-1, r.joy.activeInput);
        Assert.Equal(taken ? 4 : -1, r.rig.ActiveInput);
        // A press while a box is held is a push: it keeps the heading.
        Assert.Equal(0f, r.rig.RotationSpeed);
    }

    [Fact]
    public void Once_the_joystick_holds_a_finger_any_other_finger_turns_the_camera_but_never_the_joystick_one()
    {
        using var r = new RigFixture(true);
        // The joystick's finger sits above the bottom quarter, where the camera would take a free finger.
        r.Drag(true, 0, new Vector2(200, 260), new Vector2(10, 0), 8);
        Assert.Equal(0, r.joy.activeInput);
        Assert.True(r.joy.isUsed);
        Assert.Equal(-1, r.rig.ActiveInput);
        Assert.Equal(0f, r.rig.RotationSpeed);

        // This finger starts lower than the free finger that the camera refuses in the test above;
        // it is taken here because the joystick is already held.
        r.Drag(true, 1, new Vector2(700, 100), new Vector2(10, 0), 8); // bottom quarter
        Assert.Equal(0, r.joy.activeInput);
        Assert.Equal(1, r.rig.ActiveInput);
        Assert.True(r.rig.RotationSpeed > 0f);
    }

    [Fact]
    public void A_pinch_moves_the_camera_in_along_its_offset_to_zoomMin_and_it_springs_back_half_a_second_after()
    {
        using var r = new RigFixture(true);
        Vector3 dir = Vector3.Normalize(r.vcam.localPosition);
        float far = r.Distance;
        // The camera starts at (0, 9, -10) from the pivot, so its distance is the root of 81 +
        // 100, about 13.45.
        Assert.Equal(MathF.Sqrt(181f), far, 3);
        r.input.PressFinger(1, new Vector2(500, 600));
        r.input.PressFinger(2, new Vector2(700, 600));
        r.Frames(1);
        // The first frame with both fingers down only records their gap; zooming starts with a
        // change of it.
        Assert.Equal(far, r.Distance, 4);
        r.input.MoveFinger(2, new Vector2(720, 600)); // 20 pixels apart more: 2 units in
        r.Frames(1);
        Assert.Equal(far - 2f, r.Distance, 3);
        Assert.Equal(0f, r.Yaw, 3); // a pinch frame does not spin
        // The gap grows by 200 pixels in all, worth 20 units at 10 pixels each, which is more than
        // the 7.45 available, so the distance stops at zoomMin.
        for (int i = 2; i <= 10; i++)
        {
            r.input.MoveFinger(2, new Vector2(700 + 20 * i, 600));
            r.Frames(1);
        }
        Assert.Equal(6f, r.Distance, 3);
        // Equal directions show that the zoom only shortened the offset and did not tilt it.
        Assert.True(Vector3.Dot(dir, Vector3.Normalize(r.vcam.localPosition)) > 0.99999f);

        r.input.ReleaseFinger(1);
        r.input.ReleaseFinger(2);
        r.Frames(2); // the frame that reports the release still pinches
        r.Frames(28);
        Assert.Equal(6f, r.Distance, 3);
        // The hold ends about here, then the camera returns at 20 units a second, a third of a
        // unit per frame. The range allows 13 to 15 such frames, from 10.33 to 11.
        r.Frames(15);
        Assert.InRange(r.Distance, 6f + 20f * 13 * Dt, 6f + 20f * 15 * Dt);
        r.Frames(30);
        Assert.Equal(far, r.Distance, 3);
        Assert.Equal(9f, r.vcam.localPosition.Y, 4);
    }

    [Fact]
    public void Lifting_the_first_finger_of_a_pinch_leaves_the_zoom_where_it_is()
    {
        using var r = new RigFixture(true);
        r.input.PressFinger(1, new Vector2(500, 600));
        r.input.PressFinger(2, new Vector2(700, 600));
        r.Frames(1);
        // 40 pixels bring the camera 4 units in, to about 9.45. That is clear of both limits, so a
        // jump in either direction after the release would show.
        r.input.MoveFinger(2, new Vector2(740, 600));
        r.Frames(1);
        float zoomed = r.Distance;
        r.input.ReleaseFinger(1);
        // Three frames are well within the half-second hold, so the spring back cannot be what
        // changes the distance.
        r.Frames(3);
        Assert.Equal(2, r.rig.ActiveInput);
        Assert.Equal(-1, r.rig.SecondaryInput);
        Assert.Equal(zoomed, r.Distance, 3);
    }

    [Theory]
    // which finger of the pinch lifts first; the other stays where the pinch left it, then drags on
    [InlineData(2)]
    [InlineData(1)]
    public void After_a_pinch_the_remaining_finger_does_not_spin_the_camera_until_it_drags_from_where_it_is(int lifted)
    {
        using var r = new RigFixture(true);
        r.input.PressFinger(1, new Vector2(500, 600));
        r.Frames(1);
        r.input.PressFinger(2, new Vector2(700, 600));
        r.Frames(1);
        for (int i = 1; i <= 5; i++) // both fingers spread, the first one 100 pixels to the left
        {
            r.input.MoveFinger(1, new Vector2(500 - 20 * i, 600));
            r.input.MoveFinger(2, new Vector2(700 + 20 * i, 600));
            r.Frames(1);
        }
        Assert.Equal(0f, r.rig.RotationSpeed);
        float yaw = r.Yaw;
        r.input.ReleaseFinger(lifted);
        r.Frames(10);
        Assert.Equal(0f, r.rig.RotationSpeed);
        Assert.Equal(yaw, r.Yaw, 3);

        int left = 3 - lifted;
        Vector2 from = left == 1 ? new Vector2(400, 600) : new Vector2(800, 600);
        for (int i = 1; i <= 4; i++)
        {
            r.input.MoveFinger(left, from + new Vector2(10 * i, 0));
            r.Frames(1);
        }
        // A tap's 15 pixels first; the frame past them starts the drag and adds nothing, the next one adds the whole
        // 30 pixels from where the finger was left, the last its own 10.
        float expected = 90f * Decay;
        expected = (expected + 30f) * Decay;
        Assert.Equal(expected, r.rig.RotationSpeed, 2);
    }

    [Fact]
    public void The_wheel_zooms_in_and_each_zoom_holds_half_a_second_even_from_fully_out()
    {
        using var r = new RigFixture(false);
        float far = r.Distance;
        // The second round starts fully out again after an idle time, which shows that the hold is
        // restarted by the new zoom and not left expired from the first.
        for (int round = 0; round < 2; round++)
        {
            r.input.Scroll(new Vector2(0, 1));
            r.Frames(1);
            Assert.Equal(far - 5f, r.Distance, 3);
            // This makes 29 frames since the scroll, one short of the half second.
            r.Frames(28);
            Assert.Equal(far - 5f, r.Distance, 3);
            r.Frames(30);
            Assert.Equal(far, r.Distance, 3);
        }
        r.input.Scroll(new Vector2(0, 3)); // never nearer than zoomMin
        r.Frames(1);
        Assert.Equal(6f, r.Distance, 3);
        r.input.Scroll(new Vector2(0, -10)); // never farther than the initial offset
        r.Frames(1);
        Assert.Equal(far, r.Distance, 3);
    }

    [Theory]
    [InlineData(3e38f)]
    [InlineData(-3e38f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void No_wheel_value_makes_the_zoom_leave_its_range(float scroll)
    {
        using var r = new RigFixture(false);
        float far = r.Distance;
        r.input.Scroll(new Vector2(0, scroll));
        r.Frames(1);
        Assert.InRange(r.Distance, 6f - 1e-3f, far + 1e-3f);
        r.Frames(60);
        Assert.Equal(far, r.Distance, 3);
    }

    [Theory]
    [InlineData("stick", 1f)]
    [InlineData("stick", -0.5f)]
    [InlineData("E", 1f)]
    [InlineData("Q", -1f)]
    public void The_analogue_axis_eases_the_spin_toward_a_fifth_of_the_bound(string source, float h)
    {
        using var r = new RigFixture(false);
        if (source == "stick") r.input.SetAxis("Horizontal2", h);
        else r.input.PressKey(source == "E" ? Key.E : Key.Q);
        float expected = 0f;
        for (int i = 0; i < 20; i++)
        {
            r.Frames(1);
            // The speed moves 5 percent of the way to h * 600, then decays. From rest at full
            // deflection it reads 23.6 after one frame and levels off near 93, far below 600,
            // because the decay works against the ease.
            expected = (expected + (h * 600f - expected) * Dt * 3f) * Decay;
            Assert.Equal(expected, r.rig.RotationSpeed, 2);
        }
        // Yaw is read as 0 to 360, so a small negative turn shows up just below 360.
        Assert.True(h > 0 ? r.Yaw > 0f && r.Yaw < 180f : r.Yaw > 180f);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("other camera")]
    public void While_a_menu_is_open_or_another_camera_is_live_nothing_turns_or_decays_but_the_rig_still_follows(string cause)
    {
        using var r = new RigFixture(false);
        r.Drag(false, 0, new Vector2(300, 600), new Vector2(20, 0), 6);
        r.Up(false, 0);
        UiManager ui = r.f.Get<UiManager>("canvas");
        VirtualCamera other = r.f.Get<VirtualCamera>("other");
        // Priority 20 makes the second camera outrank the rig's, and 0 gives way to it again.
        void Block(bool on)
        {
            if (cause == "menu") ui.SetPanel(on);
            else other.priority = on ? 20 : 0;
        }
        Block(true);
        // One frame passes before the values are recorded, so that they are taken with the block
        // already in force.
        r.Frames(1);
        float speed = r.rig.RotationSpeed, yaw = r.Yaw, distance = r.Distance;
        Assert.True(speed > 0f);
        r.Drag(false, 0, new Vector2(300, 600), new Vector2(20, 0), 6);
        r.input.Scroll(new Vector2(0, 1));
        r.player.node.position = new Vector3(10, 0, 0);
        r.Frames(10);
        Assert.Equal(speed, r.rig.RotationSpeed);
        Assert.Equal(yaw, r.Yaw);
        Assert.Equal(distance, r.Distance);
        // From x = 2 towards 10, closing 5 percent of the gap per frame, ten frames reach about
        // 5.2.
        Assert.True(r.rig.node.position.X > 4f, r.rig.node.position.ToString());

        // The button is released before unblocking; a drag still held could add speed and hide the
        // decay.
        r.Up(false, 0);
        Block(false);
        r.Frames(1);
        Assert.True(r.rig.RotationSpeed < speed);
    }

    [Fact]
    public void The_rig_starts_on_the_player_and_follows_it_by_a_rate()
    {
        using var r = new RigFixture(false);
        // The scene puts the rig at (30, 0, 30), so being at the player plus the (0, 1, 0) anchor
        // after one frame means it jumped there rather than eased.
        Assert.Equal(new Vector3(2, 1, 3), r.rig.node.position);
        r.player.node.position = new Vector3(8, 0, 3);
        r.Frames(1);
        // The first frame covers 5 percent of the 6 units, reaching 2.3; 240 more leave well under
        // the allowed thousandth.
        Assert.Equal(2f + 6f * Dt * 3f, r.rig.node.position.X, 4);
        r.Frames(240);
        Assert.True(Vector3.Distance(new Vector3(8, 1, 3), r.rig.node.position) < 1e-3f, r.rig.node.position.ToString());
    }

    [Fact]
    public void Invert_reverses_the_turn_and_twice_restores_the_state_and_the_sprite()
    {
        using var r = new RigFixture(true);
        Image icon = r.f.Get<Image>("icon");
        Button button = r.f.Get<Button>("invert");
        Sprite normal = r.rig.nonInvertedSprite!, flipped = r.rig.invertedSprite!;
        button.onClick.Invoke();
        Assert.True(r.rig.inverted);
        Assert.Same(flipped, icon.sprite);

        r.Drag(true, 0, new Vector2(300, 600), new Vector2(10, 0), 6);
        // The speed keeps the sign of the drag; inversion only applies when the speed is turned
        // into yaw.
        Assert.True(r.rig.RotationSpeed > 0f);
        Assert.True(r.Yaw > 180f, r.Yaw.ToString()); // the same drag turns the other way

        button.onClick.Invoke();
        Assert.False(r.rig.inverted);
        Assert.Same(normal, icon.sprite);
    }

    [Fact]
    public void The_real_camera_looks_at_the_pivot_from_above_and_behind()
    {
        using var r = new RigFixture(false);
        Camera cam = Camera.main!;
        Vector3 toPivot = Vector3.Normalize(r.rig.node.position - cam.node.position);
        // A dot product above 0.9999 allows less than one degree between the view direction and
        // the line to the pivot.
        Assert.True(Vector3.Dot(toPivot, cam.node.forward) > 0.9999f, cam.node.forward.ToString());
        Assert.True(cam.node.position.Y > r.rig.node.position.Y && cam.node.position.Z < r.rig.node.position.Z);
    }
}
