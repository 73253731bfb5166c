using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// Draws an interface image through its own material: the material's shader as an image pass (blit.vs with
/// NAME.fs) over the image's rectangle, with the screen behind the image at hand.
/// </summary>
/// <remarks>
/// <para>What the program gets besides the material's properties: "_MainTex" the sprite (white without one; stored top
/// row first, so sample it at (u, 1 - v)), "_GrabTex" a copy of the screen as it was before the image (taken only
/// when the program reads it) with "_GrabTex_TexelSize" (1 / width, 1 / height, width, height), "_ScreenRect" the
/// rectangle of the pass in screen UV (x, y, width, height from the bottom left), "_UiColor" the image's colour with
/// its tint and group alpha, and "_Pass". vUv runs 0..1 across the rectangle.</para>
/// <para>A shader of several passes runs them in turn: every pass but the last covers the whole screen and writes
/// into a scratch image that the next pass reads as "_GrabTex"; the last one draws the rectangle onto the screen,
/// blended as the material says. Main thread, inside the interface painter's frame; Dispose unloads the images.</para>
/// </remarks>
internal sealed unsafe partial class UiMaterialPass : IDisposable
{
    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;
    static readonly int GrabTexId = Shader.PropertyToID("_GrabTex");
    static readonly int GrabTexelId = Shader.PropertyToID("_GrabTex_TexelSize");
    static readonly int ScreenRectId = Shader.PropertyToID("_ScreenRect");
    static readonly int UiColorId = Shader.PropertyToID("_UiColor");

    readonly Renderer _renderer;
    RenderTexture2D _grab, _scratch;
    bool _hasGrab, _hasScratch;

    public UiMaterialPass(Renderer renderer) => _renderer = renderer;

    /// <summary>Passes drawn in the last call (for checks).</summary>
    public int lastPasses { get; private set; }

    /// <summary>Draws <paramref name="m"/> over <paramref name="box"/> (top-left origin, pixels).</summary>
    public void Draw(Material m, Rectangle box, Skerry.Engine.Color color, Raylib_cs.Texture2D? sprite, int frame)
    {
        int sw = Math.Max(1, Screen.width), sh = Math.Max(1, Screen.height);
        Rlgl.DrawRenderBatchActive();
        GpuShader s = _renderer.shaders.Pass(m.shader, frame);
        int passes = Math.Max(1, Shader.Find(m.shader)?.passCount ?? 1);
        bool grabs = s.Location(GrabTexId) >= 0;
        // Passes before the last hand their picture on through the grab images: without them only the last is drawn.
        if (grabs) Grab(sw, sh);
        else passes = 1;
        lastPasses = passes;

        var full = new Vector4(0f, 0f, 1f, 1f);
        float bx = box.X, by = sh - (box.Y + box.Height);
        var rect = new Vector4(bx / sw, by / sh, box.Width / sw, box.Height / sh);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        bool readGrab = true;
        for (int pass = 0; pass < passes; pass++)
        {
            bool last = pass == passes - 1;
            uint source = readGrab ? _grab.Texture.Id : _scratch.Texture.Id;
            if (last)
            {
                Rlgl.DisableFramebuffer();
                Rlgl.Viewport((int)MathF.Round(bx), (int)MathF.Round(by), Math.Max(1, (int)MathF.Round(box.Width)), Math.Max(1, (int)MathF.Round(box.Height)));
                if (m.blendMode == BlendMode.Opaque) Rlgl.DisableColorBlend();
                else
                {
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(m.blendMode == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                }
            }
            else
            {
                RenderTexture2D target = readGrab ? Scratch(sw, sh) : _grab;
                Rlgl.EnableFramebuffer(target.Id);
                Rlgl.Viewport(0, 0, sw, sh);
                Rlgl.DisableColorBlend();
            }
            Rlgl.EnableShader(s.id);
            _renderer.props.Forget();
            _renderer.props.Bind(s, m, frame, null);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(sprite?.Id ?? _renderer.textures.Sample(Skerry.Engine.Texture2D.whiteTexture, frame));
            GpuShader.Set(s.mainTex, 0);
            if (grabs)
            {
                Rlgl.ActiveTextureSlot(7);
                Rlgl.EnableTexture(source);
                Rlgl.ActiveTextureSlot(0);
                GpuShader.Set(s.Location(GrabTexId), 7);
                GpuShader.Set(s.Location(GrabTexelId), new Vector4(1f / sw, 1f / sh, sw, sh));
            }
            GpuShader.Set(s.Location(ScreenRectId), last ? rect : full);
            GpuShader.Set(s.Location(UiColorId), new Vector4(color.r, color.g, color.b, color.a));
            GpuShader.Set(s.passIndex, pass);
            GpuShader.Set(s.time, Time.time);
            _renderer.DrawScreenQuad();
            readGrab = !readGrab;
        }
        Rlgl.ActiveTextureSlot(7);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, sw, sh);
        _renderer.props.Forget();
    }

    /// <summary>Copies the screen as it is now into the grab image.</summary>
    void Grab(int w, int h)
    {
        if (_hasGrab && (_grab.Texture.Width != w || _grab.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(_grab);
            _hasGrab = false;
        }
        if (!_hasGrab)
        {
            _grab = Make(w, h);
            _hasGrab = true;
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _grab.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    RenderTexture2D Scratch(int w, int h)
    {
        if (_hasScratch && (_scratch.Texture.Width != w || _scratch.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(_scratch);
            _hasScratch = false;
        }
        if (!_hasScratch)
        {
            _scratch = Make(w, h);
            _hasScratch = true;
        }
        return _scratch;
    }

    static RenderTexture2D Make(int w, int h)
    {
        RenderTexture2D t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    // raylib's own copy between framebuffers; the binding declares it without its arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (_hasGrab) Raylib.UnloadRenderTexture(_grab);
        if (_hasScratch) Raylib.UnloadRenderTexture(_scratch);
        _hasGrab = _hasScratch = false;
    }
}
