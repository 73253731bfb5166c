/*
 * Plays a kept recording of the whole game frame by frame and checks the path it took: the scenes,
 * the islands, the stored levels and the state left on the title. Recording is handed to
 * KeptRecordings, and the replaying test needs the resulting file at the kept path. Replayed and
 * Dumped check the same ending from two sides, one from a live world's settings and scene, the
 * other from a dumped scene document, a settings file and a log.
 */
using System.Text.Json;
using Skerry.Game;

using static Skerry.Play.Tests.WorldDump;

namespace Skerry.Play.Tests;

/// <summary>The kept recording of the whole game, from the title on a fresh profile to the title again.</summary>
public class GameReplayTests
{
    static readonly string Recording = KeptRecordings.PathOf("game.replay");

    static string Scene => SceneManager.GetActiveScene().name;

    [RecordFact]
    public void Record_the_game() => KeptRecordings.Record("game");

    /// <summary>
    /// Returns the check instead of running it, so the settings and the scene are read when the
    /// caller invokes the action.
    /// </summary>
    internal static Action Replayed(ShoreWorld w, SettingsStore settings) => () =>
    {
        Assert.Equal(1, settings.GetInt(OnClickFinish.FinishedKey, 0));
        Assert.Equal("menu", Scene);
    };

    [Fact]
    public void The_recorded_game_goes_from_the_title_through_the_opening_and_every_island_to_the_end_and_back_to_the_title()
    {
        var settings = new MemorySettingsStore();
        using var w = ShoreWorld.Replayed(Recording, settings);
        // Each list takes a value only when it differs from its last entry: frames 0, 0, 1, 1
        // become 0, 1, and a step back to an earlier value would show as a further entry.
        var scenes = new List<string>();
        var islands = new List<int>();
        var stored = new List<int>();
        bool ended = false;
        while (!w.replayFinished)
        {
            w.Frames(1);
            if (scenes.Count == 0 || scenes[^1] != Scene) scenes.Add(Scene);
            if (Scene != "game" || GenerateGround.Instance == null) continue;
            int island = GenerateGround.Instance!.currentIslandIndex;
            if (islands.Count == 0 || islands[^1] != island) islands.Add(island);
            // -1 means that no level is stored; the comparison below drops such entries.
            int level = settings.GetInt(SaveSystemManager.LevelKey, -1);
            if (stored.Count == 0 || stored[^1] != level) stored.Add(level);
            // Latched, since the run ends on another scene and one frame with the end screen is
            // enough.
            ended |= SceneObject.Find("End screen") != null;
        }
        Assert.Equal(new[] { "menu", "quality", "firstplay", "game", "menu" }, scenes);
        Assert.Equal(new[] { 0, 1, 2, 3, SummitSolution.Index }, islands);
        // Each island is stored as play enters it, in order, none skipped.
        Assert.Equal(new[] { 0, 1, 2, 3, SummitSolution.Index }, stored.Where(l => l >= 0));
        Assert.True(ended, "the end screen never showed");
        Assert.Equal(1, settings.GetInt(OnClickFinish.FinishedKey, 0));
        Assert.True(SceneObject.Find("Finished mark") is { activeInHierarchy: true }, "the finished mark on the title");
        Assert.NotNull(SceneObject.Find("Play"));
        Assert.Equal(0, w.world.exceptionCount);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    internal static void Dumped(JsonDocument doc, string dir, string log)
    {
        var loaded = new HashSet<string>();
        foreach (JsonElement o in doc.RootElement.GetProperty("objects").EnumerateArray()) loaded.Add(o.GetProperty("scene").GetString()!);
        Assert.Contains("menu", loaded);
        Assert.DoesNotContain("game", loaded);
        Assert.True(Object(doc, "Canvas/Finished mark").GetProperty("activeInHierarchy").GetBoolean());
        var store = new FileSettingsStore(Path.Combine(dir, "settings.json"));
        Assert.Equal(1, store.GetInt(OnClickFinish.FinishedKey, 0));
        Assert.Equal(SummitSolution.Index, store.GetInt(SaveSystemManager.LevelKey, -1));
        Assert.Contains("Clicked for Finish", log);
    }
}
