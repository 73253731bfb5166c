/*
 * Loads small scenes, made of a scene file and the part files it includes, and checks what reaches
 * the world and the error log. A test writes its files with Assets, opens a TestWorld on that
 * folder and only then calls SceneManager.LoadScene("main"), because the world takes the folder as
 * its asset root when it is built. The tests of good scenes find objects by name and compare
 * references, parents, positions and callback order. The refusal test runs a table of broken file
 * sets and expects one problem and an unchanged world for each. Holder.Order is static and shared,
 * so the constructor empties it.
 */
using System.Numerics;

namespace Skerry.Engine.Tests;

public class ScenePartTests
{
    /// <summary>
    /// Lists the scene name that the tests pass to LoadScene.
    /// </summary>
    const string Build = "{ \"scenes\": [\"main\"] }";

    /// <summary>
    /// The caller owns the returned folder and must dispose it, or the files stay in the temp
    /// folder. Paths are relative to the asset root, and TempDir.File creates the subfolders they
    /// need.
    /// </summary>
    static TempDir Assets(params (string path, string text)[] files)
    {
        var d = new TempDir();
        // Written first, so an entry in files with the same path would replace it, as File
        // overwrites.
        d.File("scenes/build.json", Build);
        foreach ((string p, string t) in files) d.File(p, t);
        return d;
    }

    /// <summary>
    /// xUnit makes a new instance for each fact and each theory row, so this runs before each case.
    /// The exact callback list and the Assert.Empty check below rely on starting from an empty
    /// list.
    /// </summary>
    public ScenePartTests() => Holder.Order.Clear();

    /// <summary>
    /// The two files refer to each other, so neither can be resolved alone: references can only be
    /// looked up once the ids of both are known.
    /// </summary>
    [Fact]
    public void A_part_shares_the_scene_id_space_both_ways()
    {
        // Both object lists end in a trailing comma, so the test also needs the reader to accept
        // one.
        const string scene = """
        { "format": 1, "include": ["main/isle.part.json"],
          "objects": [
            { "id": "characters", "name": "Characters" },
            { "id": "player", "name": "Player", "parent": "characters", "components": [ { "type": "Holder", "target": "#spot" } ] },
          ] }
        """;
        // "#player" gives the object, while "#player:Holder" gives the Holder component on it; the
        // checks on target and other tell the two apart.
        const string part = """
        { "format": 1, "objects": [
            { "id": "isle", "name": "Isle" },
            { "id": "spot", "name": "Spot", "parent": "isle", "components": [ { "type": "Holder", "target": "#player", "other": "#player:Holder" } ] },
          ] }
        """;
        using TempDir d = Assets(("scenes/main.scene.json", scene), ("scenes/main/isle.part.json", part));
        // Declared after the folder, so it is disposed first: using variables are released in
        // reverse order, and the world is gone before its files are deleted.
        using var t = new TestWorld(d.path);
        // A refused load returns null and gives its reasons only in the log, so the log becomes
        // the failure message.
        Assert.True(SceneManager.LoadScene("main") != null, string.Join("\n", t.log.Texts(LogLevel.Error)));
        SceneObject player = SceneObject.Find("Player")!, spot = SceneObject.Find("Spot")!;
        Assert.Same(spot, player.GetComponent<Holder>()!.target);
        Assert.Same(player, spot.GetComponent<Holder>()!.target);
        Assert.Same(player.GetComponent<Holder>(), spot.GetComponent<Holder>()!.other);
        Assert.Same(SceneObject.Find("Isle")!.node, spot.node.parent);
        // A part's objects come first, as if it were written at the top of the scene.
        Assert.Equal(new[] { "Spot.OnValidate(0)", "Player.OnValidate(0)", "Spot.Awake", "Spot.OnEnable", "Player.Awake", "Player.OnEnable" }, Holder.Order);
    }

