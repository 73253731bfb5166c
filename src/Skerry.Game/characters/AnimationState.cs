namespace Skerry.Game;

/// <summary>The four exclusive animation states of a character.</summary>
public enum AnimationState
{
    /// <summary>Standing: the breathing idle.</summary>
    Idle = 0,
    /// <summary>Walking or running.</summary>
    Moving = 1,
    /// <summary>Moved by a push.</summary>
    Pushing = 2,
    /// <summary>The meditation pose.</summary>
    Meditating = 3,
}
