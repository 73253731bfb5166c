using System.Numerics;

namespace Skerry.Engine;

/// <summary>A picture for an <see cref="Image"/>: a built-in shape or the pixels of an image file.</summary>
/// <remarks>
/// <para>Named assets: "circle", "ring", "rounded", "arrow", "finger", "joystick_base" and "joystick_knob" are
/// built in (white, with antialiased alpha, so the image colour tints them); any other name is looked up as
/// assets/sprites/NAME.png. Built-in sprites are shared by every world; image files are read once and kept until
/// <see cref="Resources.UnloadUnusedAssets"/>.</para>
/// <para>A sprite never changes after it is made, so the backend may upload its pixels once. The pixels of a
/// built-in shape are generated on first use; the backend may instead draw <see cref="shape"/> itself.</para>
/// </remarks>
[NamedAsset]
public sealed class Sprite
{
    static readonly Dictionary<string, Sprite?> Files = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Sprite> Builtins = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    static Sprite()
    {
        AssetTypes.Register<Sprite>(static (w, name) => Load(w, name));
        AssetTypes.AddReleaser(static _ =>
        {
            lock (Gate) Files.Clear();
        });
    }

    byte[]? _pixels;
    readonly float _corner;

    Sprite(string name, SpriteShape shape, int width, int height, Vector4 border, byte[]? pixels, float corner = 0f)
    {
        this.name = name;
        this.shape = shape;
        this.width = width;
        this.height = height;
        this.border = border;
        _pixels = pixels;
        _corner = corner;
    }

    /// <summary>The asset name.</summary>
    public string name { get; }
    /// <summary>What the sprite shows.</summary>
    public SpriteShape shape { get; }
    /// <summary>Width in pixels.</summary>
    public int width { get; }
    /// <summary>Height in pixels.</summary>
    public int height { get; }
    /// <summary>Width and height in pixels.</summary>
    public Vector2 size => new(width, height);
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top (zero when the sprite does not slice).</summary>
    public Vector4 border { get; }

    /// <summary>RGBA bytes, four per pixel, top row first (generated on first use for a built-in shape).</summary>
    public ReadOnlySpan<byte> pixels
    {
        get
        {
            byte[]? p = Volatile.Read(ref _pixels);
            if (p != null) return p;
            lock (Gate) _pixels ??= SpriteShapes.Render(shape, width, height, _corner);
            return _pixels;
        }
    }

    /// <summary>The sprite of this name, or null when there is none (a broken file is logged).</summary>
    public static Sprite? Find(string name) => Load(World.Require(), name);

    /// <summary>Makes a sprite from RGBA pixels, top row first (four bytes per pixel; the array is copied).</summary>
    public static Sprite Create(string name, int width, int height, ReadOnlySpan<byte> rgba, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"size {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        return new Sprite(name, SpriteShape.Image, width, height, border, rgba.ToArray());
    }

    /// <summary>
    /// Decodes every assets/sprites/*.png, adding one line per file that does not decode; returns the names of the
    /// broken ones (what refers to them is then said by the sprite's own line) and counts the files read.
    /// </summary>
    internal static HashSet<string> CheckFiles(string assetRoot, List<string> problems, out int files)
    {
        var broken = new HashSet<string>(StringComparer.Ordinal);
        files = 0;
        string dir = Path.Combine(assetRoot, "sprites");
        if (!Directory.Exists(dir)) return broken;
        string[] all = Directory.GetFiles(dir, "*.png");
        Array.Sort(all, StringComparer.Ordinal);
        foreach (string path in all)
        {
            files++;
            string? err;
            try { err = PngDecoder.Decode(File.ReadAllBytes(path), out _, out _, out _); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { err = "unreadable: " + e.Message; }
            if (err == null) continue;
            string name = Path.GetFileNameWithoutExtension(path);
            broken.Add(name);
            problems.Add($"sprites/{name}.png: {err}");
        }
        return broken;
    }

    internal static Sprite? Load(World w, string name)
    {
        Sprite? builtin = Builtin(name);
        if (builtin != null) return builtin;
        if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name)) return null;
        string path = Path.GetFullPath(Path.Combine(w.assetRoot, "sprites", name + ".png"));
        lock (Gate)
        {
            if (Files.TryGetValue(path, out Sprite? cached)) return cached;
        }
        Sprite? made = null;
        if (File.Exists(path))
        {
            string? err;
            byte[] rgba = Array.Empty<byte>();
            int width = 0, height = 0;
            try { err = PngDecoder.Decode(File.ReadAllBytes(path), out width, out height, out rgba); }
            catch (IOException e) { err = "unreadable: " + e.Message; }
            if (err == null) made = new Sprite(name, SpriteShape.Image, width, height, default, rgba);
            else Log.Error($"sprites/{name}.png: {err}");
        }
        lock (Gate) Files[path] = made;
        return made;
    }

    static Sprite? Builtin(string name)
    {
        lock (Gate)
        {
            if (Builtins.TryGetValue(name, out Sprite? s)) return s;
            s = name switch
            {
                "circle" => new Sprite(name, SpriteShape.Circle, 128, 128, default, null),
                "ring" => new Sprite(name, SpriteShape.Ring, 128, 128, default, null),
                "rounded" => new Sprite(name, SpriteShape.RoundedRect, 64, 64, new Vector4(16f), null, 16f),
                "arrow" => new Sprite(name, SpriteShape.Arrow, 64, 64, default, null),
                "finger" => new Sprite(name, SpriteShape.Finger, 128, 128, default, null),
                "joystick_base" => new Sprite(name, SpriteShape.JoystickBase, 256, 256, default, null),
                "joystick_knob" => new Sprite(name, SpriteShape.JoystickKnob, 128, 128, default, null),
                _ => null,
            };
            if (s != null) Builtins[name] = s;
            return s;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => name;
}