    /// <summary>
    /// Only the root object "isle" gets the offset. The other positions are relative to their
    /// parents, so they must all shift by the same amount.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(-12.5f, 30f)]
    public void An_island_is_placed_by_its_node_alone(float x, float z)
    {
        // Neither this text nor the part has a format field, and the load must still succeed, so
        // the field is optional.
        const string scene = """{ "include": ["main/isle.part.json"], "objects": [ { "id": "sea" } ] }""";
        // With two dollar signs, only doubled braces insert a value; the single braces are plain
        // JSON.
        string part = $$"""
        { "objects": [
            { "id": "isle", "name": "Isle", "position": [{{x}}, 0, {{z}}] },
            { "id": "ground", "name": "Ground", "parent": "isle", "position": [0, -0.5, 0] },
            { "id": "post", "name": "Post", "parent": "ground", "position": [1, 1, 2] },
            { "id": "start", "name": "Start", "parent": "isle", "position": [3, 0, -4] },
          ] }
        """;
        using TempDir d = Assets(("scenes/main.scene.json", scene), ("scenes/main/isle.part.json", part));
        using var t = new TestWorld(d.path);
        Assert.NotNull(SceneManager.LoadScene("main"));
        // Expected positions add up the chain of parents. Post is isle + (0, -0.5, 0) + (1, 1, 2),
        // which is isle + (1, 0.5, 2), so x = 40 puts it at (41, 0.5, 2). All the numbers are
        // whole or halves, which floats hold exactly, so no tolerance is needed.
        var offset = new Vector3(x, 0, z);
        Assert.Equal(offset + new Vector3(0, -0.5f, 0), SceneObject.Find("Ground")!.node.position);
        Assert.Equal(offset + new Vector3(1, 0.5f, 2), SceneObject.Find("Post")!.node.position);
        Assert.Equal(offset + new Vector3(3, 0, -4), SceneObject.Find("Start")!.node.position);
    }

    /// <summary>
    /// A valid part, so that including it twice is the only fault in that row.
    /// </summary>
    const string Plain = """{ "objects": [ { "id": "a" } ] }""";

