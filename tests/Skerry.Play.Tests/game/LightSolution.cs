using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The Light solved the way a player does it, with the mouse, from the island's start point: a step onto the plate
/// switches the emitters on; the west mirror box is pushed north to its stop, the east one turned on its pad until it
/// faces north and pushed to its stop; with both faces lit the gate opens, and the player goes the long way round by
/// the east walk to the far terrace, where the companion is put back beside it, and both go on to the pier.
/// </summary>
internal static class LightSolution
{
    public static Vector3 At(string name) => SceneObject.Find(name)!.node.position;

    public static MovingBox Box(string name) => SceneObject.Find(name)!.GetComponentInChildren<MovingBox>()!;

    static bool Near(Vector3 a, Vector3 b, float d) => Utils.GetFlatDist(a, b).Length() < d;

    /// <summary>A world started on the Light through the stored progress.</summary>
    public static ShoreWorld Start(string? recordTo = null, bool hintsAlways = false)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, 3);
        if (hintsAlways) store.SetInt(HintMode.Key, 1);
        return ShoreWorld.Simulated(recordTo, settings: store);
    }

    /// <summary>Local offset on the island to a world point.</summary>
    public static Vector3 Island(float x, float y, float z) => At("Light") + new Vector3(x, y, z);

    /// <summary>The face a mirror's beam must reach, held.</summary>
    public static bool Lit(string face) => SceneObject.Find(face)!.GetComponent<ActiveReceiver>()!.activated;

    /// <summary>Steps onto the turning pad and off again until the east box heads <paramref name="heading"/>.</summary>
    public static void TurnEastBoxTo(ShoreWorld w, float heading)
    {
        MovingBox box = Box("Mirror box E");
        var turner = SceneObject.Find("Light turning pad")!.GetComponent<BoxRotationTrigger>()!;
        for (int press = 0; press < 4 && box.GetRotation() != heading; press++)
        {
            ShoreSolution.WalkTo(w, Island(8.6f, 0f, -7.5f), 15f, "the player on the turning pad");
            w.RunUntil(() => !box.isRotating, 5f, "the east box turned");
            ShoreSolution.WalkTo(w, Island(8.6f, 0f, -9.4f), 10f, "the player off the turning pad");
            w.RunUntil(() => !turner.activated, 3f, "the turning pad released");
        }
        if (box.GetRotation() != heading) throw new InvalidOperationException($"the east box heads {box.GetRotation()}, not {heading}");
    }

    /// <summary>Pushes a mirror box north until its mirror's beam holds its face.</summary>
    public static void PushToStop(ShoreWorld w, string box, string face)
    {
        MovingBox b = Box(box);
        if (Lit(face)) return;
        ShoreSolution.WalkTo(w, b.GetPositionToBe(Player.Instance!.node), 20f, "behind " + box);
        FallsSolution.Push(w, b, () => Lit(face), 15f, box + " at its stop, its face lit");
    }

    /// <summary>
    /// With the Falls done: play moves on to the Light, the companion crosses its bridge to the plate and the player
    /// follows it over.
    /// </summary>
    public static void Arrive(ShoreWorld w)
    {
        w.RunUntil(() => GenerateGround.Instance!.currentIslandIndex == 3, 10f, "play moves on to the Light");
        w.RunUntil(() => Near(PlayerAI.Instance!.node.position, At("Light watch"), 0.5f), 30f, "the companion by the plate");
        ShoreSolution.WalkTo(w, Island(-2f, 0f, -8f), 30f, "the player on the Light");
    }

    public static void Play(ShoreWorld w)
    {
        PlayerAI companion = PlayerAI.Instance!;
        var receiver = SceneObject.Find("Light receiver")!.GetComponent<Receiver>()!;
        var gate = SceneObject.Find("Light gate")!.GetComponent<Door>()!;

        var section = SceneObject.Find("Light: the beams")!.GetComponent<IslandSection>()!;
        w.RunUntil(() => companion.state == AIStates.MovingTo || section.currentAction > 0, 3f, "the companion sets off");
        ShoreSolution.WalkTo(w, At("Light plate") with { Y = At("Light").Y }, 15f, "the player on the plate");
        w.RunUntil(() => SceneObject.Find("Light plate")!.GetComponent<Trigger>()!.IsTrue(), 3f, "the plate on");

        PushToStop(w, "Mirror box W", "Face W");
        TurnEastBoxTo(w, 0f);
        PushToStop(w, "Mirror box E", "Face E");
        w.RunUntil(() => receiver.IsTrue(), 3f, "the receiver on");
        w.RunUntil(() => gate.IsOpened, 5f, "the gate open");

        // Through the gate and the long way round by the east walk, while the companion leaps onto the rock.
        var probe = new NavMeshPath();
        Player player = Player.Instance!;
        w.RunUntil(() => NavMesh.CalculatePath(player.node.position, Island(0f, 0f, 7f), NavMesh.AllAreas, probe) && probe.status == NavMeshPathStatus.PathComplete, 5f,
            "a way through the gate");
        ShoreSolution.WalkTo(w, Island(0f, 0f, 7.5f), 20f, "the player through the gate");
        var curve = SceneObject.Find("Light curve")!.GetComponent<CurveAI>()!;
        w.RunUntil(() => companion.playingCurve || curve.IsTrue(), 20f, "the companion leaps");
        ShoreSolution.WalkTo(w, Island(9.5f, 0f, 13f), 20f, "the player on the east walk");
        ShoreSolution.WalkTo(w, Island(0f, 0f, 18.5f), 20f, "the player on the far terrace");
        w.RunUntil(() => curve.IsTrue(), 20f, "the companion on the rock");
        w.RunUntil(() => Near(companion.node.position, At("Light exit"), 1.5f), 20f, "the companion at the pier");
        w.Seconds(1f);
    }
}
