namespace Skerry.Game;

/// <summary>The body and pace <see cref="ChangePlayer"/> gives the player.</summary>
public enum ChangePlayerType
{
    /// <summary>The child's body and speeds.</summary>
    Child = 0,
    /// <summary>The adult's body and speeds.</summary>
    Adult = 1,
}
