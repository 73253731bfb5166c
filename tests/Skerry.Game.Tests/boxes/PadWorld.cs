using System.Globalization;
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>
/// Flat baked ground (top at y = 0) with the shipped pad and box prefabs: pads and boxes are placed by the test, which
/// then moves box roots by hand or pushes them.
/// </summary>
internal sealed class PadWorld : IDisposable
{
    static readonly string[] Assets =
    {
        "prefabs/pad.prefab.json", "prefabs/box.prefab.json", "materials/pad.json", "materials/pad_active.json",
        "materials/pad_glow.json", "materials/pad_settle.json", "materials/box.json", "materials/box_push_face.json", "materials/box_frame.json",
        "materials/wood.json", "materials/tap_ring.json", "animators/box_rotate.json", "audio/pad_chime.json",
        "audio/box_slide.json", "audio/box_land.json",
    };

    public readonly SceneFixture f;

    /// <param name="objects">Scene objects (JSON) added to the ground, the navigation surface and the driver.</param>
    public PadWorld(string objects)
    {
        string root = AssetPaths.FindDefaultRoot();
        var files = new Dictionary<string, string>();
        foreach (string a in Assets) files[a] = File.ReadAllText(Path.Combine(root, a));
        f = new SceneFixture($$"""
        { "objects": [
            { "id": "gen", "components": [ { "type": "GenerateGround", "navMeshSurface": "#nav" } ] },
            { "id": "nav", "components": [ { "type": "NavMeshSurface" } ] },
            { "id": "ground", "layer": 8, "position": [0, -0.5, 0], "scale": [40, 1, 40], "components": [ { "type": "BoxCollider" } ] },
            {{objects}}
        ] }
        """, assets: files);
        f.Frames(1);
    }

    /// <summary>A pad instance at (x, 0.01, z) with fields set on its <see cref="BoxDestinyTrigger"/>.</summary>
    public static string Pad(string id, float x, float z, string fields = "")
        => $$"""{ "id": "{{id}}", "name": "{{id}}", "prefab": "pad", "position": [{{F(x)}}, 0.01, {{F(z)}}], "set": { "BoxDestinyTrigger": { {{fields}} } } },""";

    /// <summary>A box instance resting on the ground at (x, z), pushed along +x after a turn of <paramref name="turn"/>.</summary>
    public static string Box(string id, float x, float z, float turn = 90f, float y = 1f)
        => $$"""{ "id": "{{id}}", "name": "{{id}}", "prefab": "box", "position": [{{F(x)}}, {{F(y)}}, {{F(z)}}], "rotation": [0, {{F(turn)}}, 0] },""";

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    public BoxDestinyTrigger PadOf(string id) => f.Get<BoxDestinyTrigger>(id);

    public MovingBox BoxOf(string id) => SceneObject.Find(id)!.GetComponentInChildren<MovingBox>()!;

    public static Vector3 Target(BoxDestinyTrigger pad) => pad.node.position + pad.displacement;

    public void Frames(int n) => f.Frames(n);

    public void Dispose() => f.Dispose();
}
