using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class ColorGradingTests
{
    static Material Graded(Action<ColorGrading> set)
    {
        var f = new SceneFixture("""{ "objects": [ { "id": "cam", "components": [ { "type": "Camera" }, { "type": "ColorGrading" } ] } ] }""");
        using (f)
        {
            var g = f.Get<ColorGrading>("cam");
            set(g);
            var m = new Material("grading");
            g.UpdateMaterial(m);
            return m;
        }
    }

    [Theory]
    // field, value, property, expected (x, y, z, w: a float is x)
    [InlineData("none", 0f, "_Color", 1f, 1f, 1f, 1f)]
    [InlineData("none", 0f, "_HueCos", 1f, 0f, 0f, 0f)]
    [InlineData("none", 0f, "_HueSin", 0f, 0f, 0f, 0f)]
    [InlineData("none", 0f, "_HueVector", 0f, 0f, 0f, 0f)]
    [InlineData("none", 0f, "_Contrast", 1f, 0f, 0f, 0f)]
    [InlineData("none", 0f, "_Brightness", 0.5f, 0f, 0f, 0f)]
    [InlineData("none", 0f, "_Saturation", 1f, 0f, 0f, 0f)]
    [InlineData("none", 0f, "_VignetteAmount", 1f, 0f, 0f, 0f)]
    [InlineData("none", 0f, "_VignetteSoftness", 0.999f, 0f, 0f, 0f)]
    [InlineData("Hue", 180f, "_HueCos", -1f, 0f, 0f, 0f)]
    [InlineData("Hue", 180f, "_HueVector", 1.15470f, 1.15470f, 1.15470f, 0f)]
    [InlineData("Hue", 90f, "_HueSin", 1f, 0f, 0f, 0f)]
    [InlineData("Exposure", 1f, "_Color", 2f, 2f, 2f, 2f)]
    [InlineData("Gamma", 0.25f, "_Color", 0.75f, 0.75f, 0.75f, 0.75f)]
    [InlineData("Contrast", 0.2f, "_Contrast", 1.2f, 0f, 0f, 0f)]
    [InlineData("Brightness", 0.4f, "_Brightness", 0.7f, 0f, 0f, 0f)]
    [InlineData("Saturation", -0.5f, "_Saturation", 0.5f, 0f, 0f, 0f)]
    [InlineData("Sharpness", 0.5f, "_CentralFactor", 2.6f, 0f, 0f, 0f)]
    [InlineData("Sharpness", 0.5f, "_SideFactor", 0.4f, 0f, 0f, 0f)]
    [InlineData("Blur", 0.7f, "_Blur", 0.7f, 0f, 0f, 0f)]
    [InlineData("VignetteAmount", 0.3f, "_VignetteAmount", 0.7f, 0f, 0f, 0f)]
    [InlineData("VignetteAmount", 0.3f, "_VignetteSoftness", 0.5f, 0f, 0f, 0f)] // with the softness 0.2 below
    public void The_settings_reach_the_shader_as_their_properties(string field, float value, string property, float x, float y, float z, float w)
    {
        Material m = Graded(g =>
        {
            g.VignetteSoftness = 0.2f;
            switch (field)
            {
                case "Hue": g.Hue = (int)value; break;
                case "Exposure": g.Exposure = value; break;
                case "Gamma": g.Gamma = value; break;
                case "Contrast": g.Contrast = value; break;
                case "Brightness": g.Brightness = value; break;
                case "Saturation": g.Saturation = value; break;
                case "Sharpness": g.Sharpness = value; break;
                case "Blur": g.Blur = value; break;
                case "VignetteAmount": g.VignetteAmount = value; break;
            }
        });
        Vector4 v = m.GetVector(property);
        Assert.Equal(new[] { x, y, z, w }, new[] { v.X, v.Y, v.Z, v.W }, new Close());
    }

    sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }

    [Theory]
    // the stages switched on, by strength: blur, sharpness, vignette
    [InlineData(0f, 0f, 0f, "")]
    [InlineData(0.5f, 0f, 0f, "BLUR")]
    [InlineData(0f, 0.5f, 0f, "SHARPEN")]
    [InlineData(0f, 0f, 0.3f, "VIGNETTE")]
    [InlineData(1f, 1f, 0.3f, "BLUR SHARPEN VIGNETTE")]
    public void A_stage_of_strength_zero_is_switched_off_by_its_keyword(float blur, float sharpness, float vignette, string keywords)
    {
        Material m = Graded(g =>
        {
            g.Blur = blur;
            g.Sharpness = sharpness;
            g.VignetteAmount = vignette;
        });
        string on = string.Join(" ", new[] { "BLUR", "SHARPEN", "VIGNETTE" }.Where(m.IsKeywordEnabled));
        Assert.Equal(keywords, on);
    }

    [Fact]
    public void Switched_off_again_a_stage_loses_its_keyword_and_the_vignette_goes_neutral()
    {
        using var f = new SceneFixture("""{ "objects": [ { "id": "cam", "components": [ { "type": "Camera" }, { "type": "ColorGrading", "VignetteAmount": 0.4, "Blur": 1 } ] } ] }""");
        var g = f.Get<ColorGrading>("cam");
        var m = new Material("grading");
        g.UpdateMaterial(m);
        g.VignetteAmount = 0f;
        g.Blur = 0f;
        g.UpdateMaterial(m);
        Assert.False(m.IsKeywordEnabled("VIGNETTE"));
        Assert.False(m.IsKeywordEnabled("BLUR"));
        Assert.Equal(1f, m.GetFloat("_VignetteAmount"));
        Assert.Equal(1f, m.GetFloat("_Blur"));    // left as it was
    }

    [Fact]
    public void Without_a_mask_the_blur_mask_is_plain_white()
    {
        using var f = new SceneFixture("""{ "objects": [ { "id": "cam", "components": [ { "type": "Camera" }, { "type": "ColorGrading" } ] } ] }""");
        f.Frames(1);
        Assert.Same(Texture2D.whiteTexture, Shader.GetGlobalTexture("_MaskTex"));
    }
}

