using System.Numerics;

namespace Skerry.Engine;

/// <summary>Queries over the navigation meshes of every enabled <see cref="NavMeshSurface"/>.</summary>
/// <remarks>
/// Main thread only. Queries allocate nothing: paths fill a caller-owned <see cref="NavMeshPath"/>. A point is on the
/// mesh when it lies over a region (within a few centimetres in x and z), no more than the climb height below the
/// ground and no more than the agent height above it. Surfaces are not joined to each other: a path stays on the
/// surface its start lies on.
/// </remarks>
public static class NavMesh
{
    /// <summary>Every area: the mask that accepts all of the mesh.</summary>
    public const int AllAreas = -1;

    /// <summary>The area bit of ordinary walkable ground, the only area baked.</summary>
    internal const int WalkableArea = 1;

    /// <summary>
    /// Computes a path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/> into
    /// <paramref name="path"/> at once.
    /// </summary>
    /// <returns>
    /// True for a complete or partial path. The path is complete when the target is on the mesh and reachable;
    /// partial, ending at the reachable point nearest to the target, when the target is off the mesh or cannot be
    /// reached; invalid, with no corners, when the start is off the mesh (or input is not finite).
    /// </returns>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        NavigationSystem? sys = World.Current?.TryGetSystem<NavigationSystem>();
        if (sys == null || (areaMask & WalkableArea) == 0 || !Finite(sourcePosition) || !Finite(targetPosition)) return false;
        int start = sys.Locate(sourcePosition, false, out NavRegionMesh? mesh, out Vector3 onMesh);
        if (start < 0) return false;
        NavMeshPathStatus status = PathOn(mesh!, start, onMesh, targetPosition, path);
        DebugCheck.Finite(path.corners, "path corner");
        return status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>A path over one mesh from a known start region.</summary>
    internal static NavMeshPathStatus PathOn(NavRegionMesh mesh, int startRect, Vector3 start, Vector3 target, NavMeshPath path)
    {
        int goal = mesh.Locate(target, mesh.agentClimb, mesh.agentHeight, NavigationSystem.OnMeshSlack, out Vector3 goalOnMesh);
        return mesh.search.Compute(startRect, start, goal, goalOnMesh, target, path);
    }

    /// <summary>Finds the point of the mesh nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    /// <returns>True with the point in <paramref name="hit"/>; false (and an empty hit) when there is none.</returns>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        NavigationSystem? sys = World.Current?.TryGetSystem<NavigationSystem>();
        if (sys == null || (areaMask & WalkableArea) == 0 || !Finite(sourcePosition) || !(maxDistance >= 0f)) return false;
        int r = sys.Nearest(sourcePosition, maxDistance, out NavRegionMesh? mesh, out Vector3 point, out float distance);
        if (r < 0) return false;
        hit = new NavMeshHit { position = point, normal = mesh!.Normal(r), distance = distance, mask = WalkableArea, hit = true };
        return true;
    }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
