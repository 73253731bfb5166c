/*
 * Checks when the wait for the player's first input ends on each platform. The touch build needs a
 * real movement of the on-screen stick, while the mouse build, or a touch build with no joystick
 * assigned, turns true in the first frame. Touches are scripted through the fixture's input
 * simulator, and each one needs a frame afterwards before the signal can react.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class WaitForClickTests
{
    // The game's own joystick layout: the stick claims fingers in the lower third.
    const string Scene = """
    { "objects": [
        { "id": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Canvas" } ] },
        { "id": "joystick", "parent": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0.333], "sizeDelta": [0, 0] },
          "components": [ { "type": "DynamicJoystick", "background": "#bg", "handle": "#knob" } ] },
        { "id": "bg", "parent": "joystick", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0.5, 0.5], "sizeDelta": [200, 200] } },
        { "id": "knob", "parent": "bg", "rect": { "sizeDelta": [90, 90] } },
        { "id": "wait", "components": [ { "type": "WaitForClick", "joystick": "#joystick" } ] },
    ] }
    """;

    [Fact]
    public void In_the_touch_build_it_turns_true_on_the_first_stick_move_and_stays_true()
    {
        using var f = new SceneFixture(Scene, RuntimePlatform.TouchDevice);
        var wait = f.Get<WaitForClick>("wait");
        f.Frames(3);
        Assert.False(wait.IsTrue());
        // A finger resting without moving is no stick input yet.
        f.input.PressFinger(0, new Vector2(300, 100));
        f.Frames(3);
        Assert.False(wait.IsTrue());
        f.input.MoveFinger(0, new Vector2(360, 100));
        f.Frames(1);
        Assert.True(wait.IsTrue());
        // Letting go returns the stick to rest, so this shows that the signal is latched and does
        // not follow the stick.
        f.input.ReleaseFinger(0);
        f.Frames(3);
        Assert.True(wait.IsTrue());
    }

    [Fact]
    public void In_the_mouse_build_there_is_no_stick_to_wait_for_and_it_turns_true_in_the_first_frame()
    {
        using var f = new SceneFixture(Scene, RuntimePlatform.Desktop);
        var wait = f.Get<WaitForClick>("wait");
        var heard = new List<bool>();
        wait.conditionalListeners.Add(heard.Add);
        // Loading the scene alone must not set the signal, so a listener added before the first
        // frame still hears the change, and hears it once.
        Assert.False(wait.IsTrue());
        f.Frames(1);
        Assert.True(wait.IsTrue());
        Assert.Equal(new[] { true }, heard);
    }

    [Fact]
    public void In_the_touch_build_without_a_joystick_it_warns_and_lets_play_go_on()
    {
        // The joystick field is left out here; the signal must still turn true, or whatever waits
        // on it would never go on.
        using var f = new SceneFixture("""{ "objects": [ { "id": "wait", "name": "Wait", "components": [ { "type": "WaitForClick" } ] } ] }""", RuntimePlatform.TouchDevice);
        f.Frames(1);
        Assert.True(f.Get<WaitForClick>("Wait").IsTrue());
        Assert.Single(f.log.Texts(LogLevel.Warning));
    }
}
