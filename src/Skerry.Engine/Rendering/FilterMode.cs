namespace Skerry.Engine;

/// <summary>How a texture is sampled when it is drawn larger or smaller than its size.</summary>
public enum FilterMode
{
    /// <summary>Nearest texel: hard pixel edges.</summary>
    Point,
    /// <summary>Linear between the four nearest texels.</summary>
    Bilinear,
    /// <summary>Bilinear, also between mipmap levels (textures without mipmaps sample as bilinear).</summary>
    Trilinear,
}
