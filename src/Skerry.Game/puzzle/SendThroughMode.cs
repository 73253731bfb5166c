namespace Skerry.Game;

/// <summary>What a <see cref="SimpleTrigger"/> does with its query result.</summary>
public enum SendThroughMode
{
    /// <summary>The signal is true while the query finds something (with the name test when set).</summary>
    Conditional = 0,
    /// <summary>The signal stays as it is; listeners of <see cref="SimpleTrigger.OnValueChange"/> hear of every change of the result slots.</summary>
    ComplexAction = 1,
    /// <summary>The signal is true while the player is in range.</summary>
    PlayerRangedBasedConditional = 2,
}
