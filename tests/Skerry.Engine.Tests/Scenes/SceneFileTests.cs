/*
 * Loads scene and prefab files from temporary asset folders and checks the resulting objects,
 * callbacks and errors. A test writes its files with Assets, opens a TestWorld on that folder,
 * then works through SceneManager and SceneObject. Holder takes values of many field kinds and
 * writes its creation callbacks to a static list, which the test class's constructor clears.
 * MakesOnDisable creates objects during an unload, to test that none outlive their scene.
 */
using System.Numerics;

namespace Skerry.Engine.Tests;

/// <summary>
/// The names and their order appear in the error for an unknown value, "(one of Calm, Stormy)", so
/// a change here must be matched in BadFiles.
/// </summary>
public enum Mood { Calm, Stormy }

/// <summary>
/// Field names are the keys used in the JSON texts, so renaming one makes those files fail with
/// "unknown field".
/// </summary>
public sealed class Holder : Behaviour
{
    /// <summary>
    /// Static, so it gathers callbacks from all Holders in the sequence they ran.
    /// </summary>
    public static readonly List<string> Order = new();
    public int count;
    public float speed;
    public string? label;
    public bool flag;
    public Mood mood;
    public Vector3 offset;
    /// <summary>
    /// Starts at identity because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public LayerMask mask;
    public AnimationCurve? curve;
    public SceneObject? target;
    public SceneNode? targetNode;
    public Holder? other;
    public List<SceneObject> many = new();
    public Entry[] entries = Array.Empty<Entry>();
#pragma warning disable CS0649 // set by the scene loader
    /// <summary>
    /// Private on purpose: the file sets it through the key "_hidden", and the property below lets
    /// the test read it.
    /// </summary>
    float _hidden;
#pragma warning restore CS0649
    public float hidden => _hidden;

    /// <summary>
    /// Includes count so the log proves that fields were filled in before validation:
    /// "Alpha.OnValidate(4)" could not appear with the default 0.
    /// </summary>
    protected override void OnValidate() => Order.Add($"{name}.OnValidate({count})");
    protected override void Awake() => Order.Add($"{name}.Awake");
    protected override void OnEnable() => Order.Add($"{name}.OnEnable");
}

/// <summary>Makes an object when it is switched off, as a lazily found singleton does when asked during an unload.</summary>
public sealed class MakesOnDisable : Behaviour
{
    /// <summary>
    /// Static so that the objects can still be examined after their scene, or the whole world, is
    /// gone.
    /// </summary>
    public static readonly List<SceneObject> Made = new();
    protected override void OnDisable() => Made.Add(new SceneObject("made while going"));
}

/// <summary>
/// A plain class rather than a component; the loader fills it from a nested JSON object inside the
/// entries array.
/// </summary>
[Serializable]
public sealed class Entry
{
    public string? what;
    public int n;
}

public class SceneFileTests
{
    /// <summary>
    /// The position in this list is the build index: "one" is 0 and "two" is 1. A scene outside the
    /// list, such as "bad", is loaded by name.
    /// </summary>
    const string Build = "{ \"scenes\": [\"one\", \"two\"] }";

    /// <summary>
    /// Object a refers to b before b is defined, so references can only be resolved once the
    /// objects exist. "#b" gives the object or its node, depending on the field's type, and
    /// "#b:Holder" gives a component on it. b has no name and so takes its id, and being inactive
    /// it is validated but not awakened.
    /// </summary>
    const string One = """
    // comments and trailing commas are allowed
    {
      "objects": [
        { "id": "a", "name": "Alpha", "position": [1, 2, 3], "rotation": [0, 90, 0], "layer": 8, "tag": "Player",
          "components": [ { "type": "Holder", "count": 4, "speed": 1.5, "label": "hi", "flag": true, "mood": "Stormy",
                            "offset": [1, 0, 0], "turn": [0, 90, 0], "tint": "#ff8000", "mask": [3, 8], "curve": [[0, 0], [1, 2]],
                            "target": "#b", "targetNode": "#b", "other": "#b:Holder", "many": ["#a", "#b"],
                            "entries": [ { "what": "x", "n": 2 } ], "_hidden": 9 } ] },
        { "id": "b", "parent": "a", "active": false, "components": [ { "type": "Holder", "count": 1, }, ] },
      ],
    }
    """;

