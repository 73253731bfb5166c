namespace Skerry.Game;

/// <summary>The states of a movable box.</summary>
public enum BoxState
{
    /// <summary>At rest; can be pushed and rotated.</summary>
    Idle = 0,
    /// <summary>Being pushed.</summary>
    Pushing = 1,
    /// <summary>Armed to go over a ledge.</summary>
    ReadyToFall = 2,
    /// <summary>Falling.</summary>
    Falling = 3,
    /// <summary>Held by a destination pad while it is centred.</summary>
    Hold = 4,
    /// <summary>Switched off.</summary>
    Disabled = 5,
    /// <summary>Carried by an elevator.</summary>
    OnElevator = 6,
}
