/*
 * Replays the kept recording of the Summit on a restored profile and checks that growing up, the
 * ride and the end screen still come in that order. The test steps frames until the recording runs
 * out, notes the first time of each event, then checks the scene, the log and the settings file.
 * PlayToTheEnd holds the live play through to the closing click, while Replayed and Dumped check
 * the outcome in a live world and in a JSON dump.
 */
using System.Numerics;
using System.Text.Json;
using Skerry.Game;

using static Skerry.Play.Tests.WorldDump;

namespace Skerry.Play.Tests;

/// <summary>The kept recording of the Summit, which starts where the save system puts play on the Summit.</summary>
public class SummitReplayTests
{
    static readonly string Recording = KeptRecordings.PathOf("summit.replay");

    [RecordFact]
    public void Record_the_Summit() => KeptRecordings.Record("summit");

    /// <summary>
    /// The click has to come last, since it is meant for the end screen that Play leads up to.
    /// </summary>
    internal static void PlayToTheEnd(ShoreWorld w)
    {
        SummitSolution.Play(w);
        SummitSolution.ClickFinish(w);
    }

    /// <summary>
    /// The search happens when the action is run, so it can be handed out before the end screen
    /// exists.
    /// </summary>
    internal static Action Replayed(ShoreWorld w, SettingsStore settings) => () => Assert.NotNull(SceneObject.Find("End screen"));

    [Fact]
    public void The_recorded_play_starts_on_the_restored_Summit_and_reaches_the_end_screen()
    {
        using var profile = new IslandProfile(SummitSolution.Index);
        using var w = ShoreWorld.Replayed(Recording, profile.Open());
        SceneNode start = SceneObject.FindObjectOfType<SaveSystemManager>()!.Levels[SummitSolution.Index]!;
        Assert.Equal(SummitSolution.Index, GenerateGround.Instance!.currentIslandIndex);
        Assert.Equal(start.position, SceneObject.Find("Characters")!.node.position);
        Activable lift = SceneObject.Find("Summit lift")!.GetComponent<Activable>()!;
        // Negative means not seen yet, so each time is written once. An event that never came
        // leaves -1 and fails the order check after the loop.
        float grownAt = -1f, rideAt = -1f, endAt = -1f;
        while (!w.replayFinished)
        {
            w.Frames(1);
            // If Grown is not found the expression is null, and comparing with true turns that
            // into "not yet" instead of an error.
            if (grownAt < 0f && SceneObject.Find("Grown")?.GetComponent<Conditional>()!.IsTrue() == true) grownAt = Time.time;
            if (rideAt < 0f && lift.moving) rideAt = Time.time;
            if (endAt < 0f && SceneObject.Find("End screen") != null) endAt = Time.time;
        }
        Assert.True(grownAt > 0f && rideAt > grownAt && endAt > rideAt, $"grown at {grownAt}, ride at {rideAt}, end at {endAt}");
        Assert.True(Player.Instance!.adultObject!.activeSelf);
        Assert.True(lift.IsTrue());
        // A new store opened on the profile's file reads what was really written to disk, not a
        // value held in memory by the played world.
        Assert.Equal(1, new FileSettingsStore(profile.file).GetInt("Finished", 0));
        // No title to go back to in a game scene run alone: the click is heard and play stays.
        Assert.Single(w.log.Texts(LogLevel.Info), t => t == "Clicked for Finish");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    internal static void Dumped(JsonDocument doc, string dir, string log)
    {
        Assert.True(Object(doc, "Canvas/End screen").GetProperty("activeSelf").GetBoolean());
        Assert.False(Object(doc, "Summit/Lower").GetProperty("activeSelf").GetBoolean());
        // The lift is looked for under Upper because it changes parent during the ride; a dump
        // from before that point would not have it at this path.
        JsonElement lift = Object(doc, "Summit/Upper/Summit lift");
        Assert.True(Fields(lift, "Activable").GetProperty("active").GetBoolean());
        Vector3 player = Position(Object(doc, "Characters/PlayerRoot/Player"));
        Assert.True(player.Y > 17.9f, "the player on the peak: " + player);
        Assert.True(Object(doc, "Characters/PlayerRoot/Player/Adult model").GetProperty("activeSelf").GetBoolean());
        // The mark is read from the settings file in the dump's directory, so it must have been
        // saved there as well as set.
        Assert.Equal(1, new FileSettingsStore(Path.Combine(dir, "settings.json")).GetInt("Finished", 0));
        Assert.Contains("Clicked for Finish", log);
    }
}
