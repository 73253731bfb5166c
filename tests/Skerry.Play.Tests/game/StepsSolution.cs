using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The Steps solved the way a player does it, with the mouse, from where a restore puts the player: the west box
/// pushed north onto its pad, then (once the companion's box is on the other pad and the pads are on) onto the lift
/// beside the companion, up to the terrace, and on to its far end. Each move waits on what the player would see.
/// </summary>
internal static class StepsSolution
{
    /// <summary>A point given in the island's own coordinates.</summary>
    public static Vector3 On(Vector3 local) => SceneObject.Find("Steps")!.node.TransformPoint(local);

    public static MovingBox Box(string name) => SceneObject.Find(name)!.GetComponentInChildren<MovingBox>()!;

    public static Activable Lift => SceneObject.Find("Lift")!.GetComponent<Activable>()!;

    public static Conditional Pads => SceneObject.Find("Both pads")!.GetComponent<Conditional>()!;

    /// <summary>A settings store that restores play on the Steps.</summary>
    public static MemorySettingsStore OnSteps()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, 1);
        return store;
    }

    /// <summary>
    /// Walks behind a box and holds the mouse on it until it goes no further (blocked, or on a pad that took it).
    /// </summary>
    public static void PushHome(ShoreWorld w, MovingBox box, string what)
    {
        Player p = Player.Instance!;
        ShoreSolution.WalkTo(w, box.GetPositionToBe(p.node), 20f, "behind " + what);
        Vector3 last = box.node.position;
        int still = 0;
        w.input.mousePosition = ShoreSolution.PressPoint(w, box);
        w.input.PressMouse(0);
        for (int frame = 0; frame < 60 * 30 && still < 45; frame++)
        {
            if (ShoreSolution.TryPressPoint(box, out Vector2 at)) w.input.mousePosition = at;
            w.Frames(1);
            if (box.state == BoxState.Hold) break;
            still = Vector3.Distance(last, box.node.position) < 1e-4f ? still + 1 : 0;
            last = box.node.position;
        }
        w.input.ReleaseMouse(0);
        w.Seconds(0.5f);
    }

    public static void Play(ShoreWorld w)
    {
        ToTheRide(w);
        Ride(w);
        OnTheTerrace(w);
    }

    /// <summary>From the restore to the moment the lift sets off with both characters on it.</summary>
    public static void ToTheRide(ShoreWorld w)
    {
        PlayerAI companion = PlayerAI.Instance!;
        // The companion sets off once the island is walkable (in a play that came over from the Shore it already has).
        w.RunUntil(() => companion.state != AIStates.Idle, 3f, "the companion sets off");
        var pad = SceneObject.Find("West pad")!.GetComponent<BoxDestinyTrigger>()!;
        if (!pad.readyToActivate && !pad.activated) PushHome(w, Box("West box"), "the west box");
        w.RunUntil(() => Pads.IsTrue(), 60f, "both pads on");

        // Onto the lift beside the companion: the ride starts as soon as both stand on it, wherever the walk would end.
        w.RunUntil(() => companion.state == AIStates.LookAt && SceneObject.Find("Companion on the lift")!.GetComponent<Conditional>()!.IsTrue(), 20f, "the companion on the lift");
        ShoreSolution.WalkTo(w, On(new Vector3(-1.6f, 0f, -1.5f)), 20f, "the player before the lift");
        w.Click(On(new Vector3(-1.6f, 0.3f, 1.2f)));
        w.RunUntil(() => Lift.moving, 10f, "the ride starts");
    }

    /// <summary>The ride, until the characters walk again.</summary>
    public static void Ride(ShoreWorld w)
    {
        Player player = Player.Instance!;
        w.RunUntil(() => !Lift.moving && player.myAgent!.enabled, 15f, "the ride ends");
    }

    /// <summary>Along the terrace to its far end, where the way goes on; the companion walks there too.</summary>
    public static void OnTheTerrace(ShoreWorld w)
    {
        ShoreSolution.WalkTo(w, On(new Vector3(-0.8f, 4.3f, 10.6f)), 20f, "the player at the terrace's far end");
        w.RunUntil(() => Utils.GetFlatDist(PlayerAI.Instance!.node.position, TerraceEnd).Length() < 0.6f, 20f, "the companion at the terrace's far end");
        w.Seconds(1f);
    }

    /// <summary>Where the companion's script ends.</summary>
    public static Vector3 TerraceEnd => SceneObject.Find("Terrace end")!.node.position;
}
