/*
 * Replays the kept recording of the Steps in a scene restored to level 1 and checks that it still
 * leads to the pads, the ride and the terrace. The recording supplies both the input and the frame
 * times, so the test only steps frames, notes when things first happen, and compares the end state
 * once the replay has finished. Two more checks look at the same outcome from elsewhere: Replayed
 * in a live world, Dumped in a JSON dump of the scene.
 */
using System.Numerics;
using System.Text.Json;
using Skerry.Game;
using static Skerry.Play.Tests.StepsSolution;

using static Skerry.Play.Tests.WorldDump;

namespace Skerry.Play.Tests;

/// <summary>The kept recording of the Steps, which starts where the save system puts play on the Steps.</summary>
public class StepsReplayTests
{
    static readonly string Recording = KeptRecordings.PathOf("steps.replay");

    [RecordFact]
    public void Record_the_Steps() => KeptRecordings.Record("steps");

    /// <summary>
    /// The lift is looked up when the returned action runs, not when this method is called, so the
    /// action judges the world as it is by then.
    /// </summary>
    internal static Action Replayed(ShoreWorld w, SettingsStore settings) => () => Assert.True(Lift.IsTrue());

    [Fact]
    public void The_recorded_play_starts_on_the_restored_Steps_and_rides_the_lift_up_with_the_companion()
    {
        using var profile = new IslandProfile(1);
        using var w = ShoreWorld.Replayed(Recording, profile.Open());
        SceneNode start = SceneObject.FindObjectOfType<SaveSystemManager>()!.Levels[1]!;
        Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
        // No frame has run yet, so this shows that loading the scene alone put the characters at
        // the level's start.
        Assert.Equal(start.position, SceneObject.Find("Characters")!.node.position);

        Activable lift = Lift;
        bool bothCarried = false;
        // -1 means not seen yet. The checks for a negative value in the loop keep the first time
        // and ignore later frames.
        float padsAt = -1f, rideAt = -1f;
        while (!w.replayFinished)
        {
            w.Frames(1);
            if (padsAt < 0f && Pads.IsTrue()) padsAt = Time.time;
            if (rideAt < 0f && lift.moving) rideAt = Time.time;
            // Once true it stays true, so a single frame with both riders held is enough, even if
            // the lift has let them go by the end.
            bothCarried |= lift.carryScript!.player != null && lift.carryScript.playerAI != null;
        }
        // Only the Steps are shown; the Shore was hidden from the first frame.
        Assert.Null(SceneObject.Find("Shore"));
        Assert.True(padsAt > 0f && rideAt > padsAt, $"pads at {padsAt}, ride at {rideAt}");
        Assert.True(bothCarried);
        Assert.True(lift.IsTrue());
        Assert.Equal(lift.transitionList[0].end!.position, lift.node.position);
        Assert.True(Box("Lift box").Root.position.Y > lift.node.position.Y + 1f);
        Assert.True(Utils.GetFlatDist(PlayerAI.Instance!.node.position, TerraceEnd).Length() < 0.6f);
        Assert.True(Player.Instance!.node.position.Y > lift.node.position.Y);
        Assert.Equal(1, SaveSystemManager.StoredLevel);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    internal static void Dumped(JsonDocument doc, string dir, string log)
    {
        foreach (string pad in new[] { "Steps/West pad", "Steps/East pad" })
            Assert.True(Fields(Object(doc, pad), "BoxDestinyTrigger").GetProperty("activated").GetBoolean(), pad);
        JsonElement lift = Object(doc, "Steps/Lift");
        Assert.False(Fields(lift, "Activable").GetProperty("moving").GetBoolean());
        // Compared after rounding to three decimals: 7.0004 passes, 7.001 does not.
        Assert.Equal(7f, Position(lift).Y, 3);
        Vector3 companion = Position(Object(doc, "Characters/CompanionRoot/Companion"));
        Assert.True(companion.Y > 7f && companion.Z > 20f, "the companion at the terrace's far end: " + companion);
    }
}
