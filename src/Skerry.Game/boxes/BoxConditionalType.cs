namespace Skerry.Game;

/// <summary>When a box raises its own signal; it never sets it back to false.</summary>
public enum BoxConditionalType
{
    /// <summary>The box never sets its signal.</summary>
    None = 0,
    /// <summary>True when the box lands on another box.</summary>
    TopOfPile = 1,
    /// <summary>True when the box starts falling.</summary>
    Falling = 2,
}
