/*
 * Checks which neighbouring camera passes the colour grading takes over, and which keywords its
 * material gets as a result. A row of short tokens is turned into component JSON by Component,
 * Chain builds a camera from it and runs two frames, and TakenOver reports the passes that were
 * absorbed. The tests then read the grading's material for keywords, sizes and textures. The order
 * of the tokens is the order of the components on the camera, so it is part of each case.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class ColorGradingChainTests
{
    /// <summary>
    /// An unknown token throws, so a misspelt row fails instead of quietly testing a shorter chain.
    /// The plain "grading" token has a vignette of 0.1, which is why VIGNETTE appears in each row
    /// that uses it.
    /// </summary>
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

    /// <summary>
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    static SceneFixture Chain(string passes)
    {
        string components = string.Join(", ", passes.Split(' ').Select(Component));
        var f = new SceneFixture($$"""{ "objects": [ { "id": "cam", "components": [ { "type": "Camera" }, {{components}} ] } ] }""",
            assets: new Dictionary<string, string>
            {
                ["materials/grading.json"] = """{ "shader": "grading" }""",
                ["materials/plain.json"] = """{ "shader": "blit" }""",
            });
        // The size is set before the frames run, so that they draw at 1280 by 720 and the sizes
        // checked later follow from it.
        Screen.SetSize(1280, 720);
        f.Frames(2);
        return f;
    }

    /// <summary>
    /// Names come out in the fixed order fxaa, bloom, resizer, whatever the order on the camera, so
    /// expected strings must use that order too. A pass that is absent from the chain is skipped
    /// just like one that was not taken over.
    /// </summary>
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
    [InlineData("fxaa bloom grading resizer-half", "fxaa bloom resizer", "BLOOM VIGNETTE")] // stretched as it draws, no anti-aliasing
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
        // The filter keeps the order of this array, so the expected keywords are written
        // alphabetically.
        string on = string.Join(" ", new[] { "BLOOM", "FXAA", "VIGNETTE" }.Where(k => m!.IsKeywordEnabled(k)));
        Assert.Equal(keywords, on);
    }

    [Fact]
    public void The_grading_gets_the_rendered_size_and_the_bloom_s_glow_and_strength()
    {
        using SceneFixture f = Chain("fxaa bloom grading resizer");
        Material m = f.Get<ColorGrading>("cam").material!;
        Assert.Equal(new Vector4(1280, 720, 1f / 1280, 1f / 720), m.GetVector("_Resolution"));
        Assert.Equal(new Vector4(0.75f, 0.166f, 0.0833f, 0f), m.GetVector("_Params"));
        Texture glow = m.GetTexture("_BloomTex")!;
        // The bloom token asks for a downsample of 4: 1280 / 4 = 320 and 720 / 4 = 180.
        Assert.Equal((320, 180), (glow.width, glow.height));
        Assert.Equal(f.Get<BloomEffect>("cam").intensity, m.GetFloat("_BloomIntensity"));

        // Switched off, the anti-aliasing leaves the grading's program at once.
        f.Get<FxaaPass>("cam").enabled = false;
        // The change reaches the material only through a drawn frame, so one is run before the
        // keywords are read again.
        f.Frames(1);
        Assert.False(m.IsKeywordEnabled("FXAA"));
        Assert.True(m.IsKeywordEnabled("BLOOM"));
    }
}
