namespace Skerry.Game;

/// <summary>One entry of a zone's fog palette: the distance fog and the colour of the vertical fog.</summary>
public struct Fogs
{
    /// <summary>The distance fog mesh's colour and opacity.</summary>
    public DistanceFog distanceFog;
    /// <summary>The vertical fog mesh's colour.</summary>
    public Color verticalFog;
}
