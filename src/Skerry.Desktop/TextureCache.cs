using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// GPU images: each engine <see cref="Texture2D"/> uploaded on first use and again when its version changes, each
/// <see cref="RenderTexture"/> a framebuffer made at its size; filter modes follow the engine texture's.
/// </summary>
/// <remarks>
/// Main thread. Everything is stored the OpenGL way up (row 0 at the bottom), like the engine's textures and
/// screen coordinates, so sampling needs no flips. Unused images are unloaded after a while, render textures also
/// when the engine releases them; Dispose unloads all.
/// </remarks>
internal sealed unsafe class TextureCache : IDisposable
{
    const int UnusedFrames = 600;

    struct Image2D
    {
        public Raylib_cs.Texture2D gpu;
        public int version;
        public FilterMode filter;
        public int lastUsedFrame;
    }

    struct Target
    {
        public Raylib_cs.RenderTexture2D gpu;
        public FilterMode filter;
        public int lastUsedFrame;
    }

    readonly Dictionary<Skerry.Engine.Texture2D, Image2D> _images = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    readonly List<object> _sweep = new();
    byte[] _pixels = Array.Empty<byte>();

    public int imageCount => _images.Count;

    /// <summary>The viewport of the target being drawn (the renderer keeps it current), restored after a new framebuffer is cleared.</summary>
    public int viewportWidth = 1, viewportHeight = 1;

    public int targetCount => _targets.Count;

    /// <summary>The GL texture to sample for an engine texture (a render texture's colour image, made if needed).</summary>
    public uint Sample(Texture texture, int frame)
    {
        if (texture is RenderTexture rt) return rt.isBackBuffer ? 0 : Framebuffer(rt, frame).Texture.Id;
        return texture is Skerry.Engine.Texture2D t2 ? Image(t2, frame).Id : 0;
    }

    /// <summary>The uploaded image of a CPU texture.</summary>
    public Raylib_cs.Texture2D Image(Skerry.Engine.Texture2D texture, int frame)
    {
        ref Image2D e = ref CollectionsMarshal.GetValueRefOrAddDefault(_images, texture, out bool exists);
        if (exists && (e.version != texture.version || e.gpu.Width != texture.width || e.gpu.Height != texture.height))
        {
            Raylib.UnloadTexture(e.gpu);
            exists = false;
        }
        if (!exists)
        {
            e.gpu = Upload(texture);
            e.version = texture.version;
            e.filter = (FilterMode)(-1);
        }
        if (e.filter != texture.filterMode)
        {
            // A one-texel image reads the same filtered or not (the white stand-in every untextured surface samples),
            // and a software renderer's nearest read is a quarter of a filtered one.
            FilterMode mode = texture.width == 1 && texture.height == 1 ? FilterMode.Point : texture.filterMode;
            Raylib.SetTextureFilter(e.gpu, Filter(mode, e.gpu.Mipmaps));
            e.filter = texture.filterMode;
        }
        e.lastUsedFrame = frame;
        return e.gpu;
    }

    /// <summary>The framebuffer of a render texture, made again when its size changed.</summary>
    public Raylib_cs.RenderTexture2D Framebuffer(RenderTexture rt, int frame)
    {
        ref Target e = ref CollectionsMarshal.GetValueRefOrAddDefault(_targets, rt, out bool exists);
        int w = Math.Max(1, rt.width), h = Math.Max(1, rt.height);
        if (exists && (e.gpu.Texture.Width != w || e.gpu.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(e.gpu);
            exists = false;
        }
        if (!exists)
        {
            e.gpu = Raylib.LoadRenderTexture(w, h);
            e.filter = (FilterMode)(-1);
            Raylib.SetTextureWrap(e.gpu.Texture, TextureWrap.Clamp);
            ClearNew(e.gpu);
        }
        if (e.filter != rt.filterMode)
        {
            Raylib.SetTextureFilter(e.gpu.Texture, Filter(rt.filterMode, 1));
            e.filter = rt.filterMode;
        }
        e.lastUsedFrame = frame;
        return e.gpu;
    }

    /// <summary>
    /// A new framebuffer holds whatever the driver left in that memory: it starts transparent black, as a texture
    /// read before anything drew into it should look. Whatever target was bound stays bound.
    /// </summary>
    void ClearNew(Raylib_cs.RenderTexture2D fb)
    {
        uint previous = Rlgl.GetActiveFramebuffer();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fb.Id);
        Rlgl.Viewport(0, 0, fb.Texture.Width, fb.Texture.Height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        if (previous == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(previous);
        Rlgl.Viewport(0, 0, viewportWidth, viewportHeight);
    }

    /// <summary>The engine no longer uses this render texture.</summary>
    public void Release(RenderTexture rt)
    {
        if (!_targets.Remove(rt, out Target e)) return;
        Raylib.UnloadRenderTexture(e.gpu);
    }

    Raylib_cs.Texture2D Upload(Skerry.Engine.Texture2D texture)
    {
        ReadOnlySpan<Skerry.Engine.Color> src = texture.pixels;
        int w = texture.width, h = texture.height;
        int n = w * h * 4;
        if (_pixels.Length < n) _pixels = new byte[n];
        for (int i = 0; i < w * h && i < src.Length; i++)
        {
            Skerry.Engine.Color c = src[i];
            _pixels[i * 4] = Byte(c.r);
            _pixels[i * 4 + 1] = Byte(c.g);
            _pixels[i * 4 + 2] = Byte(c.b);
            _pixels[i * 4 + 3] = Byte(c.a);
        }
        Raylib_cs.Texture2D gpu;
        fixed (byte* p = _pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.filterMode == FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref gpu);
        return gpu;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static TextureFilter Filter(FilterMode mode, int mipmaps) => mode switch
    {
        FilterMode.Point => TextureFilter.Point,
        FilterMode.Trilinear when mipmaps > 1 => TextureFilter.Trilinear,
        _ => TextureFilter.Bilinear,
    };

    /// <summary>Unloads images and framebuffers nothing has used for a while.</summary>
    public void Sweep(int frame)
    {
        _sweep.Clear();
        foreach (KeyValuePair<Skerry.Engine.Texture2D, Image2D> kv in _images)
            if (frame - kv.Value.lastUsedFrame > UnusedFrames) _sweep.Add(kv.Key);
        foreach (KeyValuePair<RenderTexture, Target> kv in _targets)
            if (frame - kv.Value.lastUsedFrame > UnusedFrames) _sweep.Add(kv.Key);
        foreach (object o in _sweep)
        {
            if (o is RenderTexture rt) Release(rt);
            else if (o is Skerry.Engine.Texture2D t && _images.Remove(t, out Image2D e)) Raylib.UnloadTexture(e.gpu);
        }
        _sweep.Clear();
    }

    public void Dispose()
    {
        foreach (Image2D e in _images.Values) Raylib.UnloadTexture(e.gpu);
        foreach (Target e in _targets.Values) Raylib.UnloadRenderTexture(e.gpu);
        _images.Clear();
        _targets.Clear();
    }
}
