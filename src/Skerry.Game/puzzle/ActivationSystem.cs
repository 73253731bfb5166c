namespace Skerry.Game;

/// <summary>How a designer meant a <see cref="Trigger"/> to be set off; kept with the trigger, read by nothing.</summary>
public enum ActivationSystem
{
    /// <summary>Standing near it.</summary>
    Proximity = 0,
    /// <summary>Touching it.</summary>
    Contact = 1,
    /// <summary>Set off by another element.</summary>
    Activation = 2,
}
