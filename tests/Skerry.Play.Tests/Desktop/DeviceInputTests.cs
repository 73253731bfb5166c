/*
 * Checks how raw device input becomes engine input: the key table, the stick's dead zone and the
 * touches that TouchEmulator makes from a mouse. The touch tests call Step once per frame on one
 * emulator, and the order matters because each phase depends on the frames before it.
 */
using System.Numerics;
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class DeviceInputTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var seen = new Dictionary<Raylib_cs.KeyboardKey, Key>();
        foreach (Key k in Enum.GetValues<Key>())
        {
            // The table is indexed by the key's numeric value, so it must be long enough for the
            // highest Key.
            Raylib_cs.KeyboardKey r = KeyMap.ToRaylib[(int)k];
            if (k == Key.None)
            {
                Assert.Equal(Raylib_cs.KeyboardKey.Null, r);
                continue;
            }
            Assert.True(r != Raylib_cs.KeyboardKey.Null, $"{k} has no raylib key");
            // TryAdd fails when an earlier key already took this raylib key, and the message then
            // names both.
            Assert.True(seen.TryAdd(r, k), $"{k} and {seen.GetValueOrDefault(r)} share {r}");
        }
        // The loop would not notice two keys swapped with each other, so a few pairs are checked
        // by name.
        Assert.Equal(Raylib_cs.KeyboardKey.Up, KeyMap.ToRaylib[(int)Key.UpArrow]);
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, KeyMap.ToRaylib[(int)Key.Alpha7]);
        Assert.Equal(Raylib_cs.KeyboardKey.F11, KeyMap.ToRaylib[(int)Key.F11]);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    public void Sticks_have_a_dead_zone_and_reach_full_scale(float x, float y, float ex, float ey)
    {
        Vector2 v = InputFeeder.Stick(x, y);
        // Full deflection must come out as 1, to three decimals, in spite of the dead zone cut
        // from the low end.
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    /// <summary>
    /// Runs one frame into a fresh InputState, so whatever carries over between frames lives in the
    /// emulator. Only the first touchCount entries of the array are read.
    /// </summary>
    static (TouchPhase phase, int id, Vector2 at)[] Step(TouchEmulator e, Vector2 mouse, bool left, bool right)
    {
        var s = new InputState();
        e.Fill(s, mouse, left, right);
        return s.touches.Take(s.touchCount).Select(t => (t.phase, t.fingerId, t.position)).ToArray();
    }

    [Fact]
    public void Left_button_is_finger_zero_through_its_phases()
    {
        var e = new TouchEmulator();
        Assert.Empty(Step(e, new(10, 10), false, false));
        Assert.Equal(new[] { (TouchPhase.Began, 0, new Vector2(10, 10)) }, Step(e, new(10, 10), true, false));
        Assert.Equal(new[] { (TouchPhase.Stationary, 0, new Vector2(10, 10)) }, Step(e, new(10, 10), true, false));
        Assert.Equal(new[] { (TouchPhase.Moved, 0, new Vector2(14, 7)) }, Step(e, new(14, 7), true, false));
        // Lifted: reported once where it was, then gone.
        Assert.Equal(new[] { (TouchPhase.Ended, 0, new Vector2(14, 7)) }, Step(e, new(50, 50), false, false));
        Assert.Empty(Step(e, new(50, 50), false, false));
    }

    [Fact]
    public void Right_button_pinches_with_a_second_finger_mirrored_about_the_press_point()
    {
        var e = new TouchEmulator();
        var began = Step(e, new(100, 100), false, true);
        Assert.Equal(new[] { (TouchPhase.Began, 0, new Vector2(100, 100)), (TouchPhase.Began, 1, new Vector2(100, 100)) }, began);
        // The second finger sits at twice the press point minus the mouse: 200 − 130 = 70 and 200
        // − 90 = 110.
        var spread = Step(e, new(130, 90), false, true);
        Assert.Equal(new[] { (TouchPhase.Moved, 0, new Vector2(130, 90)), (TouchPhase.Moved, 1, new Vector2(70, 110)) }, spread);
        var ended = Step(e, new(130, 90), false, false);
        Assert.Equal(new[] { (TouchPhase.Ended, 0, new Vector2(130, 90)), (TouchPhase.Ended, 1, new Vector2(70, 110)) }, ended);
    }

    [Fact]
    public void Releasing_the_right_button_keeps_a_held_left_finger()
    {
        var e = new TouchEmulator();
        Step(e, new(10, 10), true, false);
        Step(e, new(10, 10), true, true);
        var after = Step(e, new(12, 10), true, false);
        // The first finger follows the mouse to (12, 10). The second ends at (10, 10), where it
        // was last reported, and not at the mirrored (8, 10).
        Assert.Equal(new[] { (TouchPhase.Moved, 0, new Vector2(12, 10)), (TouchPhase.Ended, 1, new Vector2(10, 10)) }, after);
    }
}
