namespace Skerry.Game;

/// <summary>One entry of a zone's light palette: the three colours of the ambient gradient.</summary>
public struct LightGradient
{
    /// <summary>Ambient light from above.</summary>
    public Color skyColor;
    /// <summary>Ambient light from the horizon.</summary>
    public Color equatorColor;
    /// <summary>Ambient light from below.</summary>
    public Color groundColor;
}
