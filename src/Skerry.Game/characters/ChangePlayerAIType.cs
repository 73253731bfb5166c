namespace Skerry.Game;

/// <summary>The body and pace <see cref="ChangePlayer"/> gives the companion, or its leaving.</summary>
public enum ChangePlayerAIType
{
    /// <summary>The companion is hidden: it leaves the scene.</summary>
    None = 0,
    /// <summary>The companion's first body, at the child's speeds.</summary>
    Child = 1,
    /// <summary>The companion's later body, at the adult's speeds.</summary>
    Adult = 2,
}
