using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The Falls solved the way a player does it, with the mouse, from the island's start point: a step onto the turning
/// pad turns the lane box towards its pad, the box pushed north onto the pad arms the box at the brink, which pushed
/// over goes into the cleft onto the sunken box; over the bridge the companion holds a pressure pad down, and the
/// player goes through the gate and up to the lookout. A lane box left elsewhere is turned and pushed back first.
/// </summary>
internal static class FallsSolution
{
    public static Vector3 At(string name) => SceneObject.Find(name)!.node.position;

    public static MovingBox Box(string name) => SceneObject.Find(name)!.GetComponentInChildren<MovingBox>()!;

    static bool Near(Vector3 a, Vector3 b, float d) => Utils.GetFlatDist(a, b).Length() < d;

    /// <summary>A world started on the Falls through the stored progress.</summary>
    public static ShoreWorld Start(string? recordTo = null)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, 2);
        return ShoreWorld.Simulated(recordTo, settings: store);
    }

    /// <summary>Local offset on the island to a world point.</summary>
    public static Vector3 Island(float x, float y, float z) => At("Falls") + new Vector3(x, y, z);

    /// <summary>Holds the mouse on a box until <paramref name="done"/>, or fails after <paramref name="seconds"/>.</summary>
    public static void Push(ShoreWorld w, MovingBox box, Func<bool> done, float seconds, string what)
    {
        w.input.mousePosition = w.ScreenOf(box.node.position);
        w.input.PressMouse(0);
        for (int i = 0; i < seconds * 60f && !done(); i++)
        {
            w.input.mousePosition = w.ScreenOf(box.node.position);
            w.Frames(1);
        }
        w.input.ReleaseMouse(0);
        if (!done()) throw new InvalidOperationException($"not within {seconds} s (frame {w.frame}): {what}; box at {box.Root.position} in {box.state}, player at {Player.Instance!.node.position}");
    }

    /// <summary>Steps onto the turning pad and off again until the lane box heads <paramref name="heading"/>.</summary>
    public static void TurnLaneBoxTo(ShoreWorld w, float heading)
    {
        MovingBox lane = Box("Lane box");
        var turner = SceneObject.Find("Turning pad")!.GetComponent<BoxRotationTrigger>()!;
        for (int press = 0; press < 4 && lane.GetRotation() != heading; press++)
        {
            ShoreSolution.WalkTo(w, Island(-8.2f, 0f, -7f), 15f, "the player on the turning pad");
            w.RunUntil(() => !lane.isRotating, 5f, "the lane box turned");
            ShoreSolution.WalkTo(w, Island(-8.2f, 0f, -9.5f), 10f, "the player off the turning pad");
            w.RunUntil(() => !turner.activated, 3f, "the turning pad released");
        }
        if (lane.GetRotation() != heading) throw new InvalidOperationException($"the lane box heads {lane.GetRotation()}, not {heading}");
    }

    /// <summary>Brings the lane box onto its pad, from wherever it is in its lane.</summary>
    public static void LaneBoxOntoPad(ShoreWorld w)
    {
        MovingBox lane = Box("Lane box");
        var pad = SceneObject.Find("Falls pad")!.GetComponent<BoxDestinyTrigger>()!;
        if (pad.activated) return;
        // North of the pad it is pushed back south; otherwise north.
        bool north = lane.Root.position.Z > pad.node.position.Z;
        TurnLaneBoxTo(w, north ? 180f : 0f);
        Vector3 stand = lane.GetPositionToBe(Player.Instance!.node);
        ShoreSolution.WalkTo(w, stand, 20f, "behind the lane box");
        Push(w, lane, () => lane.state == BoxState.Hold, 15f, "the lane box on its pad");
        w.RunUntil(() => pad.activated, 3f, "the pad on");
    }

    public static void Play(ShoreWorld w)
    {
        Player player = Player.Instance!;
        PlayerAI companion = PlayerAI.Instance!;
        MovingBox brink = Box("Brink box");
        var gate = SceneObject.Find("Falls gate")!.GetComponent<Door>()!;

        // The companion sets off for the brink first.
        w.RunUntil(() => companion.state == AIStates.MovingTo, 3f, "the companion sets off");
        LaneBoxOntoPad(w);

        // The brink box, armed, pushed over into the cleft.
        ShoreSolution.WalkTo(w, brink.GetPositionToBe(player.node), 20f, "behind the brink box");
        Push(w, brink, () => brink.state is BoxState.Falling or BoxState.Disabled, 10f, "the brink box over the brink");
        w.RunUntil(() => brink.state == BoxState.Disabled, 5f, "the brink box on the sunken box");
        w.Seconds(0.5f);

        // Over the bridge to the gate; the companion comes over and holds a pad down.
        ShoreSolution.WalkTo(w, Island(2.5f, 0f, 3.2f), 20f, "the player over the bridge");
        w.RunUntil(() => gate.IsOpened, 30f, "the gate open");
        // The walkable surface through the doorway is rebuilt once the door is fully open.
        var probe = new NavMeshPath();
        w.RunUntil(() => NavMesh.CalculatePath(player.node.position, Island(-0.5f, 1.5f, 15.5f), NavMesh.AllAreas, probe) && probe.status == NavMeshPathStatus.PathComplete, 5f,
            "a way through the gate");
        ShoreSolution.WalkTo(w, Island(-0.5f, 1.5f, 15.5f), 20f, "the player on the lookout");
        w.RunUntil(() => Near(companion.node.position, At("Falls end"), 1.5f), 20f, "the companion on the lookout");
        w.Seconds(1f);
    }
}
