using System.Numerics;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// Puts a material's properties into a program's uniforms and binds its textures, skipping the work when the same
/// material (at the same version) was the last one bound.
/// </summary>
/// <remarks>
/// A program keeps the uniforms of whichever material used it last, so each bind first restores the shader's
/// declared defaults and a few common ones: a material that leaves a property unset never inherits another's.
/// Texture unit 0 always holds "_MainTex" (white when the material has none).
/// </remarks>
internal sealed class SurfaceProperties
{
    static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    static readonly (int id, ShaderPropertyType type, Vector4 value)[] Common =
    {
        (Shader.PropertyToID("_Color"), ShaderPropertyType.Color, Vector4.One),
        (Shader.PropertyToID("_EmissionColor"), ShaderPropertyType.Color, new Vector4(0, 0, 0, 1)),
        (Shader.PropertyToID("_Alpha"), ShaderPropertyType.Float, Vector4.One),
        (Shader.PropertyToID("_DissolveAmount"), ShaderPropertyType.Float, Vector4.Zero),
    };

    readonly TextureCache _textures;
    GpuShader? _shader;
    Material? _material;
    Texture? _source;
    int _version = -1, _globals = -1;
    int _slot;

    public SurfaceProperties(TextureCache textures) => _textures = textures;

    /// <summary>Forgets what is bound (after anything else touched programs or texture units).</summary>
    public void Forget()
    {
        _shader = null;
        _material = null;
        _source = null;
    }

    /// <summary>Binds a material into the current program; <paramref name="source"/>, when given, is "_MainTex" whatever the material says.</summary>
    public void Bind(GpuShader s, Material m, int frame, Texture? source)
    {
        int globals = Shader.globalVersion;
        if (ReferenceEquals(s, _shader) && ReferenceEquals(m, _material) && m.version == _version && globals == _globals
            && ReferenceEquals(source, _source)) return;
        _shader = s;
        _material = m;
        _version = m.version;
        _globals = globals;
        _source = source;
        _slot = 1;

        for (int i = 0; i < Common.Length; i++) Upload(s, Common[i].id, Common[i].type, Common[i].value, null, frame);
        Skerry.Engine.Shader? declared = Shader.Find(m.shader);
        if (declared != null)
            foreach (MaterialProperty p in EngineBackend.ShaderDefaults(declared)) Upload(s, p.id, p.type, p.vector, p.texture, frame);
        foreach (MaterialProperty p in Shader.globalProperties) Upload(s, p.id, p.type, p.vector, p.texture, frame);
        foreach (MaterialProperty p in m.properties) Upload(s, p.id, p.type, p.vector, p.texture, frame);
        BindMainTex(s, source ?? m.GetTexture(MainTexId), frame);
    }

    /// <summary>A plain copy's binding: the source as "_MainTex" and nothing else.</summary>
    public void BindSource(GpuShader s, Texture source, int frame)
    {
        Forget();
        BindMainTex(s, source, frame);
    }

    void BindMainTex(GpuShader s, Texture? texture, int frame)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_textures.Sample(texture ?? Skerry.Engine.Texture2D.whiteTexture, frame));
        GpuShader.Set(s.mainTex, 0);
    }

    void Upload(GpuShader s, int id, ShaderPropertyType type, Vector4 value, Texture? texture, int frame)
    {
        if (id == MainTexId) return;
        int loc = s.Location(id);
        if (loc < 0) return;
        switch (type)
        {
            case ShaderPropertyType.Float:
                GpuShader.Set(loc, value.X);
                break;
            case ShaderPropertyType.Texture:
            {
                int slot = _slot < 8 ? _slot++ : 7;
                Rlgl.ActiveTextureSlot(slot);
                Rlgl.EnableTexture(_textures.Sample(texture ?? Skerry.Engine.Texture2D.whiteTexture, frame));
                Rlgl.ActiveTextureSlot(0);
                GpuShader.Set(loc, slot);
                break;
            }
            default:
                GpuShader.Set(loc, value);
                break;
        }
    }
}
