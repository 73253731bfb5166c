using System.Numerics;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// Draws what the engine's render pipeline hands over: each camera's scene into its target (opaque first, then blob
/// shadows, then the transparent renderers back to front) and the image passes of <see cref="Graphics.Blit"/>.
/// </summary>
/// <remarks>
/// Main thread, inside phase 6. Meshes, programs and textures are made on the GPU once and kept by the caches,
/// which unload what goes unused; raylib's own 2D batch is flushed before and after so canvases can follow.
/// </remarks>
internal sealed unsafe class Renderer : IRenderBackend, IDisposable
{
    const int SweepEvery = 120;

    readonly Action _beginDrawing;
    readonly ShaderLibrary _shaders;
    readonly MeshCache _meshes = new();
    readonly TextureCache _textures = new();
    readonly BlobShadows _shadows;
    readonly SurfaceProperties _props;
    readonly Mesh _screenQuad = ScreenQuad();
    readonly Dictionary<(string?, int), string> _passNames = new();
    int _frame;
    int _pass;

    public Renderer(string shaderFolder, Action beginDrawing)
    {
        _beginDrawing = beginDrawing;
        _shaders = new ShaderLibrary(shaderFolder);
        _props = new SurfaceProperties(_textures);
        _shadows = new BlobShadows(this);
    }

    public ShaderLibrary shaders => _shaders;
    public MeshCache meshes => _meshes;
    public TextureCache textures => _textures;
    public int frame => _frame;
    internal SurfaceProperties props => _props;
    /// <summary>Draw calls made in the last frame.</summary>
    public int drawCalls { get; private set; }
    /// <summary>Something was drawn into the screen since the backend last cleared this.</summary>
    public bool screenDrawn;
    /// <summary>The per-part timings of --profile-passes (off by default).</summary>
    public PassProfiler passes { get; set; } = new(false);

    public void BeginFrame()
    {
        _beginDrawing();
        passes.MarkUpdate();
        _frame++;
        drawCalls = 0;
        _props.Forget();
    }

    public void DrawScene(in SceneDraw draw)
    {
        Rlgl.DrawRenderBatchActive();
        _pass++;
        _props.Forget();
        Bind(draw.target);
        Clear(draw.camera);

        Matrix4x4 viewProj = draw.worldToClip;
        var view = new ViewGlobals(draw.camera, _pass);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        ReadOnlySpan<MeshRenderer> opaque = draw.opaque;
        for (int i = 0; i < opaque.Length; i++) DrawRenderer(opaque[i], viewProj, view);
        passes.Mark("scene: opaque");
        if (draw.camera.clearFlags == CameraClearFlags.SolidColor) DrawSky(draw.camera, viewProj, view);
        passes.Mark("scene: sky");

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        _shadows.Draw(draw.opaque, draw.transparent, viewProj, view);
        passes.Mark("scene: blob shadows");

        ReadOnlySpan<MeshRenderer> transparent = draw.transparent;
        for (int i = 0; i < transparent.Length; i++)
        {
            MeshRenderer r = transparent[i];
            Rlgl.SetBlendMode(r.sharedMaterial!.blendMode == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            DrawRenderer(r, viewProj, view);
        }
        Restore2D();
        passes.Mark("scene: transparent");
    }

    static readonly int InvViewProjId = Shader.PropertyToID("_InvViewProj");
    static readonly int SkyZenithId = Shader.PropertyToID("_SkyZenith");
    static readonly int SkyParamsId = Shader.PropertyToID("_SkyParams");

    /// <summary>The camera's sky gradient over the cleared background, when it has one.</summary>
    /// <remarks>
    /// Drawn after the opaque renderers, on the far plane with the depth test on: only the pixels they left to the
    /// background are shaded, not the whole screen.
    /// </remarks>
    void DrawSky(Camera camera, in Matrix4x4 viewProj, in ViewGlobals view)
    {
        SkyGradient? sky = camera.GetComponent<SkyGradient>();
        if (sky == null || !sky.enabled || !Matrix4x4.Invert(viewProj, out Matrix4x4 inv)) return;
        // Below the horizon the gradient is the background colour the camera has just cleared to: a view that looks
        // down past it everywhere (the game's usual one) needs no sky at all.
        if (!SeesAboveHorizon(inv, camera.node.position)) return;
        GpuShader s = _shaders.Pass("sky", _frame);
        if (s.fallback) return;
        Rlgl.EnableShader(s.id);
        view.Apply(s);
        GpuShader.Set(s.Location(InvViewProjId), inv);
        Color z = sky.ZenithFor(camera.backgroundColor);
        GpuShader.Set(s.Location(SkyZenithId), new Vector4(z.r, z.g, z.b, 1f));
        GpuShader.Set(s.Location(SkyParamsId), new Vector4(sky.height, sky.horizonGlow, 0f, 0f));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Draw(_meshes.Get(_screenQuad, _frame));
        Rlgl.EnableBackfaceCulling();
        _props.Forget();
    }

    /// <summary>True when some corner of the view looks above the horizon (the view's highest points are its corners).</summary>
    internal static bool SeesAboveHorizon(in Matrix4x4 clipToWorld, Vector3 eye)
    {
        for (int i = 0; i < 4; i++)
        {
            var ndc = new Vector4(i % 2 == 0 ? -1f : 1f, i < 2 ? -1f : 1f, 1f, 1f);
            Vector4 far = Vector4.Transform(ndc, clipToWorld);
            if (MathF.Abs(far.W) < 1e-12f) return true;
            if (far.Y / far.W - eye.Y > 0f) return true;
        }
        return false;
    }

    void DrawRenderer(MeshRenderer r, in Matrix4x4 viewProj, in ViewGlobals view)
    {
        Material? m = r.sharedMaterial;
        Mesh? mesh = r.mesh;
        if (m == null || mesh == null) return;
        DrawMesh(mesh, m, r.node.localToWorldMatrix, viewProj, view, null, r.seeThrough);
    }

    static readonly int SeeThroughId = Shader.PropertyToID("_SeeThrough");

    /// <summary>Draws one mesh with a material's properties, through its own program or the one named.</summary>
    internal void DrawMesh(Mesh mesh, Material m, in Matrix4x4 model, in Matrix4x4 viewProj, in ViewGlobals view, string? shaderName,
        float seeThrough = 0f)
    {
        MeshCache.Gpu gpu = _meshes.Get(mesh, _frame);
        if (gpu.count == 0) return;
        GpuShader s = _shaders.Surface(shaderName ?? m.shader, m, _frame);
        Rlgl.EnableShader(s.id);
        if (s.boundPass != view.pass) view.Apply(s);
        _props.Bind(s, m, _frame, null);
        GpuShader.Set(s.mvp, model * viewProj);
        GpuShader.Set(s.matModel, model);
        // Set on every draw that has it: the uniform stays on the program, and most renderers are solid.
        GpuShader.Set(s.Location(SeeThroughId), seeThrough);
        if (s.matNormal >= 0)
        {
            Matrix4x4.Invert(model, out Matrix4x4 inv);
            GpuShader.Set(s.matNormal, Matrix4x4.Transpose(inv));
        }
        Draw(gpu);
    }

    void Draw(MeshCache.Gpu gpu)
    {
        if (!Rlgl.EnableVertexArray(gpu.vao)) return;
        Rlgl.DrawVertexArray(0, gpu.count);
        Rlgl.DisableVertexArray();
        drawCalls++;
    }

    public void Blit(Texture source, RenderTexture destination, Material? material, int pass)
    {
        Rlgl.DrawRenderBatchActive();
        _props.Forget();
        if (source is RenderTexture { isBackBuffer: true })
        {
            // The pipeline renders a camera with image passes into a texture of its own; the screen is never read.
            Log.Warning("Graphics.Blit: reading the screen is not supported; the pass is skipped");
            return;
        }
        Bind(destination);
        GpuShader s = _shaders.Pass(material?.shader, material, _frame);
        Rlgl.EnableShader(s.id);
        if (material != null) _props.Bind(s, material, _frame, source);
        else _props.BindSource(s, source, _frame);
        GpuShader.Set(s.texelSize, new Vector4(1f / source.width, 1f / source.height, source.width, source.height));
        GpuShader.Set(s.passIndex, pass);
        GpuShader.Set(s.time, Time.time);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        BlendMode blend = material == null ? BlendMode.Opaque : Shader.Find(material.shader)?.PassBlend(pass, material.blendMode) ?? material.blendMode;
        if (blend == BlendMode.Opaque) Rlgl.DisableColorBlend();
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        }
        Draw(_meshes.Get(_screenQuad, _frame));
        Restore2D();
        if (passes.enabled) passes.Mark(PassName(material?.shader, pass, destination));
    }

