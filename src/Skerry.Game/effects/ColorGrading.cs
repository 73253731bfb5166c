using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// A camera's colour grading: copies the rendered image through <see cref="material"/> with a colour filter, exposure,
/// hue, contrast, brightness and saturation, and three stages switched by keyword: a masked blur, sharpening and a
/// vignette. Stages of strength 0 are switched off so the shader skips them.
/// </summary>
/// <remarks>
/// With the "grading" shader the pass also draws the work of its camera's other per-pixel passes, so the picture
/// crosses the screen once: the <see cref="FxaaPass"/> and the <see cref="BloomEffect"/> before it (keywords FXAA and
/// BLOOM; the bloom still blurs its small images, and the grading adds the result) and the
/// <see cref="cameraResizer"/> after it, whose copy onto the screen is left out: the grading stretches the picture
/// onto the screen as it draws, at any render scale (below full scale without the anti-aliasing, which the stretch's
/// filtering stands in for).
/// </remarks>
public class ColorGrading : Behaviour
{
    const string GradingShader = "grading";
    static readonly int ColorId = Shader.PropertyToID("_Color");
    static readonly int HueCosId = Shader.PropertyToID("_HueCos");
    static readonly int HueSinId = Shader.PropertyToID("_HueSin");
    static readonly int HueVectorId = Shader.PropertyToID("_HueVector");
    static readonly int ContrastId = Shader.PropertyToID("_Contrast");
    static readonly int BrightnessId = Shader.PropertyToID("_Brightness");
    static readonly int SaturationId = Shader.PropertyToID("_Saturation");
    static readonly int CentralFactorId = Shader.PropertyToID("_CentralFactor");
    static readonly int SideFactorId = Shader.PropertyToID("_SideFactor");
    static readonly int BlurId = Shader.PropertyToID("_Blur");
    static readonly int MaskTexId = Shader.PropertyToID("_MaskTex");
    static readonly int VignetteColorId = Shader.PropertyToID("_VignetteColor");
    static readonly int VignetteAmountId = Shader.PropertyToID("_VignetteAmount");
    static readonly int VignetteSoftnessId = Shader.PropertyToID("_VignetteSoftness");
    static readonly int BloomTexId = Shader.PropertyToID("_BloomTex");
    static readonly int BloomIntensityId = Shader.PropertyToID("_BloomIntensity");
    static readonly int GradeRId = Shader.PropertyToID("_GradeR");
    static readonly int GradeGId = Shader.PropertyToID("_GradeG");
    static readonly int GradeBId = Shader.PropertyToID("_GradeB");
    static readonly int VignetteScaleId = Shader.PropertyToID("_VignetteScale");

    /// <summary>Colour filter.</summary>
    public Color Color = Color.white;
    /// <summary>Hue rotation in degrees.</summary>
    public int Hue;
    /// <summary>Contrast offset; 0 is neutral.</summary>
    public float Contrast;
    /// <summary>Brightness offset; 0 is neutral.</summary>
    public float Brightness;
    /// <summary>Saturation offset; 0 is neutral.</summary>
    public float Saturation;
    /// <summary>Exposure in stops: the filter is scaled by 2 to this power.</summary>
    public float Exposure;
    /// <summary>Subtracted from the exposure factor.</summary>
    public float Gamma;
    /// <summary>Sharpening strength; 0 switches sharpening off.</summary>
    public float Sharpness;
    /// <summary>Blur strength; 0 switches the blur off.</summary>
    public float Blur;
    /// <summary>Where the blur applies (white everywhere when absent).</summary>
    public Texture? BlurMask;
    /// <summary>Colour of the vignette.</summary>
    public Color VignetteColor = Color.black;
    /// <summary>Vignette strength; 0 switches the vignette off.</summary>
    public float VignetteAmount;
    /// <summary>Width of the vignette's soft edge.</summary>
    public float VignetteSoftness = 0.0001f;
    /// <summary>The grading material.</summary>
    public Material? material;

    readonly List<Component> _siblings = new();
    FxaaPass? _fxaa;
    BloomEffect? _bloom;
    cameraResizer? _resizer;

    /// <inheritdoc/>
    protected override void Start() => Shader.SetGlobalTexture(MaskTexId, BlurMask ?? Texture2D.whiteTexture);

    /// <summary>Writes the settings into the material's properties and keywords.</summary>
    public void UpdateMaterial(Material m)
    {
        float h = Hue * 0.017453292f;
        float cos = MathF.Cos(h);
        m.SetColor(ColorId, Color * (MathF.Pow(2f, Exposure) - Gamma));
        m.SetFloat(HueCosId, cos);
        m.SetFloat(HueSinId, MathF.Sin(h));
        float c = (1f - cos) * 0.57735f;
        m.SetVector(HueVectorId, new Vector4(c, c, c, 0f));
        m.SetFloat(ContrastId, Contrast + 1f);
        m.SetFloat(BrightnessId, Brightness * 0.5f + 0.5f);
        m.SetFloat(SaturationId, Saturation + 1f);
        Grade(out Vector4 r, out Vector4 g, out Vector4 b);
        m.SetVector(GradeRId, r);
        m.SetVector(GradeGId, g);
        m.SetVector(GradeBId, b);

        if (Blur > 0f)
        {
            m.EnableKeyword("BLUR");
            m.SetFloat(BlurId, Blur);
        }
        else m.DisableKeyword("BLUR");

        if (Sharpness > 0f)
        {
            m.EnableKeyword("SHARPEN");
            m.SetFloat(CentralFactorId, Sharpness * 3.2f + 1f);
            m.SetFloat(SideFactorId, Sharpness * 0.8f);
        }
        else m.DisableKeyword("SHARPEN");

        if (VignetteAmount > 0f)
        {
            m.EnableKeyword("VIGNETTE");
            m.SetColor(VignetteColorId, VignetteColor);
            m.SetFloat(VignetteAmountId, 1f - VignetteAmount);
            m.SetFloat(VignetteSoftnessId, 1f - VignetteSoftness - VignetteAmount);
            m.SetFloat(VignetteScaleId, 1f / MathF.Max(VignetteSoftness, 1e-4f));
        }
        else
        {
            m.DisableKeyword("VIGNETTE");
            m.SetFloat(VignetteAmountId, 1f);
            m.SetFloat(VignetteSoftnessId, 0.999f);
            m.SetFloat(VignetteScaleId, 1000f);
        }
    }

