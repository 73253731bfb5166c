/*
 * Plays back a stored recording of the Light and checks that the puzzle solves itself from the
 * recorded input alone. Record_the_Light makes the recording, and the main test replays it frame
 * by frame from the same stored progress, noting when each event first happens and judging order
 * and delays afterwards. Replayed and Dumped hold shorter checks of the same outcome, one on the
 * live scene and one on a JSON dump with its log.
 */
using System.Text.Json;
using Skerry.Game;

using static Skerry.Play.Tests.WorldDump;

namespace Skerry.Play.Tests;

public class LightReplayTests
{
    static readonly string Recording = KeptRecordings.PathOf("light.replay");

    /// <summary>The stored progress the recording starts from: the Light, island 3.</summary>
    static MemorySettingsStore OnTheLight()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, 3);
        return store;
    }

    [RecordFact]
    public void Record_the_Light() => KeptRecordings.Record("light");

    /// <summary>
    /// Neither argument is used. The returned check looks the receiver up only when it is invoked,
    /// so the replayed world must still be current then.
    /// </summary>
    internal static Action Replayed(ShoreWorld w, SettingsStore settings)
        => () => Assert.True(SceneObject.Find("Light receiver")!.GetComponent<Receiver>()!.IsTrue());

    [Fact]
    public void The_recorded_play_lights_the_path_dissolves_the_veil_opens_the_gate_and_brings_the_companion_to_the_pier()
    {
        using var w = ShoreWorld.Replayed(Recording, OnTheLight());
        Assert.Equal(3, GenerateGround.Instance!.currentIslandIndex);
        var receiver = SceneObject.Find("Light receiver")!.GetComponent<Receiver>()!;
        var curve = SceneObject.Find("Light curve")!.GetComponent<CurveAI>()!;
        var veil = SceneObject.Find("Light receiver")!.GetComponent<DissolveEffect>()!;
        // Taken before the loop, so the reference can still be read once the gate has switched the
        // obstacle off.
        SceneObject obstacle = SceneObject.Find("Light gate")!.node.Find("Obstacle")!.sceneObject;
        PlayerAI companion = PlayerAI.Instance!;
        // A negative time means "not seen yet"; each is set once, at the first frame that shows
        // the event, so later changes don't move it.
        float onAt = -1f, openAt = -1f, curveFrom = -1f, curveTo = -1f;
        bool agentOffOnCurve = true, atExit = false;
        while (!w.replayFinished)
        {
            w.Frames(1);
            // Brought to the pier; once there it may already set off for the next island before the recording ends.
            atExit |= Utils.GetFlatDist(companion.node.position, LightSolution.At("Light exit")).Length() < 0.5f;
            if (onAt < 0f && receiver.IsTrue()) onAt = Time.time;
            if (openAt < 0f && !obstacle.activeSelf) openAt = Time.time;
            if (companion.playingCurve)
            {
                if (curveFrom < 0f) curveFrom = Time.time;
                // The agent is held off until the very end of the curve.
                if (companion.myAgent!.enabled && !curve.IsTrue()) agentOffOnCurve = false;
            }
            if (curveFrom > 0f && curveTo < 0f && curve.IsTrue()) curveTo = Time.time;
        }
        Assert.True(onAt > 0f, "the receiver never came on");
        // The gate opens with a delay after the receiver: with onAt at 40.0 s, openAt must fall
        // between 41.2 and 41.5 s.
        Assert.InRange(openAt - onAt, 1.2f, 1.5f);
        Assert.True(curveFrom > onAt && curveTo > curveFrom, $"curve from {curveFrom} to {curveTo}, receiver at {onAt}");
        Assert.True(agentOffOnCurve);
        // The whole path shows "on", both lamps and the receiver's own.
        foreach (string beam in new[] { "Beam W", "Beam E" }) Assert.Equal("beam_on", Look(SceneObject.Find(beam)!));
        // Each mirror's beam is found as a child of the mirror's own parent, since the beams share
        // the name "Beam".
        foreach (SceneObject mirror in SceneObject.FindObjectsOfType<Reflector>().Select(r => r.sceneObject))
            Assert.Equal("beam_on", Look(mirror.node.parent!.Find("Beam")!.sceneObject));
        foreach (string lamp in new[] { "Lamp W", "Lamp E", "Receiver lamp" }) Assert.Equal("lamp_on", Look(SceneObject.Find(lamp)!));
        Assert.Null(SceneObject.Find("Veil"));
        Assert.Equal(1f, veil.AmountOf(0));
        Assert.True(atExit, $"the companion never reached the pier (at {companion.node.position})");
        var section = SceneObject.Find("Light: the beams")!.GetComponent<IslandSection>()!;
        // The section must have come to its last action; currentAction is an index, so that is
        // Length - 1.
        Assert.Equal(section.actions.Length - 1, section.currentAction);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    static string Look(SceneObject o) => o.GetComponent<MeshRenderer>()!.sharedMaterial!.name;

    /// <summary>
    /// Reads the end state from the dump by full path, where switched-off objects are still listed
    /// and can be checked for activeSelf being false.
    /// </summary>
    internal static void Dumped(JsonDocument doc, string dir, string log)
    {
        JsonElement receiver = Object(doc, "Light/Light receiver");
        Assert.True(Component(receiver, "Receiver").GetProperty("fields").GetProperty("condVal").GetBoolean());
        Assert.False(Object(doc, "Light/Light gate/Obstacle").GetProperty("activeSelf").GetBoolean());
        Assert.False(Object(doc, "Light/Veil").GetProperty("activeSelf").GetBoolean());
        Assert.Contains("Finished Puzzle", log);
    }
}
