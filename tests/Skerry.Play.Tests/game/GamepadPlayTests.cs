/*
 * Drives the game and the title headless with a simulated pad and checks what each press or push
 * changes: movement, camera, focus, panels, stored settings and prompt texts. Tap and Flick set an
 * input, run frames and let go again, so a test reads as a sequence of presses, and Settings and
 * FocusOn look up the live menu objects to check. The waits between steps matter, because panels
 * take time to unfold or fade and answer a press differently meanwhile.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>Every control of the gamepad column, and every menu and panel reached and answered with the pad alone.</summary>
public class GamepadPlayTests
{
    /// <summary>
    /// Down and up each get a frame of their own, so two taps of the same button in a row count as
    /// two presses. Taking the input and the frame runner as parameters lets GameScene and
    /// MenuScene share it.
    /// </summary>
    static void Tap(InputSimulator input, Action<int> frames, PadButton button)
    {
        input.PressButton(button);
        frames(1);
        input.ReleaseButton(button);
        frames(1);
    }

    static void Tap(GameScene g, PadButton b) => Tap(g.input, g.Frames, b);

    static void Tap(MenuScene m, PadButton b) => Tap(m.input, m.Frames, b);

    /// <summary>Pushes the left stick for a moment, as a player flicks it in a menu.</summary>
    static void Flick(InputSimulator input, Action<int> frames, Vector2 direction)
    {
        // The stick goes back to the centre for two frames, so the next flick is a new push and
        // not a held stick, which repeats its step.
        input.leftStick = direction;
        frames(2);
        input.leftStick = default;
        frames(2);
    }

    static settingsHcAnim Settings() => SceneObject.Find("Settings button")!.GetComponent<settingsHcAnim>()!;

    /// <summary>
    /// The name is that of the object carrying the MenuFocus, such as "Settings shield"; the entry
    /// in focus is read from its Focused.
    /// </summary>
    static MenuFocus FocusOn(string name) => SceneObject.Find(name)!.GetComponent<MenuFocus>()!;

    /// <summary>
    /// Each value picks one case of the switch below; those ending in InSettings open the settings
    /// with Start before they try their control.
    /// </summary>
    public enum PadInput { LeftStick, RightStick, Start, StartTwice, BInSettings, DpadAndAInSettings, StickInSettings }

    [Theory]
    [InlineData(PadInput.LeftStick, "the player walks")]
    [InlineData(PadInput.RightStick, "the camera turns")]
    [InlineData(PadInput.Start, "the settings open, the game waits")]
    [InlineData(PadInput.StartTwice, "the settings open and close")]
    [InlineData(PadInput.BInSettings, "the settings close")]
    [InlineData(PadInput.DpadAndAInSettings, "the focused setting is pressed")]
    [InlineData(PadInput.StickInSettings, "the focus moves, the player stays")]
    public void Each_pad_control_has_its_effect_in_play(PadInput what, string effect)
    {
        using var g = new GameScene();
        // The scene runs for a second before the position and yaw are taken, as all later
        // distances are measured from them.
        g.Seconds(1f);
        Vector3 start = g.player.node.position;
        float yaw = Camera.main!.node.eulerAngles.Y;
        settingsHcAnim settings = Settings();
        CamRotation rig = SceneObject.FindObjectOfType<CamRotation>()!;
        switch (what)
        {
            case PadInput.LeftStick:
                g.input.leftStick = new Vector2(0f, 1f);
                g.Seconds(1f);
                Assert.True(Utils.GetFlatDist(start, g.player.node.position).Length() > 1f, effect);
                Assert.Equal(InputDevice.Gamepad, Input.lastDevice);
                break;
            case PadInput.RightStick:
                g.input.rightStick = new Vector2(1f, 0f);
                g.Seconds(1f);
                // DeltaAngle goes the short way round, so a turn from 350 to 5 degrees counts as
                // 15 and not 345; Abs accepts either direction.
                float turned = MathF.Abs(Mathf.DeltaAngle(yaw, Camera.main!.node.eulerAngles.Y));
                Assert.True(turned > 10f, $"{effect}: {turned} degrees");
                break;
            case PadInput.Start:
                Tap(g, PadButton.Start);
                Assert.True(settings.IsOpen && UiManager.IsInMenu(), effect);
                // The same push that walks the player more than 1 unit in the LeftStick case must
                // leave it within 0.05 of its start here.
                g.input.leftStick = new Vector2(0f, 1f);
                g.Seconds(1f);
                Assert.True(Utils.GetFlatDist(start, g.player.node.position).Length() < 0.05f, "the game waits while the settings are out");
                break;
            case PadInput.StartTwice:
                Tap(g, PadButton.Start);
                // 0.6 s is 36 frames, enough for the settings to unfold. Without the wait the
                // second Start would arrive during the unfolding, which is the way to the level
                // selector.
                g.Seconds(0.6f);
                Tap(g, PadButton.Start);
                Assert.False(settings.IsOpen, effect);
                break;
            case PadInput.BInSettings:
                Tap(g, PadButton.Start);
                g.Seconds(0.6f);
                Tap(g, PadButton.B);
                Assert.False(settings.IsOpen, effect);
                // IsOpen falls with the press itself, while IsInMenu is checked only after the
                // folding has had its time.
                g.Seconds(0.6f);
                Assert.False(UiManager.IsInMenu());
                // In play B is nothing.
                Tap(g, PadButton.B);
                Assert.False(settings.IsOpen);
                break;
            case PadInput.DpadAndAInSettings:
                Tap(g, PadButton.Start);
                g.Seconds(0.6f);
                // The number of steps depends on the order of the entries: two steps down reach
                // Title, three Sound and four Invert camera. An entry added above these shifts the
                // counts in this class.
                for (int i = 0; i < 4; i++) Tap(g, PadButton.DpadDown);
                Assert.Equal("Invert camera", FocusOn("Settings shield").Focused!.name);
                Tap(g, PadButton.A);
                Assert.True(rig.inverted, effect);
                break;
            case PadInput.StickInSettings:
                Tap(g, PadButton.Start);
                g.Seconds(0.6f);
                Flick(g.input, g.Frames, new Vector2(0f, -1f));
                Flick(g.input, g.Frames, new Vector2(0f, -1f));
                Assert.Equal("Title", FocusOn("Settings shield").Focused!.name);
                Assert.True(Utils.GetFlatDist(start, g.player.node.position).Length() < 0.05f, effect);
                break;
        }
        Assert.Empty(g.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_settings_sound_panel_is_reached_its_sliders_moved_and_left_by_the_pad()
    {
        using var g = new GameScene();
        Tap(g, PadButton.Start);
        g.Seconds(0.6f);
        for (int i = 0; i < 3; i++) Tap(g, PadButton.DpadDown);
        Assert.Equal("Sound", FocusOn("Settings shield").Focused!.name);
        Tap(g, PadButton.A);
        g.Seconds(0.6f);
        SoundMenuUI sound = SceneObject.FindObjectOfType<SoundMenuUI>()!;
        Assert.True(sound.isOpen);
        MenuFocus panel = FocusOn("Sound panel");
        Tap(g, PadButton.DpadDown);
        Assert.Equal("Music slider", panel.Focused!.name);
        float music = sound.musicSlider!.value;
        // The stick held to the left steps the slider down, once and then again while held.
        g.input.leftStick = new Vector2(-1f, 0f);
        // Half a second is 30 frames with the stick held, long enough for the step to repeat.
        g.Seconds(0.5f);
        g.input.leftStick = default;
        g.Frames(2);
        // The drop is measured as a share of the slider's range: on a slider from 0 to 1 that
        // starts at 0.8, the value must end below 0.65.
        Assert.True(sound.musicSlider.value < music - 0.15f * (sound.musicSlider.maxValue - sound.musicSlider.minValue), $"{music} -> {sound.musicSlider.value}");
        Tap(g, PadButton.DpadRight);
        // One step back to the right regains less than the held stick took off, so the value is
        // still below where it began.
        Assert.True(sound.musicSlider.value < music);

        // B leaves the sound panel first, then the settings.
        Tap(g, PadButton.B);
        // The panel counts as closed right after the press, although its fade still runs.
        Assert.False(sound.isOpen);
        Assert.True(Settings().IsOpen);
        // The panel fades out over a second; the settings take B again once it is gone.
        g.Seconds(1.1f);
        Tap(g, PadButton.B);
        g.Seconds(0.6f);
        Assert.False(Settings().IsOpen);
        Assert.False(UiManager.IsInMenu());
    }

    [Fact]
    public void The_level_selector_opens_with_Start_twice_and_its_islands_are_chosen_with_the_pad()
    {
        using var g = new GameScene();
        g.Seconds(0.5f);
        Tap(g, PadButton.Start);
        // No wait before this press: it has to fall into the unfolding.
        Tap(g, PadButton.Start);
        // The second press comes while the settings unfold: they fold again once they are out.
        g.Seconds(1.2f);
        Assert.NotNull(SceneObject.Find("Levels"));
        Assert.False(Settings().IsOpen);
        Tap(g, PadButton.DpadDown);
        Tap(g, PadButton.A);
        // The reference is kept so that the list's state can still be read once it is closed and
        // inactive.
        SceneObject list = SceneObject.Find("List")!;
        Assert.True(list.activeInHierarchy);
        // B closes the list again; A opens it once more, and the d-pad walks its row.
        Tap(g, PadButton.B);
        Assert.False(list.activeInHierarchy);
        Tap(g, PadButton.A);
        MenuFocus row = FocusOn("List");
        Tap(g, PadButton.DpadDown);
        Tap(g, PadButton.DpadDown);
        Assert.Equal("Level 2", row.Focused!.name);
        Tap(g, PadButton.A);
        g.Seconds(1f);
        // The labels count from one and the stored levels from zero, so "Level 2" stores 1. The
        // fallback -5 makes a missing key fail.
        Assert.Equal(1, SettingsStore.Current.GetInt("level", -5));
        Assert.Empty(g.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_title_its_reset_question_and_its_sound_panel_answer_to_the_pad()
    {
        // A stored level of 1 gives the reset something to clear.
        using var m = new MenuScene(level: 1);
        MenuFocus title = FocusOn("Menu");
        Flick(m.input, m.Frames, new Vector2(0f, -1f));
        Assert.Equal("Play", title.Focused!.name);
        Tap(m, PadButton.DpadDown);
        Assert.Equal("Reset progress", title.Focused!.name);

        // The question: B keeps the progress; asked again, the focus is on the safe answer (Keep), and one step
        // down then A resets.
        Tap(m, PadButton.A);
        Assert.NotNull(SceneObject.Find("Confirm reset"));
        Tap(m, PadButton.B);
        Assert.Null(SceneObject.Find("Confirm reset"));
        // The fallback 99 differs from both the kept 1 and the reset -1, so a missing key cannot
        // pass for either.
        Assert.Equal(1, SettingsStore.Current.GetInt("level", 99));
        Tap(m, PadButton.A);
        Assert.Equal("Keep", FocusOn("Confirm reset").Focused!.name);
        Tap(m, PadButton.DpadDown);
        Assert.Equal("Reset", FocusOn("Confirm reset").Focused!.name);
        Tap(m, PadButton.A);
        Assert.Null(SceneObject.Find("Confirm reset"));
        // Resetting writes -1; were the key only removed, 99 would come back.
        Assert.Equal(-1, SettingsStore.Current.GetInt("level", 99));

        // The sound panel: a slider moved by the stick, B closes it.
        Tap(m, PadButton.DpadDown);
        Assert.Equal("Sound", title.Focused!.name);
        Tap(m, PadButton.A);
        // The panel fades in over a second and takes its way back once it is in.
        m.Frames(70);
        SoundMenuUI sound = SceneObject.FindObjectOfType<SoundMenuUI>()!;
        Assert.True(sound.isOpen);
        Tap(m, PadButton.DpadDown);
        float music = sound.musicSlider!.value;
        Flick(m.input, m.Frames, new Vector2(-1f, 0f));
        Assert.True(sound.musicSlider.value < music);
        Tap(m, PadButton.B);
        Assert.False(sound.isOpen);
        m.Frames(70);

        // Up to Play and A: a new game goes to the opening.
        Tap(m, PadButton.DpadUp);
        Tap(m, PadButton.DpadUp);
        Assert.Equal("Play", title.Focused!.name);
        Tap(m, PadButton.A);
        m.Until("firstplay");
        TapToBegin tap = SceneObject.FindObjectOfType<TapToBegin>()!;
        // Waits at most 1800 frames for the prompt; the assertion after it tells an armed prompt
        // from a wait that ran out.
        for (int i = 0; i < 60 * 30 && !tap.armed; i++) m.Frames(1);
        Assert.True(tap.armed);
        Tap(m, PadButton.A);
        Assert.True(tap.IsTrue());
        m.Until("game");
        Assert.Empty(m.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_end_screens_prompt_is_answered_with_A_after_its_wait()
    {
        // With level 0 stored, Play leads to the game with no prompt to answer on the way; with -1
        // it leads to the opening.
        using var m = new MenuScene(level: 0);
        m.Click("Play");
        m.Until("game");
        SceneObject end = SceneObject.Find("Canvas")!.node.Find("End screen")!.sceneObject;
        // Shown by hand, so the prompt can be tried without playing the islands.
        end.SetActive(true);
        m.Frames(60);
        // This press comes before the wait is over and must change nothing.
        Tap(m, PadButton.A);
        Assert.Equal("game", m.scene);
        // The cast may drop part of a frame, but the 60 frames already run on the end screen make
        // up for it.
        m.Frames((int)(OnClickFinish.Wait * 60f));
        Tap(m, PadButton.A);
        Assert.Contains("Clicked for Finish", m.log.Texts(LogLevel.Info));
        m.Until("menu");
    }

    [Fact]
    public void The_hints_name_the_controls_of_the_device_last_used()
    {
        using var m = new MenuScene(level: -1);
        Text hint = SceneObject.Find("Hint")!.GetComponent<Text>()!;
        Assert.Equal("arrows and Enter, or click", hint.text);
        Flick(m.input, m.Frames, new Vector2(0f, -1f));
        Assert.Equal("(L) or the d-pad and (A); (B) goes back", hint.text);
        // Moving the mouse is enough to change the hint, no click needed. The move is relative, so
        // the position is sure to differ.
        m.input.mousePosition += new Vector2(40f, 0f);
        m.Frames(1);
        Assert.Equal("arrows and Enter, or click", hint.text);
        Tap(m, PadButton.DpadUp);
        Assert.StartsWith("(L)", hint.text);
        // The keyboard brings back the same words as the mouse, since one hint covers both.
        m.Key(Key.DownArrow);
        Assert.Equal("arrows and Enter, or click", hint.text);

        // The opening's prompt: the pad's words while the pad was used last, the mouse's once it is used.
        Tap(m, PadButton.A);
        m.Until("firstplay");
        TapToBegin tap = SceneObject.FindObjectOfType<TapToBegin>()!;
        for (int i = 0; i < 60 * 30 && !tap.armed; i++) m.Frames(1);
        Text words = SceneObject.Find("Tap to begin")!.node.Find("Words")!.sceneObject.GetComponent<Text>()!;
        Text keys = SceneObject.Find("Tap to begin")!.node.Find("Keys")!.sceneObject.GetComponent<Text>()!;
        // The pad's prompt fits in one line, so the second text is empty; mouse and keyboard use
        // both.
        Assert.Equal(("Press (A) to begin", ""), (words.text, keys.text));
        m.input.mousePosition += new Vector2(40f, 0f);
        m.Frames(1);
        Assert.Equal(("Click to begin", "or press Space"), (words.text, keys.text));
    }

    [Fact]
    public void Losing_the_window_focus_in_play_opens_the_settings_and_getting_it_back_leaves_them_open()
    {
        using var g = new GameScene();
        g.Seconds(0.5f);
        // The flag stays set until the test clears it, so the loss lasts over many frames.
        g.input.unfocused = true;
        g.Frames(2);
        Assert.True(Settings().IsOpen);
        Assert.True(UiManager.IsInMenu());
        g.Seconds(0.6f);
        g.input.unfocused = false;
        g.Seconds(0.6f);
        Assert.True(Settings().IsOpen);
        // Closed by the player, the settings stay closed while the window keeps its focus; a second loss opens them again.
        Tap(g, PadButton.B);
        g.Seconds(0.6f);
        Assert.False(Settings().IsOpen);
        g.input.unfocused = true;
        g.Frames(2);
        Assert.True(Settings().IsOpen);
        // Two losses give exactly two messages, though the first lasted 38 frames: the settings
        // open on the change of focus, not on each frame without it.
        Assert.Equal(2, g.log.Texts(LogLevel.Info).Count(t => t == "The window lost the focus: the settings open"));
    }
}
