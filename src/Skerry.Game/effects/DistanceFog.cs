namespace Skerry.Game;

/// <summary>Colour and opacity of the distance fog mesh.</summary>
public struct DistanceFog
{
    /// <summary>The fog's colour.</summary>
    public Color color;
    /// <summary>The fog's opacity ("_Alpha").</summary>
    public float alpha;
}
