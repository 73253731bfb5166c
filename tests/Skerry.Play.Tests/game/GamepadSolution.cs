using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The Shore played from the title with a gamepad alone, the way a pad player does it: A on the title's Play and on the
/// opening's prompt, then the left stick along the way (the camera's view decides which way is up on the stick), into
/// the box to push it onto its pad, up to the spot before the door, through it behind the companion and across the
/// bridge onto the Steps. Each move waits on what the player would see, so the input it makes depends only on the game.
/// </summary>
internal static class GamepadSolution
{
    static string Scene => SceneManager.GetActiveScene().name;

    static bool AtRest => SceneLoading.Live is { isLoading: false };

    static bool Near(Vector3 a, Vector3 b, float d) => Utils.GetFlatDist(a, b).Length() < d;

    public static void Play(ShoreWorld w)
    {
        FromTheTitle(w);
        Shore(w);
    }

    static void Tap(ShoreWorld w, PadButton button)
    {
        w.input.PressButton(button);
        w.Frames(2);
        w.input.ReleaseButton(button);
        w.Frames(2);
    }

    /// <summary>A on the title (Play is pressed first), the opening watched until its prompt, A again: the Shore, at rest.</summary>
    public static void FromTheTitle(ShoreWorld w)
    {
        w.RunUntil(() => Scene == "menu" && AtRest && SceneObject.Find("Play") != null, 5f, "the title");
        w.Seconds(1f);
        Tap(w, PadButton.A);
        w.RunUntil(() => Scene == "firstplay" && SceneObject.FindObjectOfType<TapToBegin>() is { armed: true }, 40f, "the opening's prompt");
        w.Seconds(0.5f);
        Tap(w, PadButton.A);
        w.RunUntil(() => Scene == "game" && AtRest && Player.Instance is { isActiveAndEnabled: true }, 40f, "the game on the Shore");
    }

    /// <summary>The stick that walks the player along <paramref name="direction"/> (flat, in the world) from the camera's view.</summary>
    static Vector2 StickFor(Vector3 direction)
    {
        SceneNode cam = Camera.main!.node;
        Vector3 right = Vector3.Normalize(Utils.GetFlatVec3(cam.right)), forward = Vector3.Normalize(Utils.GetFlatVec3(cam.forward));
        var s = new Vector2(Vector3.Dot(direction, right), Vector3.Dot(direction, forward));
        return s.LengthSquared() > 1e-8f ? Vector2.Normalize(s) : default;
    }

    static readonly NavMeshPath Path = new();

    /// <summary>Walks to a point with the stick, steering each frame at the next corner of the way there.</summary>
    internal static void WalkTo(ShoreWorld w, Vector3 point, float maxSeconds, string what, float within = 0.3f)
    {
        Player p = Player.Instance!;
        Vector3 lastSeen = p.node.position;
        for (int f = 0; f < maxSeconds * 60f; f++)
        {
            Vector3 at = p.node.position;
            float left = Utils.GetFlatDist(at, point).Length();
            if (left < within)
            {
                w.input.leftStick = default;
                w.RunUntil(() => p.myAgent!.velocity.Length() < 0.05f, 3f, what + ": standing");
                return;
            }
            // A walk that has not moved for three seconds is held fast: a fault of the way, not a slow walk.
            if (f % 180 == 179)
            {
                if (Vector3.Distance(lastSeen, at) < 0.1f) throw new InvalidOperationException($"{what}: stuck at {at}, {left} from {point} (frame {w.frame})");
                lastSeen = at;
            }
            Vector3 next = point;
            if (NavMesh.CalculatePath(at, point, NavMesh.AllAreas, Path) && Path.status == NavMeshPathStatus.PathComplete)
            {
                ReadOnlySpan<Vector3> corners = Path.corners;
                for (int i = 1; i < corners.Length; i++)
                {
                    next = corners[i];
                    if (!Near(corners[i], at, 0.15f)) break;
                }
            }
            Vector2 stick = StickFor(Vector3.Normalize(Utils.GetFlatDist(at, next)));
            // Slower on the last steps, so the walk ends on the point rather than past it.
            w.input.leftStick = stick * Math.Clamp(left / 0.8f, 0.6f, 1f);
            w.Frames(1);
        }
        throw new InvalidOperationException($"{what}: not within {maxSeconds} s at {point}, at {p.node.position}");
    }

    /// <summary>Holds the stick into the box from its stand point until <paramref name="done"/>.</summary>
    static void PushInto(ShoreWorld w, MovingBox box, Func<bool> done, float maxSeconds, string what)
    {
        Vector3 stand = box.GetPositionToBe(null);
        WalkTo(w, stand, 15f, what + ": at the box", within: 0.25f);
        Vector3 along = Vector3.Normalize(Utils.GetFlatDist(stand, box.Root.position));
        w.input.leftStick = StickFor(along);
        w.RunUntil(done, maxSeconds, what);
        w.input.leftStick = default;
        w.Frames(2);
    }

    public static void Shore(ShoreWorld w)
    {
        Player player = Player.Instance!;
        PlayerAI companion = PlayerAI.Instance!;
        var onward = SceneObject.Find("Shore: onward")!.GetComponent<IslandSection>()!;
        var box = SceneObject.Find("Shore box")!.GetComponentInChildren<MovingBox>()!;
        var pad = SceneObject.Find("Shore pad")!.GetComponent<BoxDestinyTrigger>()!;
        var spot = SceneObject.Find("Door spot")!.GetComponent<Trigger>()!;

        // The companion waits a moment and then follows; the player goes through the gateway.
        w.RunUntil(() => companion.state == AIStates.Following, 6f, "the companion follows");
        WalkTo(w, ShoreSolution.At("Gateway"), 15f, "the player at the gateway");
        // The companion pushes its box and walks the player a few steps; control comes back with the last section.
        w.RunUntil(() => onward.currentAction >= 0 && player.hasControl, 60f, "the companion heads for the shelf");

        // Into the box by the north shore: pushed east onto the pad.
        PushInto(w, box, () => box.state == BoxState.Hold, 20f, "the box on the pad");
        w.RunUntil(() => pad.activated, 3f, "the pad on");

        // Up the ramp onto the spot before the door: the companion's moment, then the control comes back.
        WalkTo(w, new Vector3(11f, 3f, 5.2f), 25f, "the player on the shelf near the door");
        WalkTo(w, ShoreSolution.At("Door spot"), 10f, "the player on the spot", within: 0.4f);
        w.RunUntil(() => spot.IsTrue(), 5f, "the player stood on the spot");
        w.RunUntil(() => !player.hasControl, 2f, "the moment starts");
        w.RunUntil(() => player.hasControl, 15f, "the moment ends");

        // The companion walks through the open door; the player follows it onto the headland.
        w.RunUntil(() => Near(companion.node.position, ShoreSolution.At("Headland"), 1.5f), 15f, "the companion on the headland");
        WalkTo(w, new Vector3(8.6f, 3f, 10.6f), 15f, "the player on the headland");

        // The Shore done, the Steps show with a bridge from the headland: across it onto the Steps.
        w.RunUntil(() => GenerateGround.Instance!.currentIslandIndex == 1, 10f, "play moves on to the Steps");
        w.Seconds(0.5f);
        WalkTo(w, StepsSolution.On(new Vector3(-5.5f, 0f, 0f)), 30f, "the player across the bridge on the Steps");
        w.Seconds(1f);
    }
}
