/*
 * Feeds scripted fingers, buttons, keys, wheel and sticks through an InputSimulator and checks
 * what the static Input class reports after each world tick. Most tests start from Make, queue
 * changes on the simulator, call world.Tick to turn them into one frame of input, then read Input.
 * The order matters: queued changes are read only after a tick, and everything queued between two
 * ticks belongs to the same frame unless a press and its release must be spread over two.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Input;

using Input = Skerry.Engine.Input;

public class InputSimulatorTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Hands over a world with the simulator installed as Input.source. The caller owns the world
    /// and must dispose it, which the tests do with a using variable.
    /// </summary>
    static (World world, InputSimulator sim) Make()
    {
        var world = new World(new WorldOptions { deterministic = true, assetRoot = Path.GetTempPath() });
        var sim = new InputSimulator();
        Input.source = sim;
        return (world, sim);
    }

    [Fact]
    public void FingerGoesThroughBeganStationaryMovedEndedThenDisappears()
    {
        var (world, sim) = Make();
        using var _ = world;
        sim.PressFinger(3, new Vector2(100, 200));
        world.Tick(Dt);
        AssertTouch(Input.GetTouch(0), 3, TouchPhase.Began, new Vector2(100, 200), Vector2.Zero);

        world.Tick(Dt);
        AssertTouch(Input.GetTouch(0), 3, TouchPhase.Stationary, new Vector2(100, 200), Vector2.Zero);

        // Two moves before one tick merge into one. The delta runs from the last frame's position,
        // (130,180) - (100,200) = (30,-20), not from the intermediate point, which would give
        // (20,-10).
        sim.MoveFinger(3, new Vector2(110, 190));
        sim.MoveFinger(3, new Vector2(130, 180));
        world.Tick(Dt);
        AssertTouch(Input.GetTouch(0), 3, TouchPhase.Moved, new Vector2(130, 180), new Vector2(30, -20));

        world.Tick(Dt);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        // A move and a release in the same frame report Ended rather than Moved, yet the touch
        // still carries the final position and the last step, 131 - 130 = 1.
        sim.MoveFinger(3, new Vector2(131, 180));
        sim.ReleaseFinger(3);
        world.Tick(Dt);
        AssertTouch(Input.GetTouch(0), 3, TouchPhase.Ended, new Vector2(131, 180), new Vector2(1, 0));

        // An ended touch is reported for one frame only; after that the list is empty and index 0
        // is out of range.
        world.Tick(Dt);
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void TapBetweenTwoFramesIsStillSeenAsBeganThenEnded()
    {
        var (world, sim) = Make();
        using var _ = world;
        // Press and release are both queued before the first tick. The simulator has to hold the
        // release back for the next frame, or a tap shorter than a frame would never be seen by
        // code that polls.
        sim.PressFinger(0, new Vector2(5, 5));
        sim.ReleaseFinger(0);
        sim.PressMouse(0);
        sim.ReleaseMouse(0);
        sim.PressKey(Key.Space);
        sim.ReleaseKey(Key.Space);
        world.Tick(Dt);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKeyDown(Key.Space));

        world.Tick(Dt);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyUp(Key.Space));

        world.Tick(Dt);
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void TwoFingersKeepTheirIdsAndPhasesAndSingleTouchReportsOnlyTheFirst()
    {
        var (world, sim) = Make();
        using var _ = world;
        sim.PressFinger(7, new Vector2(1, 1));
        world.Tick(Dt);
        // Finger 7 went down first and stays at index 0 although 2 is the lower id, so touches are
        // ordered by press and not by id.
        sim.PressFinger(2, new Vector2(50, 50));
        sim.MoveFinger(7, new Vector2(3, 1));
        world.Tick(Dt);
        Assert.Equal(2, Input.touchCount);
        AssertTouch(Input.GetTouch(0), 7, TouchPhase.Moved, new Vector2(3, 1), new Vector2(2, 0));
        AssertTouch(Input.GetTouch(1), 2, TouchPhase.Began, new Vector2(50, 50), Vector2.Zero);

        // The setting acts on the current frame without a tick: two touches are down, but the
        // count drops to 1 and index 1 is refused.
        Input.multiTouchEnabled = false;
        Assert.Equal(1, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));

        // A cancelled finger is reported as Canceled for a frame, but for the simulator it is
        // already up, so moving it throws. Finger 2 is still down, so pressing it again throws as
        // well.
        sim.CancelFinger(7);
        world.Tick(Dt);
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).phase);
        Assert.Throws<InvalidOperationException>(() => sim.MoveFinger(7, Vector2.Zero));
        Assert.Throws<ArgumentException>(() => sim.PressFinger(2, Vector2.Zero));
    }

    [Fact]
    public void MultiTouchSettingBelongsToTheWorld()
    {
        // Input is static, so a value set in the first world could leak into the next. The second
        // world must start with multi-touch on again.
        using (var w = new World(new WorldOptions { assetRoot = Path.GetTempPath() })) Input.multiTouchEnabled = false;
        using var world = new World(new WorldOptions { assetRoot = Path.GetTempPath() });
        Assert.True(Input.multiTouchEnabled);
    }

    [Fact]
    public void ButtonsAndKeysReportDownOnceHeldWhileDownAndUpOnce()
    {
        var (world, sim) = Make();
        using var _ = world;
        // Pressed before frame 0 and released before frame 2. Each string holds down, held and up
        // for the button, then for the key: "110" on the press frame, "010" while held, "001" on
        // release, when held is already false.
        sim.PressMouse(1);
        sim.PressKey(Key.W);
        var seen = new List<string>();
        for (int frame = 0; frame < 4; frame++)
        {
            if (frame == 2)
            {
                sim.ReleaseMouse(1);
                sim.ReleaseKey(Key.W);
            }
            world.Tick(Dt);
            seen.Add($"{B(Input.GetMouseButtonDown(1))}{B(Input.GetMouseButton(1))}{B(Input.GetMouseButtonUp(1))}" +
                     $" {B(Input.GetKeyDown(Key.W))}{B(Input.GetKey(Key.W))}{B(Input.GetKeyUp(Key.W))}");
        }
        Assert.Equal(new[] { "110 110", "010 010", "001 001", "000 000" }, seen);
        // A button or key code that does not exist reads as not pressed instead of throwing.
        Assert.False(Input.GetMouseButton(5));
        Assert.False(Input.GetKey((Key)9999));
    }

    static string B(bool b) => b ? "1" : "0";

    [Fact]
    public void WheelIsReportedForOneFrameAndMousePositionStays()
    {
        var (world, sim) = Make();
        using var _ = world;
        sim.mousePosition = new Vector2(320, 240);
        // Scrolls within a frame add up, 1 + 2 = 3, and the sum is gone after the next tick, while
        // the pointer position persists.
        sim.Scroll(new Vector2(0, 1));
        sim.Scroll(new Vector2(0, 2));
        world.Tick(Dt);
        Assert.Equal(new Vector2(0, 3), Input.mouseScrollDelta);
        Assert.Equal(new Vector3(320, 240, 0), Input.mousePosition);
        world.Tick(Dt);
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
        Assert.Equal(new Vector3(320, 240, 0), Input.mousePosition);
    }

    /// <summary>
    /// Opposite keys cancel out (A with D gives 0) and two keys for one direction do not add up (S
    /// with DownArrow gives -1, not -2). A held key also outweighs the stick: W against a stick y
    /// of -0.4 gives 1, not the sum 0.6.
    /// </summary>
    public static TheoryData<Key[], float, float, float, float, float, float> AxisCases => new()
    {
        // keys held, left stick x, y, then expected Horizontal, Vertical, Horizontal2, Vertical2 (right stick 0)
        { new[] { Key.D }, 0f, 0f, 1f, 0f, 0f, 0f },
        { new[] { Key.LeftArrow, Key.UpArrow }, 0f, 0f, -1f, 1f, 0f, 0f },
        { new[] { Key.A, Key.D }, 0f, 0f, 0f, 0f, 0f, 0f },
        { new[] { Key.S, Key.DownArrow }, 0f, 0f, 0f, -1f, 0f, 0f },
        { Array.Empty<Key>(), -0.5f, 0.25f, -0.5f, 0.25f, 0f, 0f },
        { new[] { Key.W }, 0.3f, -0.4f, 0.3f, 1f, 0f, 0f },
        { new[] { Key.Q }, 0f, 0f, 0f, 0f, -1f, 0f },
        { new[] { Key.E }, 0f, 0f, 0f, 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void NamedAxesCombineKeysAndSticks(Key[] keys, float lx, float ly, float h, float v, float h2, float v2)
    {
        var (world, sim) = Make();
        using var _ = world;
        foreach (Key k in keys) sim.PressKey(k);
        sim.leftStick = new Vector2(lx, ly);
        world.Tick(Dt);
        // Compared without a tolerance, so stick values such as 0.3 must come through unscaled.
        Assert.Equal(h, Input.GetAxis("Horizontal"));
        Assert.Equal(v, Input.GetAxis("Vertical"));
        Assert.Equal(h2, Input.GetAxis("Horizontal2"));
        Assert.Equal(v2, Input.GetAxis("Vertical2"));
    }

    [Fact]
    public void SetAxisDrivesTheSticksClampedAndUnknownNamesAreRefused()
    {
        var (world, sim) = Make();
        using var _ = world;
        // A value of 2 is clamped to 1. Unknown axis names are treated differently by the two
        // sides: reading "Jump" gives 0, setting it throws.
        sim.SetAxis("Horizontal", 2f);
        sim.SetAxis("Vertical2", -0.75f);
        world.Tick(Dt);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Assert.Equal(-0.75f, Input.GetAxis("Vertical2"));
        Assert.Equal(0f, Input.GetAxis("Jump"));
        Assert.Throws<ArgumentException>(() => sim.SetAxis("Jump", 1f));
    }

    static void AssertTouch(Touch t, int id, TouchPhase phase, Vector2 position, Vector2 delta)
    {
        Assert.Equal(id, t.fingerId);
        Assert.Equal(phase, t.phase);
        Assert.Equal(position, t.position);
        Assert.Equal(delta, t.deltaPosition);
    }
}
