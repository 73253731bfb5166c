using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// The shaders of the game and the properties each reads, with defaults. Adding a shader here and its GLSL program in
/// assets/shaders/ is all the backend needs.
/// </summary>
internal static class ShaderLibrary
{
    static readonly Vector4 White = Vector4.One;
    static readonly Vector4 Black = new(0, 0, 0, 1);

    public static readonly Shader[] All =
    {
        // Flat-shaded surfaces: hemisphere ambient, one sun, emission, distance fog to the camera's background colour.
        Make("lit", 1, BlendMode.Opaque, C("_Color", White), T("_MainTex"), C("_EmissionColor", Black)),
        Make("unlit", 1, BlendMode.Opaque, C("_Color", White), T("_MainTex")),
        Make("fog", 1, BlendMode.Alpha, C("_Color", White), F("_Alpha", 1f)),
        // Up to four fog discs in one draw, farthest first: _MistShapeN (centre x, centre z, 1 / radius x, 1 / radius z),
        // _MistColorN (colour, strength; 0 leaves the slot out), over an optional sea rectangle: _SeaShape (centre x,
        // centre z, 1 / half size x, 1 / half size z), _SeaColor (colour and alpha, lit as a face looking up; 0 leaves it out).
        Make("mist", 1, BlendMode.Alpha, V("_MistShape0", Vector4.Zero), V("_MistShape1", Vector4.Zero), V("_MistShape2", Vector4.Zero),
            V("_MistShape3", Vector4.Zero), C("_MistColor0", Vector4.Zero), C("_MistColor1", Vector4.Zero), C("_MistColor2", Vector4.Zero),
            C("_MistColor3", Vector4.Zero), V("_SeaShape", Vector4.Zero), C("_SeaColor", Vector4.Zero)),
        Make("dissolve", 1, BlendMode.Opaque, C("_Color", White), T("_MainTex"), C("_EmissionColor", Black),
            F("_DissolveAmount", 0f), C("_EdgeColor", new Vector4(1f, 0.75f, 0.4f, 1f)), F("_EdgeWidth", 0.05f)),
        Make("beam", 1, BlendMode.Additive, C("_Color", White), C("_EmissionColor", Black)),
        Make("ui", 1, BlendMode.Alpha, C("_Color", White), T("_MainTex")),
        // An interface image's material: pass 0 blurs the screen behind across, pass 1 up and down onto the image.
        Make("blur", 2, BlendMode.Alpha, C("_Color", White), T("_MainTex"), F("_Radius", 0f)),
        Make("blit", 1, BlendMode.Opaque, T("_MainTex")),
        Make("grading", 1, BlendMode.Opaque, T("_MainTex"), C("_Color", White), F("_HueCos", 1f), F("_HueSin", 0f),
            V("_HueVector", Vector4.Zero), F("_Contrast", 1f), F("_Brightness", 0.5f), F("_Saturation", 1f),
            F("_CentralFactor", 1f), F("_SideFactor", 0f), F("_Blur", 0f), T("_MaskTex"), C("_VignetteColor", Black),
            F("_VignetteAmount", 1f), F("_VignetteSoftness", 0.999f), F("_VignetteScale", 1000f),
            // The colour work as one affine map: rows (red, green, blue, offset).
            V("_GradeR", new Vector4(1f, 0f, 0f, 0f)), V("_GradeG", new Vector4(0f, 1f, 0f, 0f)), V("_GradeB", new Vector4(0f, 0f, 1f, 0f)),
            // With FXAA and BLOOM: the anti-aliasing's settings as the "fxaa" shader has them, the glow and its strength.
            V("_Resolution", Vector4.Zero), V("_Params", new Vector4(0.75f, 0.166f, 0.0833f, 0f)), T("_BloomTex"), F("_BloomIntensity", 0f)),
        // _Resolution: (width, height, 1 / width, 1 / height); _Params: (subpixel, edge threshold, edge threshold min, 0).
        Make("fxaa", 1, BlendMode.Opaque, T("_MainTex"), V("_Resolution", Vector4.Zero), V("_Params", new Vector4(0.75f, 0.166f, 0.0833f, 0f))),
        // Passes: 0 bright prefilter with a downsample, 1 downsample (_SampleScale texels apart), 2 upsample times _Weight
        // drawn additively onto the destination, 3 the source plus _BloomTex × _Intensity.
        new Shader("bloom", 4, BlendMode.Opaque, new[] { T("_MainTex"), T("_BloomTex"), F("_Threshold", 0.8f), F("_SoftKnee", 0.5f),
            F("_Intensity", 0.6f), F("_SampleScale", 1f), F("_Weight", 1f) }, additivePasses: 1 << 2),
    };

    public static Shader? Find(string name)
    {
        for (int i = 0; i < All.Length; i++) if (All[i].name == name) return All[i];
        return null;
    }

    static Shader Make(string name, int passes, BlendMode blend, params MaterialProperty[] props) => new(name, passes, blend, props);

    static MaterialProperty C(string n, Vector4 v) => new(Shader.PropertyToID(n), ShaderPropertyType.Color, v, null);
    static MaterialProperty F(string n, float v) => new(Shader.PropertyToID(n), ShaderPropertyType.Float, new Vector4(v, 0, 0, 0), null);
    static MaterialProperty V(string n, Vector4 v) => new(Shader.PropertyToID(n), ShaderPropertyType.Vector, v, null);
    static MaterialProperty T(string n) => new(Shader.PropertyToID(n), ShaderPropertyType.Texture, default, null);
}
