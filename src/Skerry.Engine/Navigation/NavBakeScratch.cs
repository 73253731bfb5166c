namespace Skerry.Engine;

/// <summary>
/// The working arrays and stages of a bake, kept from one bake to the next so that re-baking an island makes no
/// garbage. Arrays may be longer than a bake needs; the bake uses its own counts.
/// </summary>
/// <remarks>
/// One set is kept; a bake takes it (or makes a new one when another bake holds it) and gives it back when done, so
/// bakes on several threads never share arrays.
/// </remarks>
internal sealed class NavBakeScratch
{
    static NavBakeScratch? _kept;

    public int[] head = Array.Empty<int>(), next = Array.Empty<int>();
    public float[] spanMin = Array.Empty<float>(), spanMax = Array.Empty<float>();
    public bool[] walkable = Array.Empty<bool>();
    public int[] colStart = Array.Empty<int>(), link = Array.Empty<int>();
    public CellXZ[] xz = Array.Empty<CellXZ>();
    public Nearest[] near = Array.Empty<Nearest>();
    public float[] y = Array.Empty<float>(), ceiling = Array.Empty<float>();
    public bool[] removed = Array.Empty<bool>(), queued = Array.Empty<bool>();
    public byte[] edges = Array.Empty<byte>();
    public int[] queue = Array.Empty<int>(), touched = Array.Empty<int>();
    public int[] rectOf = Array.Empty<int>(), bufA = Array.Empty<int>(), bufB = Array.Empty<int>();
    public readonly NavHeightfield heightfield = new();
    public readonly NavCells cells = new();
    public readonly NavRegionBuilder regions = new();
    public readonly NavTriangleRasterizer triangleRasterizer = new();

    public static NavBakeScratch Take() => Interlocked.Exchange(ref _kept, null) ?? new NavBakeScratch();

    public static void Give(NavBakeScratch s) => Volatile.Write(ref _kept, s);

    /// <summary>Lets the kept set go (the world is shutting down); a bake still running gives its own back later.</summary>
    public static void Release() => Volatile.Write(ref _kept, null);

    /// <summary>An array of at least n elements (contents left as they were).</summary>
    public static T[] AtLeast<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[Math.Max(n, a.Length + a.Length / 4)];
        return a;
    }
}
