/*
 * Checks how a simulated gamepad shows up in the static Input class: as buttons, as the keys and
 * axes it doubles for, and as the device last used. Each test gets a world and an InputSimulator
 * from Make, changes the simulator, calls world.Tick and only then reads Input. Input.source is
 * static, so Make has to put a fresh simulator there for each case, and the test itself disposes
 * the world.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Input;

using Input = Skerry.Engine.Input;

public class GamepadInputTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The caller owns the returned world and must dispose it. The simulator goes in after the
    /// world is built, and nothing is read from it until the first Tick.
    /// </summary>
    static (World world, InputSimulator sim) Make(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var world = new World(new WorldOptions { deterministic = true, assetRoot = Path.GetTempPath(), platform = platform });
        var sim = new InputSimulator();
        Input.source = sim;
        return (world, sim);
    }

    // What the menus and the walk read stands for the pad too: A is Enter, Start is Esc, the d-pad the arrows.
    [Theory]
    [InlineData(PadButton.A, Key.Enter)]
    [InlineData(PadButton.Start, Key.Escape)]
    [InlineData(PadButton.DpadUp, Key.UpArrow)]
    [InlineData(PadButton.DpadDown, Key.DownArrow)]
    [InlineData(PadButton.DpadLeft, Key.LeftArrow)]
    [InlineData(PadButton.DpadRight, Key.RightArrow)]
    public void A_pad_button_reads_as_the_key_the_menus_answer_to(PadButton button, Key key)
    {
        var (world, sim) = Make();
        using var _ = world;
        sim.PressButton(button);
        world.Tick(Dt);
        Assert.True(Input.GetButtonDown(button) && Input.GetKeyDown(key) && Input.GetKey(key));
        // Nothing changes in the simulator before this second tick, so the held state must persist
        // while the one-frame "down" ends.
        world.Tick(Dt);
        Assert.True(Input.GetButton(button) && Input.GetKey(key) && !Input.GetKeyDown(key));
        sim.ReleaseButton(button);
        world.Tick(Dt);
        Assert.True(Input.GetButtonUp(button) && Input.GetKeyUp(key) && !Input.GetKey(key));
    }

    /// <summary>
    /// The comparison is exact: a single tick must give the full 1 or -1, so an axis that eased in
    /// over several frames would fail here.
    /// </summary>
    [Theory]
    [InlineData(PadButton.DpadRight, "Horizontal", 1f)]
    [InlineData(PadButton.DpadLeft, "Horizontal", -1f)]
    [InlineData(PadButton.DpadUp, "Vertical", 1f)]
    [InlineData(PadButton.DpadDown, "Vertical", -1f)]
    public void The_dpad_walks_as_the_arrows_do(PadButton button, string axis, float value)
    {
        var (world, sim) = Make();
        using var _ = world;
        sim.PressButton(button);
        world.Tick(Dt);
        Assert.Equal(value, Input.GetAxis(axis));
    }

    [Fact]
    public void B_and_the_others_are_buttons_of_their_own_and_no_key()
    {
        var (world, sim) = Make();
        using var _ = world;
        sim.PressButton(PadButton.B);
        sim.PressButton(PadButton.X);
        world.Tick(Dt);
        Assert.True(Input.GetButtonDown(PadButton.B) && Input.GetButton(PadButton.X));
        // Walks the whole Key enum, so a key added later is checked without touching this test.
        foreach (Key k in Enum.GetValues<Key>()) Assert.False(Input.GetKey(k), $"{k} reads as held");
        // A tap between two frames is still seen for one frame.
        sim.ReleaseButton(PadButton.B);
        // Y goes down and up before the next tick. The first tick must report it down, and its
        // release has to wait for the tick after that, while B's plain release shows at once.
        sim.PressButton(PadButton.Y);
        sim.ReleaseButton(PadButton.Y);
        world.Tick(Dt);
        Assert.True(Input.GetButtonDown(PadButton.Y) && Input.GetButtonUp(PadButton.B));
        world.Tick(Dt);
        Assert.True(Input.GetButtonUp(PadButton.Y));
    }

    public enum Use { Nothing, PadButton, FirmStick, SoftStick, Key, Click, MouseMove, MouseJitter, Finger }

    /// <summary>
    /// Use.Nothing has no case and leaves the simulator untouched. The amounts sit on both sides of
    /// what counts as use: a stick at 0.8 counts and one at 0.2 does not, a mouse move of 20 counts
    /// and one of 1 does not.
    /// </summary>
    static void Do(InputSimulator sim, Use use)
    {
        switch (use)
        {
            case Use.PadButton: sim.PressButton(PadButton.X); break;
            case Use.FirmStick: sim.leftStick = new Vector2(0f, 0.8f); break;
            case Use.SoftStick: sim.rightStick = new Vector2(0.2f, 0f); break;
            case Use.Key: sim.PressKey(Key.W); break;
            case Use.Click: sim.PressMouse(0); break;
            case Use.MouseMove: sim.mousePosition += new Vector2(20f, 0f); break;
            case Use.MouseJitter: sim.mousePosition += new Vector2(1f, 0f); break;
            case Use.Finger: sim.PressFinger(0, new Vector2(50f, 50f)); break;
        }
    }

    /// <summary>
    /// The tick before Do lets the world settle on its starting device, which the two Use.Nothing
    /// rows pin down: keyboard and mouse on Desktop, touch on TouchDevice.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, Use.Nothing, InputDevice.KeyboardMouse)]
    [InlineData(RuntimePlatform.TouchDevice, Use.Nothing, InputDevice.Touch)]
    [InlineData(RuntimePlatform.Desktop, Use.PadButton, InputDevice.Gamepad)]
    [InlineData(RuntimePlatform.Desktop, Use.FirmStick, InputDevice.Gamepad)]
    [InlineData(RuntimePlatform.Desktop, Use.SoftStick, InputDevice.KeyboardMouse)]
    [InlineData(RuntimePlatform.TouchDevice, Use.PadButton, InputDevice.Gamepad)]
    [InlineData(RuntimePlatform.Desktop, Use.Finger, InputDevice.Touch)]
    public void The_last_device_is_the_one_last_used(RuntimePlatform platform, Use use, InputDevice expected)
    {
        var (world, sim) = Make(platform);
        using var _ = world;
        world.Tick(Dt);
        Do(sim, use);
        world.Tick(Dt);
        Assert.Equal(expected, Input.lastDevice);
    }

    [Theory]
    [InlineData(Use.Key, InputDevice.KeyboardMouse)]
    [InlineData(Use.Click, InputDevice.KeyboardMouse)]
    [InlineData(Use.MouseMove, InputDevice.KeyboardMouse)]
    [InlineData(Use.MouseJitter, InputDevice.Gamepad)]
    [InlineData(Use.SoftStick, InputDevice.Gamepad)]
    [InlineData(Use.Finger, InputDevice.Touch)]
    public void After_the_pad_the_device_changes_only_when_another_is_really_used(Use use, InputDevice expected)
    {
        var (world, sim) = Make();
        using var _ = world;
        sim.PressButton(PadButton.A);
        world.Tick(Dt);
        // Held on: a held button is no new use, so the next device shows at once.
        Do(sim, use);
        world.Tick(Dt);
        Assert.Equal(expected, Input.lastDevice);
    }

    /// <summary>
    /// The source carries the flag inverted: a simulator that never sets unfocused leaves
    /// windowFocused true.
    /// </summary>
    [Fact]
    public void The_window_counts_as_focused_unless_the_source_says_it_lost_the_focus()
    {
        var (world, sim) = Make();
        using var _ = world;
        world.Tick(Dt);
        Assert.True(Input.windowFocused);
        sim.unfocused = true;
        world.Tick(Dt);
        Assert.False(Input.windowFocused);
    }
}
