namespace Skerry.Engine;

/// <summary>What a clip curve animates on its node.</summary>
internal enum CurveProperty : byte
{
    Position,
    Rotation,
    Scale,
    Active,
    Color,
    Field,
}
