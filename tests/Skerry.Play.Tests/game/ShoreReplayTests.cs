/*
 * Plays the kept shore.replay recording through a ShoreWorld frame by frame and checks that its
 * events come in order: pad on, door obstacle off, companion through, then both characters on
 * island 1. The recording has to exist first; the RecordFact test writes it, and is skipped in
 * ordinary runs. Replayed and Dumped hold end-of-play checks for other code in the assembly, one
 * on the live game and one on its JSON dump.
 */
using System.Numerics;
using System.Text.Json;
using Skerry.Game;

using static Skerry.Play.Tests.WorldDump;

namespace Skerry.Play.Tests;

/// <summary>A test that writes a recording: it runs only when SKERRY_RECORD is set (SKERRY_RECORD=1 dotnet test ...).</summary>
public sealed class RecordFactAttribute : FactAttribute
{
    public RecordFactAttribute()
    {
        // Any non-empty value, even "0", leaves Skip unset and lets the test run.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SKERRY_RECORD")))
            Skip = "writes the kept recordings: set SKERRY_RECORD=1 to make them again";
    }
}

public class ShoreReplayTests
{
    static readonly string Recording = KeptRecordings.PathOf("shore.replay");

    [RecordFact]
    public void Record_the_Shore() => KeptRecordings.Record("shore");

    /// <summary>
    /// The island index is read when the returned action runs, not when it is made.
    /// </summary>
    internal static Action Replayed(ShoreWorld w, SettingsStore settings) => () => Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);

    [Fact]
    public void The_recorded_play_solves_the_Shore_the_companion_walks_through_the_door_and_both_cross_to_the_Steps()
    {
        using var w = ShoreWorld.Replayed(Recording);
        var pad = SceneObject.Find("Shore pad")!.GetComponent<BoxDestinyTrigger>()!;
        var box = SceneObject.Find("Shore box")!.GetComponentInChildren<MovingBox>()!;
        SceneObject obstacle = SceneObject.Find("Shore door")!.node.Find("Obstacle")!.sceneObject;
        PlayerAI companion = PlayerAI.Instance!;
        var onward = SceneObject.Find("Shore: onward")!.GetComponent<IslandSection>()!;
        // -1 means not seen yet, so each time is stamped once, on the first frame that shows the
        // event. With the pad on at 40.0, the door must open between 41.2 and 41.5.
        float padOnAt = -1f, openAt = -1f, throughAt = -1f;
        bool onHeadland = false;
        while (!w.replayFinished)
        {
            w.Frames(1);
            if (padOnAt < 0f && pad.activated) padOnAt = Time.time;
            if (openAt < 0f && !obstacle.activeSelf) openAt = Time.time;
            if (throughAt < 0f && companion.node.position.Z > 8.5f) throughAt = Time.time;
            // Latched, because the companion walks on to the Steps and its last position would not
            // show this.
            onHeadland |= Utils.GetFlatDist(companion.node.position, ShoreSolution.At("Headland")).Length() < 0.5f;
        }
        Assert.True(padOnAt > 0f, "the pad never switched on");
        // The door opens once its opening (1.2 s) has played, and the companion goes through after that.
        Assert.InRange(openAt - padOnAt, 1.2f, 1.5f);
        // Also fails if the companion never went through, since throughAt is then still -1.
        Assert.True(throughAt > openAt, $"through at {throughAt}, open at {openAt}");
        Assert.Equal(pad.node.position + pad.displacement, box.Root.position);
        Assert.Equal(BoxState.Idle, box.state);
        Assert.True(onHeadland, "the companion stood on the headland");
        Assert.Equal(onward.actions.Length - 1, onward.currentAction);
        Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
        // Both went on across the bridge onto the Steps.
        SceneNode steps = GenerateGround.Instance!.Islands[1].node;
        // Measured in the Steps' own space, so the limit holds wherever the island is placed.
        foreach (Entity e in new Entity[] { Player.Instance!, companion })
            Assert.True(steps.InverseTransformPoint(e.node.position).X > -8f, e.name + " on the Steps, at " + e.node.position);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    internal static void Dumped(JsonDocument doc, string dir, string log)
    {
        JsonElement pad = Object(doc, "Shore/Shore pad");
        Assert.True(Component(pad, "BoxDestinyTrigger").GetProperty("fields").GetProperty("activated").GetBoolean());
        // Only the obstacle is switched off; the door around it stays active.
        Assert.False(Object(doc, "Shore/Shore door/Obstacle").GetProperty("activeSelf").GetBoolean());
        Assert.True(Object(doc, "Shore/Shore door").GetProperty("activeInHierarchy").GetBoolean());
    }
}
