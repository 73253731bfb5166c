/*
 * Runs AssetValidator over a small asset folder and compares the problems it reports with the
 * lines expected. Base holds a folder without faults, as relative paths and file texts. Validate
 * lays a test's changes over a copy of it, writes the result to a temporary folder and returns the
 * validator's lines. Faults lists the changes and the expected lines for the main theory, mostly
 * by replacing a piece of text in the constants. Measured is a component that checks its own
 * field, used by one of those rows.
 */
namespace Skerry.Engine.Tests;

/// <summary>The asset check over a small asset folder of every kind, with one fault planted at a time.</summary>
public class AssetValidatorTests
{
    /// <summary>
    /// The root carries the Animator, and the child named "Leaf" is the node that the curve in
    /// Swing moves. The comma after the last object is deliberate input: the reader has to accept
    /// it. Rows in Faults replace exact pieces of this text, and Replace changes nothing when a
    /// piece is not found, so an edit here must be carried over to them.
    /// </summary>
    const string Door = """
    { "format": 1, "objects": [
        { "id": "door", "components": [ { "type": "Animator", "runtimeAnimatorController": "swing" } ] },
        { "id": "leaf", "name": "Leaf", "parent": "door" },
        { "id": "sound", "parent": "door", "components": [ { "type": "AudioSource", "clip": "ding", "playOnAwake": false } ] },
    ] }
    """;

    /// <summary>
    /// The curve's path "Leaf" is looked up below the object with the Animator. The layer has no
    /// name, and problems in it are reported under 'Base Layer'.
    /// </summary>
    const string Swing = """
    { "parameters": { "opened": { "kind": "bool" } },
      "clips": { "open": { "curves": [ { "path": "Leaf", "property": "rotation", "keys": [[0, [0, 0, 0]], [1, [0, 90, 0]]] } ] } },
      "layers": [ { "states": { "Closed": {}, "Open": { "clip": "open" } },
                    "transitions": [ { "from": "Closed", "to": "Open", "conditions": ["opened"] } ] } ] }
    """;

    const string Lit = "#version 330\nout vec4 c;\n#include \"common.glsl\"\nvoid main() { c = tint(); }\n";

    /// <summary>
    /// Two gates use the same door, so a fault in the prefab or in what it names would show up
    /// twice if it were reported per instance. The part's "#player" refers to an object of the
    /// scene that includes it. The comment in surface.vs holds an open brace that must not be
    /// counted as one.
    /// </summary>
    static readonly Dictionary<string, string> Base = new()
    {
        ["scenes/build.json"] = """{ "scenes": ["main"] }""",
        ["scenes/main.scene.json"] = """
            { "format": 1, "include": ["main/isle.part.json"], "objects": [
                { "id": "player", "name": "Player" },
                { "id": "gateA", "prefab": "door" },
                { "id": "gateB", "prefab": "door" },
            ] }
            """,
        ["scenes/main/isle.part.json"] = """
            { "format": 1, "objects": [
                { "id": "ground", "components": [ { "type": "MeshRenderer", "mesh": "cube", "material": "stone" },
                                                  { "type": "Holder", "target": "#player" } ] },
            ] }
            """,
        ["prefabs/door.prefab.json"] = Door,
        ["animators/swing.json"] = Swing,
        ["audio/ding.json"] = """{ "layers": [ { "freq": 440, "duration": 0.1 } ] }""",
        ["materials/stone.json"] = """{ "shader": "lit" }""",
        ["shaders/surface.vs"] = "#version 330\n/* a vertex shader { */\nvoid main() { gl_Position = vec4(0.0); }\n",
        ["shaders/lit.fs"] = Lit,
        ["shaders/common.glsl"] = "// helpers\nvec4 tint() { return vec4(1.0); }\n",
    };

    /// <summary>
    /// Each change gives a path and its new text: a path in Base is replaced, a new path is added,
    /// and a null text leaves the file out. The temporary folder is gone when this returns; only
    /// the lines remain.
    /// </summary>
    static List<string> Validate(params (string path, string? text)[] changes)
    {
        using var d = new TempDir();
        // A copy, because Base is static and shared by every test here.
        var files = new Dictionary<string, string>(Base);
        foreach ((string path, string? text) in changes)
        {
            if (text == null) files.Remove(path);
            else files[path] = text;
        }
        foreach ((string path, string text) in files) d.File(path, text);
        return AssetValidator.Validate(d.path, out _);
    }

