/*
 * Drives the persistent scene loader through whole switches between the title, the quality check,
 * the first-play scene and the game, and checks what is left on screen and in the log. A switch
 * fades an overlay and blur in, loads the target scene, hands over to the camera named by that
 * scene's MenuHelper, and fades out; isLoading is true for all of it. Tests start one by pressing
 * space on the title, by a scene's hand-over signal, or by calling the loader directly, then wait
 * with UntilSwitched. LoadOpti goes by way of the quality scene, while LoadMain goes straight to
 * its target. Some tests run on an edited copy of the assets to get a broken scene or a changed
 * descriptor.
 */
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>From the title to play through the persistent loader, headless, as the program starts.</summary>
public class FlowPlayTests
{
    /// <summary>
    /// Searches anew on each use, so after a scene load or reload it gives the manager of the
    /// present scene, not a destroyed one.
    /// </summary>
    static SaveSystemManager Save => SceneObject.FindObjectOfType<SaveSystemManager>()!;

    /// <summary>
    /// No stored level and -1 both mean a new game and end in the first-play scene; 0 is already a
    /// stored island and goes to the game.
    /// </summary>
    [Theory]
    [InlineData(null, "firstplay")]
    [InlineData(-1, "firstplay")]
    [InlineData(0, "game")]
    [InlineData(1, "game")]
    public void The_title_goes_through_the_quality_check_to_the_first_play_scene_for_a_new_game_and_to_the_game_otherwise(int? stored, string final)
    {
        var store = new MemorySettingsStore();
        if (stored is int s) store.SetInt(SaveSystemManager.LevelKey, s);
        using var w = new FlowWorld(store);
        SceneLoading loader = w.loader;
        Assert.False(loader.isLoading);
        Assert.False(loader.loaderCamera!.enabled);
        w.PressSpace();
        Assert.True(loader.isLoading);
        w.UntilSwitched();

        Assert.Equal(new[] { "menu", "quality", final }, w.scenesSeen);
        Assert.Same(loader, SceneLoading.Live);
        string[] info = w.log.Texts(LogLevel.Info).ToArray();
        Assert.Contains("QC: Graphic setup finished !", info);
        Assert.Contains("Finished Quality Control, starting scene loading", info);
        // The fallback of -1 tells a stored level 0 apart from a key that was never written.
        Assert.Equal(0, store.GetInt(QualityController.LevelKey, -1));
        // At rest: the overlays clear and off, the loader camera handed over to the scene's.
        Assert.Equal(0f, loader.overlayColor.a);
        Assert.Equal(0f, loader.blurRadius);
        Assert.False(loader.blurImage!.enabled);
        Assert.False(loader.loaderCamera.enabled);
        Assert.Equal("Untagged", loader.loaderCamera.sceneObject.tag);
        Camera main = Camera.main!;
        // The loader camera has lost its main-camera tag by now, so Camera.main must find the
        // scene's own camera.
        Assert.Same(MenuHelper.Live!.GetCam(), main);
        Assert.Equal(final, main.sceneObject.scene.name);
        // The fade-out followed the scene's camera: the hand-over shows no jump.
        Assert.Equal(main.node.position, loader.loaderCamera.node.position);
        Assert.Equal(main.backgroundColor, loader.loaderCamera.backgroundColor);
        Assert.Empty(w.log.Texts(LogLevel.Error));
        Assert.DoesNotContain(w.log.Texts(LogLevel.Warning), t => t.StartsWith("Scene Loader"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_game_scene_reached_through_the_loader_restores_the_stored_island_before_its_first_frame(int island)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, island);
        using var w = new FlowWorld(store);
        w.PressSpace();
        // Stops in the frame the scene arrives, while the fade still has to run. The checks below
        // therefore show that the island is restored during loading, not by a later frame.
        w.RunUntil(() => w.scene == "game", 15f, "the game scene");
        // The frame the game scene arrived in: its objects are made, none has had a first frame.
        Assert.Equal(island, GenerateGround.Instance!.currentIslandIndex);
        Assert.Equal(Save.Levels[island]!.position, SceneObject.Find("Characters")!.node.position);
        Assert.Contains("Loading Game at " + island, w.log.Texts(LogLevel.Info));
        Assert.Single(w.log.Texts(LogLevel.Info), t => t.StartsWith("QC: Starting continuous check"));
        w.UntilSwitched();
        Assert.Equal(island, GenerateGround.Instance!.currentIslandIndex);
        // The fallback of -5 is no valid island, so a missing key cannot pass for a stored one.
        Assert.Equal(island, store.GetInt(SaveSystemManager.LevelKey, -5));
        Assert.False(SaveSystemManager.loading);
    }

    [Fact]
    public void The_first_play_scene_waits_for_its_opening_then_a_press_hands_over_to_the_game_at_the_first_island()
    {
        using var w = new FlowWorld();
        w.PressSpace();
        w.UntilSwitched();
        Assert.Equal("firstplay", w.scene);
        TapToBegin tap = SceneObject.FindObjectOfType<TapToBegin>()!;
        Assert.Same(tap, MenuHelper.Live!.toSwitchCond);
        // A press while the opening plays is not the start.
        w.PressSpace();
        Assert.False(tap.IsTrue());
        Assert.Equal("firstplay", w.scene);
        // The tap counts only once armed. The earlier press must leave the signal false, and the
        // same press after this point starts the switch.
        w.RunUntil(() => tap.armed, 15f, "the prompt");
        Assert.True(SceneObject.Find("Tap to begin")!.activeInHierarchy);
        w.PressSpace();
        Assert.True(w.loader.isLoading);
        Assert.Contains("Loading GameTrue", w.log.Texts(LogLevel.Info));
        w.UntilSwitched();
        Assert.Equal(new[] { "menu", "quality", "firstplay", "game" }, w.scenesSeen);
        Assert.Equal(0, GenerateGround.Instance!.currentIslandIndex);
        Assert.Equal(0, w.settings.GetInt(SaveSystemManager.LevelKey, -5));
        Assert.Empty(w.log.Texts(LogLevel.Error));
        Assert.DoesNotContain(w.log.Texts(LogLevel.Warning), t => t.StartsWith("Scene Loader"));
    }

    /// <summary>Frames after the fade began, the progress then, and the radius and overlay alpha expected.</summary>
    [Theory]
    // Fade-in at 0.5 a second; the brightness shows above 0.5.
    [InlineData("in", 0, 1f / 120f, 1f / 12f, 0f)]
    [InlineData("in", 29, 0.25f, 2.5f, 0f)]
    [InlineData("in", 89, 0.75f, 7.5f, 0.5f)]
    [InlineData("in", 107, 0.9f, 9f, 0.8f)]
    // Fade-out at 0.3 a second; the brightness follows above 0.2 and is then left as it was.
    [InlineData("out", 0, 1f - 0.005f, 9.95f, 0.99375f)]
    [InlineData("out", 39, 0.8f, 8f, 0.75f)]
    [InlineData("out", 99, 0.5f, 5f, 0.375f)]
    [InlineData("out", 179, 0.1f, 1f, 0.0f)]
    public void The_blur_radius_and_the_overlay_alpha_follow_the_fade_rates(string fade, int frames, float progress, float radius, float alpha)
    {
        // Frames run at 60 a second, so the fade-in gains 1/120 a frame and the fade-out loses
        // 0.005. The radius is 10 times the progress. Fading in, alpha is (progress - 0.5) / 0.5,
        // so 0.75 gives 0.5; fading out it is (progress - 0.2) / 0.8, so 0.5 gives 0.375.
        using var w = new FlowWorld();
        SceneLoading loader = w.loader;
        if (fade == "in")
        {
            w.input.PressKey(Key.Space);
            w.Frames(1);
            w.input.ReleaseKey(Key.Space);
        }
        else
        {
            loader.LoadMain(3, false, -1, false);
            // The last frame before the fade-out: the scene loaded, the overlay opaque and fully blurred.
            w.RunUntil(() => MenuHelper.Live != null && MenuHelper.Live.sceneObject.scene.name == "firstplay", 10f, "the first-play scene");
            w.RunUntil(() => loader.blurRadius < 10f, 1f, "the fade-out");
        }
        // One frame of the fade has already run in both branches: the key press frame going in,
        // the frame that ended the wait going out. Each branch takes it off, so frames = 29 runs
        // 29 more and makes 30 in all, a progress of 30/120 = 0.25.
        int offset = fade == "out" ? 1 : 0;
        w.Frames(frames + 1 - offset - (fade == "in" ? 1 : 0));
        Assert.Equal(progress, loader.fadeProgress, 3);
        Assert.Equal(radius, loader.blurRadius, 2);
        // Alpha stops following at 0.2 and keeps its last value. The last step above that is about
        // 0.205, which leaves roughly 0.006, so a small remainder is allowed here instead of
        // exactly zero.
        if (fade == "out" && progress <= 0.2f) Assert.True(loader.overlayColor.a < 0.01f, $"alpha {loader.overlayColor.a}");
        else Assert.Equal(alpha, loader.overlayColor.a, 2);
        // The veil is the scenes' dusk, not a white flash.
        Assert.Equal(loader.veil.r, loader.overlayColor.r);
        Assert.True(loader.veil.r + loader.veil.g + loader.veil.b < 1f, $"veil {loader.veil}");
    }

    [Fact]
    public void The_fades_last_about_two_and_three_and_a_third_seconds()
    {
        using var w = new FlowWorld();
        SceneLoading loader = w.loader;
        loader.LoadMain(3, false, -1, true);
        int fadeIn = 0;
        // The limit of 600 frames keeps a fade that never completes from hanging the test; the
        // range check below then fails instead.
        while (loader.blurRadius < 10f && fadeIn < 600)
        {
            w.Frames(1);
            fadeIn++;
        }
        // Both conditions are needed, since the radius alone is below 10 in the fade-in as well.
        w.RunUntil(() => loader.blurRadius < 10f && w.scene == "firstplay", 5f, "the fade-out");
        int fadeOut = 0;
        while (loader.isLoading && fadeOut < 600)
        {
            w.Frames(1);
            fadeOut++;
        }
        // At 60 frames a second, 1 / 0.5 is 2 s or 120 frames, and 1 / 0.3 is 3.33 s or 200
        // frames. The margins take in the frames spent on starting and ending a fade.
        Assert.InRange(fadeIn, 118, 122);
        Assert.InRange(fadeOut, 198, 204);
    }

    [Fact]
    public void A_final_scene_without_a_descriptor_ends_faded_out_onto_its_camera_after_the_time_out()
    {
        using var w = new FlowWorld();
        SceneLoading loader = w.loader;
        // The quality-check scene holds no descriptor.
        loader.LoadMain(SceneLoading.QualityScene, false, -1, false);
        w.RunUntil(() => w.scene == "quality", 2f, "the quality-check scene");
        // Nine seconds, just short of the loader's ten-second limit for finding a MenuHelper, so
        // the overlay must still be fully opaque.
        w.Frames(60 * 9);
        Assert.True(loader.isLoading);
        Assert.Equal(1f, loader.overlayColor.a);
        // The limit passes about a second into this wait; what remains covers the fade-out.
        w.UntilSwitched(10f);
        Assert.Contains("Scene Loader: scene 'quality' (build index 1) holds no MenuHelper after 10 seconds; fading out onto its main camera",
            w.log.Texts(LogLevel.Warning));
        Assert.Equal(0f, loader.overlayColor.a);
        Assert.Equal(0f, loader.blurRadius);
        Assert.False(loader.loaderCamera!.enabled);
        Assert.Equal("quality", Camera.main!.sceneObject.scene.name);
    }

    [Fact]
    public void A_scene_that_does_not_load_sends_the_switch_back_to_the_menu_faded_out()
    {
        string assets = ProgramRun.CopyAssets(ProgramRun.TempDir());
        // A well-formed file with a component type that does not exist, so the failure comes from
        // building the scene and not from parsing the JSON.
        File.WriteAllText(Path.Combine(assets, "scenes", "broken.scene.json"), "{ \"objects\": [ { \"id\": \"a\", \"components\": [ { \"type\": \"NoSuchType\" } ] } ] }");
        // The order of this list gives the build indices: menu 0, quality 1, game 2, firstplay 3,
        // and broken becomes 4.
        File.WriteAllText(Path.Combine(assets, "scenes", "build.json"), "{ \"scenes\": [\"menu\", \"quality\", \"game\", \"firstplay\", \"broken\"] }");
        using var w = new FlowWorld(assetRoot: assets);
        SceneLoading loader = w.loader;
        loader.LoadOpti(4);
        w.UntilSwitched(20f);
        // The switch gets as far as the quality scene; the broken scene never counts as seen.
        Assert.Equal(new[] { "menu", "quality", "menu" }, w.scenesSeen);
        Assert.Contains("Scene Loader: scene 'broken' (build index 4) did not load; going back to the menu", w.log.Texts(LogLevel.Warning));
        Assert.Contains(w.log.Texts(LogLevel.Error), t => t.Contains("NoSuchType"));
        Assert.Same(loader, SceneLoading.Live);
        // The menu scene brings a loader of its own, so this checks that the surviving one stays
        // the only one.
        Assert.Single(SceneObject.FindObjectsOfType<SceneLoading>());
        Assert.Equal(0f, loader.overlayColor.a);
        Assert.False(loader.loaderCamera!.enabled);
        Assert.Equal("menu", Camera.main!.sceneObject.scene.name);
        // The loader is free again: the title starts play as before.
        w.PressSpace();
        Assert.True(loader.isLoading);
        Directory.Delete(assets, true);
    }

    [Fact]
    public void A_load_asked_for_while_one_runs_is_ignored_with_a_warning_and_an_unknown_index_loads_nothing()
    {
        using var w = new FlowWorld();
        SceneLoading loader = w.loader;
        // An index outside the build list is refused before anything starts: isLoading stays false
        // and an error is logged.
        loader.LoadMain(9, false, -1, true);
        Assert.False(loader.isLoading);
        Assert.Contains("Scene Loader: no scene of build index 9 in the build list; nothing is loaded", w.log.Texts(LogLevel.Error));
        loader.LoadOpti(-4);
        Assert.False(loader.isLoading);

        loader.LoadMain(3, false, -1, true);
        // Half a second in, a quarter of the way through the fade-in, so the second request meets
        // a running switch.
        w.Frames(30);
        loader.LoadMain(2, false, -1, true);
        Assert.Contains("Scene Loader: already switching to scene 3; the switch to scene 2 is ignored", w.log.Texts(LogLevel.Warning));
        w.UntilSwitched();
        Assert.Equal(new[] { "menu", "firstplay" }, w.scenesSeen);
        // Two more seconds show that the refused request was dropped and not queued for after the
        // first switch.
        w.Frames(120);
        Assert.Equal("firstplay", w.scene);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(200)]
    public void A_scene_loaded_by_someone_else_during_a_switch_ends_it_quietly_and_frees_the_loader(int framesIn)
    {
        // The two cases break in half a second and over three seconds after the start, so the
        // switch is interrupted at different points.
        using var w = new FlowWorld();
        SceneLoading loader = w.loader;
        loader.LoadOpti(3);
        w.Frames(framesIn);
        Assert.True(loader.isLoading);
        // What a soak's return to the title does.
        SceneManager.LoadScene(SceneLoading.MenuScene);
        // No frame has run since the load, so the loader must let go during the scene load itself,
        // not on its next update.
        Assert.False(loader.isLoading);
        Assert.Equal(0f, loader.overlayColor.a);
        // Fifteen seconds, longer than the ten-second descriptor limit. A leftover of the dropped
        // switch would show as a scene change or a warning.
        w.Frames(900);
        Assert.Equal("menu", w.scene);
        Assert.Empty(w.log.Texts(LogLevel.Warning));
        loader.LoadMain(3, false, -1, false);
        w.UntilSwitched();
        Assert.Equal("firstplay", w.scene);
    }

    [Fact]
    public void A_hand_over_signal_turning_true_twice_starts_one_switch()
    {
        using var w = new FlowWorld();
        SceneLoading loader = w.loader;
        loader.LoadMain(3, false, -1, false);
        w.UntilSwitched();
        TapToBegin tap = SceneObject.FindObjectOfType<TapToBegin>()!;
        // The first true starts the switch to the game. The false is only logged, and the second
        // true is logged too but meets the running switch and is refused with a warning.
        tap.SetConditional(true);
        w.Frames(10);
        tap.SetConditional(false);
        tap.SetConditional(true);
        Assert.Equal(2, w.log.Texts(LogLevel.Info).Count(t => t == "Loading GameTrue"));
        Assert.Contains("Loading GameFalse", w.log.Texts(LogLevel.Info));
        Assert.Single(w.log.Texts(LogLevel.Warning), t => t.StartsWith("Scene Loader: already switching"));
        w.UntilSwitched();
        Assert.Equal(new[] { "menu", "firstplay", "game" }, w.scenesSeen);
    }

    /// <summary>
    /// Must match the descriptor's text in firstplay.scene.json character for character, spaces
    /// included, because the tests edit that file by plain text replacement.
    /// </summary>
    const string FirstPlayHelper = "{ \"type\": \"MenuHelper\", \"inGame\": false, \"sceneCam\": \"#camera\", \"switchIndex\": 2, \"toSwitchCond\": \"#opening:TapToBegin\" }";

    /// <summary>A copy of the assets whose first-play descriptor is <paramref name="helper"/>, with its camera off when asked.</summary>
    static string FirstPlayWith(string helper, bool cameraOff = false)
    {
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        string path = Path.Combine(dir, "scenes", "firstplay.scene.json");
        string text = File.ReadAllText(path);
        // Replace leaves the text as it is when nothing matches; this check makes a changed scene
        // file fail here instead of letting a test run on an unedited copy.
        Assert.Contains(FirstPlayHelper, text);
        text = text.Replace(FirstPlayHelper, helper);
        if (cameraOff) text = text.Replace("{ \"type\": \"Camera\", \"fieldOfView\": 45,", "{ \"type\": \"Camera\", \"enabled\": false, \"fieldOfView\": 45,");
        File.WriteAllText(path, text);
        return dir;
    }

    [Fact]
    public void A_final_scene_in_a_cinematic_ends_the_switch_at_once_and_its_camera_stays_as_it_is()
    {
        // The camera is switched off in the scene file so that the test can tell whether the
        // loader turns it on.
        string dir = FirstPlayWith(FirstPlayHelper.Replace("\"inGame\": false,", "\"inGame\": false, \"inCinematic\": true,"), cameraOff: true);
        using var w = new FlowWorld(assetRoot: dir);
        w.loader.LoadMain(3, false, -1, false);
        w.RunUntil(() => w.scene == "firstplay", 2f, "the first-play scene");
        // Three frames are far too few for the 200-frame fade-out, so a finished switch here means
        // the cinematic scene skipped it.
        w.Frames(3);
        Assert.False(w.loader.isLoading);
        Assert.Equal(0f, w.loader.overlayColor.a);
        Assert.False(w.loader.loaderCamera!.enabled);
        Assert.False(SceneObject.Find("Main Camera")!.GetComponent<Camera>()!.enabled);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Without_a_scene_camera_the_loader_camera_keeps_the_pose_it_started_from()
    {
        string dir = FirstPlayWith(FirstPlayHelper.Replace("\"sceneCam\": \"#camera\", ", ""));
        using var w = new FlowWorld(assetRoot: dir);
        SceneNode menuCamera = MenuHelper.Live!.GetCam()!.node;
        // The values are read out before the load because the menu camera goes away with its
        // scene.
        var (position, rotation) = (menuCamera.position, menuCamera.rotation);
        w.loader.LoadMain(3, false, -1, true);
        w.UntilSwitched();
        Assert.Equal("firstplay", w.scene);
        Assert.Equal(position, w.loader.loaderCamera!.node.position);
        Assert.Equal(rotation, w.loader.loaderCamera.node.rotation);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_dark_hand_over_through_the_quality_scene_fades_to_black_then_shows_the_dusk_veil_at_once_never_white()
    {
        // With isDark the overlay fades in black, and with goThroughLoading the hand-over passes
        // the quality scene on its way to the game.
        string dir = FirstPlayWith(FirstPlayHelper.Replace("\"switchIndex\": 2,", "\"switchIndex\": 2, \"isDark\": true, \"goThroughLoading\": true,"));
        using var w = new FlowWorld(assetRoot: dir);
        w.loader.LoadMain(3, false, -1, false);
        w.UntilSwitched();
        // Sets the signal directly, so the test need not wait for the opening to arm the prompt.
        SceneObject.FindObjectOfType<TapToBegin>()!.SetConditional(true);
        w.RunUntil(() => w.loader.overlayColor.a > 0.5f, 3f, "the dark fade-in");
        Assert.Equal((0f, 0f, 0f), (w.loader.overlayColor.r, w.loader.overlayColor.g, w.loader.overlayColor.b));
        w.RunUntil(() => w.scene == "quality", 3f, "the quality-check scene");
        w.Frames(2);
        // Once in the quality scene the colour changes from black to the veil in one step. It must
        // be fully opaque with the blur at its full 10, so that the change uncovers nothing of the
        // scene.
        Assert.Equal(w.loader.veil with { a = 1f }, w.loader.overlayColor);
        Assert.NotEqual(Color.white, w.loader.overlayColor);
        Assert.Equal(10f, w.loader.blurRadius);
        w.UntilSwitched();
        Assert.Equal(new[] { "menu", "firstplay", "quality", "game" }, w.scenesSeen);
        // Through the quality scene without a check.
        Assert.DoesNotContain("QC Starting Check", w.log.Texts(LogLevel.Info));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_reload_at_an_island_keeps_the_loader_and_the_descriptor_restores_there_once()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, 0);
        using var w = new FlowWorld(store);
        SceneLoading loader = w.loader;
        w.PressSpace();
        w.UntilSwitched();
        Assert.Equal(0, GenerateGround.Instance!.currentIslandIndex);
        // The first arrival has already logged a restore, so the count is taken here and must grow
        // by exactly one after the reload.
        int restores = w.log.Texts(LogLevel.Info).Count(t => t.StartsWith("Loading Game at "));
        Save.ReloadAt(1);
        w.Frames(2);
        Assert.Same(loader, SceneLoading.Live);
        // ReloadAt loads the scene without a loader switch: the same loader lives on, idle, and
        // the new scene's descriptor does the restoring.
        Assert.False(loader.isLoading);
        Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
        Assert.Equal(Save.Levels[1]!.position, SceneObject.Find("Characters")!.node.position);
        Assert.Equal(restores + 1, w.log.Texts(LogLevel.Info).Count(t => t.StartsWith("Loading Game at ")));
        Assert.False(SaveSystemManager.loading);
    }

    [Fact]
    public void Back_to_the_menu_the_loader_goes_and_the_menu_brings_the_next_one()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, 0);
        using var w = new FlowWorld(store);
        // Kept in a local because w.loader gives the new loader once the menu is back.
        SceneLoading first = w.loader;
        w.PressSpace();
        w.UntilSwitched();
        first.LoadMenu();
        Assert.Equal("menu", w.scene);
        w.Frames(2);
        // Checked two frames after the menu arrives, which leaves time for the old loader to be
        // destroyed.
        Assert.False(first.IsAlive);
        SceneLoading next = w.loader;
        Assert.NotSame(first, next);
        Assert.Single(SceneObject.FindObjectsOfType<SceneLoading>());
        w.PressSpace();
        Assert.True(next.isLoading);
        w.UntilSwitched();
        Assert.Equal("game", w.scene);
    }
}