    /// <summary>
    /// Writes the build list and the given files. The caller owns the returned folder and must
    /// dispose of it, after the world that reads from it.
    /// </summary>
    static TempDir Assets(params (string path, string text)[] files)
    {
        var d = new TempDir();
        d.File("scenes/build.json", Build);
        foreach ((string p, string t) in files) d.File(p, t);
        return d;
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test here starts with an
    /// empty callback list.
    /// </summary>
    public SceneFileTests() => Holder.Order.Clear();

    [Fact]
    public void Every_field_kind_is_set_and_creation_callbacks_run_in_file_order()
    {
        using TempDir d = Assets(("scenes/one.scene.json", One));
        using var t = new TestWorld(d.path);
        Scene? s = SceneManager.LoadScene(0);
        // A failed load returns null and logs the reason, so the logged errors are used as the
        // failure message.
        Assert.True(s != null, string.Join("\n", t.log.Texts(LogLevel.Error)));
        Assert.Equal(0, s!.buildIndex);
        SceneObject a = SceneObject.Find("Alpha")!;
        var h = a.GetComponent<Holder>()!;
        Assert.Equal((4, 1.5f, "hi", true, Mood.Stormy), (h.count, h.speed, h.label, h.flag, h.mood));
        Assert.Equal(new Vector3(1, 2, 3), a.node.position);
        Assert.Equal(8, a.layer);
        Assert.Equal("Player", a.tag);
        // The hex pair 80 is 128, hence 128/255 for green; ff gives 1, and alpha is 1 when the
        // text leaves it out.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), h.tint);
        // The mask's numbers are layer indices rather than a ready-made bit value, so layers 3 and
        // 8 are in and layer 0 is out.
        Assert.True(h.mask.Contains(3) && h.mask.Contains(8) && !h.mask.Contains(0));
        Assert.Equal(2f, h.curve!.Evaluate(1f));
        SceneObject b = a.node.GetChild(0).sceneObject;
        Assert.Same(b, h.target);
        Assert.Same(b.node, h.targetNode);
        Assert.Same(b.GetComponent<Holder>(), h.other);
        Assert.Equal(new[] { a, b }, h.many);
        Assert.Equal(("x", 2), (h.entries[0].what, h.entries[0].n));
        Assert.Equal(9f, h.hidden);
        Assert.False(b.activeInHierarchy);
        // OnValidate for all (fields already set), then Awake and OnEnable for the active ones.
        Assert.Equal(new[] { "Alpha.OnValidate(4)", "b.OnValidate(1)", "Alpha.Awake", "Alpha.OnEnable" }, Holder.Order);
    }

    /// <summary>
    /// Each row is a scene with one fault and the full error expected for it. The message must
    /// match exactly, including the path through object, component and field, as far as the fault
    /// has them.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() => new[]
    {
        new object[] { """{ "objects": [ { "id": "a", "components": [ { "type": "Holder", "cuont": 1 } ] } ] }""", "scenes/bad.scene.json: object 'a' component 'Holder' field 'cuont': unknown field" },
        new object[] { """{ "objects": [ { "id": "a", "components": [ { "type": "Nope" } ] } ] }""", "scenes/bad.scene.json: object 'a' component 'Nope': unknown component type" },
        new object[] { """{ "objects": [ { "id": "a", "components": [ { "type": "Holder", "count": "x" } ] } ] }""", "scenes/bad.scene.json: object 'a' component 'Holder' field 'count': expected a 32-bit integer" },
        new object[] { """{ "objects": [ { "id": "a", "components": [ { "type": "Holder", "target": "#zz" } ] } ] }""", "scenes/bad.scene.json: object 'a' component 'Holder' field 'target': reference to nothing: '#zz'" },
        new object[] { """{ "objects": [ { "id": "a" }, { "id": "a" } ] }""", "scenes/bad.scene.json: object 'a': duplicate id" },
        new object[] { """{ "objects": [ { "id": "a", "parent": "q" } ] }""", "scenes/bad.scene.json: object 'a' field 'parent': reference to nothing: 'q'" },
        new object[] { """{ "objects": [ { "id": "a", "components": [ { "type": "Holder", "mood": "Sunny" } ] } ] }""", "scenes/bad.scene.json: object 'a' component 'Holder' field 'mood': 'Sunny' is not a Mood (one of Calm, Stormy)" },
        new object[] { """{ "objects": [ { "id": "a", "prefab": "ghost" } ] }""", "scenes/bad.scene.json: object 'a' field 'prefab': no prefab named 'ghost'" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_scene_with_an_error_does_not_load_and_names_file_object_component_and_field(string text, string expected)
    {
        using TempDir d = Assets(("scenes/bad.scene.json", text));
        using var t = new TestWorld(d.path);
        // Made before the failed load, to prove that the load neither replaces the current scene
        // nor adds to it.
        var before = new SceneObject("keeper");
        Assert.Null(SceneManager.LoadScene("bad"));
        Assert.Contains(expected, t.log.Texts(LogLevel.Error));
        Assert.True(before.IsAlive);
        Assert.Equal(1, SceneManager.sceneCount);
        // Not even OnValidate may run: a scene with an error must not get as far as the creation
        // callbacks.
        Assert.Empty(Holder.Order);
        Assert.Equal(new[] { before }, SceneManager.GetActiveScene().GetRootObjects());
    }

    /// <summary>
    /// The two objects refer to each other, so an instance whose references led into another
    /// instance or the prefab would be caught.
    /// </summary>
    const string BoxPrefab = """
    { "objects": [
        { "id": "root", "components": [ { "type": "Holder", "count": 1, "target": "#box" } ] },
        { "id": "box", "parent": "root", "position": [0, 0.5, 0], "components": [ { "type": "Holder", "count": 2, "target": "#root" } ] }
    ] }
    """;

    [Fact]
    public void Prefab_instances_get_their_own_parts_and_set_overrides()
    {
        // The "set" key is an id inside the prefab plus a component type, and changes boxA only.
        // From outside, "#boxA/box" reaches a part by going through the instance's id.
        const string scene = """
        { "objects": [
            { "id": "boxA", "prefab": "box", "position": [3, 0, 0], "set": { "box:Holder": { "count": 7 } } },
            { "id": "boxB", "prefab": "box", "position": [6, 0, 0] },
            { "id": "watch", "components": [ { "type": "Holder", "target": "#boxA/box" } ] }
        ] }
        """;
        using TempDir d = Assets(("scenes/one.scene.json", scene), ("prefabs/box.prefab.json", BoxPrefab));
        using var t = new TestWorld(d.path);
        Assert.NotNull(SceneManager.LoadScene("one"));
        SceneObject a = SceneObject.Find("boxA")!, b = SceneObject.Find("boxB")!;
        SceneObject aBox = a.node.GetChild(0).sceneObject;
        Assert.Equal(7, aBox.GetComponent<Holder>()!.count);
        Assert.Equal(2, b.node.GetChild(0).sceneObject.GetComponent<Holder>()!.count);
        Assert.Same(aBox, a.GetComponent<Holder>()!.target);
        Assert.Same(a, aBox.GetComponent<Holder>()!.target);
        Assert.Same(aBox, SceneObject.Find("watch")!.GetComponent<Holder>()!.target);
        // The instance's position carries its child along: (6, 0, 0) plus the child's own (0, 0.5,
        // 0).
        Assert.Equal(new Vector3(6, 0.5f, 0), b.node.GetChild(0).position);

        // Instances made from code must remap their inner references just as those placed by a
        // scene file do.
        SceneObject c = SceneObject.Instantiate(Prefab.Find("box")!, new Vector3(0, 0, 9), Quaternion.Identity);
        Assert.Equal(new Vector3(0, 0.5f, 9), c.node.GetChild(0).position);
        Assert.Same(c.node.GetChild(0).sceneObject, c.GetComponent<Holder>()!.target);
    }

    [Fact]
    public void A_build_entry_that_leaves_the_scenes_folder_never_loads_and_the_others_keep_their_indices()
    {
        using var d = new TempDir();
        // The bad entry comes first, so "one" can only have index 1 if the refused entry keeps its
        // place.
        d.File("scenes/build.json", """{ "scenes": ["../outside", "one"] }""");
        // This file exists and is valid, so the null results below come from the refused name and
        // not from a missing file.
        d.File("outside.scene.json", """{ "objects": [ { "id": "stray", "name": "Stray" } ] }""");
        d.File("scenes/one.scene.json", One);
        using var t = new TestWorld(d.path);
        Assert.Null(SceneManager.LoadScene(0));
        Assert.Null(SceneManager.LoadScene("../outside"));
        Assert.Null(SceneObject.Find("Stray"));
        Assert.Contains(t.log.Texts(LogLevel.Error), l => l.Contains("'../outside' is not a scene name"));
        Assert.Equal(1, SceneManager.LoadScene(1)!.buildIndex);
        Assert.NotNull(SceneObject.Find("Alpha"));
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_objects_marked_to_survive()
    {
        using TempDir d = Assets(("scenes/one.scene.json", One), ("scenes/two.scene.json", """{ "objects": [ { "id": "z" } ] }"""));
        using var t = new TestWorld(d.path);
        SceneManager.LoadScene(0);
        var keeper = new SceneObject("keeper");
        // Without this mark the single load below would destroy keeper along with Alpha.
        SceneObject.DontDestroyOnLoad(keeper);
        SceneObject alpha = SceneObject.Find("Alpha")!;
        SceneManager.LoadScene(1);
        Assert.False(alpha.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.NotNull(SceneObject.Find("z"));
        Assert.Equal("two", SceneManager.GetActiveScene().name);
        // Additive mode leaves the loaded scene in place, so z must still be found beside a fresh
        // Alpha.
        SceneManager.LoadScene(0, LoadSceneMode.Additive);
        Assert.NotNull(SceneObject.Find("z"));
        Assert.NotNull(SceneObject.Find("Alpha"));
    }

    [Fact]
    public void Async_load_reports_progress_waits_for_activation_and_calls_back_once()
    {
        using TempDir d = Assets(("scenes/one.scene.json", One));
        using var t = new TestWorld(d.path);
        AsyncOperation op = SceneManager.LoadSceneAsync(0)!;
        // Must be set before the first frame, or the load could finish at once. While it is false,
        // progress stops at 0.9 and no object can be found.
        op.allowSceneActivation = false;
        int calls = 0;
        op.completed += _ => calls++;
        t.Frames(1);
        Assert.Equal(0.9f, op.progress);
        t.Frames(3);
        Assert.False(op.isDone);
        Assert.Null(SceneObject.Find("Alpha"));
        op.allowSceneActivation = true;
        t.Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(SceneObject.Find("Alpha"));
        // Extra frames after completion, so that a callback repeated each frame would raise the
        // count above 1.
        t.Frames(2);
        Assert.Equal(1, calls);

        AsyncOperation un = SceneManager.UnloadSceneAsync(SceneManager.GetSceneByName("one")!);
        t.Frames(1);
        Assert.True(un.isDone);
        Assert.Null(SceneObject.Find("Alpha"));
    }

    [Fact]
    public void Moving_an_object_to_another_scene_moves_its_subtree()
    {
        using TempDir d = Assets(("scenes/one.scene.json", One), ("scenes/two.scene.json", """{ "objects": [ { "id": "z" } ] }"""));
        using var t = new TestWorld(d.path);
        SceneManager.LoadScene(0);
        Scene two = SceneManager.LoadScene(1, LoadSceneMode.Additive)!;
        SceneObject alpha = SceneObject.Find("Alpha")!;
        SceneManager.MoveGameObjectToScene(alpha, two);
        // Only the parent was moved, so checking its child shows that the scene change reaches the
        // whole subtree.
        Assert.Same(two, alpha.node.GetChild(0).sceneObject.scene);
        // Alpha came from scene one; dying with two proves that it now belongs there.
        SceneManager.UnloadSceneAsync(two);
        t.Frames(1);
        Assert.False(alpha.IsAlive);
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        using TempDir d = Assets(("scenes/one.scene.json", """{ "objects": [ { "id": "m", "components": [ { "type": "MakesOnDisable" } ] } ] }"""),
            ("scenes/two.scene.json", """{ "objects": [ { "id": "z" } ] }"""));
        // The list is static and the class constructor does not clear it, so it is emptied here
        // before the counts are checked.
        MakesOnDisable.Made.Clear();
        // A block rather than a using declaration, because the last checks need the world to be
        // disposed already.
        using (var t = new TestWorld(d.path))
        {
            SceneManager.LoadScene(0);
            // Replacing the scene disables its component, which makes an object in the middle of
            // the unload; that object must be dead afterwards.
            SceneManager.LoadScene(1);
            Assert.Single(MakesOnDisable.Made);
            Assert.False(MakesOnDisable.Made[0].IsAlive);
            Assert.Null(SceneObject.Find("made while going"));
            // Brings in a second component that is still enabled when the world is disposed, which
            // adds the second entry to Made.
            SceneManager.LoadScene(0, LoadSceneMode.Additive);
        }
        // Unloaded with the world, too: nothing survives into the next one.
        Assert.Equal(2, MakesOnDisable.Made.Count);
        Assert.False(MakesOnDisable.Made[1].IsAlive);
    }
}