    string PassName(string? shader, int pass, RenderTexture destination)
    {
        int key = destination.isBackBuffer ? -1 - pass : pass;
        if (!_passNames.TryGetValue((shader, key), out string? name))
        {
            name = $"image: {shader ?? "copy"}.{pass}{(destination.isBackBuffer ? " (screen)" : "")}";
            _passNames[(shader, key)] = name;
        }
        return name;
    }

    /// <summary>Draws the quad that covers the viewport with the program and textures bound now.</summary>
    internal void DrawScreenQuad() => Draw(_meshes.Get(_screenQuad, _frame));

    public void ReleaseTexture(RenderTexture texture) => _textures.Release(texture);

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Restore2D();
        if (_frame % SweepEvery == 0)
        {
            _meshes.Sweep(_frame);
            _textures.Sweep(_frame);
            _shaders.Sweep(_frame);
        }
    }

    /// <summary>Makes the target current with a viewport covering it.</summary>
    void Bind(RenderTexture target)
    {
        int w, h;
        if (target.isBackBuffer)
        {
            screenDrawn = true;
            Rlgl.DisableFramebuffer();
            w = Screen.width;
            h = Screen.height;
        }
        else
        {
            Raylib_cs.RenderTexture2D fb = _textures.Framebuffer(target, _frame);
            Rlgl.EnableFramebuffer(fb.Id);
            w = fb.Texture.Width;
            h = fb.Texture.Height;
        }
        Rlgl.Viewport(0, 0, w, h);
        _textures.viewportWidth = w;
        _textures.viewportHeight = h;
    }

    static void Clear(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            {
                Color c = cam.backgroundColor;
                Rlgl.ClearColor(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
                Rlgl.ClearScreenBuffers();
                break;
            }
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>Leaves the GL state as raylib's 2D drawing expects it: the screen, no depth, alpha blending.</summary>
    void Restore2D()
    {
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Screen.width, Screen.height);
        _textures.viewportWidth = Screen.width;
        _textures.viewportHeight = Screen.height;
        _props.Forget();
    }

    internal static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Two triangles over the whole target in clip space, texture coordinates 0..1 from the bottom left.</summary>
    static Mesh ScreenQuad() => new()
    {
        name = "screen quad",
        vertices = new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
        normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
        uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
    }
}
