using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// A camera's colour grading: copies the rendered image through <see cref="material"/> with a colour filter, exposure,
/// hue, contrast, brightness and saturation, and three stages switched by keyword: a masked blur, sharpening and a
/// vignette. Stages of strength 0 are switched off so the shader skips them.
/// </summary>
public class ColorGrading : Behaviour
{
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
        }
        else
        {
            m.DisableKeyword("VIGNETTE");
            m.SetFloat(VignetteAmountId, 1f);
            m.SetFloat(VignetteSoftnessId, 0.999f);
        }
    }

    /// <inheritdoc/>
    protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (material == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        UpdateMaterial(material);
        Graphics.Blit(source, destination, material, 0);
    }
}