    [Fact]
    public void The_folder_as_made_has_no_problems()
    {
        // The other tests rest on this one: a problem in the unchanged folder would add a line to
        // each of their results.
        Assert.Empty(Validate());
    }

    /// <summary>
    /// Each row holds a description, the changes, and how each expected line begins, in the order
    /// reported. A line leads with the file at fault, and positions count from 1: the truncated
    /// prefab ends with a second line of 17 characters, so its error is at column 18, just past the
    /// end. A broken controller or sound gives two lines, one for the place that names it and one
    /// for the cause in its own file.
    /// </summary>
    public static TheoryData<string, (string path, string? text)[], string[]> Faults() => new()
    {
        {
            "a truncated prefab names its own JSON error, not only the instances that wanted it",
            new (string, string?)[] { ("prefabs/door.prefab.json", "{ \"objects\": [\n  { \"id\": \"door\" ") },
            new[] { "prefabs/door.prefab.json: line 2, column 18: not valid JSON: " }
        },
        {
            "a prefab cycle is one line",
            new (string, string?)[] { ("prefabs/door.prefab.json", Door.Replace("""{ "id": "leaf", "name": "Leaf", "parent": "door" }""", """{ "id": "leaf", "name": "Leaf", "parent": "door", "prefab": "door" }""")) },
            new[] { "prefabs/door.prefab.json: object 'leaf' field 'prefab': prefab cycle: door -> door" }
        },
        {
            "a broken controller used by two instances is told once, with the one place that names it",
            new (string, string?)[] { ("animators/swing.json", Swing.Replace("\"clip\": \"open\"", "\"clip\": \"opn\"")) },
            new[]
            {
                "prefabs/door.prefab.json: object 'door' component 'Animator' field 'runtimeAnimatorController': no AnimatorController asset named 'swing'",
                "animators/swing.json: layer 'Base Layer' state 'Open': unknown clip 'opn'",
            }
        },
        {
            "a broken sound used by two instances is told once",
            new (string, string?)[] { ("audio/ding.json", """{ "layers": [ { "freq": 440, "wave": "organ" } ] }""") },
            new[]
            {
                "prefabs/door.prefab.json: object 'sound' component 'AudioSource' field 'clip': no AudioClip asset named 'ding'",
                "audio/ding.json: layers[0].wave: unknown wave \"organ\"",
            }
        },
        {
            "a controller animating a node the prefab does not have",
            new (string, string?)[] { ("prefabs/door.prefab.json", Door.Replace("\"name\": \"Leaf\"", "\"name\": \"Leef\"")) },
            new[] { "prefabs/door.prefab.json: object 'door' component 'Animator': controller 'swing' animates 'Leaf', which is not below this object" }
        },
        {
            "a missing shader file",
            new (string, string?)[] { ("shaders/lit.fs", null) },
            new[] { "shaders/lit.fs: missing (shader 'lit' of material 'stone', named by scenes/main/isle.part.json object 'ground')" }
        },
        {
            "a shader including a file that is not there",
            new (string, string?)[] { ("shaders/lit.fs", Lit.Replace("common.glsl", "commn.glsl")) },
            new[] { "shaders/lit.fs: line 3: #include \"commn.glsl\": no such file shaders/commn.glsl" }
        },
        {
            "a shader cut short",
            new (string, string?)[] { ("shaders/lit.fs", Lit.Replace("c = tint(); }", "c = tint();")) },
            new[] { "shaders/lit.fs: line 4: '{' is never closed" }
        },
        {
            "a shader with a stray bracket",
            new (string, string?)[] { ("shaders/common.glsl", "vec4 tint() { return vec4(1.0)); }\n") },
            new[] { "shaders/common.glsl: line 1: ')' closes nothing" }
        },
        {
            "a shader without its version line",
            new (string, string?)[] { ("shaders/lit.fs", Lit.Replace("#version 330\n", "")) },
            new[] { "shaders/lit.fs: line 1: the first line must be #version" }
        },
        {
            "a build entry that leaves the asset folder",
            new (string, string?)[] { ("scenes/build.json", """{ "scenes": ["main", "../../x"] }""") },
            new[] { "scenes/build.json: scene 1: '../../x' is not a scene name of the scenes folder" }
        },
        {
            "a fault in a part names the part",
            new (string, string?)[] { ("scenes/main/isle.part.json", Base["scenes/main/isle.part.json"].Replace("#player", "#plaeyr")) },
            new[] { "scenes/main/isle.part.json: object 'ground' component 'Holder' field 'target': reference to nothing: '#plaeyr'" }
        },
        {
            "a component that finds its own fields unusable is told in the same form, naming the part's file",
            new (string, string?)[] { ("scenes/main/isle.part.json", Base["scenes/main/isle.part.json"].Replace(
                "{ \"type\": \"Holder\", \"target\": \"#player\" }", "{ \"type\": \"Holder\", \"target\": \"#player\" }, { \"type\": \"Measured\", \"length\": -2 }")) },
            new[] { "scenes/main/isle.part.json: object 'ground' component 'Measured' field 'length': must be above 0, not -2" }
        },
        {
            "a fault in a part two scenes include is told once",
            new (string, string?)[]
            {
                ("scenes/main/isle.part.json", Base["scenes/main/isle.part.json"].Replace("\"Holder\"", "\"Holdr\"")),
                ("scenes/second.scene.json", """{ "include": ["main/isle.part.json"], "objects": [ { "id": "player" } ] }"""),
            },
            new[] { "scenes/main/isle.part.json: object 'ground' component 'Holdr': unknown component type" }
        },
        {
            "a prefab with two roots",
            new (string, string?)[] { ("prefabs/door.prefab.json", Door.Replace("\"parent\": \"door\" },", "\"parent\": \"door\" },\n        { \"id\": \"frame\" },")) },
            new[] { "prefabs/door.prefab.json: object 'frame': prefab 'door' has more than one root object" }
        },
        {
            "a prefab with no root",
            new (string, string?)[] { ("prefabs/door.prefab.json", Door.Replace("{ \"id\": \"door\", \"components\"", "{ \"id\": \"door\", \"parent\": \"leaf\", \"components\"")) },
            new[] { "prefabs/door.prefab.json: prefab 'door' has no root object" }
        },
        {
            "a part no scene includes is still read",
            new (string, string?)[] { ("scenes/main/spare.part.json", """{ "format": 9, "objects": [] }""") },
            new[] { "scenes/main/spare.part.json: field 'format': format 9 is newer than this program reads (1)" }
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_one_line_naming_the_file_where_it_is(string what, (string path, string? text)[] changes, string[] expected)
    {
        List<string> problems = Validate(changes);
        // Comparing the counts first catches surplus lines and also keeps the loop from reading
        // past the end of problems.
        bool match = problems.Count == expected.Length;
        // Only the beginning is compared, as some lines end in the JSON reader's own wording.
        for (int i = 0; match && i < expected.Length; i++) match = problems[i].StartsWith(expected[i], StringComparison.Ordinal);
        // Shows the row's description and every line reported, which a bare comparison would not.
        Assert.True(match, what + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData("scenes/main.scene.json")]
    [InlineData("scenes/main/isle.part.json")]
    [InlineData("prefabs/door.prefab.json")]
    [InlineData("materials/stone.json")]
    [InlineData("animators/swing.json")]
    [InlineData("audio/ding.json")]
    [InlineData("scenes/build.json")]
    public void A_file_that_is_not_JSON_is_named_with_its_line_whatever_its_kind(string path)
    {
        // The comment on the first line is allowed but still counts as a line. In the second, the
        // "1" is at column 8, its comma at 9 and the stray comma at 10.
        List<string> problems = Validate((path, "// the second line has two commas\n{ \"a\": 1,, \"b\": 2 }\n"));
        // Looks for one line among several, since files that refer to the broken one may report
        // problems of their own.
        Assert.Contains(problems, p => p.StartsWith(path + ": line 2, column 10: not valid JSON: ", StringComparison.Ordinal));
    }
}

/// <summary>A component that checks its own fields, as the game's elevators check their legs.</summary>
public sealed class Measured : Behaviour, IFieldCheck
{
    /// <summary>
    /// The default passes the check, so only a value set in a file can fail it.
    /// </summary>
    public float length = 1f;

    /// <summary>
    /// Gives just the field and the reason; the validator puts the file, object and component in
    /// front of them.
    /// </summary>
    public void CheckFields(List<(string field, string reason)> problems)
    {
        // Written as "not above 0" so that NaN fails too, which "length <= 0" would let through.
        // The invariant culture keeps the number the same on every machine: -2 gives "must be
        // above 0, not -2".
        if (!(length > 0f)) problems.Add(("length", "must be above 0, not " + length.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
