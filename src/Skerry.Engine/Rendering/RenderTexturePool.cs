namespace Skerry.Engine;

/// <summary>The world's temporary render textures and the GPU images waiting to be freed by the backend.</summary>
internal sealed class RenderTexturePool
{
    /// <summary>Frames a free temporary texture stays pooled before it is dropped.</summary>
    public const int KeepFrames = 60;

    readonly List<RenderTexture> _pooled = new();
    readonly List<RenderTexture> _gpuReleases = new();

    public int pooledCount => _pooled.Count;

    public int inUseCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _pooled.Count; i++) if (_pooled[i]._inUse) n++;
            return n;
        }
    }

    public int pendingGpuReleases => _gpuReleases.Count;

    public RenderTexture Get(int width, int height, int depth)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        for (int i = 0; i < _pooled.Count; i++)
        {
            RenderTexture t = _pooled[i];
            if (t._inUse || t.width != width || t.height != height || t.depth != depth) continue;
            t._inUse = true;
            t._lastUsedFrame = Time.frameCount;
            t.filterMode = FilterMode.Bilinear;
            return t;
        }
        var made = new RenderTexture(width, height, depth) { name = "temporary", _temporary = true, _inUse = true, _lastUsedFrame = Time.frameCount };
        _pooled.Add(made);
        return made;
    }

    public void Release(RenderTexture t)
    {
        if (!t._temporary || !t._inUse) return;
        t._inUse = false;
        t._lastUsedFrame = Time.frameCount;
    }

    public void QueueGpuRelease(RenderTexture t)
    {
        if (t._released) return;
        t._released = true;
        _gpuReleases.Add(t);
    }

    /// <summary>Drops free temporaries unused for <see cref="KeepFrames"/> frames.</summary>
    public void Trim()
    {
        int now = Time.frameCount;
        for (int i = _pooled.Count - 1; i >= 0; i--)
        {
            RenderTexture t = _pooled[i];
            if (t._inUse || now - t._lastUsedFrame < KeepFrames) continue;
            _pooled.RemoveAt(i);
            t._temporary = false;
            QueueGpuRelease(t);
        }
    }

    /// <summary>Tells the backend (if any) which GPU images to free, then forgets them.</summary>
    public void FlushGpuReleases(IRenderBackend? backend)
    {
        if (_gpuReleases.Count == 0) return;
        if (backend != null)
        {
            // Runs before this frame's drawing, so a texture used again after its release is simply made anew.
            for (int i = 0; i < _gpuReleases.Count; i++) backend.ReleaseTexture(_gpuReleases[i]);
        }
        for (int i = 0; i < _gpuReleases.Count; i++) _gpuReleases[i]._released = false;
        _gpuReleases.Clear();
    }

    public void Clear()
    {
        for (int i = 0; i < _pooled.Count; i++)
        {
            _pooled[i]._temporary = false;
            QueueGpuRelease(_pooled[i]);
        }
        _pooled.Clear();
    }
}
