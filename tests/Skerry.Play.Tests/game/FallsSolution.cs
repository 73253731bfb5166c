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
    public static ShoreWorld Start(string? recordTo = null, int width = 1280, int height = 720, bool hintsAlways = false)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, 2);
        if (hintsAlways) store.SetInt(HintMode.Key, 1);
        return ShoreWorld.Simulated(recordTo, settings: store, width: width, height: height);
    }

    /// <summary>Local offset on the island to a world point.</summary>
    public static Vector3 Island(float x, float y, float z) => At("Falls") + new Vector3(x, y, z);

    // The held press follows the box while it is on the screen; the walk round to its far side may take it off.
    static void Follow(ShoreWorld w, MovingBox box)
    {
        if (OnScreen(box.node.position) && ShoreSolution.TryPressPoint(box, out Vector2 at)) w.input.mousePosition = at;
    }

    static bool OnScreen(Vector3 point)
    {
        Vector3 s = Camera.main!.WorldToScreenPoint(point);
        return s.Z > 0f && s.X > 80f && s.Y > 80f && s.X < Screen.width - 80 && s.Y < Screen.height - 80;
    }

    /// <summary>Walks to the south-east of a box that is not on the screen, where the camera sees it.</summary>
    static void InSight(ShoreWorld w, MovingBox box)
    {
        if (OnScreen(box.node.position)) return;
        Vector3 at = box.Root.position;
        ShoreSolution.WalkTo(w, new Vector3(at.X + 3f, At("Falls").Y, MathF.Max(at.Z - 2f, At("Falls").Z - 11f)), 20f, "in sight of " + box.node.parent!.sceneObject.name);
    }

    /// <summary>Holds the mouse on a box until <paramref name="done"/>, or fails after <paramref name="seconds"/>.</summary>
    public static void Push(ShoreWorld w, MovingBox box, Func<bool> done, float seconds, string what)
    {
        InSight(w, box);
        w.input.mousePosition = ShoreSolution.PressPoint(w, box);
        w.input.PressMouse(0);
        for (int i = 0; i < seconds * 60f && !done(); i++)
        {
            Follow(w, box);
            w.Frames(1);
        }
        w.input.ReleaseMouse(0);
        if (!done()) throw new InvalidOperationException($"not within {seconds} s (frame {w.frame}): {what}; box at {box.Root.position} heading {box.GetRotation()} in {box.state}, stand {box.GetPositionToBe(null)}, player at {Player.Instance!.node.position}");
    }

    /// <summary>Steps onto the turning pad and off again until the lane box heads <paramref name="heading"/>.</summary>
    public static void TurnLaneBoxTo(ShoreWorld w, float heading)
    {
        MovingBox lane = Box("Lane box");
        var turner = SceneObject.Find("Turning pad")!.GetComponent<BoxRotationTrigger>()!;
        for (int press = 0; press < 4 && lane.GetRotation() != heading; press++)
        {
            ShoreSolution.WalkTo(w, Island(-8.2f, 0f, -8.9f), 15f, "the player on the turning pad");
            w.RunUntil(() => !lane.isRotating, 5f, "the lane box turned");
            ShoreSolution.WalkTo(w, Island(-8.2f, 0f, -6.4f), 10f, "the player off the turning pad");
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
        Push(w, lane, () => lane.state == BoxState.Hold, 25f, "the lane box on its pad");
        w.RunUntil(() => pad.activated, 3f, "the pad on");
    }

    /// <summary>
    /// Presses and holds on the box, as a player does: the player walks to its pushing side by itself and pushes it
    /// until it goes no further (a second push takes it on past a pad that held it for a moment). True when it moved.
    /// </summary>
    public static bool PushAsFarAsItGoes(ShoreWorld w, MovingBox box)
    {
        Player p = Player.Instance!;
        Vector3 from = box.Root.position;
        for (int round = 0; round < 4; round++)
        {
            InSight(w, box);
            Vector3 stand = box.GetPositionToBe(p.node);
            Vector3 last = box.Root.position, start = last;
            int still = 0;
            w.input.mousePosition = ShoreSolution.PressPoint(w, box);
            w.input.PressMouse(0);
            for (int frame = 0; frame < 60 * 30 && still < 60; frame++)
            {
                Follow(w, box);
                w.Frames(1);
                if (box.state is BoxState.Hold or BoxState.Falling) break;
                bool there = p.eState == EntityState.Pushing || Near(p.node.position, stand, 0.3f);
                still = there && Near(last, box.Root.position, 1e-4f) ? still + 1 : 0;
                last = box.Root.position;
            }
            w.input.ReleaseMouse(0);
            w.RunUntil(() => box.state != BoxState.Hold, 5f, box.name + " handed back by its pad");
            w.RunUntil(() => box.state != BoxState.Falling, 5f, box.name + " lands");
            w.Seconds(0.5f);
            if (Near(start, box.Root.position, 0.05f) || box.state == BoxState.Disabled) break;
        }
        return !Near(from, box.Root.position, 0.05f);
    }

    /// <summary>
    /// With the Steps done: play moves on to the Falls, the companion crosses the bridge to the brink and the player
    /// follows it over onto the south field.
    /// </summary>
    public static void Arrive(ShoreWorld w)
    {
        w.RunUntil(() => GenerateGround.Instance!.currentIslandIndex == 2, 10f, "play moves on to the Falls");
        w.RunUntil(() => Near(PlayerAI.Instance!.node.position, At("Falls watch"), 0.6f), 30f, "the companion at the brink of the Falls");
        ShoreSolution.WalkTo(w, Island(1f, 0f, -8f), 30f, "the player on the Falls");
    }

    public static void Play(ShoreWorld w)
    {
        Player player = Player.Instance!;
        PlayerAI companion = PlayerAI.Instance!;
        MovingBox brink = Box("Brink box");
        var gate = SceneObject.Find("Falls gate")!.GetComponent<Door>()!;

        // The companion sets off for the brink first.
        if (w.frame < 5) w.RunUntil(() => companion.state == AIStates.MovingTo, 3f, "the companion sets off");
        LaneBoxOntoPad(w);

        // The brink box, armed, pushed over into the cleft.
        Push(w, brink, () => brink.state is BoxState.Falling or BoxState.Disabled, 25f, "the brink box over the brink");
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
        // Ends as the Falls are done, while the companion still stands at the lookout: beyond, it sets off for the next island.
        w.RunUntil(() => GenerateGround.Instance!.currentIslandIndex == 3, 5f, "play goes on to the next island");
    }
}
