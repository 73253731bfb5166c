using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Ray tests against single shapes. A ray that starts inside a solid (box, sphere, capsule) does not hit it; meshes
/// are surfaces hit from their front side only.
/// </summary>
internal static class RayMath
{
    /// <summary>Component-wise 1/d with zero components replaced by a huge finite value, so slab tests never see 0 × ∞.</summary>
    public static Vector3 SafeInverse(Vector3 d) => new(Inv(d.X), Inv(d.Y), Inv(d.Z));

    static float Inv(float v) => v != 0f ? 1f / v : float.MaxValue;

    /// <summary>Ray (origin, inverse direction) against an axis-aligned box within [0, tMax]; entry distance out.</summary>
    public static bool SlabHit(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float tMax, out float tEnter)
    {
        Vector3 t1 = (min - o) * inv;
        Vector3 t2 = (max - o) * inv;
        Vector3 lo = Vector3.Min(t1, t2);
        Vector3 hi = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tExit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, tMax));
        return tEnter <= tExit;
    }

    /// <summary>Triangle whose outward normal is cross(b − a, c − a), hit from that side, within [0, tMax).</summary>
    public static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float tMax, out float t)
    {
        t = 0f;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0 exactly when the ray meets the front face; back faces and grazing rays are not hits.
        if (!(det > 0f)) return false;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p);
        if (u < 0f || u > det) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q);
        if (v < 0f || u + v > det) return false;
        float tt = Vector3.Dot(e2, q) / det;
        if (!(tt >= 0f) || tt >= tMax) return false;
        t = tt;
        return true;
    }

    /// <summary>Sphere hit from outside within [0, tMax); d has unit length.</summary>
    public static bool Sphere(Vector3 o, Vector3 d, Vector3 centre, float r, float tMax, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        Vector3 m = o - centre;
        float bb = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc < 0f || bb > 0f) return false;
        // Distance of closest approach from the projected point, which keeps precision for far origins.
        Vector3 q = m - d * bb;
        float h = r * r - Vector3.Dot(q, q);
        if (h < 0f) return false;
        float tt = MathF.Max(-bb - MathF.Sqrt(h), 0f);
        if (tt >= tMax) return false;
        t = tt;
        normal = Geometry.UnitNormal(m + d * tt);
        return true;
    }

    /// <summary>Capsule (segment a-b, radius r) hit from outside within [0, tMax); d has unit length.</summary>
    public static bool Capsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float tMax, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (Vector3.DistanceSquared(o, Geometry.ClosestOnSegment(o, a, b)) < r * r) return false;
        // The first entry into the union of the two end spheres and the side of the cylinder is the capsule's.
        bool hit = false;
        float best = tMax;
        if (Sphere(o, d, a, r, best, out float ts, out Vector3 ns)) { best = ts; normal = ns; hit = true; }
        if (Sphere(o, d, b, r, best, out ts, out ns)) { best = ts; normal = ns; hit = true; }
        Vector3 ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 0f)
        {
            Vector3 oa = o - a;
            float bard = Vector3.Dot(ba, d);
            float baoa = Vector3.Dot(ba, oa);
            float k2 = baba - bard * bard;
            float k1 = baba * Vector3.Dot(oa, d) - baoa * bard;
            float k0 = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
            float disc = k1 * k1 - k2 * k0;
            if (k2 > 1e-12f * baba && disc >= 0f)
            {
                float tc = (-k1 - MathF.Sqrt(disc)) / k2;
                float y = baoa + tc * bard;
                if (tc >= 0f && tc < best && y >= 0f && y <= baba)
                {
                    best = tc;
                    normal = Geometry.UnitNormal(oa + d * tc - ba * (y / baba));
                    hit = true;
                }
            }
        }
        t = best;
        return hit;
    }

    /// <summary>
    /// The unit cube [-1, 1]³ carried by toWorld (inverse toLocal), hit from outside within [0, tMax). The ray is taken
    /// into the cube's space, where distances along it keep their world value.
    /// </summary>
    public static bool Box(Vector3 o, Vector3 d, in Matrix4x4 toLocal, float tMax, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        Vector3 lo = Vector3.Transform(o, toLocal);
        Vector3 ld = Vector3.TransformNormal(d, toLocal);
        Vector3 alo = Vector3.Abs(lo);
        if (alo.X < 1f && alo.Y < 1f && alo.Z < 1f) return false;
        float tEnter = 0f, tExit = tMax;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            if (di == 0f)
            {
                if (oi < -1f || oi > 1f) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-1f - oi) * inv, t2 = (1f - oi) * inv;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tEnter || axis < 0 && t1 >= tEnter)
            {
                tEnter = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (axis < 0 || tEnter >= tMax) return false;
        t = tEnter;
        Vector3 ln = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
        normal = Geometry.UnitNormal(Geometry.NormalToWorld(toLocal, ln));
        return true;
    }
}
