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
        if (len < 1e-18f) direction = ScaledUp(direction, out len);
        PhysicsSystem? system = World.Current?.TryGetSystem<PhysicsSystem>();
        return system != null && system.Raycast(origin, direction / len, maxDistance, layerMask, out hit);
    }

    // Out of line: the common path stays small enough to inline.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static Vector3 ScaledUp(Vector3 direction, out float length)
    {
        direction /= MathF.Max(MathF.Abs(direction.X), MathF.Max(MathF.Abs(direction.Y), MathF.Abs(direction.Z)));
        length = direction.Length();
        return direction;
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

    // Slots of the sphere cast: what the sphere touches where it starts, and at each step. Main thread only.
    static readonly Collider[] s_castStart = new Collider[32], s_castStep = new Collider[32];

    /// <summary>
    /// Sweeps a sphere from origin along direction and gives the farthest distance (at most maxDistance) it travels
    /// before touching a collider of the mask; false when it travels the whole way.
    /// </summary>
    /// <remarks>
    /// Like a ray cast, the sweep does not hit the colliders the sphere already touches where it starts. The sweep steps
    /// by the radius (so nothing as thick as the sphere slips between two steps) and refines the first touching step
    /// by halving to a fortieth of the radius; the distance returned is always one where the sphere touches nothing.
    /// hit.point is the sphere's centre there, hit.collider the collider met; no normal is given. A zero or infinite
    /// distance or radius gives no hit, as the other bad input does.
    /// </remarks>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!Geometry.IsFinite(origin) || !Geometry.IsFinite(direction) || !(maxDistance >= 0f) || !float.IsFinite(maxDistance)) return false;
        if (!(radius > 0f) || !float.IsFinite(radius)) return false;
        float len = direction.Length();
        if (!(len > 0f) || !float.IsFinite(len)) return false;
        PhysicsSystem? system = World.Current?.TryGetSystem<PhysicsSystem>();
        if (system == null) return false;
        Vector3 d = direction / len;
        int starting = system.Overlap(Convex.Point(origin, radius), s_castStart, layerMask);
        float step = radius, free = 0f;
        Collider? met = null;
        while (free < maxDistance)
        {
            float t = MathF.Min(free + step, maxDistance);
            met = FirstNew(system, origin + d * t, radius, layerMask, starting);
            if (met != null)
            {
                // Halve between the last free distance and the touching one.
                float touching = t;
                while (touching - free > radius / 40f)
                {
                    float mid = 0.5f * (free + touching);
                    Collider? c = FirstNew(system, origin + d * mid, radius, layerMask, starting);
                    if (c != null)
                    {
                        touching = mid;
                        met = c;
                    }
                    else free = mid;
                }
                break;
            }
            free = t;
        }
        if (met == null) return false;
        hit.distance = free;
        hit.point = origin + d * free;
        hit.collider = met;
        return true;
    }

    static Collider? FirstNew(PhysicsSystem system, Vector3 at, float radius, int layerMask, int starting)
    {
        int n = system.Overlap(Convex.Point(at, radius), s_castStep, layerMask);
        for (int i = 0; i < n; i++)
        {
            Collider c = s_castStep[i];
            if (Array.IndexOf(s_castStart, c, 0, starting) < 0) return c;
        }
        return null;
    }
}
