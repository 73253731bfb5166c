using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Phase 6 of the frame, the same with or without a backend, after the camera brains moved their cameras: for every
/// enabled camera by ascending depth: OnPreCull on the behaviours of its object, the scene drawn, OnPostRender, and the
/// chain of OnRenderImage passes of its object's behaviours in component order, ending in the camera's target. A pass
/// another one has taken over for the frame (<see cref="IMergeableImagePass"/>) is left out of the chain.
/// </summary>
/// <remarks>
/// Callbacks that throw are logged and the frame goes on. The scene is drawn into the camera's target texture as it is
/// after OnPreCull (the screen when null); with image passes and no target texture, into a temporary texture of the
/// camera's pixel size. The chain ends in the target as it is after OnPostRender, so a pass that clears the target
/// there sends the image to the screen. Intermediate images are temporary textures of the source's size, released
/// after the frame's use. No allocation per frame once the buffers have grown.
/// </remarks>
internal static class RenderPipeline
{
    static Camera[] _cameras = new Camera[8];
    static Behaviour[] _effects = new Behaviour[8];
    static MeshRenderer[] _opaque = new MeshRenderer[256];
    static MeshRenderer[] _transparent = new MeshRenderer[64];
    static float[] _keys = new float[64];

    public static void Render(World world, IRenderBackend? backend)
    {
        CameraSystem? cams = world.TryGetSystem<CameraSystem>();
        RenderSystem? rs = world.TryGetSystem<RenderSystem>();
        if (cams == null && rs == null) return;
        rs ??= world.System<RenderSystem>();

        rs.pool.FlushGpuReleases(backend);
        rs.backend = backend;
        rs.rendering = true;
        try
        {
            backend?.BeginFrame();
            rs.FlushPendingBlits();
            if (cams != null)
            {
                int n = cams.Sorted(ref _cameras);
                for (int i = 0; i < n; i++)
                {
                    Camera c = _cameras[i];
                    _cameras[i] = null!;
                    if (c.isActiveAndEnabled) RenderCamera(world, rs, c, backend);
                }
            }
            backend?.EndFrame();
        }
        finally
        {
            rs.rendering = false;
            rs.backend = null;
        }
    }

    static void RenderCamera(World world, RenderSystem rs, Camera cam, IRenderBackend? backend)
    {
        List<Component> comps = cam.sceneObject.components;
        CallEach(world, comps, Callbacks.OnPreCull);
        if (!cam.isActiveAndEnabled) return;

        int effects = 0;
        Behaviour? lastTakenOver = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled || !b.Has(Callbacks.OnRenderImage)) continue;
            if (b is IMergeableImagePass { takenOver: true })
            {
                lastTakenOver = b;
                continue;
            }
            if (effects == _effects.Length) Array.Resize(ref _effects, effects * 2);
            _effects[effects++] = b;
        }
        if (effects == 0 && lastTakenOver != null) _effects[effects++] = lastTakenOver;

        RenderTexture target = cam.targetTexture ?? RenderTexture.backBuffer;
        RenderTexture scene = target;
        bool sceneTemporary = false;
        if (effects > 0 && target.isBackBuffer)
        {
            scene = rs.pool.Get(cam.pixelWidth, cam.pixelHeight, 24);
            sceneTemporary = true;
        }
        if (backend != null) Draw(rs, cam, scene, backend);

        CallEach(world, comps, Callbacks.OnPostRender);
        if (effects > 0) RunImagePasses(world, rs, cam, scene, sceneTemporary, effects);
        Array.Clear(_effects, 0, effects);
    }

    static void RunImagePasses(World world, RenderSystem rs, Camera cam, RenderTexture source, bool sourceTemporary, int effects)
    {
        RenderTexture final = cam.targetTexture ?? RenderTexture.backBuffer;
        if (ReferenceEquals(final, source))
        {
            // The target was kept: the chain needs its own copy to read from while it writes the target.
            RenderTexture copy = rs.pool.Get(source.width, source.height, 0);
            rs.Blit(source, copy, null, 0);
            source = copy;
            sourceTemporary = true;
        }
        for (int k = 0; k < effects; k++)
        {
            bool last = k == effects - 1;
            RenderTexture destination = last ? final : rs.pool.Get(source.width, source.height, 0);
            Behaviour b = _effects[k];
            if (b.isActiveAndEnabled)
            {
                try { b.CallOnRenderImage(source, destination); }
                catch (Exception e) { world.ReportException(e, b, "OnRenderImage"); }
            }
            else rs.Blit(source, destination, null, 0);
            if (sourceTemporary) rs.pool.Release(source);
            source = destination;
            sourceTemporary = !last;
        }
    }

    static void CallEach(World world, List<Component> comps, Callbacks which)
    {
        // Index loop: a callback may add components; those added now wait for the next frame.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.isActiveAndEnabled && b.Has(which)) world.Call(b, which);
        }
    }

    static void Draw(RenderSystem rs, Camera cam, RenderTexture target, IRenderBackend backend)
    {
        Matrix4x4 view = cam.worldToCameraMatrix;
        Matrix4x4 proj = cam.projectionMatrix;
        Frustum frustum = Frustum.FromMatrix(view * proj);
        int mask = cam.cullingMask.value;
        ReadOnlySpan<MeshRenderer> all = rs.renderers;
        if (_opaque.Length < all.Length) _opaque = new MeshRenderer[Math.Max(all.Length, _opaque.Length * 2)];
        int opaque = 0, transparent = 0;
        for (int i = 0; i < all.Length; i++)
        {
            MeshRenderer r = all[i];
            Material? m = r.sharedMaterial;
            if (r.mesh == null || m == null || (mask & (1 << r.sceneObject.layer)) == 0) continue;
            Bounds b = r.bounds;
            if (!frustum.Intersects(b)) continue;
            if (m.blendMode == BlendMode.Opaque)
            {
                _opaque[opaque++] = r;
                continue;
            }
            if (transparent == _transparent.Length)
            {
                Array.Resize(ref _transparent, transparent * 2);
                Array.Resize(ref _keys, transparent * 2);
            }
            // Farthest first: sort ascending by negated view depth.
            _keys[transparent] = -Vector3.Transform(b.center, view).Z;
            _transparent[transparent++] = r;
        }
        if (transparent > 1) Array.Sort(_keys, _transparent, 0, transparent);
        try
        {
            backend.DrawScene(new SceneDraw(cam, target, view, proj,
                new ReadOnlySpan<MeshRenderer>(_opaque, 0, opaque), new ReadOnlySpan<MeshRenderer>(_transparent, 0, transparent)));
        }
        finally
        {
            Array.Clear(_opaque, 0, opaque);
            Array.Clear(_transparent, 0, transparent);
        }
    }
}
