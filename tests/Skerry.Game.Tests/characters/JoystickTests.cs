/*
 * Feeds simulated fingers to a joystick on a 1280 x 720 screen and reads which finger it has
 * claimed and what input it gives. Make builds the scene, and its caller disposes the fixture. A
 * press, move or release takes effect on the joystick at the next frame, so the tests run a frame
 * after each one before asserting.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class JoystickTests
{
    // 1280 x 720 screen; a joystick base of 200 pixels at (200, 150); the claim area is the whole lower third.
    const string Scene = """
    { "objects": [
        { "id": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Canvas" } ] },
        { "id": "joy", "parent": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0.333], "sizeDelta": [0, 0] },
          "components": [ { "type": "FixedJoystick", "background": "#bg", "handle": "#knob", "deadZone": 0.1 } ] },
        { "id": "bg", "parent": "joy", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [200, 150], "sizeDelta": [200, 200] } },
        { "id": "knob", "parent": "bg", "rect": { "sizeDelta": [80, 80] } },
    ] }
    """;

    static (SceneFixture f, Joystick j) Make()
    {
        var f = new SceneFixture(Scene, RuntimePlatform.TouchDevice);
        // Set before the first frame, so the anchored rects and the pixel positions used by the
        // tests agree from the start.
        Screen.SetSize(1280, 720);
        f.Frames(1);
        return (f, f.Get<Joystick>("joy"));
    }

    [Fact]
    public void A_finger_in_the_lower_third_is_claimed_and_its_offset_becomes_the_input()
    {
        (SceneFixture f, Joystick j) = Make();
        using var _ = f;
        f.input.PressFinger(3, new Vector2(200, 150));
        f.Frames(1);
        Assert.Equal(3, j.activeInput);
        // The press is on the centre of the base, so the finger is claimed but has given no input
        // yet.
        Assert.False(j.isUsed);
        f.input.MoveFinger(3, new Vector2(250, 150));
        f.Frames(1);
        Assert.True(j.isUsed);
        // 50 pixels to the right over the base's half width of 100 gives 0.5.
        Assert.Equal(0.5f, j.Horizontal, 3);
        Assert.Equal(0f, j.Vertical, 3);
        f.input.ReleaseFinger(3);
        f.Frames(1);
        Assert.Equal(-1, j.activeInput);
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Fact]
    public void A_finger_beginning_in_the_upper_part_is_never_claimed()
    {
        (SceneFixture f, Joystick j) = Make();
        using var _ = f;
        // The claim area ends at 0.333 * 720, about 240 pixels, so y = 400 is above it. Moving
        // down to y = 100 later does not help, since the beginning of the touch decides.
        f.input.PressFinger(1, new Vector2(200, 400));
        f.Frames(1);
        f.input.MoveFinger(1, new Vector2(200, 100));
        f.Frames(2);
        Assert.Equal(-1, j.activeInput);
        Assert.False(j.isUsed);
    }

    [Fact]
    public void A_finger_that_moves_under_two_pixels_and_lifts_leaves_no_input()
    {
        (SceneFixture f, Joystick j) = Make();
        using var _ = f;
        f.input.PressFinger(0, new Vector2(300, 100));
        f.Frames(1);
        // 1.9 pixels of travel stays unused even though the finger is far from the centre of the
        // base: movement since the press counts here, not the offset.
        f.input.MoveFinger(0, new Vector2(301.9f, 100));
        f.Frames(1);
        Assert.False(j.isUsed);
        f.input.ReleaseFinger(0);
        f.Frames(1);
        Assert.Equal(-1, j.activeInput);
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Theory]
    [InlineData(280, 150, 0.8f, 0f)]     // magnitude 0.8 stays
    [InlineData(350, 150, 1f, 0f)]       // 1.5 becomes the unit vector
    [InlineData(205, 150, 0f, 0f)]       // 0.05 is inside the dead zone
    public void Dead_zone_and_clamping(float x, float y, float h, float v)
    {
        (SceneFixture f, Joystick j) = Make();
        using var _ = f;
        f.input.PressFinger(0, new Vector2(200, 150));
        f.Frames(1);
        f.input.MoveFinger(0, new Vector2(x, y));
        f.Frames(1);
        Assert.Equal(h, j.Horizontal, 3);
        Assert.Equal(v, j.Vertical, 3);
    }

    [Fact]
    public void Snapping_an_input_ten_degrees_off_straight_up_gives_no_horizontal()
    {
        (SceneFixture f, Joystick j) = Make();
        using var _ = f;
        j.snapX = true;
        j.snapY = true;
        float a = 10f * Mathf.Deg2Rad;
        f.input.PressFinger(0, new Vector2(200, 150));
        f.Frames(1);
        // The raw input is about (0.10, 0.59). Snapping drops the small part and raises the large
        // one to a full 1, hence the exact comparisons.
        f.input.MoveFinger(0, new Vector2(200 + 60 * MathF.Sin(a), 150 + 60 * MathF.Cos(a)));
        f.Frames(1);
        Assert.Equal(0f, j.Horizontal);
        Assert.Equal(1f, j.Vertical);
    }
}
