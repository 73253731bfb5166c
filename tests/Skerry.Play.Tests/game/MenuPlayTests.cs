/*
 * Drives the title menu through simulated mouse, touch and keys, and checks what its buttons,
 * reset question, focus and loader do. MenuScene owns the world: its constructor stores the wished
 * progress, loads scene 0 and settles it, and its helpers each feed input and then tick frames so
 * that the menu can react. Each test makes its own MenuScene in a using, reads results from the
 * scene, the settings store and the log, and leaves the world disposed.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The real menu scene, headless, at 1280 x 720.</summary>
internal sealed class MenuScene : IDisposable
{
    public readonly World world;
    public readonly InputSimulator input = new();
    public readonly MemoryLogSink log = new();

    /// <summary>
    /// A null level leaves the key unset, which is how a new game looks to the menu.
    /// </summary>
    public MenuScene(RuntimePlatform platform = RuntimePlatform.Desktop, int? level = null, bool finished = false)
    {
        ComponentTypes.Register(typeof(Conditional).Assembly);
        // Only one world is current at a time, so one left by an earlier test is closed before the
        // new one is made.
        World.Current?.Dispose();
        world = new World(new WorldOptions { screenWidth = 1280, screenHeight = 720, platform = platform, logSinks = new ILogSink[] { log }, deterministic = true });
        Input.source = input;
        // The progress has to be stored before the scene loads, so that the menu finds it when it
        // starts.
        if (level is int l) SettingsStore.Current.SetInt("level", l);
        if (finished) SettingsStore.Current.SetInt("Finished", 1);
        // A failed load returns null; the logged errors then become the exception's text, so the
        // cause shows in the test result.
        if (SceneManager.LoadScene(0) == null) throw new InvalidOperationException(string.Join("\n", log.Texts(LogLevel.Error)));
        Frames(2);
    }

    public string scene => SceneManager.GetActiveScene().name;

    /// <summary>
    /// Time moves by fixed steps of 1/60 s, so 15 frames are a quarter of a second however fast the
    /// test runs.
    /// </summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Tick(1f / 60f);
    }

    /// <summary>
    /// Needs an object of that name with a RectNode; a missing one throws here instead of pressing
    /// at a wrong place.
    /// </summary>
    public static Vector2 Centre(string name) => ((RectNode)SceneObject.Find(name)!.node).screenRect.center;

    public void Click(string name) => Press(Centre(name), touch: false);

    /// <summary>
    /// Press and release are kept a frame apart so that the menu sees both, and two more frames let
    /// the click take effect. A whole press therefore costs three frames, which the fade checks
    /// below count on.
    /// </summary>
    public void Press(Vector2 at, bool touch)
    {
        input.mousePosition = at;
        if (touch) input.PressFinger(0, at);
        else input.PressMouse(0);
        Frames(1);
        if (touch) input.ReleaseFinger(0);
        else input.ReleaseMouse(0);
        Frames(2);
    }

    /// <summary>Runs until <paramref name="name"/> is the active scene and the loader rests (a switch takes seconds).</summary>
    public void Until(string name, float maxSeconds = 20f)
    {
        for (int i = 0; i < maxSeconds * 60f; i++)
        {
            // The pattern also holds when there is no live loader at all, so a scene loaded
            // directly passes as well.
            if (scene == name && SceneLoading.Live is not { isLoading: true }) return;
            Frames(1);
        }
        Assert.Fail($"not in {name} within {maxSeconds} s but in {scene}; errors: {string.Join(" | ", log.Texts(LogLevel.Error))}");
    }

    /// <summary>
    /// Like Press, holds the key over one frame and ticks once more after the release, two frames
    /// in all.
    /// </summary>
    public void Key(Key key)
    {
        input.PressKey(key);
        Frames(1);
        input.ReleaseKey(key);
        Frames(1);
    }

    public void Dispose() => world.Dispose();
}

public class MenuPlayTests
{
    [Theory]
    // stored "level" (none for a new game), how Play is pressed, the scene it leads to
    [InlineData(null, "click", "firstplay")]
    [InlineData(-1, "touch", "firstplay")]
    [InlineData(0, "click", "game")]
    [InlineData(1, "enter", "game")]
    [InlineData(0, "touch", "game")]
    public void Play_leads_to_the_first_play_scene_on_a_new_game_and_to_the_game_otherwise(int? level, string how, string scene)
    {
        using var m = new MenuScene(how == "touch" ? RuntimePlatform.TouchDevice : RuntimePlatform.Desktop, level);
        Assert.Equal("menu", m.scene);
        if (how == "enter")
        {
            // Nothing has the focus at first, so the first arrow puts it on Play and Enter then
            // presses that.
            m.Key(Key.DownArrow);
            m.Key(Key.Enter);
        }
        else m.Press(MenuScene.Centre("Play"), touch: how == "touch");
        // The press only starts the load; the scene changes later, which is why Until has to wait
        // for it.
        Assert.True(SceneLoading.Live!.isLoading);
        m.Until(scene);
        Assert.Empty(m.log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(null, "firstplay")]
    [InlineData(0, "game")]
    public void Without_a_loader_the_title_says_so_once_and_Play_loads_the_scene_at_once(int? level, string scene)
    {
        using var m = new MenuScene(level: level);
        // With the loader gone, the half second that follows gives the title time to notice and to
        // repeat its warning if it were going to; Assert.Single below allows just one.
        SceneObject.Destroy(SceneLoading.Live!.sceneObject);
        m.Frames(30);
        Assert.Null(SceneLoading.Live);
        m.Click("Play");
        // No Until here: without a loader the new scene must be active by the end of the click's
        // own three frames.
        Assert.Equal(scene, m.scene);
        Assert.Single(m.log.Texts(LogLevel.Warning), t => t == "Menu has no scene loader: its buttons load the scenes directly");
    }

    [Fact]
    public void Reset_progress_asks_first_and_only_the_confirmation_stores_minus_1()
    {
        using var m = new MenuScene(level: 1);
        m.Click("Reset progress");
        // The question fades in and out rather than popping, and takes no answer while it fades out.
        CanvasGroup fade = SceneObject.Find("Confirm reset")!.GetComponent<CanvasGroup>()!;
        // The click has run three frames, so the fade is under way but not done; 15 more bring it
        // to full.
        Assert.InRange(fade.alpha, 0.01f, 0.99f);
        m.Frames(15);
        Assert.Equal(1f, fade.alpha);
        m.Click("Keep");
        Assert.NotNull(SceneObject.Find("Confirm reset"));
        Assert.InRange(fade.alpha, 0.01f, 0.99f);
        // Still in the scene while it fades, but no longer open to a press, so a late click can't
        // answer twice.
        Assert.False(SceneObject.Find("Keep")!.GetComponent<Button>()!.IsInteractable());
        m.Frames(15);
        Assert.Null(SceneObject.Find("Confirm reset"));
        // The default of 99 tells a kept 1 from a key that has been removed.
        Assert.Equal(1, SettingsStore.Current.GetInt("level", 99));

        m.Click("Reset progress");
        m.Frames(15);
        m.Click("Reset");
        m.Frames(15);
        Assert.Null(SceneObject.Find("Confirm reset"));
        // Reset stores -1 rather than deleting the key, and Play then treats it as a new game.
        Assert.Equal(-1, SettingsStore.Current.GetInt("level", 99));
        m.Click("Play");
        m.Until("firstplay");
    }

    [Fact]
    public void The_keyboard_focus_walks_every_button_round_and_Enter_presses_the_one_focused()
    {
        using var m = new MenuScene(level: 0);
        MenuFocus focus = SceneObject.Find("Menu")!.GetComponent<MenuFocus>()!;
        Assert.Null(focus.Focused);
        var seen = new List<string>();
        // Five steps over four buttons: the fifth shows that the focus wraps from Quit back to
        // Play.
        for (int i = 0; i < 5; i++)
        {
            m.Key(Key.DownArrow);
            seen.Add(focus.Focused!.name);
        }
        Assert.Equal(new[] { "Play", "Reset progress", "Sound", "Quit", "Play" }, seen);
        m.Key(Key.UpArrow);
        Assert.Equal("Quit", focus.Focused!.name);
        Image quit = focus.Focused.GetComponent<Image>()!, play = SceneObject.Find("Play")!.GetComponent<Image>()!;
        // Quit is drawn lighter than its dark blue; Play, left behind, has its own orange (#e8a45c) again.
        Assert.True(quit.color.r > 0.3f, $"{quit.color}");
        // Only green is compared: 0xa4 / 255 is about 0.643, with 0.01 allowed for rounding.
        Assert.Equal(0xa4 / 255f, play.color.g, 0.01f);

        // Up to Reset progress: Enter opens the question, whose own focus takes the keys and starts on the safe
        // answer; the Enter that opened it is not taken as an answer, a second one keeps the progress.
        m.Key(Key.UpArrow);
        m.Key(Key.UpArrow);
        m.Key(Key.Enter);
        Assert.NotNull(SceneObject.Find("Confirm reset"));
        Assert.Equal("Keep", SceneObject.Find("Confirm reset")!.GetComponent<MenuFocus>()!.Focused!.name);
        m.Key(Key.Enter);
        m.Frames(15);
        Assert.Null(SceneObject.Find("Confirm reset"));
        Assert.Equal(0, SettingsStore.Current.GetInt("level", 99));

        // The focus is still on Reset progress after the question closes, so one step up reaches
        // Play; level 0 was kept, so it leads to the game.
        m.Key(Key.UpArrow);
        m.Key(Key.Enter);
        m.Until("game");
    }

    [Fact]
    public void Quit_ends_the_application_on_desktop_and_is_not_there_on_a_touch_device()
    {
        using (var m = new MenuScene())
        {
            m.Click("Quit");
            Assert.True(Application.quitRequested);
        }
        // The first world is disposed by its own block before this one starts, so the quit request
        // and the platform don't mix.
        using (var t = new MenuScene(RuntimePlatform.TouchDevice))
            Assert.Null(SceneObject.Find("Quit"));
    }

    [Fact]
    public void The_reset_question_dims_the_title_answers_the_arrows_and_a_reset_takes_the_finished_mark_away()
    {
        using var m = new MenuScene(level: 3, finished: true);
        Assert.NotNull(SceneObject.Find("Finished mark"));
        m.Click("Reset progress");
        SceneObject question = SceneObject.Find("Confirm reset")!;
        // The dimming sheet covers the whole screen and takes the clicks meant for the title behind it.
        Assert.Equal(new Rect(0, 0, 1280, 720), ((RectNode)question.node).screenRect);
        Assert.True(question.GetComponent<Image>()!.color.a > 0.3f);
        m.Click("Play");
        Assert.Equal("menu", m.scene);

        // The question starts on Keep, so Right moves to Reset. Going Left and Right again checks
        // both directions and ends on Reset for Enter.
        m.Key(Key.RightArrow);
        Assert.Equal("Reset", question.GetComponent<MenuFocus>()!.Focused!.name);
        m.Key(Key.LeftArrow);
        m.Key(Key.RightArrow);
        m.Key(Key.Enter);
        m.Frames(15);
        Assert.Null(SceneObject.Find("Confirm reset"));
        Assert.Equal(-1, SettingsStore.Current.GetInt("level", 99));
        // The mark must be gone from the store as well as from the screen, or it would be back at
        // the next start.
        Assert.False(SettingsStore.Current.HasKey("Finished"));
        Assert.Null(SceneObject.Find("Finished mark"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_finished_mark_shows_only_once_the_end_screen_was_reached(bool finished)
    {
        using var m = new MenuScene(finished: finished);
        Assert.Equal(finished, SceneObject.Find("Finished mark") != null);
    }

    [Fact]
    public void The_island_turns_slowly_under_the_title_and_the_Shores_track_plays_softly()
    {
        using var m = new MenuScene();
        SceneNode island = SceneObject.Find("Island")!.node;
        float before = island.eulerAngles.Y;
        m.Frames(60);
        // One second of turning, so 5 to 7 degrees per second. Adding 360 before the remainder
        // keeps a wrap positive: from 358 to 4 gives 6, not -354.
        Assert.InRange((island.eulerAngles.Y - before + 360f) % 360f, 5f, 7f);
        AudioSource music = SceneObject.Find("Music")!.GetComponent<AudioSource>()!;
        Assert.True(music.isPlaying);
        Assert.Equal("music_shore", music.clip!.name);
        Assert.InRange(music.volume, 0.1f, 0.5f);
    }

    [Fact]
    public void The_title_goes_through_its_loader_which_outlives_the_switch()
    {
        using var m = new MenuScene(level: 0);
        SceneLoading loader = SceneLoading.instance!;
        Assert.NotNull(loader);
        m.Click("Play");
        m.Until("game");
        // The same object must serve both scenes, and IsAlive is checked too because a reference
        // alone would still compare equal after the object was destroyed.
        Assert.Same(loader, SceneLoading.instance);
        Assert.True(loader.IsAlive);
        Assert.DoesNotContain(m.log.Texts(LogLevel.Warning), t => t.StartsWith("Menu has no scene loader", StringComparison.Ordinal));
    }
}
