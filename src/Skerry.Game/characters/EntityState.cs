namespace Skerry.Game;

/// <summary>A character's coarse movement state.</summary>
public enum EntityState
{
    /// <summary>Standing, or walking by stick or tap.</summary>
    Idle = 0,
    /// <summary>Walking to a destination given by a script or a box approach.</summary>
    Moving = 1,
    /// <summary>In contact with a box and moving with it.</summary>
    Pushing = 2,
}
