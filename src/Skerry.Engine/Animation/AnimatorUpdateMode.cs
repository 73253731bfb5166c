namespace Skerry.Engine;

/// <summary>Which clock advances an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time (<see cref="Time.deltaTime"/>): stops when the game is paused by time scale.</summary>
    Normal,
    /// <summary>Unscaled frame time (<see cref="Time.unscaledDeltaTime"/>), for interface animation that runs while paused.</summary>
    UnscaledTime,
}
