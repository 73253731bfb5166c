namespace Skerry.Engine;

/// <summary>How a material's colour combines with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Replaces what is behind; drawn first, writes depth.</summary>
    Opaque,
    /// <summary>Blends by alpha; drawn after the opaque ones, back to front, without writing depth.</summary>
    Alpha,
    /// <summary>Adds to what is behind (glows, beams); drawn with the alpha-blended ones.</summary>
    Additive,
}
