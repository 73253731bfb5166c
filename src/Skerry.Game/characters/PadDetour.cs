using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Plans walks that keep off the rotation pads: a pad stepped on turns its boxes, so a walk to a box's pushing side that
/// crossed one turned the box back under the player, who then walked round again, and again.
/// </summary>
/// <remarks>
/// A walk whose plain path crosses a pad (one that holds neither its start nor its goal) is given one waypoint beside a
/// corner of that pad, chosen so that both legs keep off every pad; the shortest such walk wins. When none exists the
/// plain walk is kept. Main thread only; allocates nothing once built.
/// </remarks>
public sealed class PadDetour
{
    // Beyond the pad's edge plus the walker's radius, so that the corner itself does not brush the pad.
    const float CornerMargin = 0.35f;
    // How far a waypoint may lie from the mesh and still be walked to.
    const float OnMeshReach = 0.3f;
    readonly NavMeshPath plain = new();
    readonly NavMeshPath first = new();
    readonly NavMeshPath second = new();

    /// <summary>
    /// Looks for a waypoint that takes a walk from <paramref name="from"/> to <paramref name="to"/> round the rotation
    /// pads, for a walker of radius <paramref name="clearance"/>.
    /// </summary>
    /// <returns>True with <paramref name="via"/> set when the plain walk crosses a pad and a way round it exists.</returns>
    public bool Plan(Vector3 from, Vector3 to, float clearance, out Vector3 via)
    {
        via = default;
        IReadOnlyList<BoxRotationTrigger> pads = BoxRotationTrigger.Live;
        if (pads.Count == 0) return false;
        if (!NavMesh.CalculatePath(from, to, NavMesh.AllAreas, plain)) return false;
        if (!CrossesAny(plain.corners, pads, from, to, clearance)) return false;
        ReadOnlySpan<Vector3> c = plain.corners;
        Vector3 end = c[^1];
        float best = float.MaxValue;
        for (int i = 0; i < pads.Count; i++)
        {
            if (!Area(pads[i], clearance + CornerMargin, out float minX, out float minZ, out float maxX, out float maxZ)) continue;
            for (int k = 0; k < 4; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? minX : maxX, pads[i].node.position.Y, (k & 2) == 0 ? minZ : maxZ);
                if (!NavMesh.SamplePosition(corner, out NavMeshHit hit, OnMeshReach, NavMesh.AllAreas)) continue;
                Vector3 p = hit.position;
                if (!NavMesh.CalculatePath(from, p, NavMesh.AllAreas, first) || first.status != NavMeshPathStatus.PathComplete) continue;
                if (!NavMesh.CalculatePath(p, to, NavMesh.AllAreas, second) || second.status != plain.status) continue;
                ReadOnlySpan<Vector3> s = second.corners;
                // The way round must end where the plain walk does, not at some other nearest point.
                if (s.Length == 0 || Vector3.Distance(s[^1], end) > 0.5f) continue;
                if (CrossesAny(first.corners, pads, from, to, clearance) || CrossesAny(s, pads, from, to, clearance)) continue;
                float length = Length(first.corners) + Length(s);
                if (length >= best) continue;
                best = length;
                via = p;
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>The pad's area on the ground, grown by <paramref name="grow"/>; false for a pad with no collider.</summary>
    static bool Area(BoxRotationTrigger pad, float grow, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        Collider? c = pad.GetComponent<Collider>();
        if (c == null)
        {
            minX = minZ = maxX = maxZ = 0f;
            return false;
        }
        Bounds b = c.bounds;
        minX = b.min.X - grow;
        minZ = b.min.Z - grow;
        maxX = b.max.X + grow;
        maxZ = b.max.Z + grow;
        return true;
    }

    static bool Inside(Vector3 p, float minX, float minZ, float maxX, float maxZ)
        => p.X >= minX && p.X <= maxX && p.Z >= minZ && p.Z <= maxZ;

    /// <summary>Whether the walk along the corners crosses a pad that holds neither the walk's start nor its goal.</summary>
    static bool CrossesAny(ReadOnlySpan<Vector3> corners, IReadOnlyList<BoxRotationTrigger> pads, Vector3 from, Vector3 to, float clearance)
    {
        for (int i = 0; i < pads.Count; i++)
        {
            if (!Area(pads[i], clearance, out float minX, out float minZ, out float maxX, out float maxZ)) continue;
            // A pad the walk starts on or is meant to reach is no detour's business.
            if (Inside(from, minX, minZ, maxX, maxZ) || Inside(to, minX, minZ, maxX, maxZ)) continue;
            for (int k = 0; k + 1 < corners.Length; k++)
                if (SegmentHits(corners[k], corners[k + 1], minX, minZ, maxX, maxZ)) return true;
        }
        return false;
    }

    /// <summary>Whether the segment from a to b passes over the rectangle in x and z (clipped against its four sides).</summary>
    static bool SegmentHits(Vector3 a, Vector3 b, float minX, float minZ, float maxX, float maxZ)
    {
        float t0 = 0f, t1 = 1f;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return Clip(-dx, a.X - minX, ref t0, ref t1) && Clip(dx, maxX - a.X, ref t0, ref t1)
            && Clip(-dz, a.Z - minZ, ref t0, ref t1) && Clip(dz, maxZ - a.Z, ref t0, ref t1);
    }

    static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f) return q >= 0f;
        float r = q / p;
        if (p < 0f)
        {
            if (r > t1) return false;
            if (r > t0) t0 = r;
        }
        else
        {
            if (r < t0) return false;
            if (r < t1) t1 = r;
        }
        return true;
    }

    static float Length(ReadOnlySpan<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 0; i + 1 < corners.Length; i++) sum += Vector3.Distance(corners[i], corners[i + 1]);
        return sum;
    }
}
