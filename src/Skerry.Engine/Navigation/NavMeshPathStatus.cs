namespace Skerry.Engine;

/// <summary>What a computed <see cref="NavMeshPath"/> reaches.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the target.</summary>
    PathComplete = 0,
    /// <summary>The target is off the mesh or cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,
    /// <summary>No path: the start is off the mesh, or nothing was computed.</summary>
    PathInvalid = 2,
}
