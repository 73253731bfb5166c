/*
 * Checks the numbers and keywords that the colour grading component writes to its material. Graded
 * is the common path: it loads a camera with the component, lets the test change its settings,
 * calls UpdateMaterial on a new material and returns that. One test recomputes the grade step by
 * step and compares it with the rows from Grade, which guards the folding of the steps into one
 * affine map. The last tests use their own scenes, to update one material twice and to look at the
 * global mask texture after a frame.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class ColorGradingTests
{
    /// <summary>
    /// The callback runs before UpdateMaterial, so whatever it sets is what reaches the material.
    /// The scene is disposed on return, and callers read only the material afterwards.
    /// </summary>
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
            // Set for each row, even "none", which matches no case below and leaves the other
            // settings at their defaults. With no vignette amount the expected softness is still
            // 0.999, so this 0.2 must have no effect until the vignette is on.
            g.VignetteSoftness = 0.2f;
            switch (field)
            {
                // Hue is a whole number of degrees, so a fraction in a row would be cut off here.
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
        // Float properties are read as vectors too: the value is in X and the rest is zero, so one
        // comparison serves both kinds.
        Vector4 v = m.GetVector(property);
        Assert.Equal(new[] { x, y, z, w }, new[] { v.X, v.Y, v.Z, v.W }, new Close());
    }

    [Theory]
    // hue, contrast, brightness, saturation, exposure, gamma, and a colour to grade
    [InlineData(0, 0f, 0f, 0f, 0f, 0f, 0.3f, 0.6f, 0.9f)]
    [InlineData(0, 0.06f, 0f, 0.08f, 0f, 0f, 0.8f, 0.5f, 0.2f)]
    [InlineData(37, 0.2f, -0.3f, -0.5f, 0.5f, 0.1f, 0.1f, 0.7f, 0.4f)]
    [InlineData(180, -0.4f, 0.4f, 0.6f, -1f, 0f, 1f, 0f, 0.5f)]
    public void The_one_affine_map_grades_as_the_steps_one_after_another(int hue, float contrast, float brightness, float saturation,
        float exposure, float gamma, float r, float g, float b)
    {
        // Both are filled inside the callback, which Graded runs before it returns; the defaults
        // are there because the compiler cannot see that.
        Vector3 graded = default, stepped = default;
        Graded(cg =>
        {
            (cg.Hue, cg.Contrast, cg.Brightness, cg.Saturation, cg.Exposure, cg.Gamma) = (hue, contrast, brightness, saturation, exposure, gamma);
            cg.Color = new Color(0.9f, 1f, 0.8f, 1f);
            // Each output row holds the factors for red, green and blue in X, Y and Z and a
            // constant offset in W, so a graded channel is a dot product plus W.
            cg.Grade(out Vector4 gr, out Vector4 gg, out Vector4 gb);
            var c = new Vector3(r, g, b);
            graded = new Vector3(Vector3.Dot(new Vector3(gr.X, gr.Y, gr.Z), c) + gr.W, Vector3.Dot(new Vector3(gg.X, gg.Y, gg.Z), c) + gg.W,
                Vector3.Dot(new Vector3(gb.X, gb.Y, gb.Z), c) + gb.W);

            // The steps as the shader once made them: filter, Rodrigues' rotation, contrast, brightness, saturation.
            float f = MathF.Pow(2f, exposure) - gamma;
            c *= new Vector3(0.9f * f, 1f * f, 0.8f * f);
            // The factor is pi / 180, degrees to radians.
            float h = hue * 0.017453292f;
            // 0.57735 is 1 / sqrt(3), which makes the axis unit length along the grey diagonal.
            // Greys therefore keep their value under any hue, and a hue of 0 leaves the colour
            // unchanged.
            var axis = new Vector3(0.57735f);
            c = c * MathF.Cos(h) + Vector3.Cross(axis, c) * MathF.Sin(h) + axis * Vector3.Dot(axis, c) * (1f - MathF.Cos(h));
            // Contrast scales the distance from 0.5: with 0.2, a channel of 0.8 becomes 0.3 * 1.2
            // + 0.5 = 0.86. It has to come before brightness, or the brightness offset would be
            // scaled as well.
            c = (c - new Vector3(0.5f)) * (contrast + 1f) + new Vector3(0.5f);
            c += new Vector3(brightness * 0.5f);
            // The weights add up to 1, so a grey has itself as luma and saturation cannot change
            // it. A saturation of -0.5 halves the distance of each channel from the luma.
            float luma = Vector3.Dot(c, new Vector3(0.299f, 0.587f, 0.114f));
            stepped = new Vector3(luma) + (c - new Vector3(luma)) * (saturation + 1f);
        });
        Assert.Equal(new[] { stepped.X, stepped.Y, stepped.Z }, new[] { graded.X, graded.Y, graded.Z }, new Close());
    }

    /// <summary>
    /// Absolute tolerance, needed because the expected values are rounded decimals and the two ways
    /// of grading round differently. NaN equals nothing here, so a broken calculation fails.
    /// </summary>
    sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values that count as equal can differ in their bits, so one constant hash keeps equal
        /// values from getting different hashes.
        /// </summary>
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
        // Keywords are joined in the order of this array, which the expected strings follow.
        string on = string.Join(" ", new[] { "BLUR", "SHARPEN", "VIGNETTE" }.Where(m.IsKeywordEnabled));
        Assert.Equal(keywords, on);
    }

    [Fact]
    public void Switched_off_again_a_stage_loses_its_keyword_and_the_vignette_goes_neutral()
    {
        using var f = new SceneFixture("""{ "objects": [ { "id": "cam", "components": [ { "type": "Camera" }, { "type": "ColorGrading", "VignetteAmount": 0.4, "Blur": 1 } ] } ] }""");
        var g = f.Get<ColorGrading>("cam");
        var m = new Material("grading");
        // The same material is updated twice. The first call switches both stages on, so the
        // second has to remove the keywords itself; a fresh material would pass without that.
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
        // Compared by reference: it must be the shared white texture itself, not another one that
        // happens to be white.
        Assert.Same(Texture2D.whiteTexture, Shader.GetGlobalTexture("_MaskTex"));
    }
}
