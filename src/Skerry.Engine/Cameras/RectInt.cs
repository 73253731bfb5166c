namespace Skerry.Engine;

/// <summary>A rectangle of whole pixels: its bottom-left corner and size.</summary>
public readonly struct RectInt : IEquatable<RectInt>
{
    /// <summary>Left edge.</summary>
    public readonly int x;
    /// <summary>Bottom edge.</summary>
    public readonly int y;
    /// <summary>Width.</summary>
    public readonly int width;
    /// <summary>Height.</summary>
    public readonly int height;

    /// <summary>Makes a rectangle.</summary>
    public RectInt(int x, int y, int width, int height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <inheritdoc/>
    public bool Equals(RectInt o) => x == o.x && y == o.y && width == o.width && height == o.height;
    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is RectInt r && Equals(r);
    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    /// <summary>Equality.</summary>
    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);
    /// <summary>Inequality.</summary>
    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);
    /// <inheritdoc/>
    public override string ToString() => $"({x}, {y}, {width}x{height})";
}
