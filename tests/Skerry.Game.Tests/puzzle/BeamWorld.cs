using System.Globalization;
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>
/// Pieces of a light puzzle written as scene objects: emitters switched by a signal "power" (each by its own signal
/// when asked), reflectors, input faces, receivers with one lamp per slot, and walls on any layer. Everything stands
/// at height 1 over no ground, so only what a test places can stop a beam.
/// </summary>
internal static class BeamWorld
{
    static readonly Dictionary<string, string> Materials = new()
    {
        ["materials/lamp_off.json"] = """{ "shader": "unlit" }""",
        ["materials/lamp_idle.json"] = """{ "shader": "unlit" }""",
        ["materials/lamp_on.json"] = """{ "shader": "unlit" }""",
        ["materials/ray_off.json"] = """{ "shader": "unlit" }""",
        ["materials/ray_on.json"] = """{ "shader": "unlit" }""",
    };

    public static SceneFixture Load(params string[] pieces)
    {
        var f = new SceneFixture($$"""
        { "objects": [
            { "id": "power", "name": "power", "components": [ { "type": "Conditional" } ] },
            {{string.Concat(pieces)}}
        ] }
        """, assets: Materials);
        f.Frames(1);
        return f;
    }

    /// <summary>An emitter at <paramref name="at"/> whose beam goes along +z turned by <paramref name="yaw"/>.</summary>
    public static string Emitter(string id, Vector3 at, float yaw = 0f, string signal = "power") => $$"""
        { "id": "{{id}}", "name": "{{id}}", "position": {{V(at)}}, "rotation": [0, {{F(yaw)}}, 0],
          "components": [ { "type": "Transmitter", "activeConditional": "#{{signal}}", "startPosition": "#{{id}}", "direction": "#{{id}}",
                            "layerToCollide": [0, 10], "ray": "#{{id}}Ray", "rayRenderer": "#{{id}}Ray", "off": "ray_off", "on": "ray_on" } ] },
        { "id": "{{id}}Ray", "name": "{{id}}Ray", "components": [ { "type": "MeshRenderer", "mesh": "beam", "material": "ray_off" } ] },

        """;

    /// <summary>A signal of its own, for an emitter switched apart from the others.</summary>
    public static string Signal(string id) => $$"""{ "id": "{{id}}", "name": "{{id}}", "components": [ { "type": "Conditional" } ] },""";

    /// <summary>A reflector: a unit cube on layer 10 whose outgoing beam leaves its far side along its forward axis.</summary>
    public static string Mirror(string id, Vector3 at, float yaw) => $$"""
        { "id": "{{id}}", "name": "{{id}}", "layer": 10, "position": {{V(at)}}, "rotation": [0, {{F(yaw)}}, 0],
          "components": [ { "type": "BoxCollider" },
                          { "type": "Reflector", "startRayPosition": "#{{id}}", "startRealPosition": "#{{id}}Out", "direction": "#{{id}}",
                            "ray": "#{{id}}Ray", "rayRenderer": "#{{id}}Ray", "off": "ray_off", "on": "ray_on" } ] },
        { "id": "{{id}}Out", "name": "{{id}}Out", "parent": "{{id}}", "position": [0, 0, 0.6] },
        { "id": "{{id}}Ray", "name": "{{id}}Ray", "components": [ { "type": "MeshRenderer", "mesh": "beam", "material": "ray_off" } ] },

        """;

    /// <summary>An input face: a thin plate on layer 10 whose wide sides face along z turned by <paramref name="yaw"/>.</summary>
    public static string Face(string id, Vector3 at, float yaw = 0f) => $$"""
        { "id": "{{id}}", "name": "{{id}}", "layer": 10, "position": {{V(at)}}, "rotation": [0, {{F(yaw)}}, 0], "scale": [2, 2, 0.2],
          "components": [ { "type": "BoxCollider" }, { "type": "ActiveReceiver" } ] },
        { "id": "{{id}}Lamp", "name": "{{id}}Lamp", "components": [ { "type": "MeshRenderer", "mesh": "cube", "material": "lamp_off" } ] },

        """;

    /// <summary>A receiver with one slot per face (the face's lamp) and its own lamp last.</summary>
    public static string Receiver(string id, string mode, string[] faces, string[] emitters)
    {
        var slots = new List<string>();
        foreach (string face in faces) slots.Add(face.Length == 0 ? "null" : $$"""{ "act": "#{{face}}", "mesh": "#{{face}}Lamp" }""");
        slots.Add($$"""{ "mesh": "#{{id}}Lamp" }""");
        var starts = new List<string>();
        foreach (string e in emitters) starts.Add(e.Length == 0 ? "null" : "\"#" + e + "\"");
        return $$"""
        { "id": "{{id}}", "name": "{{id}}",
          "components": [ { "type": "Receiver", "conditionType": "{{mode}}", "receivers": [{{string.Join(", ", slots)}}],
                            "startPoints": [{{string.Join(", ", starts)}}], "off": "lamp_off", "idle": "lamp_idle", "on": "lamp_on" } ] },
        { "id": "{{id}}Lamp", "name": "{{id}}Lamp", "components": [ { "type": "MeshRenderer", "mesh": "cube", "material": "lamp_off" } ] },

        """;
    }

    /// <summary>A plain block on a layer, neither face nor reflector.</summary>
    public static string Block(string id, Vector3 at, int layer) => $$"""
        { "id": "{{id}}", "name": "{{id}}", "layer": {{layer}}, "position": {{V(at)}}, "scale": [2, 2, 0.2], "components": [ { "type": "BoxCollider" } ] },

        """;

    public static T Get<T>(string id) where T : class => SceneObject.Find(id)!.GetComponent<T>()!;

    /// <summary>The name of the material a lamp or beam shows ("lamp_on", "ray_off", ...).</summary>
    public static string Look(string id) => SceneObject.Find(id)!.GetComponent<MeshRenderer>()!.sharedMaterial!.name;

    /// <summary>The visible length of a beam node.</summary>
    public static float Shown(string rayId) => SceneObject.Find(rayId)!.node.localScale.Z * 0.08f;

    public static void Power(bool on, string signal = "power") => Get<Conditional>(signal).SetConditional(on);

    static string V(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", v.X, v.Y, v.Z);
    static string F(float f) => f.ToString(CultureInfo.InvariantCulture);
}
