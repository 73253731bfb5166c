/*
 * Replays the kept Falls recording from a profile stored at island 2 and checks that the puzzle's
 * steps happen in the right order. The live test advances one frame at a time, notes the first
 * moment each step is seen, and compares those moments once the recording has run out. Two further
 * checks, Replayed and Dumped, look at the end state only: one through a box in the running world,
 * the other through a JSON dump of it. A changed layout or a changed puzzle order shows up here as
 * a missing or misordered moment.
 */
using System.Numerics;
using System.Text.Json;
using Skerry.Game;
using static Skerry.Play.Tests.FallsSolution;

using static Skerry.Play.Tests.WorldDump;

namespace Skerry.Play.Tests;

/// <summary>The kept recording of the Falls, which starts where the save system puts play on the Falls.</summary>
public class FallsReplayTests
{
    static readonly string Recording = KeptRecordings.PathOf("falls.replay");

    [RecordFact]
    public void Record_the_Falls() => KeptRecordings.Record("falls");

    /// <summary>
    /// Must be called while the Falls are still present, and the returned check run after the
    /// replay. The closure keeps the box itself, so no search by name is needed at the end.
    /// </summary>
    internal static Action Replayed(ShoreWorld w, SettingsStore settings)
    {
        // Found now: once play has gone on to the next island the Falls are hidden.
        MovingBox brink = Box("Brink box");
        return () => Assert.Equal(BoxState.Disabled, brink.state);
    }

    [Fact]
    public void The_recorded_play_starts_on_the_restored_Falls_bridges_the_cleft_and_goes_through_the_gate_the_companion_holds()
    {
        // Declared before the world so that it is disposed after it: using declarations are
        // released in reverse order, and the world runs on settings opened from this profile.
        using var profile = new IslandProfile(2);
        using var w = ShoreWorld.Replayed(Recording, profile.Open());
        SceneNode start = SceneObject.FindObjectOfType<SaveSystemManager>()!.Levels[2]!;
        Assert.Equal(2, GenerateGround.Instance!.currentIslandIndex);
        // Exact equality, before any frame is run here: the characters must already stand at the
        // restored level's start.
        Assert.Equal(start.position, SceneObject.Find("Characters")!.node.position);

        MovingBox lane = Box("Lane box"), brink = Box("Brink box"), sunken = Box("Sunken box");
        var pad = SceneObject.Find("Falls pad")!.GetComponent<BoxDestinyTrigger>()!;
        var gate = SceneObject.Find("Falls gate")!.GetComponent<Door>()!;
        var pressA = SceneObject.Find("Pressure pad A")!.GetComponent<Trigger>()!;
        var pressB = SceneObject.Find("Pressure pad B")!.GetComponent<Trigger>()!;
        PlayerAI companion = PlayerAI.Instance!;
        // A value of -1 means not seen yet. Each is written once, in the first frame its condition
        // holds, so a box that is later turned again does not move its time.
        float turnedAt = -1f, padAt = -1f, armedAt = -1f, pileAt = -1f, openAt = -1f, throughAt = -1f;
        bool companionHeldItOpen = false;
        while (!w.replayFinished)
        {
            w.Frames(1);
            if (turnedAt < 0f && lane.GetRotation() == 0f) turnedAt = Time.time;
            if (padAt < 0f && pad.activated) padAt = Time.time;
            if (armedAt < 0f && brink.state == BoxState.ReadyToFall) armedAt = Time.time;
            // The brink box gets the sunken box as its parent box when it comes to rest on it,
            // which marks the bridge as built.
            if (pileAt < 0f && brink.parentBox == sunken) pileAt = Time.time;
            if (openAt < 0f && gate.IsOpened) openAt = Time.time;
            if (throughAt < 0f && Player.Instance!.node.position.Z > At("Falls gate").Z + 0.5f)
            {
                throughAt = Time.time;
                // The player goes through while the companion, and not the player, keeps a pressure pad down.
                Trigger held = pressA.IsTrue() ? pressA : pressB;
                // With neither pad down, held falls to pad B and its IsTrue makes the result
                // false. The companion must also be within 1 unit of the pad that is down.
                companionHeldItOpen = held.IsTrue() && Utils.GetFlatDist(companion.node.position, held.node.position).Length() < 1f;
            }
        }
        // A step that never happened stays at -1 and breaks the chain. Pad and arming may fall in
        // the same frame, hence the one <=; every other step needs a later frame than the one
        // before.
        Assert.True(turnedAt > 0f && turnedAt < padAt && padAt <= armedAt && armedAt < pileAt && pileAt < openAt && openAt < throughAt,
            $"turned {turnedAt}, pad {padAt}, armed {armedAt}, pile {pileAt}, open {openAt}, through {throughAt}");
        Assert.True(companionHeldItOpen);
        // The pile's top is flush with the banks: the bridge.
        Assert.Equal(At("Falls").Y, brink.Root.position.Y + 1f, 3);
        // The pad brings the lane box to its own position plus displacement, so the resting place
        // is compared exactly, not within a tolerance.
        Assert.Equal(pad.node.position + pad.displacement, lane.Root.position);
        Assert.True(Utils.GetFlatDist(companion.node.position, At("Falls end")).Length() < 1.5f);
        var gateSection = SceneObject.Find("Falls: the gate")!.GetComponent<IslandSection>()!;
        Assert.Equal(gateSection.actions.Length - 1, gateSection.currentAction);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// Reads the finished state from a dump by object path. The brink box is looked up beneath the
    /// sunken box, so the path itself also requires that it was re-parented on landing. An inactive
    /// gate obstacle stands for the open gate.
    /// </summary>
    internal static void Dumped(JsonDocument doc, string dir, string log)
    {
        Assert.True(Fields(Object(doc, "Falls/Falls pad"), "BoxDestinyTrigger").GetProperty("activated").GetBoolean());
        Assert.Equal("Disabled", Fields(Object(doc, "Falls/Sunken box/Brink box/Body"), "MovingBox").GetProperty("state").GetString());
        Assert.False(Object(doc, "Falls/Falls gate/Obstacle").GetProperty("activeSelf").GetBoolean());
        Vector3 companion = Position(Object(doc, "Characters/CompanionRoot/Companion"));
        // The lookout is given as fixed world coordinates because a dump has no live objects to
        // ask; moving the Falls means changing this point too.
        Assert.True(Utils.GetFlatDist(companion, new Vector3(26f, 0f, 56f)).Length() < 1.5f, "the companion at the lookout: " + companion);
    }
}
