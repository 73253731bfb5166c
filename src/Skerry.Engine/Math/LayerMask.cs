namespace Skerry.Engine;

/// <summary>A set of the 32 object layers as bits. Scene files write it as a list of layer numbers.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The bits, layer n at bit n.</summary>
    public int value;

    /// <summary>Makes a mask from raw bits.</summary>
    public LayerMask(int value) => this.value = value;

    /// <summary>The mask holding the given layers.</summary>
    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (int l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    /// <summary>True when the mask holds the layer.</summary>
    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;

    /// <summary>The raw bits.</summary>
    public static implicit operator int(LayerMask m) => m.value;
    /// <summary>A mask from raw bits.</summary>
    public static implicit operator LayerMask(int v) => new(v);

    /// <inheritdoc/>
    public readonly bool Equals(LayerMask other) => value == other.value;
    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    /// <inheritdoc/>
    public override readonly int GetHashCode() => value;
}
