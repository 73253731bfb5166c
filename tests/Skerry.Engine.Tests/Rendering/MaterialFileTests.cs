/*
 * Reads materials from JSON files in an assets folder and checks what Material.Find and
 * Material.ValidateFiles make of good and bad ones. One test reads the repository's own assets;
 * the others write files into a temporary folder and pass it to a new world as its assets. Find
 * needs that world, because loaded materials are shared within it, while ValidateFiles takes the
 * folder directly and returns its errors as a list.
 */
namespace Skerry.Engine.Tests.Rendering;

public class MaterialFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the constructor and Dispose wrap every
    /// case, and the Guid keeps their folders apart when test classes run in parallel.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "skerry-mat-" + Guid.NewGuid().ToString("N"));

    public MaterialFileTests() => Directory.CreateDirectory(Path.Combine(_root, "materials"));

    public void Dispose() => Directory.Delete(_root, true);

    void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, "materials", name + ".json"), json);

    [Fact]
    public void Every_material_of_the_game_loads_cleanly()
    {
        Assert.Empty(Material.ValidateFiles(RenderTesting.RepoAssets));
        using World world = RenderTesting.NewWorld();
        foreach (string name in new[] { "sand", "grass", "rock", "wood", "box", "water", "pad", "pad_active", "box_push_face", "skin", "cloth_child", "unlit_white", "fog" })
            Assert.NotNull(Material.Find(name));
        Assert.Equal(BlendMode.Alpha, Material.Find("water")!.blendMode);
        Assert.Equal("fog", Material.Find("fog")!.shader);
        Assert.NotEqual(Color.black, Material.Find("box_push_face")!.GetColor("_EmissionColor"));
    }

    [Fact]
    public void A_file_sets_shader_blend_properties_and_keywords_and_is_shared_within_a_world()
    {
        Write("glow", """
            // comments and trailing commas are fine
            { "shader": "lit", "blend": "Additive",
              "properties": { "_Color": "#ff000080", "_EmissionColor": [0.5, 0.5, 0.5], "_MainTex": "black", },
              "keywords": ["EMISSION"] }
            """);
        using World world = RenderTesting.NewWorld(assets: _root);
        Material m = Material.Find("glow")!;
        Assert.Equal(("glow", "lit", BlendMode.Additive), (m.name, m.shader, m.blendMode));
        // The last two hex digits are the alpha: 80 is 128 of 255, about 0.502. The emission
        // colour below has three numbers and gets an alpha of 1.
        Assert.Equal(new Color(1, 0, 0, 128f / 255f), m.color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), m.GetColor("_EmissionColor"));
        Assert.Same(Texture2D.blackTexture, m.mainTexture);
        Assert.True(m.IsKeywordEnabled("EMISSION"));
        Assert.Same(m, Material.Find("glow"));
        // Unloading drops the material from the world's cache even though this test still holds
        // it, so the next Find builds a new object from the file.
        Resources.UnloadUnusedAssets();
        Assert.NotSame(m, Material.Find("glow"));
        Assert.Null(Material.Find("missing"));
        // Seen from the materials folder this path leads back to glow.json, which exists, so null
        // here means the name was refused and not that a file was absent.
        Assert.Null(Material.Find("../materials/glow"));
    }

    /// <summary>
    /// A row holds one mistake only, because the test demands exactly one error. The second string
    /// is a fragment of the message, and the last row is cut off before its closing brace.
    /// </summary>
    [Theory]
    [InlineData("""{ "shader": "lit", "colour": "#fff" }""", "field 'colour': unknown field")]
    [InlineData("""{ "properties": {} }""", "field 'shader': missing")]
    [InlineData("""{ "shader": "shiny" }""", "unknown shader 'shiny'")]
    [InlineData("""{ "shader": "lit", "properties": { "_Colr": "#ffffff" } }""", "field 'properties._Colr': shader 'lit' has no such property")]
    [InlineData("""{ "shader": "fog", "properties": { "_Alpha": "high" } }""", "field 'properties._Alpha': expected a number")]
    [InlineData("""{ "shader": "lit", "properties": { "_Color": [1, 2] } }""", "field 'properties._Color': expected a colour")]
    [InlineData("""{ "shader": "lit", "properties": { "_MainTex": "sky" } }""", "no texture named 'sky'")]
    [InlineData("""{ "shader": "lit", "blend": "Glass" }""", "field 'blend'")]
    [InlineData("""{ "shader": "lit", "keywords": "A" }""", "field 'keywords'")]
    [InlineData("""{ "shader": "lit" """, "not valid JSON")]
    public void A_bad_file_is_an_error_naming_the_file_and_the_item(string json, string expected)
    {
        Write("bad", json);
        IReadOnlyList<SceneError> errors = Material.ValidateFiles(_root);
        Assert.Single(errors);
        string text = errors[0].ToString();
        Assert.StartsWith("materials/bad.json:", text);
        Assert.Contains(expected, text);

        using World world = RenderTesting.NewWorld(assets: _root);
        // At run time a bad file gives null instead of an exception, and the reason goes to the
        // error log with the same file prefix that validation uses.
        Assert.Null(Material.Find("bad"));
        Assert.Contains(RenderTesting.LogOf().Texts(LogLevel.Error), t => t.StartsWith("materials/bad.json:"));
    }
}
