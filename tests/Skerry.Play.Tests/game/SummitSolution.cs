using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The Summit played the way a player does it, with the mouse, from the island's start point: into the stone circle
/// beside the companion, sitting there until both have grown, onto the lift with the companion, and after the ride to
/// the low wall at the peak's edge, where the end screen comes.
/// </summary>
internal static class SummitSolution
{
    /// <summary>The Summit's place in the level driver's island list (and in the save system's start points).</summary>
    public const int Index = 4;

    /// <summary>Where the Summit's object of that name stands (another island still shown may have one of the same name).</summary>
    public static Vector3 At(string name) => (Within(SceneObject.Find("Summit")!.node, name) ?? SceneObject.Find(name)!.node).position;

    static SceneNode? Within(SceneNode parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            SceneNode child = parent.GetChild(i);
            if (!child.sceneObject.activeInHierarchy) continue;
            if (child.sceneObject.name == name) return child;
            if (Within(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Local offset on the island to a world point.</summary>
    public static Vector3 Island(float x, float y, float z) => At("Summit") + new Vector3(x, y, z);

    static bool Near(Vector3 a, Vector3 b, float d) => Utils.GetFlatDist(a, b).Length() < d;

    static Conditional Signal(string name) => SceneObject.Find(name)!.GetComponent<Conditional>()!;

    /// <summary>A world started on the Summit through the stored progress.</summary>
    public static ShoreWorld Start(string? recordTo = null, SettingsStore? settings = null)
    {
        SettingsStore store = settings ?? new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, Index);
        return ShoreWorld.Simulated(recordTo, settings: store);
    }

    /// <summary>
    /// With the Light done: play moves on to the Summit, and the player follows the companion over the pier and the
    /// walkway onto it.
    /// </summary>
    public static void Arrive(ShoreWorld w)
    {
        w.RunUntil(() => GenerateGround.Instance!.currentIslandIndex == Index, 10f, "play moves on to the Summit");
        ShoreSolution.WalkTo(w, Island(0f, 0f, -8f), 40f, "the player on the Summit");
    }

    public static void Play(ShoreWorld w)
    {
        Sit(w);
        Ride(w);
        ToTheEdge(w);
    }

    /// <summary>Into the circle beside the companion, sitting there until both have grown and the companion is on the lift.</summary>
    public static void Sit(ShoreWorld w)
    {
        PlayerAI companion = PlayerAI.Instance!;
        // The companion sits down in the circle first; the player joins it there.
        w.RunUntil(() => companion.forceMeditate, 20f, "the companion sits in the circle");
        ShoreSolution.WalkTo(w, Island(-0.7f, 0f, -0.5f), 20f, "the player in the circle");
        w.RunUntil(() => Signal("Grown").IsTrue(), 10f, "both grown");
        // The companion gets up and walks onto the lift.
        w.RunUntil(() => Near(companion.node.position, At("Lift spot"), 0.6f), 20f, "the companion on the lift");
    }

    /// <summary>Onto the lift, which sets off as soon as the player stands on it, and up to the peak.</summary>
    public static void Ride(ShoreWorld w, Action? eachFrame = null)
    {
        var lift = SceneObject.Find("Summit lift")!.GetComponent<Activable>()!;
        w.Click(Island(-0.8f, 0.3f, 6.4f));
        w.RunUntil(() => lift.moving, 15f, "the lift sets off");
        w.RunUntil(() => { eachFrame?.Invoke(); return lift.IsTrue(); }, 20f, "the lift at the peak");
        w.RunUntil(() => Player.Instance!.myAgent!.isActiveAndEnabled, 5f, "the player walks again");
    }

    /// <summary>Out to the low wall at the edge, looking over the sea, until the end screen shows.</summary>
    public static void ToTheEdge(ShoreWorld w)
    {
        ShoreSolution.WalkTo(w, Island(-0.8f, 12f, 15.2f), 20f, "the player at the peak's edge");
        w.RunUntil(() => SceneObject.Find("End screen") != null, 5f, "the end screen");
        w.Seconds(1f);
    }

    /// <summary>Waits out the end screen's pause and clicks in the middle of the screen.</summary>
    public static void ClickFinish(ShoreWorld w)
    {
        w.Seconds(OnClickFinish.Wait + 1f);
        w.input.mousePosition = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        w.input.PressMouse(0);
        w.Frames(1);
        w.input.ReleaseMouse(0);
        w.Seconds(1f);
    }
}
