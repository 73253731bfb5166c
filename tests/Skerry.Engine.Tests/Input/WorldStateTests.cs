/*
 * Checks the JSON dump of a world and the hash of its state. MakeWorld builds the same three
 * objects each time and can apply one edit to the gate's Probe before returning. One test reads
 * the dump back value by value, one compares the hashes of equal and slightly changed worlds, and
 * one looks at how a reference to a destroyed object is written.
 */
using System.Numerics;
using System.Text.Json;

namespace Skerry.Engine.Tests.Input;

public class WorldStateTests
{
    enum Mood { Calm, Stormy }

    /// <summary>
    /// Its fields hold values that are hard to write as text. NaN has no JSON number form and is
    /// expected as the string "NaN", and the label needs its quotes escaped. Private fields are
    /// dumped too, under their own name, while the [NonSerialized] one is left out.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public float exact = 1f / 3f;
        public float tiny = float.Epsilon;
        public float broken = float.NaN;
        public Vector3 offset = new(0.1f, -2.5f, 1e9f);
        public Mood mood = Mood.Stormy;
        public SceneObject? target;
        public Probe? buddy;
        public List<SceneNode> stops = new();
        public string label = "a \"quoted\" label";
        [NonSerialized] public int ignored = 7;
        int _secret = 42;

        public int secret => _secret;
    }

    /// <summary>
    /// The edit runs last, on the gate's probe, when its references are already set and Other is
    /// inactive. The caller disposes the world.
    /// </summary>
    static World MakeWorld(Action<Probe>? change = null)
    {
        var world = new World(new WorldOptions { assetRoot = Path.GetTempPath() });
        var root = new SceneObject("Island") { layer = 8 };
        var gate = new SceneObject("Gate") { tag = "Finish" };
        gate.node.SetParent(root.node, false);
        gate.node.localPosition = new Vector3(1f, 2f, 3f);
        var probe = gate.AddComponent<Probe>();
        var other = new SceneObject("Other");
        probe.target = other;
        probe.buddy = other.AddComponent<Probe>();
        probe.stops.Add(root.node);
        probe.stops.Add(gate.node);
        other.SetActive(false);
        change?.Invoke(probe);
        return world;
    }

    [Fact]
    public void DumpWritesEveryObjectWithItsPathStateAndFields()
    {
        using World world = MakeWorld();
        var text = new StringWriter();
        WorldState.Dump(world, text);
        using JsonDocument doc = JsonDocument.Parse(text.ToString());
        JsonElement[] objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToArray();

        // A child comes right after its parent, with the names joined by a slash; the inactive
        // Other is listed as well.
        Assert.Equal(new[] { "Island", "Island/Gate", "Other" }, objects.Select(o => o.GetProperty("path").GetString()));
        JsonElement gate = objects[1];
        Assert.Equal("Finish", gate.GetProperty("tag").GetString());
        // The gate keeps its own layer 0 although its parent Island is on layer 8, so the dump
        // shows each object's own value.
        Assert.Equal(0, gate.GetProperty("layer").GetInt32());
        Assert.Equal(8, objects[0].GetProperty("layer").GetInt32());
        Assert.False(objects[2].GetProperty("activeSelf").GetBoolean());
        Assert.Equal(3f, gate.GetProperty("position")[2].GetSingle());

        JsonElement probe = gate.GetProperty("components")[0];
        Assert.Equal("Probe", probe.GetProperty("type").GetString());
        Assert.True(probe.GetProperty("enabled").GetBoolean());
        JsonElement f = probe.GetProperty("fields");
        Assert.Equal(1f / 3f, f.GetProperty("exact").GetSingle());
        Assert.Equal(float.Epsilon, f.GetProperty("tiny").GetSingle());
        Assert.Equal("NaN", f.GetProperty("broken").GetString());
        Assert.Equal(1e9f, f.GetProperty("offset")[2].GetSingle());
        Assert.Equal("Stormy", f.GetProperty("mood").GetString());
        // References to an object and to a component are both written as the path of the object,
        // so target and buddy look the same here.
        Assert.Equal("Other", f.GetProperty("target").GetString());
        Assert.Equal("Other", f.GetProperty("buddy").GetString());
        Assert.Equal(new[] { "Island", "Island/Gate" }, f.GetProperty("stops").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("a \"quoted\" label", f.GetProperty("label").GetString());
        Assert.Equal(42, f.GetProperty("_secret").GetInt32());
        Assert.False(f.TryGetProperty("ignored", out _));
    }

    public static TheoryData<string> Changes => new() { "ulp", "disabled", "moved", "reference", "inactive" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void HashIsStableForTheSameStateAndSeesSmallChanges(string change)
    {
        string a, b, changed;
        // The two hashes come from separately built worlds, so nothing that differs from one
        // instance to the next may enter them.
        using (World w = MakeWorld()) a = WorldState.Hash(w);
        using (World w = MakeWorld()) b = WorldState.Hash(w);
        // Each edit is meant to be the only difference. "ulp" moves a float to the next
        // representable value, and the last arm, used for "inactive", switches off Island, the
        // gate's parent, not the gate itself.
        Action<Probe> edit = change switch
        {
            "ulp" => p => p.exact = MathF.BitIncrement(p.exact),
            "disabled" => p => p.enabled = false,
            "moved" => p => p.node.position += new Vector3(0f, 1e-4f, 0f),
            "reference" => p => p.target = p.sceneObject,
            _ => p => p.node.parent!.sceneObject.SetActive(false),
        };
        using (World w = MakeWorld(edit)) changed = WorldState.Hash(w);

        Assert.Equal(a, b);
        Assert.Matches("^[0-9a-f]{16}$", a);
        Assert.NotEqual(a, changed);
    }

    [Fact]
    public void ReferenceToADestroyedObjectIsMarked()
    {
        using World world = MakeWorld();
        // The test depends on getting the gate's probe, as only that one has a target; the other
        // probe sits on the inactive Other.
        Probe probe = SceneObject.FindObjectOfType<Probe>()!;
        SceneObject.Destroy(probe.target);
        // The dump is taken a tick after Destroy. The probe's field is not cleared by the test, so
        // the dump has to recognise the dead object and write a marker instead of its path.
        world.Tick(1f / 60f);
        var text = new StringWriter();
        WorldState.Dump(world, text);
        Assert.Contains("\"target\":\"<destroyed>\"", text.ToString());
    }
}
