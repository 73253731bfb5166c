using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>While the settings menu covers the game, and for presses that began on the interface, the player stays put.</summary>
public class PanelInputPlayTests
{
    static float Flat(Vector3 a, Vector3 b) => Utils.GetFlatDist(a, b).Length();

    static readonly Vector3 Ground = new(3f, 0f, -7f);

    static void TapKey(GameScene g, Key key)
    {
        g.input.PressKey(key);
        g.Frames(1);
        g.input.ReleaseKey(key);
        g.Frames(1);
    }

    static void Down(GameScene g, Vector2 at)
    {
        if (g.player.mockTouch)
        {
            g.input.mousePosition = at;
            g.input.PressMouse(0);
        }
        else g.input.PressFinger(0, at);
    }

    static void Up(GameScene g)
    {
        if (g.player.mockTouch) g.input.ReleaseMouse(0);
        else g.input.ReleaseFinger(0);
    }

    /// <summary>The middle of the settings button in the corner on the screen.</summary>
    static Vector2 SettingsButton()
    {
        var rect = (RectNode)SceneObject.Find("Settings button")!.node;
        Vector3 p = rect.position; // its pivot: its middle
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Runs until the menu has folded away (it folds over <see cref="settingsHcAnim.Duration"/>).</summary>
    static void UntilFolded(GameScene g)
    {
        for (int i = 0; i < 60 && UiManager.IsInMenu(); i++) g.Frames(1);
        Assert.False(UiManager.IsInMenu());
    }

    /// <summary>Runs until the menu has stopped moving: a click on it while it moves is ignored.</summary>
    static void UntilStill(GameScene g)
    {
        var anim = SceneObject.Find("Settings button")!.GetComponent<settingsHcAnim>()!;
        for (int i = 0; i < 60 && anim.AnimRunning; i++) g.Frames(1);
        Assert.False(anim.AnimRunning);
    }

    static void Click(GameScene g, Vector2 at)
    {
        Down(g, at);
        g.Frames(1);
        Up(g);
        g.Frames(1);
    }

    [Theory]
    // how: "close" clicks the clear sheet over the game, which folds the menu, where walkable ground lies behind it;
    // "gear" clicks the settings button, folding the menu; "esc" presses on the ground while the menu is shown and
    // folds it with Esc before the release; "box" does that on a box and holds on; "opened" opens the menu during a press
    [InlineData(RuntimePlatform.Desktop, "close")]
    [InlineData(RuntimePlatform.TouchDevice, "close")]
    [InlineData(RuntimePlatform.Desktop, "gear")]
    [InlineData(RuntimePlatform.TouchDevice, "gear")]
    [InlineData(RuntimePlatform.Desktop, "esc")]
    [InlineData(RuntimePlatform.TouchDevice, "esc")]
    [InlineData(RuntimePlatform.Desktop, "box")]
    [InlineData(RuntimePlatform.TouchDevice, "box")]
    [InlineData(RuntimePlatform.Desktop, "opened")]
    public void A_press_that_began_on_the_interface_or_while_the_panel_was_shown_is_no_tap_and_selects_no_box(RuntimePlatform platform, string how)
    {
        using var g = new GameScene(platform);
        MovingBox box = SceneObject.Find("Box open")!.GetComponentInChildren<MovingBox>()!;
        Vector3 start = g.player.node.position, boxStart = box.node.position;
        if (how != "opened") TapKey(g, Key.Escape);
        Assert.Equal(how != "opened", UiManager.IsInMenu());

        switch (how)
        {
            case "close":
                Vector2 at = g.ScreenOf(Ground);
                Assert.Equal("Settings shield", EventSystem.Raycast(at)?.sceneObject.name);
                Assert.True(Physics.Raycast(Camera.main!.ScreenPointToRay(at), out RaycastHit hit, 2000f, g.player.clickables)
                    && !hit.collider!.CompareTag("Box"), "walkable ground lies behind the sheet");
                UntilStill(g);
                Click(g, at);
                UntilFolded(g);
                break;
            case "gear":
                Assert.Equal("Settings button", EventSystem.Raycast(SettingsButton())?.sceneObject.name);
                UntilStill(g);
                Click(g, SettingsButton());
                UntilFolded(g);
                // Pressed on the button with the menu folded: the release unfolds it, and walks nowhere either.
                Click(g, SettingsButton());
                Assert.True(UiManager.IsInMenu());
                UntilStill(g);
                TapKey(g, Key.Escape);
                UntilFolded(g);
                break;
            case "esc":
            case "box":
                Down(g, g.ScreenOf(how == "box" ? box.node.position : Ground));
                g.Frames(2);
                TapKey(g, Key.Escape);
                UntilFolded(g);
                if (how == "box") g.Seconds(1.5f);
                Up(g);
                g.Frames(1);
                break;
            case "opened":
                Down(g, g.ScreenOf(Ground));
                g.Frames(2);
                TapKey(g, Key.Escape);
                Assert.True(UiManager.IsInMenu());
                TapKey(g, Key.Escape);
                Up(g);
                g.Frames(1);
                break;
        }
        Assert.Null(g.player.movingBox);
        Assert.False(g.player.boxTouched);
        Assert.False(g.player.heldDown);
        g.Seconds(1.5f);
        Assert.True(Flat(start, g.player.node.position) < 0.05f, $"the player walked to {g.player.node.position}");
        Assert.Equal(boxStart, box.node.position);

        // The next ordinary click walks again.
        Down(g, g.ScreenOf(Ground));
        g.Frames(1);
        Up(g);
        g.Seconds(1.5f);
        Assert.True(Flat(start, g.player.node.position) > 0.5f, "a plain click after the panel walks");
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("stick")]
    [InlineData("joystick")]
    [InlineData("joystick held")] // claimed before the panel opened
    [InlineData("keys over the sound panel")]
    public void While_the_panel_is_shown_keys_sticks_and_the_joystick_do_not_walk(string source)
    {
        using var g = new GameScene(source.StartsWith("joystick") ? RuntimePlatform.TouchDevice : RuntimePlatform.Desktop);
        Joystick joy = g.player.joy!;
        if (source == "joystick held")
        {
            g.input.PressFinger(0, new Vector2(300, 150));
            g.Frames(1);
            g.input.MoveFinger(0, new Vector2(300, 200));
            g.Frames(1);
            Assert.True(joy.isUsed);
        }
        TapKey(g, Key.Escape);
        Assert.True(UiManager.IsInMenu());
        if (source == "keys over the sound panel")
        {
            UntilStill(g);
            Vector3 at = SceneObject.Find("Sound")!.node.position;
            Click(g, new Vector2(at.X, at.Y));
            var sound = SceneObject.Find("Sound settings")!.GetComponent<SoundMenuUI>()!;
            g.Seconds(1.2f);
            Assert.True(sound.isOpen && !sound.AnimRunning);
            Assert.True(UiManager.IsInMenu());
        }
        Vector3 start = g.player.node.position;
        switch (source)
        {
            case "keys":
            case "keys over the sound panel": g.input.PressKey(Key.W); break;
            case "stick": g.input.leftStick = new Vector2(0f, 1f); break;
            case "joystick":
                g.input.PressFinger(0, new Vector2(300, 150));
                g.Frames(1);
                Assert.Equal(-1, joy.activeInput);
                g.input.MoveFinger(0, new Vector2(300, 260));
                break;
            case "joystick held": g.input.MoveFinger(0, new Vector2(300, 260)); break;
        }
        g.Seconds(1f);
        Assert.True(Flat(start, g.player.node.position) < 0.05f, $"the player walked to {g.player.node.position}");
        Assert.Equal(-1, joy.activeInput);
        Assert.False(joy.isUsed);
        Assert.Equal(Vector2.Zero, joy.Direction);
    }
}
