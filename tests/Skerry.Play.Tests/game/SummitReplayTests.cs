using System.Numerics;
using System.Text.Json;
using Skerry.Game;

using static Skerry.Play.Tests.WorldDump;

namespace Skerry.Play.Tests;

/// <summary>The kept recording of the Summit, which starts where the save system puts play on the Summit.</summary>
public class SummitReplayTests
{
    static readonly string Recording = Path.Combine(Path.GetDirectoryName(AssetPaths.FindDefaultRoot())!, "tests", "Skerry.Play.Tests", "replays", "summit.replay");

    [RecordFact]
    public void Record_the_Summit()
    {
        using var profile = new IslandProfile(SummitSolution.Index);
        using (var w = ShoreWorld.Simulated(recordTo: Recording, settings: profile.Open()))
        {
            SummitSolution.Play(w);
            SummitSolution.ClickFinish(w);
        }
        using var again = new IslandProfile(SummitSolution.Index);
        using var replay = ShoreWorld.Replayed(Recording, again.Open());
        while (!replay.replayFinished) replay.Frames(1);
        Assert.NotNull(SceneObject.Find("End screen"));
    }

    [Fact]
    public void The_recorded_play_starts_on_the_restored_Summit_and_reaches_the_end_screen()
    {
        using var profile = new IslandProfile(SummitSolution.Index);
        using var w = ShoreWorld.Replayed(Recording, profile.Open());
        SceneNode start = SceneObject.FindObjectOfType<SaveSystemManager>()!.Levels[SummitSolution.Index]!;
        Assert.Equal(SummitSolution.Index, GenerateGround.Instance!.currentIslandIndex);
        Assert.Equal(start.position, SceneObject.Find("Characters")!.node.position);
        Activable lift = SceneObject.Find("Summit lift")!.GetComponent<Activable>()!;
        float grownAt = -1f, rideAt = -1f, endAt = -1f;
        while (!w.replayFinished)
        {
            w.Frames(1);
            if (grownAt < 0f && SceneObject.Find("Grown")?.GetComponent<Conditional>()!.IsTrue() == true) grownAt = Time.time;
            if (rideAt < 0f && lift.moving) rideAt = Time.time;
            if (endAt < 0f && SceneObject.Find("End screen") != null) endAt = Time.time;
        }
        Assert.True(grownAt > 0f && rideAt > grownAt && endAt > rideAt, $"grown at {grownAt}, ride at {rideAt}, end at {endAt}");
        Assert.True(Player.Instance!.adultObject!.activeSelf);
        Assert.True(lift.IsTrue());
        Assert.Equal(1, new FileSettingsStore(profile.file).GetInt("Finished", 0));
        // No title to go back to in a game scene run alone: the click is heard and play stays.
        Assert.Single(w.log.Texts(LogLevel.Info), t => t == "Clicked for Finish");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Replayed_by_the_program_on_a_profile_at_the_Summit_the_dump_shows_the_peak_and_the_end_screen()
    {
        using var profile = new IslandProfile(SummitSolution.Index);
        string dump = Path.Combine(profile.dir, "dump.json");
        var (code, _, stderr) = ProgramRun.Run("--headless", "--scene", "2", "--replay", Recording, "--profile-dir", profile.dir, "--dump", dump);
        Assert.True(code == 0, stderr);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.True(Object(doc, "Canvas/End screen").GetProperty("activeSelf").GetBoolean());
        Assert.False(Object(doc, "Summit/Lower").GetProperty("activeSelf").GetBoolean());
        JsonElement lift = Object(doc, "Summit/Upper/Summit lift");
        Assert.True(Fields(lift, "Activable").GetProperty("active").GetBoolean());
        Vector3 player = Position(Object(doc, "Characters/PlayerRoot/Player"));
        Assert.True(player.Y > 17.9f, "the player on the peak: " + player);
        Assert.True(Object(doc, "Characters/PlayerRoot/Player/Adult model").GetProperty("activeSelf").GetBoolean());
        Assert.Equal(1, new FileSettingsStore(profile.file).GetInt("Finished", 0));
        string log = File.ReadAllText(Path.Combine(profile.dir, "skerry.log"));
        Assert.DoesNotContain("[error]", log, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Clicked for Finish", log);
    }
}
