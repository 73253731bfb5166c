namespace Skerry.Engine;

/// <summary>
/// The world's rendering state: live renderers, the render texture pool, named meshes and materials, and blits
/// waiting for the render phase.
/// </summary>
internal sealed class RenderSystem : EngineSystem
{
    struct PendingBlit
    {
        public Texture source;
        public RenderTexture destination;
        public Material? material;
        public int pass;
    }

    public readonly RenderTexturePool pool = new();
    readonly Dictionary<string, Material?> _materials = new(StringComparer.Ordinal);
    readonly Dictionary<string, Mesh?> _meshes = new(StringComparer.Ordinal);
    MeshRenderer[] _renderers = new MeshRenderer[64];
    int _rendererCount;
    PendingBlit[] _pending = new PendingBlit[8];
    int _pendingCount;

    /// <summary>The backend of the render phase in progress; null outside it or headless.</summary>
    public IRenderBackend? backend;
    /// <summary>True during phase 6.</summary>
    public bool rendering;
    /// <summary>Blits asked for since the world started (headless ones included).</summary>
    public int blitCount;

    // Named-asset registration also brings the cache releasers, which must exist even if no scene named an asset yet.
    static RenderSystem() => RenderAssets.Ensure();


    public ReadOnlySpan<MeshRenderer> renderers => new(_renderers, 0, _rendererCount);

    public void Add(MeshRenderer r)
    {
        if (r._renderIndex >= 0) return;
        if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
        r._renderIndex = _rendererCount;
        _renderers[_rendererCount++] = r;
    }

    public void Remove(MeshRenderer r)
    {
        int i = r._renderIndex;
        if (i < 0) return;
        int last = --_rendererCount;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i]._renderIndex = i;
        }
        _renderers[last] = null!;
        r._renderIndex = -1;
    }

    public void Blit(Texture source, RenderTexture destination, Material? material, int pass)
    {
        blitCount++;
        if (rendering)
        {
            backend?.Blit(source, destination, material, pass);
            return;
        }
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = new PendingBlit { source = source, destination = destination, material = material, pass = pass };
    }

    /// <summary>Hands the blits asked for outside the render phase to the backend (or drops them headless).</summary>
    public void FlushPendingBlits()
    {
        for (int i = 0; i < _pendingCount; i++)
        {
            ref PendingBlit p = ref _pending[i];
            backend?.Blit(p.source, p.destination, p.material, p.pass);
            p = default;
        }
        _pendingCount = 0;
    }

    public Material? FindMaterial(string name)
    {
        if (_materials.TryGetValue(name, out Material? m)) return m;
        var errors = new List<SceneError>();
        m = MaterialFile.Load(world.assetRoot, name, errors);
        foreach (SceneError e in errors) Log.Error(e.ToString());
        _materials[name] = m;
        return m;
    }

    public Mesh? FindMesh(string name)
    {
        if (_meshes.TryGetValue(name, out Mesh? m)) return m;
        m = MeshPrimitives.Create(name);
        _meshes[name] = m;
        return m;
    }

    public void ReleaseAssets()
    {
        _materials.Clear();
        _meshes.Clear();
    }

    public void EndFrame() => pool.Trim();

    public override void Shutdown()
    {
        pool.Clear();
        _pendingCount = 0;
    }
}