    /// <summary>
    /// The colour work as one affine map, rows of (red, green, blue, offset): the filter, the hue's rotation about the
    /// grey axis, contrast, brightness and saturation are each linear in the colour, so the shader needs three dot
    /// products a pixel instead of the chain of steps.
    /// </summary>
    public void Grade(out Vector4 red, out Vector4 green, out Vector4 blue)
    {
        Color f = Color * (MathF.Pow(2f, Exposure) - Gamma);
        float h = Hue * 0.017453292f;
        float cos = MathF.Cos(h), sin = MathF.Sin(h);
        // Rodrigues' rotation about the grey axis g = (1, 1, 1) / sqrt(3): cos I + sin [g]x + (1 - cos) g g^T.
        const float a = 0.57735027f;
        float outer = (1f - cos) * a * a, cross = sin * a;
        var rot = new Matrix4x4(
            cos + outer, outer - cross, outer + cross, 0f,
            outer + cross, cos + outer, outer - cross, 0f,
            outer - cross, outer + cross, cos + outer, 0f,
            0f, 0f, 0f, 1f);
        float contrast = Contrast + 1f, brightness = Brightness * 0.5f + 0.5f, saturation = Saturation + 1f;
        // Saturation mixes each channel with the luma: s I + (1 - s) 1 w^T, which leaves grey (and the offset) alone.
        Vector3 w = new(0.299f, 0.587f, 0.114f);
        float offset = brightness - 0.5f * contrast;
        Span<Vector4> rows = stackalloc Vector4[3];
        for (int i = 0; i < 3; i++)
        {
            // Row i of S, then of S * contrast * R * diag(filter).
            Vector3 srow = new Vector3(i == 0 ? saturation : 0f, i == 1 ? saturation : 0f, i == 2 ? saturation : 0f) + (1f - saturation) * w;
            Vector3 r = contrast * new Vector3(
                srow.X * rot.M11 + srow.Y * rot.M21 + srow.Z * rot.M31,
                srow.X * rot.M12 + srow.Y * rot.M22 + srow.Z * rot.M32,
                srow.X * rot.M13 + srow.Y * rot.M23 + srow.Z * rot.M33);
            rows[i] = new Vector4(r.X * f.r, r.Y * f.g, r.Z * f.b, offset);
        }
        red = rows[0];
        green = rows[1];
        blue = rows[2];
    }

    /// <inheritdoc/>
    protected override void OnPreCull()
    {
        _fxaa = null;
        _bloom = null;
        _resizer = null;
        if (material == null || material.shader != GradingShader) return;
        // Only passes on their own side of this one: drawing them here must keep the chain's order.
        List<Component> comps = _siblings;
        comps.Clear();
        sceneObject.GetComponents(comps);
        bool after = false;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (ReferenceEquals(c, this)) after = true;
            else if (!after && _fxaa == null && c is FxaaPass f && f.isActiveAndEnabled)
            {
                f.TakeOver();
                _fxaa = f;
            }
            else if (!after && _bloom == null && c is BloomEffect b && b.isActiveAndEnabled)
            {
                b.TakeOver();
                _bloom = b;
            }
            else if (after && _resizer == null && c is cameraResizer r && r.isActiveAndEnabled)
            {
                r.TakeOver();
                _resizer = r;
            }
        }
        comps.Clear();
    }

    /// <inheritdoc/>
    protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        Material? m = material;
        if (m == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        UpdateMaterial(m);
        // Drawing the resizer's copy too: the smaller picture is stretched as the resizer would stretch it.
        if (_resizer != null && _resizer.takenOver) source.filterMode = _resizer.filterMode;
        if (source.width == destination.width && source.height == destination.height) m.EnableKeyword("WHOLE_TEXELS");
        else m.DisableKeyword("WHOLE_TEXELS");
        // Stretching a smaller picture softens its edges already, and the anti-aliasing per screen pixel would cost as
        // much as the smaller picture saves: below full scale it is left out.
        bool stretched = source.width != destination.width || source.height != destination.height;
        FxaaPass? fxaa = _fxaa != null && _fxaa.takenOver && !stretched ? _fxaa : null;
        if (fxaa != null)
        {
            m.EnableKeyword("FXAA");
            fxaa.SetProperties(m, source);
        }
        else m.DisableKeyword("FXAA");
        BloomEffect? bloom = _bloom != null && _bloom.takenOver ? _bloom : null;
        RenderTexture? glow = bloom?.RenderGlow(source);
        if (glow != null)
        {
            m.EnableKeyword("BLOOM");
            m.SetTexture(BloomTexId, glow);
            m.SetFloat(BloomIntensityId, bloom!.intensity);
        }
        else m.DisableKeyword("BLOOM");
        Graphics.Blit(source, destination, m, 0);
        bloom?.ReleaseGlow();
    }
}