public class ColorGradingChainTests
{
    static string Component(string token) => token switch
    {
        "fxaa" => """{ "type": "FxaaPass" }""",
        "fxaa-off" => """{ "type": "FxaaPass", "enabled": false }""",
        "bloom" => """{ "type": "BloomEffect", "downsample": 4 }""",
        "bloom-0" => """{ "type": "BloomEffect", "intensity": 0 }""",
        "grading" => """{ "type": "ColorGrading", "material": "grading", "VignetteAmount": 0.1 }""",
        "grading-off" => """{ "type": "ColorGrading", "material": "grading", "enabled": false }""",
        "grading-plain" => """{ "type": "ColorGrading", "material": "plain" }""",
        "resizer" => """{ "type": "cameraResizer" }""",
        "resizer-half" => """{ "type": "cameraResizer", "scale": 0.5 }""",
        _ => throw new ArgumentException(token),
    };

    static SceneFixture Chain(string passes)
    {
        string components = string.Join(", ", passes.Split(' ').Select(Component));
        var f = new SceneFixture($$"""{ "objects": [ { "id": "cam", "components": [ { "type": "Camera" }, {{components}} ] } ] }""",
            assets: new Dictionary<string, string>
            {
                ["materials/grading.json"] = """{ "shader": "grading" }""",
                ["materials/plain.json"] = """{ "shader": "blit" }""",
            });
        Screen.SetSize(1280, 720);
        f.Frames(2);
        return f;
    }

    static string TakenOver(SceneFixture f)
    {
        var taken = new List<string>();
        SceneObject cam = SceneObject.Find("cam")!;
        if (cam.GetComponent<FxaaPass>() is { takenOver: true }) taken.Add("fxaa");
        if (cam.GetComponent<BloomEffect>() is { takenOver: true }) taken.Add("bloom");
        if (cam.GetComponent<cameraResizer>() is { takenOver: true }) taken.Add("resizer");
        return string.Join(" ", taken);
    }

    [Theory]
    // the camera's passes in order; the passes the grading draws itself; the keywords of its material
    [InlineData("fxaa bloom grading resizer", "fxaa bloom resizer", "BLOOM FXAA VIGNETTE")]
    [InlineData("fxaa bloom grading resizer-half", "fxaa bloom", "BLOOM FXAA VIGNETTE")] // a smaller picture: the resizer stretches it
    [InlineData("fxaa-off bloom grading resizer", "bloom resizer", "BLOOM VIGNETTE")]
    [InlineData("fxaa bloom-0 grading", "fxaa bloom", "FXAA VIGNETTE")]                   // a bloom of no strength adds nothing
    [InlineData("grading fxaa bloom resizer", "resizer", "VIGNETTE")]                   // passes after it keep their place
    [InlineData("fxaa bloom grading-off resizer", "", "")]
    [InlineData("fxaa bloom grading-plain resizer", "", "")]                            // another shader knows nothing of them
    public void The_grading_draws_the_per_pixel_passes_around_it_and_compiles_them_in_by_keyword(string passes, string taken, string keywords)
    {
        using SceneFixture f = Chain(passes);
        Assert.Equal(taken, TakenOver(f));
        Material? m = f.Get<ColorGrading>("cam").material;
        string on = string.Join(" ", new[] { "BLOOM", "FXAA", "VIGNETTE" }.Where(k => m!.IsKeywordEnabled(k)));
        Assert.Equal(keywords, on);
    }

    [Fact]
    public void The_grading_gets_the_rendered_size_and_the_bloom_s_glow_and_strength()
    {
        using SceneFixture f = Chain("fxaa bloom grading resizer-half");
        Material m = f.Get<ColorGrading>("cam").material!;
        Assert.Equal(new Vector4(640, 360, 1f / 640, 1f / 360), m.GetVector("_Resolution"));
        Assert.Equal(new Vector4(0.75f, 0.166f, 0.0833f, 0f), m.GetVector("_Params"));
        Texture glow = m.GetTexture("_BloomTex")!;
        Assert.Equal((160, 90), (glow.width, glow.height));
        Assert.Equal(f.Get<BloomEffect>("cam").intensity, m.GetFloat("_BloomIntensity"));

        // Switched off, the anti-aliasing leaves the grading's program at once.
        f.Get<FxaaPass>("cam").enabled = false;
        f.Frames(1);
        Assert.False(m.IsKeywordEnabled("FXAA"));
        Assert.True(m.IsKeywordEnabled("BLOOM"));
    }
}
