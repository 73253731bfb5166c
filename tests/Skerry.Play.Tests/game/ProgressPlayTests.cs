/*
 * Checks that what a run stores (the island reached, the camera inversion, the picture quality) is
 * written, repaired if out of range, and taken up by the next run. A Profile stands for a player's
 * folder: opening a new store on the same file after the first world is disposed acts as
 * restarting the program. Other tests use a memory store or GameScene and reload in place.
 * AtIsland is the common check that the island index and the characters' root agree. The rest
 * covers the save icon, the level selector and the quality check scene.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>Stored progress in the real game scene: saved when play leaves the Shore, restored by the next run.</summary>
public class ProgressPlayTests
{
    /// <summary>
    /// Built from the folder above the asset root, so it doesn't depend on the directory the tests
    /// are started from.
    /// </summary>
    static readonly string Recording = Path.Combine(Path.GetDirectoryName(AssetPaths.FindDefaultRoot())!, "tests", "Skerry.Play.Tests", "replays", "shore.replay");

    /// <summary>
    /// Searched anew at each use, as are Characters and StartPoint, because a reload replaces the
    /// scene's objects and a kept reference would be to the old ones.
    /// </summary>
    static SaveSystemManager Save => SceneObject.FindObjectOfType<SaveSystemManager>()!;

    static SceneNode Characters => SceneObject.Find("Characters")!.node;

    static SceneNode StartPoint(int island) => Save.Levels[island]!;

    /// <summary>A store on a profile folder, as the program opens it; the folder goes when the test ends.</summary>
    sealed class Profile : IDisposable
    {
        /// <summary>
        /// One folder per Profile, deleted with all its content at the end. Declare the Profile
        /// before the world, so that the world is disposed first and the folder last.
        /// </summary>
        public readonly string dir = ProgramRun.TempDir();
        public string file => Path.Combine(dir, "settings.json");
        public FileSettingsStore Open() => new(file);
        public void Dispose() => Directory.Delete(dir, true);
    }

    /// <summary>Asserts that play stands at an island: the driver's cursor, the characters' root at its start point.</summary>
    static void AtIsland(int island)
    {
        // The characters' root is compared, not the player, who stands at some offset from it; the
        // last check makes sure the player moves with that root.
        Assert.Equal(island, GenerateGround.Instance!.currentIslandIndex);
        Assert.Equal(StartPoint(island).position, Characters.position);
        Assert.True(Player.Instance!.node.IsChildOf(Characters));
    }

    [Fact]
    public void The_Shore_replay_stores_island_1_and_a_new_run_on_the_same_profile_restores_there_before_its_first_frame()
    {
        using var profile = new Profile();
        // The block ends the first run before the file is read and the second run opens it.
        using (var w = ShoreWorld.Replayed(Recording, profile.Open()))
        {
            while (!w.replayFinished) w.Frames(1);
            Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
            Assert.Contains("Saving level. Current level is : 1", w.log.Texts(LogLevel.Info));
            Assert.Empty(w.log.Texts(LogLevel.Error));
        }
        // Read from disk as text, so a value held only in the store's memory would not pass.
        Assert.Contains("\"level\": 1", File.ReadAllText(profile.file));

        using (var next = ShoreWorld.Simulated(settings: profile.Open()))
        {
            // Checked before any frame has run: the restore belongs to loading the scene, not to
            // its first update.
            AtIsland(1);
            // The player's place relative to the root before the first frame. Added to the start
            // point after two frames, it shows within half a unit that the first updates didn't
            // throw the player elsewhere.
            Vector3 offset = Player.Instance!.node.position - Characters.position;
            next.Frames(2);
            Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
            Assert.True(Vector3.Distance(StartPoint(1).position + offset, Player.Instance.node.position) < 0.5f,
                $"player at {Player.Instance.node.position}, start point {StartPoint(1).position}");
            Assert.False(SaveSystemManager.loading);
            Assert.Empty(next.log.Texts(LogLevel.Error));
        }
    }

    [Theory]
    [InlineData(null, 0, null)]
    [InlineData(-1, 0, null)]
    [InlineData(5, 4, "Level save 5 is past the last island (4); resetting the level save to 4")]
    [InlineData(99, 4, "Level save 99 is past the last island (4); resetting the level save to 4")]
    [InlineData(int.MaxValue, 4, "Level save 2147483647 is past the last island (4); resetting the level save to 4")]
    [InlineData(-3, 0, "Level save -3 is below the first island; resetting the level save to 0")]
    public void A_stored_value_without_a_start_point_is_repaired_and_play_restores_at_the_nearest_island(int? stored, int island, string? warning)
    {
        // Cases run through the same steps: 5 is one past the last index, 4, so play starts at
        // island 4, the store is rewritten to 4 and a warning says so. No value and -1 both mean a
        // new game and start at 0 without a warning.
        var store = new MemorySettingsStore();
        if (stored is int s) store.SetInt(SaveSystemManager.LevelKey, s);
        using var w = ShoreWorld.Simulated(settings: store);
        Assert.True(Save.numLevel() < 7);
        AtIsland(island);
        // The repaired value is written back, even where nothing was stored. The default of
        // int.MinValue makes a key that is still missing fail.
        Assert.Equal(island, store.GetInt(SaveSystemManager.LevelKey, int.MinValue));
        if (warning != null) Assert.Contains(warning, w.log.Texts(LogLevel.Warning));
        else Assert.Empty(w.log.Texts(LogLevel.Warning));
        // The first updates must not move play on from the restored island.
        w.Frames(2);
        Assert.Equal(island, GenerateGround.Instance!.currentIslandIndex);
    }

    [Fact]
    public void Reloading_at_island_1_saves_it_and_the_reloaded_scene_starts_there()
    {
        using var g = new GameScene();
        Save.ReloadAt(1);
        // The reload is complete when ReloadAt returns; no frame is run before these checks.
        Assert.Contains("Saving level. Current level is : 1", g.log.Texts(LogLevel.Info));
        AtIsland(1);
        Assert.False(SaveSystemManager.loading);
        g.Frames(2);
        Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
        Save.ReloadCurrent();
        AtIsland(1);
        Assert.Empty(g.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_save_icon_shows_on_a_save_and_its_animation_hides_it_again()
    {
        using var g = new GameScene();
        // Taken from the save system's own reference, since the icon starts switched off.
        SceneObject icon = Save.SaveIcon!;
        Assert.False(icon.activeSelf);
        Save.SaveLevel(0);
        Assert.True(icon.activeSelf);
        // Still fully shown after one second and gone by three, so the hiding falls in between.
        g.Seconds(1f);
        Assert.True(icon.activeSelf);
        Assert.True(icon.GetComponent<CanvasGroup>()!.alpha > 0.9f);
        g.Seconds(2f);
        Assert.False(icon.activeSelf);
        // A second save must start the animation afresh after the first has run out and switched
        // the icon off.
        Save.SaveLevel(0);
        g.Frames(2);
        Assert.True(icon.activeSelf, "a second save shows it again");
        Assert.Empty(g.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_warns_once_and_play_goes_on()
    {
        using var profile = new Profile();
        // A file where the folder should be: nothing can ever be written under it.
        string blocked = Path.Combine(profile.dir, "blocked");
        File.WriteAllText(blocked, "");
        using var w = ShoreWorld.Replayed(Recording, new FileSettingsStore(Path.Combine(blocked, "settings.json")));
        while (!w.replayFinished) w.Frames(1);
        Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
        // The store keeps the value in memory though the file can't be written, so progress still
        // holds for this run.
        Assert.Equal(1, SaveSystemManager.StoredLevel);
        // Just one warning may name the file, however often the run tries to save.
        Assert.Single(w.log.Texts(LogLevel.Warning), t => t.Contains(Path.Combine(blocked, "settings.json")));
        Assert.Empty(w.log.Texts(LogLevel.Error));
        // Saving and reloading must go on working after the failed write.
        Save.ReloadAt(0);
        AtIsland(0);
    }

    [Fact]
    public void Escape_twice_shows_the_level_selector_numbered_from_1_and_once_opens_the_settings()
    {
        using var g = new GameScene();
        DebugSystem debug = SceneObject.FindObjectOfType<DebugSystem>()!;
        SceneObject opener = debug.show!.sceneObject, panel = SceneObject.FindObjectOfType<UiManager>()!.Panel!;
        Assert.False(opener.activeSelf);

        // A single Escape, with 40 frames (two thirds of a second) for the settings to unfold. The
        // next press comes long enough after it not to count as a pair, and folds them again.
        g.input.PressKey(Key.Escape);
        g.Frames(1);
        g.input.ReleaseKey(Key.Escape);
        g.Frames(40);
        Assert.True(panel.activeSelf);
        Assert.False(opener.activeSelf);

        g.input.PressKey(Key.Escape);
        g.Frames(1);
        g.input.ReleaseKey(Key.Escape);
        g.Frames(40);
        Assert.False(panel.activeSelf);

        // Now the presses are 7 frames apart, about 0.12 s, against 41 frames before; only this
        // quick pair brings up the opener.
        for (int i = 0; i < 2; i++)
        {
            g.input.PressKey(Key.Escape);
            g.Frames(1);
            g.input.ReleaseKey(Key.Escape);
            g.Frames(6);
        }
        // The second press comes while the settings unfold: they fold again once they are out.
        g.Frames(60);
        Assert.True(opener.activeSelf);
        Assert.False(panel.activeSelf);
        SceneNode list = debug.parent!;
        // One entry per level, labelled from 1 while the index runs from 0, so the entry at index
        // 1 reads "2" and leads to island 1.
        Assert.Equal(Save.numLevel(), list.childCount);
        for (int i = 0; i < list.childCount; i++)
            Assert.Equal((i + 1).ToString(), list.GetChild(i).sceneObject.GetComponentInChildren<Text>(true)!.text);

        g.Click(Centre(opener));
        Assert.True(list.sceneObject.activeSelf);
        g.Click(Centre(list.GetChild(1).sceneObject));
        AtIsland(1);
        Assert.Equal(1, SaveSystemManager.StoredLevel);
    }

    static Vector2 Centre(SceneObject o)
    {
        Rect r = ((RectNode)o.node).screenRect;
        return r.center;
    }

    [Fact]
    public void The_camera_inversion_choice_is_stored_and_the_next_run_starts_with_it()
    {
        // Three runs on one file: the first turns the inversion on, the second finds it on and
        // turns it off, the third finds it off.
        using var profile = new Profile();
        using (var g = new GameScene(settings: profile.Open()))
        {
            CamRotation rig = SceneObject.FindObjectOfType<CamRotation>()!;
            Assert.False(rig.inverted);
            rig.Invert();
        }
        Assert.Contains("\"InvertCamera\": 1", File.ReadAllText(profile.file));
        using (var g = new GameScene(settings: profile.Open()))
        {
            CamRotation rig = SceneObject.FindObjectOfType<CamRotation>()!;
            Assert.True(rig.inverted);
            // The button's picture has to follow the restored choice too, not only the flag.
            Assert.Same(rig.invertedSprite, rig.invertedImage!.sprite);
            rig.Invert();
        }
        using (var g = new GameScene(settings: profile.Open()))
            Assert.False(SceneObject.FindObjectOfType<CamRotation>()!.inverted);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, 1f, 0.85f)]
    [InlineData(RuntimePlatform.TouchDevice, 0.85f, 1f)]
    public void The_game_renders_through_the_resizer_and_the_settings_mode_button_switches_the_ceiling(RuntimePlatform platform, float first, float switched)
    {
        using var g = new GameScene(platform);
        cameraResizer resizer = Camera.main!.GetComponent<cameraResizer>()!;
        Assert.Equal(first, resizer.scale, 4);
        // The texture takes the scaled size, rounded: at 0.85 it is 1088 x 612, at 1 the full 1280
        // x 720.
        Assert.Equal(((int)MathF.Round(1280 * first), (int)MathF.Round(720 * first)), (resizer.renderTexture!.width, resizer.renderTexture.height));
        QualityController qc = SceneObject.FindObjectOfType<QualityController>()!;
        Button mode = qc.modeButton!;
        Assert.True(mode.node.IsChildOf(SceneObject.Find("Settings menu")!.node));
        mode.onClick.Invoke();
        Assert.Equal(switched, resizer.scale, 4);
        // The stored flag is 1 for the lower scale and 0 for the full one; the default of -1 shows
        // up a key that was never written.
        Assert.Equal(switched == 1f ? 0 : 1, SettingsStore.Current.GetInt(QualityController.IsLowKey, -1));
        Assert.Contains("QC: Starting continuous check, starting from lvl 0", g.log.Texts(LogLevel.Info));
    }

    [Fact]
    public void The_quality_check_scene_runs_its_check_for_two_seconds_and_keeps_the_rate_and_level_for_developers()
    {
        // The world is set up by hand here because this test loads scene 1.
        ComponentTypes.Register(typeof(Conditional).Assembly);
        World.Current?.Dispose();
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { logSinks = new ILogSink[] { log }, deterministic = true });
        Input.source = new InputSimulator();
        Assert.NotNull(SceneManager.LoadScene(1));
        QualityController qc = SceneObject.FindObjectOfType<QualityController>()!;
        QCVisualiser view = SceneObject.FindObjectOfType<QCVisualiser>()!;
        // One second in, the check must still be running; the 90 ticks further down bring it to
        // 2.5 s, past its two seconds.
        for (int i = 0; i < 60; i++) world.Tick(1f / 60f);
        Assert.True(qc._runFpsCheck);
        Assert.True(view.loadingBar!.value < 1f);
        for (int i = 0; i < 90; i++) world.Tick(1f / 60f);
        Assert.False(qc._runFpsCheck);
        Assert.Equal(1f, view.loadingBar.value);
        // The fixed step of 1/60 s makes the measured rate exactly 60, whatever the speed of the
        // machine.
        Assert.Equal("FPS: 60", view.txtFPS!.text);
        Assert.Equal("Level: 0", view.txtLVL!.text);
        // A player sees what the wait is for, not the developer's readout.
        Assert.False(view.txtFPS.sceneObject.activeInHierarchy || view.txtLVL.sceneObject.activeInHierarchy || view.readout!.activeInHierarchy);
        Assert.Equal("Fitting the picture to this screen, a moment", SceneObject.Find("Checking")!.GetComponent<Text>()!.text);
        // The whole list is compared, so a second check or a changed order of the two messages
        // fails.
        Assert.Equal(new[] { "QC Starting Check", "QC: Graphic setup finished !" }, log.Texts(LogLevel.Info).Where(t => t.StartsWith("QC")));
        Assert.Equal(0, SettingsStore.Current.GetInt(QualityController.LevelKey, -1));
        Assert.Empty(log.Texts(LogLevel.Error));
    }
}