    /// <summary>
    /// Each row holds a description for the failure message, the files to write, and the start of
    /// the one expected error. Include paths count from the scenes folder, so "main/one.part.json"
    /// is written as scenes/main/one.part.json. A duplicate id is blamed on the file read later,
    /// with parts read before the scene that includes them. The cycle text starts at the first file
    /// inside the loop, so main.scene.json is not in it. The newer scene also has an unknown key,
    /// which must not be reported: the format check ends the reading.
    /// </summary>
    public static TheoryData<string, (string path, string text)[], string> Refused() => new()
    {
        {
            "a duplicate id across two parts names both files",
            new[]
            {
                ("scenes/main.scene.json", """{ "include": ["main/one.part.json", "main/two.part.json"], "objects": [] }"""),
                ("scenes/main/one.part.json", """{ "objects": [ { "id": "rock" } ] }"""),
                ("scenes/main/two.part.json", """{ "objects": [ { "id": "other" }, { "id": "rock" } ] }"""),
            },
            "scenes/main/two.part.json: object 'rock': duplicate id (also in scenes/main/one.part.json)"
        },
        {
            "a duplicate id between the scene and a part",
            new[]
            {
                ("scenes/main.scene.json", """{ "include": ["main/one.part.json"], "objects": [ { "id": "player" } ] }"""),
                ("scenes/main/one.part.json", """{ "objects": [ { "id": "player" } ] }"""),
            },
            "scenes/main.scene.json: object 'player': duplicate id (also in scenes/main/one.part.json)"
        },
        {
            "an include cycle",
            new[]
            {
                ("scenes/main.scene.json", """{ "include": ["main/one.part.json"], "objects": [] }"""),
                ("scenes/main/one.part.json", """{ "include": ["main/two.part.json"], "objects": [ { "id": "x" } ] }"""),
                ("scenes/main/two.part.json", """{ "include": ["main/one.part.json"], "objects": [ { "id": "y" } ] }"""),
            },
            "scenes/main/two.part.json: field 'include': include cycle: scenes/main/one.part.json -> scenes/main/two.part.json -> scenes/main/one.part.json"
        },
        {
            "a missing part",
            new[] { ("scenes/main.scene.json", """{ "include": ["main/gone.part.json"], "objects": [ { "id": "a" } ] }""") },
            "scenes/main.scene.json: field 'include': no part file scenes/main/gone.part.json"
        },
        {
            "a part leaving the scenes folder",
            new[] { ("scenes/main.scene.json", """{ "include": ["../prefabs/x.part.json"], "objects": [ { "id": "a" } ] }""") },
            "scenes/main.scene.json: field 'include': '../prefabs/x.part.json' is not a part file under the scenes folder (NAME/PART.part.json)"
        },
        {
            "a part included twice",
            new[]
            {
                ("scenes/main.scene.json", """{ "include": ["main/one.part.json", "main/one.part.json"], "objects": [] }"""),
                ("scenes/main/one.part.json", Plain),
            },
            "scenes/main.scene.json: field 'include': part scenes/main/one.part.json is included more than once"
        },
        {
            "a part with an error names the part",
            new[]
            {
                ("scenes/main.scene.json", """{ "include": ["main/one.part.json"], "objects": [ { "id": "a", "components": [ { "type": "Holder" } ] } ] }"""),
                ("scenes/main/one.part.json", """{ "objects": [ { "id": "b", "components": [ { "type": "Holder", "target": "#nobody" } ] } ] }"""),
            },
            "scenes/main/one.part.json: object 'b' component 'Holder' field 'target': reference to nothing: '#nobody'"
        },
        {
            "a part that is not JSON",
            new[]
            {
                ("scenes/main.scene.json", """{ "include": ["main/one.part.json"], "objects": [ { "id": "a" } ] }"""),
                ("scenes/main/one.part.json", """{ "objects": [ { "id": "b" } """),
            },
            "scenes/main/one.part.json: line 1, column 30: not valid JSON"
        },
        {
            "a newer scene",
            new[] { ("scenes/main.scene.json", """{ "format": 2, "objects": [ { "id": "a", "whatever": 1 } ] }""") },
            "scenes/main.scene.json: field 'format': format 2 is newer than this program reads (1)"
        },
        {
            "a newer part",
            new[]
            {
                ("scenes/main.scene.json", """{ "include": ["main/one.part.json"], "objects": [ { "id": "a" } ] }"""),
                ("scenes/main/one.part.json", """{ "format": 3, "objects": [ { "id": "b" } ] }"""),
            },
            "scenes/main/one.part.json: field 'format': format 3 is newer than this program reads (1)"
        },
        {
            "a newer prefab",
            new[]
            {
                ("scenes/main.scene.json", """{ "objects": [ { "id": "a", "prefab": "crate" } ] }"""),
                ("prefabs/crate.prefab.json", """{ "format": 2, "objects": [ { "id": "root" } ] }"""),
            },
            "prefabs/crate.prefab.json: field 'format': format 2 is newer than this program reads (1)"
        },
        {
            "a format that is no number",
            new[] { ("scenes/main.scene.json", """{ "format": "1", "objects": [ { "id": "a" } ] }""") },
            "scenes/main.scene.json: field 'format': expected a format number 1..1"
        },
        {
            "a fault inside a prefab placed twice",
            new[]
            {
                ("scenes/main.scene.json", """{ "objects": [ { "id": "a", "prefab": "crate" }, { "id": "b", "prefab": "crate" } ] }"""),
                ("prefabs/crate.prefab.json", """{ "objects": [ { "id": "root", "components": [ { "type": "Holder", "cuont": 1 } ] } ] }"""),
            },
            "prefabs/crate.prefab.json: object 'root' component 'Holder' field 'cuont': unknown field"
        },
        {
            "a misspelt include",
            new[] { ("scenes/main.scene.json", """{ "includes": ["main/one.part.json"], "objects": [ { "id": "a" } ] }""") },
            "scenes/main.scene.json: field 'includes': unknown key (expected format, objects, include)"
        },
    };

    /// <summary>
    /// One fault must give one message, even when a broken prefab is placed twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_scene_whose_parts_are_wrong_loads_nothing_and_says_so_once(string what, (string path, string text)[] files, string expected)
    {
        using TempDir d = Assets(files);
        using var t = new TestWorld(d.path);
        // Made in the new world before the load, so it shows whether a refused load disturbs the
        // active scene.
        var before = new SceneObject("keeper");
        Assert.Null(SceneManager.LoadScene("main"));
        // The summary line about the scene as a whole is dropped, so that the count covers only
        // the faults themselves.
        List<string> problems = t.log.Texts(LogLevel.Error).Where(l => !l.StartsWith("Scene 'main' was not loaded", StringComparison.Ordinal)).ToList();
        // Only the start is compared, so a message may go on with more detail. In the row that is
        // not JSON the text is 29 characters long, and the expected column 30 is the place just
        // after its end.
        Assert.True(problems.Count == 1 && problems[0].StartsWith(expected, StringComparison.Ordinal), what + ":\n" + string.Join("\n", problems));
        Assert.Equal(new[] { before }, SceneManager.GetActiveScene().GetRootObjects());
        // No callback may run, not even on a valid Holder in the scene when the fault is in its
        // part: checking comes before any object is brought to life.
        Assert.Empty(Holder.Order);
    }
}
