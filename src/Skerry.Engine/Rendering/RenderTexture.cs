namespace Skerry.Engine;

/// <summary>An image a camera or an image pass renders into.</summary>
public class RenderTexture
{
    /// <summary>Width in pixels.</summary>
    public int width;
    /// <summary>Height in pixels.</summary>
    public int height;

    /// <summary>Makes a render texture of a size.</summary>
    public RenderTexture(int width, int height)
    {
        this.width = width;
        this.height = height;
    }
}
