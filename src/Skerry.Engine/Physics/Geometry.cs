using System.Numerics;

namespace Skerry.Engine;

/// <summary>Closest-point and distance helpers shared by the pair tests and GJK.</summary>
internal static class Geometry
{
    /// <summary>The point of segment a-b nearest to p.</summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        if (len2 <= 0f) return a;
        float t = Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegmentDistSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-20f && e <= 1e-20f) return Vector3.DistanceSquared(p1, p2);
        if (a <= 1e-20f)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-20f)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments give denom 0: any s works, start from 0 and let the clamps find the pair.
                s = denom > 1e-12f * a * e ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Mathf.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Mathf.Clamp01((b - c) / a);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// The point of triangle a, b, c nearest to the origin, and which vertices span the feature it lies on
    /// (bit 0 a, bit 1 b, bit 2 c).
    /// </summary>
    public static Vector3 ClosestOnTriangleToOrigin(Vector3 a, Vector3 b, Vector3 c, out int mask)
    {
        Vector3 ab = b - a, ac = c - a;
        float d1 = -Vector3.Dot(ab, a), d2 = -Vector3.Dot(ac, a);
        if (d1 <= 0f && d2 <= 0f) { mask = 1; return a; }
        float d3 = -Vector3.Dot(ab, b), d4 = -Vector3.Dot(ac, b);
        if (d3 >= 0f && d4 <= d3) { mask = 2; return b; }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            float den = d1 - d3;
            mask = 3;
            return den > 0f ? a + ab * (d1 / den) : a;
        }
        float d5 = -Vector3.Dot(ab, c), d6 = -Vector3.Dot(ac, c);
        if (d6 >= 0f && d5 <= d6) { mask = 4; return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            float den = d2 - d6;
            mask = 5;
            return den > 0f ? a + ac * (d2 / den) : a;
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            float den = (d4 - d3) + (d5 - d6);
            mask = 6;
            return den > 0f ? b + (c - b) * ((d4 - d3) / den) : b;
        }
        float sum = va + vb + vc;
        if (!(sum > 0f)) return ClosestOnEdgesToOrigin(a, b, c, out mask);
        float v = vb / sum, w = vc / sum;
        mask = 7;
        return a + ab * v + ac * w;
    }

    /// <summary>Degenerate (flat) triangles: the nearest of the three edges.</summary>
    static Vector3 ClosestOnEdgesToOrigin(Vector3 a, Vector3 b, Vector3 c, out int mask)
    {
        Vector3 pab = ClosestOnSegment(Vector3.Zero, a, b);
        Vector3 pbc = ClosestOnSegment(Vector3.Zero, b, c);
        Vector3 pca = ClosestOnSegment(Vector3.Zero, c, a);
        float dab = pab.LengthSquared(), dbc = pbc.LengthSquared(), dca = pca.LengthSquared();
        if (dab <= dbc && dab <= dca) { mask = 3; return pab; }
        if (dbc <= dca) { mask = 6; return pbc; }
        mask = 5;
        return pca;
    }

    /// <summary>Squared distance from p to triangle a, b, c.</summary>
    public static float PointTriangleDistSq(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
        => ClosestOnTriangleToOrigin(a - p, b - p, c - p, out _).LengthSquared();

    /// <summary>Squared distance from p to a box whose half-axes are perpendicular.</summary>
    public static float PointOrthoBoxDistSq(Vector3 p, in Convex box)
    {
        Vector3 d = p - box.a;
        Vector3 q = box.a;
        q += ClampOnAxis(d, box.ax0);
        q += ClampOnAxis(d, box.ax1);
        q += ClampOnAxis(d, box.ax2);
        return Vector3.DistanceSquared(p, q);
    }

    static Vector3 ClampOnAxis(Vector3 d, Vector3 axis)
    {
        float len2 = Vector3.Dot(axis, axis);
        if (len2 <= 0f) return Vector3.Zero;
        return axis * Mathf.Clamp(Vector3.Dot(d, axis) / len2, -1f, 1f);
    }

    /// <summary>v scaled to unit length; axis-aligned results come out exactly as unit axes.</summary>
    public static Vector3 UnitNormal(Vector3 v)
    {
        float len = v.Length();
        if (!(len > 0f)) return Vector3.Zero;
        Vector3 n = v / len;
        if (v.Y == 0f && v.Z == 0f) return new Vector3(MathF.Sign(v.X), 0f, 0f);
        if (v.X == 0f && v.Z == 0f) return new Vector3(0f, MathF.Sign(v.Y), 0f);
        if (v.X == 0f && v.Y == 0f) return new Vector3(0f, 0f, MathF.Sign(v.Z));
        return n;
    }

    /// <summary>A local-space surface normal carried to world space by the inverse transpose (toLocal is world-to-local).</summary>
    public static Vector3 NormalToWorld(in Matrix4x4 toLocal, Vector3 n) => new(
        toLocal.M11 * n.X + toLocal.M12 * n.Y + toLocal.M13 * n.Z,
        toLocal.M21 * n.X + toLocal.M22 * n.Y + toLocal.M23 * n.Z,
        toLocal.M31 * n.X + toLocal.M32 * n.Y + toLocal.M33 * n.Z);

    /// <summary>The world box around a local box carried by a matrix.</summary>
    public static void TransformBounds(in Matrix4x4 m, Vector3 min, Vector3 max, out Vector3 wmin, out Vector3 wmax)
    {
        Vector3 c = Vector3.Transform((min + max) * 0.5f, m);
        Vector3 e = (max - min) * 0.5f;
        Vector3 r0 = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        Vector3 r1 = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        Vector3 r2 = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        Vector3 we = r0 + r1 + r2;
        wmin = c - we;
        wmax = c + we;
    }

    /// <summary>True when every element is a finite number.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True when every element of the matrix is a finite number.</summary>
    public static bool IsFinite(in Matrix4x4 m)
        => IsFinite(new Vector3(m.M11, m.M12, m.M13)) && IsFinite(new Vector3(m.M21, m.M22, m.M23))
        && IsFinite(new Vector3(m.M31, m.M32, m.M33)) && IsFinite(m.Translation);

    /// <summary>Row i (0..2) of the matrix: the image of local axis i.</summary>
    public static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    /// <summary>True when the three rows are perpendicular (no shear).</summary>
    public static bool RowsOrthogonal(in Matrix4x4 m)
    {
        Vector3 r0 = Row(m, 0), r1 = Row(m, 1), r2 = Row(m, 2);
        return Perpendicular(r0, r1) && Perpendicular(r1, r2) && Perpendicular(r2, r0);
    }

    static bool Perpendicular(Vector3 a, Vector3 b)
        => MathF.Abs(Vector3.Dot(a, b)) <= 1e-5f * MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
}
