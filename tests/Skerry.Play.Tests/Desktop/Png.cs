namespace Skerry.Play.Tests;

/// <summary>A screenshot read through the engine's own PNG decoder, top row first.</summary>
internal sealed class Png
{
    public readonly int width, height;
    readonly byte[] _rgba;

    Png(int w, int h, byte[] rgba)
    {
        width = w;
        height = h;
        _rgba = rgba;
    }

    /// <summary>The pixel at x from the left and y from the top.</summary>
    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            int i = (y * width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4) set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return set.Count;
    }

    public static Png Read(string path)
    {
        string? error = PngDecoder.Decode(File.ReadAllBytes(path), out int w, out int h, out byte[] rgba);
        if (error != null) throw new InvalidDataException($"{path}: {error}");
        return new Png(w, h, rgba);
    }
}
