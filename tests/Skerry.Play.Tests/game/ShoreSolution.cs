using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The Shore solved the way a player does it, with the mouse: through the gateway behind the companion, then (once the
/// companion has shown a push and gone up to the shelf) the box by the north shore pushed onto the pad, up the ramp to
/// the spot before the door for the companion's moment, through the opened door onto the headland, and across the
/// bridge that then leads on to the Steps. Each move waits on what the player would see, so the input it makes depends only on the game.
/// </summary>
internal static class ShoreSolution
{
    public static Vector3 At(string name) => SceneObject.Find(name)!.node.position;

    static IslandSection Section(string name) => SceneObject.Find(name)!.GetComponent<IslandSection>()!;

    static bool Near(Vector3 a, Vector3 b, float d) => Utils.GetFlatDist(a, b).Length() < d;

    /// <summary>
    /// Walks to a point as a player does: clicks on the farthest point of the way there that can be seen on the screen
    /// (the ray from the camera lands on it), waits until the player stands there, and goes on until it is reached.
    /// </summary>
    internal static void WalkTo(ShoreWorld w, Vector3 point, float maxSeconds, string what)
    {
        Player p = Player.Instance!;
        var path = new NavMeshPath();
        for (int hop = 0; hop < 12; hop++)
        {
            if (Near(p.node.position, point, 0.3f)) return;
            NavMesh.CalculatePath(p.node.position, point, NavMesh.AllAreas, path);
            // Stopped on the very rim of the walkable ground (a box came to rest beside the player): the way starts
            // at the nearest walkable point, as the player's own walk does.
            if (path.status != NavMeshPathStatus.PathComplete && NavMesh.SamplePosition(p.node.position, out NavMeshHit near, 0.5f, NavMesh.AllAreas))
                NavMesh.CalculatePath(near.position, point, NavMesh.AllAreas, path);
            if (path.status != NavMeshPathStatus.PathComplete) throw new InvalidOperationException($"no way to {point} from {p.node.position}: {what}");
            Vector3 next = FarthestVisible(path.corners);
            if (Near(next, p.node.position, 0.3f))
            {
                // Nothing of the way on can be clicked from this view (a box hides it): turn the camera a little, as a
                // player would, and look again.
                w.input.SetAxis("Horizontal2", 1f);
                w.Seconds(0.4f);
                w.input.SetAxis("Horizontal2", 0f);
                w.Seconds(0.5f);
                continue;
            }
            w.Click(next);
            // A walk can stop short when the ground is rebuilt under it (a door opening, a box let go): click again.
            w.RunUntil(() => p.myAgent!.velocity.Length() < 0.05f && (Near(p.node.position, next, 0.3f) || !p.myAgent.hasPath), maxSeconds, what);
        }
        throw new InvalidOperationException($"{what}: still not at {point} after 12 clicks, at {p.node.position}");
    }

    static Vector3 FarthestVisible(ReadOnlySpan<Vector3> corners)
    {
        Vector3 best = corners[0];
        for (int i = 1; i < corners.Length; i++)
        {
            Vector3 a = corners[i - 1], b = corners[i];
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.25f));
            for (int k = 1; k <= steps; k++)
            {
                Vector3 q = Vector3.Lerp(a, b, k / (float)steps);
                if (Visible(q)) best = q;
            }
        }
        return best;
    }

    static readonly NavMeshPath Check = new();

    static bool Visible(Vector3 q)
    {
        Camera cam = Camera.main!;
        Vector3 s = cam.WorldToScreenPoint(q);
        if (s.Z <= 0f || s.X < 40f || s.Y < 40f || s.X > Screen.width - 40 || s.Y > Screen.height - 40) return false;
        // A point under a button (the settings one in the corner) cannot be clicked: the button takes the click.
        if (EventSystem.Raycast(new Vector2(s.X, s.Y)) != null) return false;
        // The player walks only where a way leads all the way to the point the click lands on.
        return Physics.Raycast(cam.ScreenPointToRay(new Vector3(s.X, s.Y, 0f)), out RaycastHit hit, 2000f, Player.Instance!.clickables)
            && Vector3.Distance(hit.point, q) < 0.2f
            && NavMesh.CalculatePath(Player.Instance.node.position, hit.point, NavMesh.AllAreas, Check) && Check.status == NavMeshPathStatus.PathComplete;
    }

    /// <summary>
    /// A point of the screen where a press lands on the box, as a player aims: its middle, or else a visible part of it
    /// (a character or a wall in front of its middle would take the press).
    /// </summary>
    internal static bool TryPressPoint(MovingBox box, out Vector2 at)
    {
        Camera cam = Camera.main!;
        Collider own = box.GetComponent<Collider>()!;
        Bounds b = own.bounds;
        Vector3 c = box.node.position, e = b.extents * 0.7f;
        for (int i = 0; i < PressOffsets.Length; i++)
        {
            Vector3 q = i == 0 ? c : b.center + PressOffsets[i] * e;
            Vector3 s = cam.WorldToScreenPoint(q);
            if (s.Z <= 0f || s.X < 40f || s.Y < 40f || s.X > Screen.width - 40 || s.Y > Screen.height - 40) continue;
            at = new Vector2(s.X, s.Y);
            if (EventSystem.Raycast(at) == null && Physics.Raycast(cam.ScreenPointToRay(new Vector3(s.X, s.Y, 0f)), out RaycastHit hit, 2000f, Player.Instance!.clickables)
                && hit.collider == own)
                return true;
        }
        at = default;
        return false;
    }

    // The middle first, then the top, then the sides' upper halves.
    static readonly Vector3[] PressOffsets =
    {
        Vector3.Zero, new(0f, 1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f), new(0f, 1f, 1f), new(0f, 1f, -1f),
        new(1f, 0.5f, 0f), new(-1f, 0.5f, 0f), new(0f, 0.5f, 1f), new(0f, 0.5f, -1f),
    };

    /// <summary>
    /// Where to press on a box. When no part of it can be pressed from this view (the camera has come in past the box
    /// to stay out of it), the view is turned with the stick in short nudges, as a player would, until it can; fails
    /// after a whole turn.
    /// </summary>
    internal static Vector2 PressPoint(ShoreWorld w, MovingBox box)
    {
        CamRotation rig = SceneObject.FindObjectOfType<CamRotation>()!;
        for (int nudge = 0; nudge < 60; nudge++)
        {
            if (TryPressPoint(box, out Vector2 at)) return at;
            w.input.SetAxis("Horizontal2", 1f);
            w.Frames(6);
            w.input.SetAxis("Horizontal2", 0f);
            for (int i = 0; i < 120 && rig.RotationSpeed != 0f; i++) w.Frames(1);
            // Back out to its whole distance.
            w.Seconds(0.3f);
        }
        throw new InvalidOperationException($"{box.node.parent?.sceneObject.name} cannot be pressed from any view (frame {w.frame})");
    }

    public static void Play(ShoreWorld w)
    {
        // The companion waits a moment and then follows; the player goes through the gateway.
        w.RunUntil(() => PlayerAI.Instance!.state == AIStates.Following, 6f, "the companion follows");
        FromTheGateway(w);
    }

    /// <summary>The rest of the Shore from the gateway on; a box already on the pad is left there.</summary>
    public static void FromTheGateway(ShoreWorld w)
    {
        Player player = Player.Instance!;
        PlayerAI companion = PlayerAI.Instance!;
        IslandSection onward = Section("Shore: onward");
        var box = SceneObject.Find("Shore box")!.GetComponentInChildren<MovingBox>()!;
        var pad = SceneObject.Find("Shore pad")!.GetComponent<BoxDestinyTrigger>()!;
        var spot = SceneObject.Find("Door spot")!.GetComponent<Trigger>()!;

        WalkTo(w, At("Gateway"), 10f, "the player at the gateway");

        // The companion pushes its box and walks the player a few steps; control comes back with the last section.
        w.RunUntil(() => onward.currentAction >= 0 && player.hasControl, 60f, "the companion heads for the shelf");

        // The box by the north shore, pushed east onto the pad.
        if (!pad.activated)
        {
            WalkTo(w, new Vector3(-5.5f, 0f, 4.5f), 15f, "the player near the box");
            w.input.mousePosition = PressPoint(w, box);
            w.input.PressMouse(0);
            w.RunUntil(() => box.state == BoxState.Hold, 15f, "the box on the pad");
            w.input.ReleaseMouse(0);
            w.RunUntil(() => pad.activated, 3f, "the pad on");
        }

        // Up the ramp to the spot before the door: the companion's moment, then the control comes back.
        WalkTo(w, new Vector3(11f, 3f, 5.2f), 20f, "the player on the shelf near the door");
        // Walked to by clicks that land on the spot (a box pushed up here may stand in front of it from this view).
        WalkTo(w, At("Door spot"), 10f, "the player on the spot");
        w.RunUntil(() => spot.IsTrue(), 10f, "the player stood on the spot");
        w.RunUntil(() => !player.hasControl, 2f, "the moment starts");
        w.RunUntil(() => player.hasControl, 15f, "the moment ends");

        // The companion walks through the open door; the player follows it onto the headland.
        w.RunUntil(() => Near(companion.node.position, At("Headland"), 1.5f), 15f, "the companion on the headland");
        WalkTo(w, new Vector3(8.6f, 3f, 10.6f), 15f, "the player on the headland");

        // The Shore done, the Steps show, with a bridge from the headland: across it onto the Steps.
        w.RunUntil(() => GenerateGround.Instance!.currentIslandIndex == 1, 10f, "play moves on to the Steps");
        w.Seconds(0.5f);
        WalkTo(w, StepsSolution.On(new Vector3(-5.5f, 0f, 0f)), 30f, "the player across the bridge on the Steps");
        w.Seconds(1f);
    }
}
