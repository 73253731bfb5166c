using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// Interface images with a material (the sound panel's blur): the picture drawn so far is copied and drawn back
/// inside the image's rectangle through the material's shader, assets/shaders/NAME.fs, the image-pass fragment
/// program, which gets "_MainTex" (the copy), "_MainTex_TexelSize", and the material's "_Color" and "_Radius".
/// </summary>
/// <remarks>Main thread, inside the interface drawing. A shader that is missing or does not compile is one warning,
/// and the image is then drawn as a plain one. Dispose unloads the copy and the programs.</remarks>
internal sealed class BackdropPass : IDisposable
{
    const string Vs = "#version 330\nin vec3 vertexPosition;\nin vec2 vertexTexCoord;\nin vec4 vertexColor;\nuniform mat4 mvp;\nout vec2 vUv;\n" +
                      "void main() { vUv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }\n";
    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    sealed class Program
    {
        public Raylib_cs.Shader shader;
        public int color, radius, texel;
    }

    readonly string _folder;
    readonly Dictionary<string, Program?> _programs = new(StringComparer.Ordinal);
    RenderTexture2D _copy;
    bool _hasCopy;

    public BackdropPass(string shaderFolder) => _folder = shaderFolder;

    // Raylib-cs binds this rlgl call without its arguments; raylib's own takes the two rectangles and the buffers.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Draws the image's backdrop; false when its shader cannot be had (draw the image plainly then).</summary>
    public bool Draw(Material material, Rectangle box, Raylib_cs.Color tint)
    {
        Program? p = Get(material.shader);
        if (p == null) return false;
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return true;
        if (!_hasCopy || _copy.Texture.Width != w || _copy.Texture.Height != h)
        {
            if (_hasCopy) Raylib.UnloadRenderTexture(_copy);
            _copy = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_copy.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_copy.Texture, TextureWrap.Clamp);
            _hasCopy = true;
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _copy.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.DisableFramebuffer();

        Raylib.BeginShaderMode(p.shader);
        Skerry.Engine.Color c = material.HasProperty("_Color") ? material.GetColor("_Color") : Skerry.Engine.Color.white;
        Raylib.SetShaderValue(p.shader, p.color, new System.Numerics.Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.shader, p.radius, material.HasProperty("_Radius") ? material.GetFloat("_Radius") : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(p.shader, p.texel, new System.Numerics.Vector4(1f / w, 1f / h, w, h), ShaderUniformDataType.Vec4);
        // The copy is stored bottom row first: a source of negative height reads it the right way up.
        var src = new Rectangle(box.X, h - box.Y - box.Height, box.Width, -box.Height);
        Raylib.DrawTexturePro(_copy.Texture, src, box, System.Numerics.Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
        return true;
    }

    Program? Get(string name)
    {
        if (_programs.TryGetValue(name, out Program? p)) return p;
        string path = Path.Combine(_folder, name + ".fs");
        string? fs = null;
        try
        {
            fs = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Shader file {path} cannot be read for an interface image ({e.Message}); the image is drawn plainly");
        }
        if (fs != null)
        {
            Raylib_cs.Shader sh = Raylib.LoadShaderFromMemory(Vs, fs);
            if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
                Log.Warning($"Shader file {path} does not compile for an interface image; the image is drawn plainly");
            else
                p = new Program
                {
                    shader = sh,
                    color = Raylib.GetShaderLocation(sh, "_Color"),
                    radius = Raylib.GetShaderLocation(sh, "_Radius"),
                    texel = Raylib.GetShaderLocation(sh, "_MainTex_TexelSize"),
                };
        }
        _programs[name] = p;
        return p;
    }

    public void Dispose()
    {
        foreach (Program? p in _programs.Values)
            if (p != null) Raylib.UnloadShader(p.shader);
        _programs.Clear();
        if (_hasCopy) Raylib.UnloadRenderTexture(_copy);
        _hasCopy = false;
    }
}
