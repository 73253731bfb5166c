using System.Globalization;
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>
/// A small world for elevators: a 30 x 30 ground with its top at y 0, the level driver and its walkable surface, a
/// driving signal, leg markers, and an elevator "Lift" whose 6 x 6 platform (0.2 thick, layer 8) carries the passenger
/// detector "Detector" (a trigger volume 2 high over the platform). The characters hang from their roots under
/// "Characters", standing on the platform at (-2, -2) and (2, -2) from its centre unless moved.
/// </summary>
internal static class LiftWorld
{
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    /// <summary>A leg between two markers, for the elevator's transitionList.</summary>
    public static string Leg(string from, string to, float seconds) => $$"""{ "start": "#{{from}}", "end": "#{{to}}", "transitionTime": {{F(seconds)}} }""";

    public static string Marker(string id, Vector3 at) => $$"""{ "id": "{{id}}", "name": "{{id}}", "position": {{V(at)}} },""";

    /// <summary>The scene text.</summary>
    /// <param name="legs">The transitionList entries.</param>
    /// <param name="liftFields">More fields of the elevator (JSON members, each followed by a comma).</param>
    /// <param name="detectorFields">Fields of the detector (JSON members, each followed by a comma).</param>
    /// <param name="extra">More objects (markers, boxes).</param>
    /// <param name="liftAt">Where the platform starts.</param>
    /// <param name="surface">Give the driver a walkable surface.</param>
    /// <param name="liftParent">An object the elevator hangs from (given in <paramref name="extra"/>).</param>
    public static string Scene(string legs, string liftFields = "", string detectorFields = "", string extra = "", Vector3? liftAt = null, bool surface = true,
        string? liftParent = null)
    {
        string parent = liftParent != null ? "\"parent\": \"" + liftParent + "\", " : "";
        Vector3 at = liftAt ?? Vector3.Zero;
        string nav = surface ? "\"navMeshSurface\": \"#nav\"" : "\"useNewNavMeshSystem\": false";
        return $$"""
        { "objects": [
            { "id": "gen", "name": "Driver", "components": [ { "type": "GenerateGround", "islands": [], {{nav}} } ] },
            { "id": "nav", "name": "Navigation", "components": [ { "type": "NavMeshSurface" } ] },
            { "id": "ground", "layer": 8, "position": [0, -0.5, 0], "scale": [30, 1, 30], "components": [ { "type": "BoxCollider" } ] },
            { "id": "signal", "name": "Signal", "components": [ { "type": "Conditional" } ] },
            { "id": "ui", "components": [ { "type": "UiManager" } ] },
            {{extra}}
            { "id": "lift", "name": "Lift", {{parent}}"position": {{V(at)}},
              "components": [ { "type": "Activable", {{liftFields}} "conditional": "#signal", "carryScript": "#detector", "meshObject": "#body",
                                "transitionList": [ {{legs}} ] } ] },
            { "id": "body", "name": "Body", "parent": "lift", "layer": 8, "position": [0, 0.1, 0], "scale": [6, 0.2, 6],
              "components": [ { "type": "BoxCollider" } ] },
            { "id": "detector", "name": "Detector", "parent": "lift", "position": [0, 0.2, 0],
              "components": [ { "type": "BoxCollider", "isTrigger": true, "center": [0, 1, 0], "size": [6, 2, 6] },
                              { "type": "MovingPlatformObjectDetector", {{detectorFields}} "radius": 4.5, "maxMovableObject": 3, "validScanLayer": [12] } ] },
            { "id": "characters", "name": "Characters" },
            { "id": "playerRoot", "name": "PlayerRoot", "parent": "characters", "position": {{V(at + new Vector3(-2f, 0.2f, -2f))}} },
            { "id": "player", "name": "Player", "tag": "Player", "layer": 12, "parent": "playerRoot",
              "components": [ { "type": "NavMeshAgent", "radius": 0.35 }, { "type": "CapsuleCollider", "center": [0, 0.7, 0], "radius": 0.3, "height": 1.4 },
                              { "type": "Player" }, { "type": "MovementCheck" } ] },
            { "id": "companionRoot", "name": "CompanionRoot", "parent": "characters", "position": {{V(at + new Vector3(2f, 0.2f, -2f))}} },
            { "id": "companion", "name": "Companion", "tag": "Player", "layer": 12, "parent": "companionRoot",
              "components": [ { "type": "NavMeshAgent", "radius": 0.4 }, { "type": "CapsuleCollider", "center": [0, 0.9, 0], "radius": 0.35, "height": 1.8 },
                              { "type": "PlayerAI" } ] },
        ] }
        """;
    }

    /// <summary>Two markers a, b (b 4 above a) and a one-leg elevator between them.</summary>
    public static string OneLeg(string liftFields = "", float seconds = 1f, string detectorFields = "", string extra = "")
        => Scene(Leg("a", "b", seconds), liftFields, detectorFields,
            Marker("a", Vector3.Zero) + Marker("b", new Vector3(0, 4, 0)) + extra);

    public static SceneFixture Load(string scene)
    {
        var f = new SceneFixture(scene, assets: BoxWorld.Assets);
        f.Frames(1);
        return f;
    }

    public static Activable Lift(this SceneFixture f) => f.Get<Activable>("Lift");

    public static MovingPlatformObjectDetector Detector(this SceneFixture f) => f.Get<MovingPlatformObjectDetector>("Detector");

    public static void Drive(this SceneFixture f, bool value) => f.Get<Conditional>("Signal").SetConditional(value);

    /// <summary>Runs frames until the elevator rests; the number of frames it took.</summary>
    public static int UntilAtRest(this SceneFixture f, int maxFrames = 1200)
    {
        Activable lift = f.Lift();
        for (int i = 0; i < maxFrames; i++)
        {
            if (!lift.moving) return i;
            f.Frames(1);
        }
        throw new InvalidOperationException($"the elevator still moves after {maxFrames} frames, at {lift.node.position}");
    }

    /// <summary>Locked by an elevator: the agent off and the root a child of the detector.</summary>
    public static bool Carried(this SceneFixture f, string character)
    {
        SceneObject c = SceneObject.Find(character)!;
        return !c.GetComponent<NavMeshAgent>()!.enabled && c.node.parent!.parent == f.Detector().node;
    }

    /// <summary>Free: the agent on and the root back under "Characters".</summary>
    public static bool Free(this SceneFixture f, string character)
    {
        SceneObject c = SceneObject.Find(character)!;
        return c.GetComponent<NavMeshAgent>()!.enabled && c.node.parent!.parent == SceneObject.Find("Characters")!.node;
    }
}
