using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>The GPU image of each interface <see cref="Sprite"/>, uploaded on first draw and unloaded once unused for a while.</summary>
/// <remarks>Main thread. Sprites' pixels never change, so one upload lasts; Dispose unloads all.</remarks>
internal sealed unsafe class SpriteCache : IDisposable
{
    const int UnusedFrames = 600;

    struct Entry
    {
        public Raylib_cs.Texture2D gpu;
        public int lastUsedFrame;
    }

    readonly Dictionary<Sprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Sprite> _sweep = new();

    public Raylib_cs.Texture2D Get(Sprite sprite, int frame)
    {
        ref Entry e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, sprite, out bool exists);
        if (!exists)
        {
            ReadOnlySpan<byte> rgba = sprite.pixels;
            fixed (byte* p = rgba)
            {
                // Sprites are stored top row first, as raylib's 2D drawing reads them.
                var image = new Raylib_cs.Image { Data = p, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.gpu = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(e.gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.gpu, TextureWrap.Clamp);
        }
        e.lastUsedFrame = frame;
        return e.gpu;
    }

    public void Sweep(int frame)
    {
        _sweep.Clear();
        foreach (KeyValuePair<Sprite, Entry> kv in _entries)
            if (frame - kv.Value.lastUsedFrame > UnusedFrames) _sweep.Add(kv.Key);
        foreach (Sprite s in _sweep)
            if (_entries.Remove(s, out Entry e)) Raylib.UnloadTexture(e.gpu);
        _sweep.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Raylib.UnloadTexture(e.gpu);
        _entries.Clear();
    }
}
