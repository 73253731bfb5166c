using System.Numerics;

namespace Skerry.Engine;

/// <summary>Ray casts and overlap queries against the colliders of the running world.</summary>
/// <remarks>
/// Queries see every enabled, non-trigger collider of an active object whose layer is in the mask, at its node's
/// current pose. Bad input (a NaN or infinite origin or direction, a zero direction, a negative distance, size or
/// radius, a null result array) gives no hit and never throws. Overlap results are written in the order the colliders
/// first became active, so the same scene gives the same slots. No allocation per query. Main thread only.
/// </remarks>
public static class Physics
{
    /// <summary>The layer number (2) that ray casts with the default mask leave out.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    /// <summary>Every layer: the default mask of overlap queries.</summary>
    public const int AllLayers = ~0;

    /// <summary>True when the ray hits a collider within maxDistance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>The nearest hit of the ray within maxDistance (the direction need not be of unit length).</summary>
    /// <remarks>A ray that starts inside a box, sphere or capsule does not hit it; a mesh is hit from its front side.</remarks>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!Geometry.IsFinite(origin) || !Geometry.IsFinite(direction) || !(maxDistance >= 0f)) return false;
        float len = direction.Length();
        if (!(len > 0f) || !float.IsFinite(len)) return false;
        // A direction so short that its squared length is subnormal loses precision in it: scale it up first, or it
        // comes out a few percent longer than a unit. (One whose squared length is nothing counts as zero.)
        if (len < 1e-18f)
        {
            direction /= MathF.Max(MathF.Abs(direction.X), MathF.Max(MathF.Abs(direction.Y), MathF.Abs(direction.Z)));
            len = direction.Length();
        }
        PhysicsSystem? system = World.Current?.TryGetSystem<PhysicsSystem>();
        return system != null && system.Raycast(origin, direction / len, maxDistance, layerMask, out hit);
    }

    /// <summary>True when the ray hits a collider within maxDistance.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask);

    /// <summary>The nearest hit of the ray within maxDistance.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    /// <summary>Writes the colliders touching an oriented box into results; returns how many were written.</summary>
    /// <param name="center">World centre of the box.</param>
    /// <param name="halfExtents">Half the box's size along its own axes (zero allowed: a flat box or a point).</param>
    /// <param name="results">Caller-owned slots, filled from 0; later slots are left as they were.</param>
    /// <param name="orientation">The box's rotation; a zero or invalid quaternion gives no result.</param>
    /// <param name="layerMask">Layers the query sees.</param>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers)
    {
        if (results == null || results.Length == 0) return 0;
        if (!Geometry.IsFinite(center) || !Geometry.IsFinite(halfExtents)) return 0;
        if (halfExtents.X < 0f || halfExtents.Y < 0f || halfExtents.Z < 0f) return 0;
        float qlen = orientation.Length();
        if (!(qlen > 1e-6f) || !float.IsFinite(qlen)) return 0;
        PhysicsSystem? system = World.Current?.TryGetSystem<PhysicsSystem>();
        if (system == null) return 0;
        return system.Overlap(Convex.OrientedBox(center, halfExtents, Quaternion.Normalize(orientation)), results, layerMask);
    }

    /// <summary>Writes the colliders touching an axis-aligned box into results; returns how many were written.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results)
        => OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    /// <summary>Writes the colliders touching a sphere into results; returns how many were written.</summary>
    /// <param name="center">World centre.</param>
    /// <param name="radius">Radius in world units (zero allowed: a point).</param>
    /// <param name="results">Caller-owned slots, filled from 0; later slots are left as they were.</param>
    /// <param name="layerMask">Layers the query sees.</param>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers)
    {
        if (results == null || results.Length == 0) return 0;
        if (!Geometry.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        PhysicsSystem? system = World.Current?.TryGetSystem<PhysicsSystem>();
        if (system == null) return 0;
        return system.Overlap(Convex.Point(center, radius), results, layerMask);
    }
}
