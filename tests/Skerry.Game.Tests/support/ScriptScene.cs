using System.Globalization;
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>
/// A small world for the companion's script: flat ground 30 x 30 around the origin, a driver with one island whose
/// sections hold the given scripts, the player and the companion standing where asked, and any extra objects.
/// </summary>
internal static class ScriptScene
{
    public static string Text(string[] sections, string extra = "", Vector3? player = null, Vector3? companion = null,
        bool debug = false, string moreIslands = "")
    {
        var ids = new List<string>();
        var objects = new System.Text.StringBuilder();
        for (int i = 0; i < sections.Length; i++)
        {
            ids.Add($"\"#s{i}\"");
            objects.Append($$"""
                { "id": "s{{i}}", "name": "Section {{i}}", "parent": "isl",
                  "components": [ { "type": "IslandSection", "DebugMode": {{(debug ? "true" : "false")}}, "actions": [ {{sections[i]}} ] } ] },

            """);
        }
        string islands = "\"#isl\"" + (moreIslands.Length > 0 ? ", " + moreIslands : "");
        return $$"""
        { "objects": [
            { "id": "gen", "name": "Driver", "components": [ { "type": "GenerateGround", "activateAI": true, "islands": [{{islands}}], "navMeshSurface": "#nav" } ] },
            { "id": "nav", "components": [ { "type": "NavMeshSurface" } ] },
            { "id": "ground", "layer": 8, "position": [0, -0.5, 0], "scale": [30, 1, 30], "components": [ { "type": "BoxCollider" } ] },
            { "id": "isl", "name": "Island", "components": [ { "type": "Island", "sections": [{{string.Join(", ", ids)}}] } ] },
            {{objects}}
            { "id": "player", "name": "Player", "tag": "Player", "layer": 12, "position": {{V(player ?? new Vector3(0, 0, 5))}},
              "components": [ { "type": "NavMeshAgent", "speed": 3.5, "radius": 0.35 }, { "type": "Player" } ] },
            { "id": "ai", "name": "Companion", "tag": "Player", "layer": 12, "position": {{V(companion ?? Vector3.Zero)}},
              "components": [ { "type": "NavMeshAgent", "speed": 3.5, "angularSpeed": 360, "acceleration": 16, "radius": 0.4 }, { "type": "PlayerAI" } ] },
            {{extra}}
        ] }
        """;
    }

    /// <summary>A signal object: <c>{ "id": id }</c> with a plain Conditional.</summary>
    public static string Signal(string id) => $$"""{ "id": "{{id}}", "name": "{{id}}", "components": [ { "type": "Conditional" } ] },""";

    /// <summary>A point object.</summary>
    public static string Point(string id, Vector3 at) => $$"""{ "id": "{{id}}", "name": "{{id}}", "position": {{V(at)}} },""";

    /// <summary>An action whose main atom has the given fields (JSON members without braces).</summary>
    public static string Act(string main, string alternatives = "[]") => $$"""{ "mainAction": { {{main}} }, "alternativeActions": {{alternatives}} }""";

    /// <summary>
    /// A pushable box two units a side standing on the ground at <paramref name="at"/> (its centre one unit up), its push
    /// axis turned <paramref name="yaw"/> degrees from +z, built as the box prefab is: the root carries the scale, the
    /// body the collider and the box, the turning part the pushing-side marker and the probes, and a walkable top.
    /// </summary>
    public static string Box(string id, Vector3 at, float yaw = 0f) => $$"""
        { "id": "{{id}}", "name": "{{id}}", "position": {{V(at + Vector3.UnitY)}}, "rotation": [0, {{yaw.ToString(CultureInfo.InvariantCulture)}}, 0], "scale": [2, 2, 2] },
        { "id": "{{id}}Body", "name": "{{id}} body", "parent": "{{id}}", "layer": 10, "tag": "Box",
          "components": [ { "type": "BoxCollider", "center": [0, -0.01, 0], "size": [1, 1.02, 1] },
                          { "type": "MovingBox", "face": "#{{id}}Face", "longCol": "#{{id}}Long", "closeCol": "#{{id}}Close",
                            "rotative": "#{{id}}Rot", "layerMask": [0, 8, 10], "gravity": 9.8, "canBeFloor": true, "floor": "#{{id}}Floor" } ] },
        { "id": "{{id}}Rot", "parent": "{{id}}" },
        { "id": "{{id}}Face", "parent": "{{id}}Rot", "position": [0, 0, 0.4], "rotation": [0, 180, 0] },
        { "id": "{{id}}Close", "parent": "{{id}}Rot", "position": [0, -0.4, 0.51] },
        { "id": "{{id}}Long", "parent": "{{id}}Rot", "position": [0, -0.4, 0.635] },
        { "id": "{{id}}Floor", "parent": "{{id}}", "layer": 3, "position": [0, 0.4895, 0], "scale": [1, 0.02, 1], "components": [ { "type": "BoxCollider" } ] },

        """;

    /// <summary>The thin layer-3 top over the ground that fixes where a pusher stands.</summary>
    public const string StandTop = """{ "id": "standTop", "layer": 3, "position": [0, -0.005, 0], "scale": [30, 0.01, 30], "components": [ { "type": "BoxCollider" } ] },""";

    static string V(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", v.X, v.Y, v.Z);
}
