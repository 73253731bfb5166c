namespace Skerry.Engine;

/// <summary>A graphic showing a sprite (or a plain rectangle of its colour when it has none).</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws a plain rectangle.</summary>
    public Sprite? sprite;
    /// <summary>How the sprite is drawn.</summary>
    public ImageType type = ImageType.Simple;

    /// <summary><see cref="type"/> under the name scene files use: there the key "type" names the component.</summary>
    public ImageType imageType
    {
        get => type;
        set => type = value;
    }
    /// <summary>For <see cref="ImageType.Filled"/>: how the sprite is cut.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>For <see cref="ImageType.Filled"/>: the edge or angle the fill starts from (see <see cref="FillMethod"/>).</summary>
    public int fillOrigin;
    /// <summary>For a radial fill: true sweeps clockwise.</summary>
    public bool fillClockwise = true;
    /// <summary>For <see cref="ImageType.Filled"/>: the part shown, 0..1 (clamped when drawn).</summary>
    public float fillAmount = 1f;
    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool preserveAspect;
}
