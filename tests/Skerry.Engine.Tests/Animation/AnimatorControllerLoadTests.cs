/*
 * Checks how controller files are loaded and how their faults are reported. The first two tests
 * parse JSON text directly through AnimTestWorld.Errors and look for fragments of the messages.
 * The last two write a temporary asset folder, open a world on it and instantiate prefabs, so the
 * controller is reached by name through the scene loader. Those worlds are declared inside the try
 * block and so are disposed before the finally block deletes their folder.
 */
namespace Skerry.Engine.Tests.Animation;

public class AnimatorControllerLoadTests
{
    /// <summary>
    /// A valid layers member without outer braces, put in place of the word LAYER in the rows
    /// below. Rows about parameters or clips use it so that their layers add no fault of their own.
    /// </summary>
    const string Layer = """ "layers": [ { "states": { "A": {}, "B": {} } } ] """;

    /// <summary>
    /// Each row pairs a faulty text with a fragment of the message it must give. Positions in
    /// messages count from 1: with key times 1 and then 0.5 the second key goes backwards, hence
    /// "key 2 at 0.5 s". A layer without a name is called 'Base Layer', which is why naming the
    /// second layer that way clashes with the unnamed first. In the broken JSON row, column 39 is
    /// the "]" that arrives while the layer's object is still open.
    /// </summary>
    [Theory]
    [InlineData("""{ "bogus": 1, "layers": [ { "states": { "A": {} } } ] }""", "animators/test.json: unknown field 'bogus'")]
    [InlineData("""{ "parameters": { "p": { "kind": "boolean" } }, LAYER }""", "animators/test.json: parameter 'p': unknown kind 'boolean' (one of bool, float, int, trigger)")]
    [InlineData("""{ "parameters": { "p": { "kind": "int", "default": 1.5 } }, LAYER }""", "parameter 'p': default must be a whole number")]
    [InlineData("""{ "parameters": { "a b": { "kind": "bool" } }, LAYER }""", "parameter 'a b': a parameter name is not empty, has no spaces")]
    [InlineData("""{ "layers": [ { "states": { "A": { "clips": "x" } } } ] }""", "layer 'Base Layer' state 'A': unknown field 'clips'")]
    [InlineData("""{ "layers": [ { "states": { "A": { "clip": "nope" } } } ] }""", "layer 'Base Layer' state 'A': unknown clip 'nope'")]
    [InlineData("""{ "layers": [ { "defaultState": "Z", "states": { "A": {} } } ] }""", "layer 'Base Layer': default state 'Z' is not a state of the layer")]
    [InlineData("""{ "parameters": { "p": { "kind": "bool" } }, "layers": [ { "states": { "A": {} }, "transitions": [ { "from": "A", "to": "Z", "conditions": ["p"] } ] } ] }""", "layer 'Base Layer' transition 1 (A -> Z): unknown state 'Z'")]
    [InlineData("""{ "layers": [ { "states": { "A": {}, "B": {} }, "transitions": [ { "from": "A", "to": "B", "conditions": ["q"] } ] } ] }""", "transition 1 (A -> B): condition 'q': unknown parameter 'q'")]
    [InlineData("""{ "parameters": { "x": { "kind": "float" } }, "layers": [ { "states": { "A": {}, "B": {} }, "transitions": [ { "from": "A", "to": "B", "conditions": ["x == 0.5"] } ] } ] }""", "condition 'x == 0.5': == and != compare int parameters only")]
    [InlineData("""{ "parameters": { "x": { "kind": "float" } }, "layers": [ { "states": { "A": {}, "B": {} }, "transitions": [ { "from": "A", "to": "B", "conditions": ["x >= 1"] } ] } ] }""", "condition 'x >= 1': unknown operator '>='")]
    [InlineData("""{ "layers": [ { "states": { "A": {}, "B": {} }, "transitions": [ { "from": "A", "to": "B" } ] } ] }""", "transition 1 (A -> B): needs conditions, an exit time or both")]
    [InlineData("""{ "layers": [ { "states": { "A": {}, "B": {} }, "transitions": [ { "from": "A", "to": "B", "exitTime": 1, "blend": 2 } ] } ] }""", "transition 1 (A -> B): unknown field 'blend'")]
    [InlineData("""{ "clips": { "c": { "curves": [ { "path": "Leaf", "property": "postion", "keys": [[0, [0, 0, 0]]] } ] } }, LAYER }""", "clip 'c' curve 1 (Leaf): unknown property 'postion'")]
    [InlineData("""{ "clips": { "c": { "curves": [ { "path": "Leaf", "property": "position", "keys": [[0, [0, 0]]] } ] } }, LAYER }""", "clip 'c' curve 1 (Leaf): key 1: expected [x, y, z]")]
    [InlineData("""{ "clips": { "c": { "curves": [ { "property": "scale", "keys": [[1, [1, 1, 1]], [0.5, [1, 1, 1]]] } ] } }, LAYER }""", "clip 'c' curve 1: key 2 at 0.5 s: key times must start at 0 or later and never decrease")]
    [InlineData("""{ "clips": { "c": { "length": 1, "curves": [ { "property": "scale", "keys": [[2, [1, 1, 1]]] } ] } }, LAYER }""", "clip 'c': a key at 2 s lies past the length 1 s")]
    [InlineData("""{ "clips": { "c": { "curves": [ { "property": "active", "relative": true, "keys": [[0, true]] } ] } }, LAYER }""", "clip 'c' curve 1: active curves cannot be relative")]
    [InlineData("""{ "clips": { "c": { "curves": [ { "property": "field", "component": "NoSuchThing", "field": "x", "keys": [[0, 1]] } ] } }, LAYER }""", "clip 'c' curve 1: unknown component 'NoSuchThing'")]
    [InlineData("""{ "clips": { "c": { "curves": [ { "property": "field", "component": "AnimProbe", "field": "calls", "keys": [[0, 1]] } ] } }, LAYER }""", "clip 'c' curve 1: component 'AnimProbe' has no field 'calls' of type float, int, bool or Color")]
    [InlineData("""{ "clips": { "c": { "events": [ { "normalizedTime": 1.5, "function": "Ping" } ] } }, LAYER }""", "clip 'c' event 1 (Ping): normalizedTime 1.5 is outside 0..1")]
    [InlineData("""{ "clips": { "c": { "events": [ { "normalizedTime": 0.5, "function": "Ping", "int": 1, "string": "x" } ] } }, LAYER }""", "clip 'c' event 1 (Ping): takes at most one of \"int\", \"float\" and \"string\"")]
    [InlineData("""{ "parameters": {} }""", "animators/test.json: needs \"layers\": a list of at least one layer")]
    [InlineData("""{ "layers": [ { "states": {} } ] }""", "layer 'Base Layer': has no states")]
    [InlineData("""{ "layers": [ { "states": { "A": {} } }, { "name": "Base Layer", "states": { "A": {} } } ] }""", "layer 'Base Layer': another layer has the same name")]
    [InlineData("""{ "layers": [ { "states": { "A": {} } ] """, "animators/test.json: line 1, column 39: not valid JSON")]
    public void A_faulty_controller_is_refused_with_an_error_naming_file_and_item(string json, string expected)
    {
        // Replace is case-sensitive, so the "layers" keys stay untouched and rows without the
        // placeholder pass through unchanged.
        List<string> errors = AnimTestWorld.Errors(json.Replace("LAYER", Layer));
        // A substring match in any one message is enough, so a row still passes when its fault
        // causes further errors.
        Assert.Contains(errors, e => e.Contains(expected));
        // The prefix is the path AnimTestWorld hands to the parser; it must lead all the messages,
        // not only the expected one.
        Assert.All(errors, e => Assert.StartsWith("animators/test.json: ", e));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_not_just_the_first()
    {
        // Three faults in separate sections: the kind of p, the clip of state A and the target of
        // the transition. The parser has to carry on past the first two to report the third.
        List<string> errors = AnimTestWorld.Errors("""
            { "parameters": { "p": { "kind": "nope" } },
              "layers": [ { "states": { "A": { "clip": "x" } },
                            "transitions": [ { "from": "A", "to": "Q", "conditions": ["p"] } ] } ] }
            """);
        Assert.Contains(errors, e => e.Contains("unknown kind 'nope'"));
        Assert.Contains(errors, e => e.Contains("unknown clip 'x'"));
        Assert.Contains(errors, e => e.Contains("unknown state 'Q'"));
    }

    [Fact]
    public void The_resolver_logs_a_faulty_file_and_the_scene_loader_names_the_field()
    {
        // The random part of the name keeps repeated or parallel runs out of each other's folders.
        string root = Path.Combine(Path.GetTempPath(), "skerry-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "animators"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        try
        {
            // Only the parameter kind is wrong here, and the prefab below refers to this file by
            // its bare name, "bad".
            File.WriteAllText(Path.Combine(root, "animators", "bad.json"), """{ "parameters": { "p": { "kind": "boolean" } }, "layers": [ { "states": { "A": {} } } ] }""");
            File.WriteAllText(Path.Combine(root, "prefabs", "rig.prefab.json"),
                """{ "objects": [ { "id": "rig", "components": [ { "type": "Animator", "runtimeAnimatorController": "bad" } ] } ] }""");
            using var t = new AnimTestWorld(root);
            Prefab prefab = Prefab.Find("rig")!;
            // Finding the prefab succeeds; the bad reference only surfaces when the prefab is
            // instantiated.
            var e = Assert.Throws<SceneLoadException>(() => SceneObject.Instantiate(prefab));
            // The failure is reported in two places: the exception names the component field and
            // the controller it asked for, while the log holds the parser's own message with the
            // file path.
            Assert.Contains(e.errors, x => x.field == "runtimeAnimatorController" && x.reason.Contains("'bad'"));
            Assert.Contains(t.log.Texts(LogLevel.Error), x => x.StartsWith("animators/bad.json: parameter 'p': unknown kind 'boolean'"));
            // A name with no file gives null instead of an exception.
            Assert.Null(AnimatorController.Load("missing"));
        }
        finally
        {
            // Runs after a failed assertion too, and the true deletes the folder with everything
            // in it.
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_scene_names_the_controller_and_it_is_read_once_per_world()
    {
        string root = Path.Combine(Path.GetTempPath(), "skerry-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "animators"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        try
        {
            // Uses the repository's real door controller, so this test also depends on that file
            // loading without a warning.
            File.Copy(Path.Combine(AnimTestWorld.RepoAssets, "animators", "door.json"), Path.Combine(root, "animators", "door.json"));
            File.WriteAllText(Path.Combine(root, "prefabs", "door.prefab.json"), """
                { "objects": [ { "id": "door", "components": [ { "type": "Animator", "runtimeAnimatorController": "door" } ] },
                               { "id": "leaf", "name": "Leaf", "parent": "door" } ] }
                """);
            using var t = new AnimTestWorld(root);
            // Two separate instances of one prefab, to compare the controllers they receive.
            SceneObject a = SceneObject.Instantiate(Prefab.Find("door")!);
            SceneObject b = SceneObject.Instantiate(Prefab.Find("door")!);
            Animator aa = a.GetComponent<Animator>()!, ba = b.GetComponent<Animator>()!;
            // The controller's name is the file name without folder or extension.
            Assert.Equal("door", aa.runtimeAnimatorController!.name);
            // Both animators share a single object, so a change made to the controller through one
            // would show in the other.
            Assert.Same(aa.runtimeAnimatorController, ba.runtimeAnimatorController);
            // Unloading makes the next Load read a new controller, even though both animators
            // still hold the old one.
            Resources.UnloadUnusedAssets();
            Assert.NotSame(aa.runtimeAnimatorController, AnimatorController.Load("door"));
            Assert.Empty(t.warnings);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
