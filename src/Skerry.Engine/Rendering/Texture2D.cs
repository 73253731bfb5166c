namespace Skerry.Engine;

/// <summary>A texture whose pixels live in memory and are uploaded by the backend.</summary>
/// <remarks>Pixels are stored row by row from the bottom row up. Main thread only.</remarks>
public sealed class Texture2D : Texture
{
    static readonly Texture2D White = Solid("white", Color.white);
    static readonly Texture2D Black = Solid("black", Color.black);

    Color[] _pixels;

    /// <summary>Makes a texture of a size, every pixel transparent black.</summary>
    public Texture2D(int width, int height) : base(width, height) => _pixels = new Color[this.width * this.height];

    /// <summary>A 4 × 4 opaque white texture, shared; do not change its pixels.</summary>
    public static Texture2D whiteTexture => White;

    /// <summary>A 4 × 4 opaque black texture, shared; do not change its pixels.</summary>
    public static Texture2D blackTexture => Black;

    /// <summary>The pixels, bottom row first; call <see cref="Apply"/> after changing them.</summary>
    public ReadOnlySpan<Color> pixels => _pixels;

    /// <summary>The colour at a pixel (clamped to the edges).</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    /// <summary>Sets a pixel; seen by the backend after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color c) => _pixels[Index(x, y)] = c;

    /// <summary>Replaces every pixel (the span must hold width × height colours).</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"expected {_pixels.Length} colours, got {colors.Length}", nameof(colors));
        colors.CopyTo(_pixels);
    }

    /// <summary>Marks the pixels as changed so that the backend uploads them again.</summary>
    public void Apply()
    {
        if (_pixels.Length != width * height) Array.Resize(ref _pixels, Math.Max(1, width) * Math.Max(1, height));
        version++;
    }

    int Index(int x, int y) => Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1);

    static Texture2D Solid(string name, Color c)
    {
        var t = new Texture2D(4, 4) { name = name };
        Array.Fill(t._pixels, c);
        return t;
    }

    /// <summary>The built-in texture of a name ("white", "black"), or null.</summary>
    public static Texture2D? Builtin(string name) => name switch
    {
        "white" => White,
        "black" => Black,
        _ => null,
    };
}
