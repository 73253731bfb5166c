namespace Skerry.Engine;

/// <summary>Base of the images a material or a blit can read: plain textures and render textures.</summary>
/// <remarks>
/// The engine only describes a texture; the backend owns the matching GPU resource, made on first use and made again
/// when <see cref="width"/>, <see cref="height"/> or <see cref="version"/> changed since it last looked.
/// </remarks>
public abstract class Texture
{
    /// <summary>Width in pixels.</summary>
    public int width;
    /// <summary>Height in pixels.</summary>
    public int height;
    /// <summary>How the texture is sampled when stretched or shrunk.</summary>
    public FilterMode filterMode = FilterMode.Bilinear;
    /// <summary>A name for logs and debugging.</summary>
    public string name = "";

    /// <summary>Makes a texture of a size (at least 1 × 1).</summary>
    protected Texture(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
    }

    /// <summary>Changes each time the texture's contents are replaced by the engine side (pixels set and applied).</summary>
    public int version { get; protected set; }

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} '{name}' {width}x{height}";
}
