namespace Skerry.Game;

/// <summary>How a <see cref="Receiver"/> combines its inputs.</summary>
public enum ConditionType
{
    /// <summary>One held input switches the receiver on.</summary>
    Or = 0,
    /// <summary>Every input must be held.</summary>
    And = 1,
}
