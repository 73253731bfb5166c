using System.Globalization;
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>
/// A small world for box rules: a 20 x 20 ground (layer 8 under a thin layer-3 top) with its top at y 0, the level
/// driver and a navigation surface, and boxes built like the game's box prefab (2 units a side, root scaled by 2,
/// "face" 0.4 in from the front, probes 0.2 above the bottom), plus whatever other objects a test adds.
/// </summary>
public static class BoxWorld
{
    public static readonly IReadOnlyDictionary<string, string> Assets = new Dictionary<string, string>
    {
        ["materials/box.json"] = """{ "shader": "lit", "properties": { "_Color": "#c29a6b", "_EmissionColor": "#402010" } }""",
        ["audio/slide.json"] = """{ "length": 0.5, "loop": true, "layers": [ { "wave": "sine", "freq": 110, "gain": 0.3 } ] }""",
    };

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    /// <summary>A box whose root (its centre) stands at <paramref name="at"/>, pushed along the heading <paramref name="yaw"/>.</summary>
    public static string Box(string id, Vector3 at, float yaw = 0f, string fields = "")
    {
        string extra = fields.Length > 0 ? ", " + fields : "";
        return $$"""
        { "id": "{{id}}", "name": "{{id}}", "position": {{V(at)}}, "rotation": [0, {{F(yaw)}}, 0], "scale": [2, 2, 2] },
        { "id": "{{id}}Body", "name": "{{id}} body", "parent": "{{id}}", "layer": 10, "tag": "Box",
          "components": [
            { "type": "BoxCollider", "center": [0, -0.01, 0], "size": [1, 1.02, 1] },
            { "type": "MeshRenderer", "mesh": "cube", "material": "box" },
            { "type": "MovingBox", "face": "#{{id}}Face", "longCol": "#{{id}}Long", "closeCol": "#{{id}}Close",
              "rotative": "#{{id}}Rot", "floor": "#{{id}}Floor", "canBeFloor": true, "smoothRotateObj": "#{{id}}Trim",
              "RotateFX": "#{{id}}Fx", "moveSource": "#{{id}}Slide", "layerMask": [0, 8, 10], "gravity": 9.8{{extra}} } ] },
        { "id": "{{id}}Rot", "parent": "{{id}}" },
        { "id": "{{id}}Face", "parent": "{{id}}Rot", "position": [0, 0, 0.4], "rotation": [0, 180, 0] },
        { "id": "{{id}}Close", "parent": "{{id}}Rot", "position": [0, -0.4, 0.51] },
        { "id": "{{id}}Long", "parent": "{{id}}Rot", "position": [0, -0.4, 0.635] },
        { "id": "{{id}}Floor", "parent": "{{id}}", "layer": 3, "position": [0, 0.4895, 0], "scale": [1, 0.02, 1],
          "components": [ { "type": "BoxCollider" } ] },
        { "id": "{{id}}Trim", "parent": "{{id}}" },
        { "id": "{{id}}Fx", "parent": "{{id}}", "active": false },
        { "id": "{{id}}Slide", "parent": "{{id}}", "components": [ { "type": "AudioSource", "clip": "slide", "loop": true, "playOnAwake": false } ] },
        """;
    }

    /// <summary>An axis-aligned solid between two corners, on a layer.</summary>
    public static string Block(string id, Vector3 min, Vector3 max, int layer = 0)
        => $$"""{ "id": "{{id}}", "layer": {{layer}}, "position": {{V((min + max) * 0.5f)}}, "scale": {{V(max - min)}}, "components": [ { "type": "BoxCollider" } ] },""";

    /// <summary>The ground of the world: 20 x 20, layer 8 under a thin layer-3 top.</summary>
    public static readonly string Ground = Block("ground", new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 10f), 8) + "\n" +
                                           Block("groundTop", new Vector3(-10f, -0.01f, -10f), new Vector3(10f, 0f, 10f), 3);

    /// <summary>The whole scene text: the driver, the surface and the given objects.</summary>
    public static string Scene(bool surfaceOn, params string[] objects) => $$"""
    { "objects": [
        { "id": "gen", "name": "Driver", "components": [ { "type": "GenerateGround", "islands": [], "navMeshSurface": "#nav" } ] },
        { "id": "nav", "name": "Navigation", "components": [ { "type": "NavMeshSurface", "enabled": {{(surfaceOn ? "true" : "false")}} } ] },
        {{string.Join("\n", objects)}}
    ] }
    """;

    /// <summary>The ground and the given objects.</summary>
    public static SceneFixture Load(params string[] objects) => new(Scene(true, [Ground, .. objects]), assets: Assets);

    /// <summary>Only the given objects; the navigation surface may be off.</summary>
    public static SceneFixture LoadBare(bool surfaceOn, params string[] objects) => new(Scene(surfaceOn, objects), assets: Assets);

    /// <summary>The player (mouse build, no camera) and the interface manager it needs to take input.</summary>
    public static string Player(Vector3 at) => $$"""
        { "id": "ui", "components": [ { "type": "UiManager" } ] },
        { "id": "player", "name": "Player", "layer": 12, "position": {{V(at)}},
          "components": [ { "type": "NavMeshAgent", "radius": 0.35 }, { "type": "Player", "clickables": [0, 3, 8, 10] } ] },
        """;

    public static MovingBox Get(this SceneFixture f, string boxId) => f.Get<MovingBox>(boxId + " body");

    public static int Regenerations(this SceneFixture f)
    {
        int n = 0;
        foreach (string t in f.log.Texts(LogLevel.Info)) if (t.StartsWith("Regenerating at ")) n++;
        return n;
    }
}
