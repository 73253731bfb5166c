using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Turns the snapshot's shapes into height-field spans. Boxes, spheres and capsules are cut exactly by the vertical
/// line through each column centre; shapes thinner than two cells are also sampled on a finer lattice so that a thin
/// wall is never lost between centres. Triangles are clipped to every cell they touch.
/// </summary>
internal static class NavRasterizer
{
    public static void Shape(NavHeightfield hf, in NavShape s, float minNormalY)
    {
        if (s.kind == NavShapeKind.Box) Box(hf, s, minNormalY);
        else Round(hf, s, minNormalY);
    }

    static void Box(NavHeightfield hf, in NavShape s, float minNormalY)
    {
        int x0 = hf.FirstCenterX(s.min.X), x1 = hf.LastCenterX(s.max.X);
        int z0 = hf.FirstCenterZ(s.min.Z), z1 = hf.LastCenterZ(s.max.Z);
        bool haveWorld = Matrix4x4.Invert(s.worldToLocal, out Matrix4x4 toWorld);
        Span<Vector2> corners = stackalloc Vector2[8];
        if (haveWorld) Corners(s, toWorld, corners);
        ref readonly Matrix4x4 m = ref s.worldToLocal;
        bool upright = m.M21 == 0f && m.M23 == 0f && m.M12 == 0f && m.M32 == 0f && m.M22 != 0f;
        for (int z = z0; z <= z1; z++)
        {
            float wz = hf.CenterZ(z);
            // Only the columns across the box's own footprint on this row (a cell wider, so that the exact test
            // below decides the edges as before), not its whole bounding range: a turned box covers much less.
            int xa = x0, xb = x1;
            if (haveWorld)
            {
                if (!RowSpan(corners, wz, out float fromX, out float toX)) continue;
                xa = Math.Max(x0, hf.FirstCenterX(fromX) - 1);
                xb = Math.Min(x1, hf.LastCenterX(toX) + 1);
            }
            if (upright) UprightRow(hf, s, z, wz, xa, xb);
            else
                for (int x = xa; x <= xb; x++)
                {
                    if (BoxLine(s, hf.CenterX(x), wz, out float lo, out float hi, out float ny))
                        hf.Add(x, z, lo, hi, ny >= minNormalY);
                }
        }
        if (!haveWorld) return;
        Vector3 size = s.hi - s.lo;
        var e0 = new Vector2(toWorld.M11, toWorld.M13) * size.X;
        var e1 = new Vector2(toWorld.M21, toWorld.M23) * size.Y;
        var e2 = new Vector2(toWorld.M31, toWorld.M33) * size.Z;
        float width = MathF.Min(Width(e0, e0, e1, e2), MathF.Min(Width(e1, e0, e1, e2), Width(e2, e0, e1, e2)));
        if (width >= 2f * hf.cellSize) return;
        float step = hf.cellSize * 0.5f;
        int n0 = (int)MathF.Ceiling(e0.Length() / step) + 1;
        int n1 = (int)MathF.Ceiling(e1.Length() / step) + 1;
        int n2 = (int)MathF.Ceiling(e2.Length() / step) + 1;
        if ((long)n0 * n1 * n2 > 4_000_000) return;
        for (int i = 0; i < n0; i++)
            for (int j = 0; j < n1; j++)
                for (int k = 0; k < n2; k++)
                {
                    // Stay just inside the faces so the line through the sample cuts the box properly.
                    var local = new Vector3(
                        s.lo.X + size.X * Lattice(i, n0),
                        s.lo.Y + size.Y * Lattice(j, n1),
                        s.lo.Z + size.Z * Lattice(k, n2));
                    Vector3 w = Vector3.Transform(local, toWorld);
                    if (BoxLine(s, w.X, w.Z, out float lo, out float hi, out float ny))
                        hf.Add(hf.ColumnX(w.X), hf.ColumnZ(w.Z), lo, hi, ny >= minNormalY);
                }
    }

    /// <summary>
    /// One row of a box standing upright (turned about y at most): the same height interval over its whole footprint,
    /// top flat.
    /// </summary>
    static void UprightRow(NavHeightfield hf, in NavShape s, int z, float wz, int xa, int xb)
    {
        ref readonly Matrix4x4 m = ref s.worldToLocal;
        float a = (s.lo.Y - m.M42) / m.M22, b = (s.hi.Y - m.M42) / m.M22;
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        float bx = wz * m.M31 + m.M41, bz = wz * m.M33 + m.M43;
        for (int x = xa; x <= xb; x++)
        {
            float wx = hf.CenterX(x);
            float lx = bx + wx * m.M11, lz = bz + wx * m.M13;
            if (lx >= s.lo.X && lx <= s.hi.X && lz >= s.lo.Z && lz <= s.hi.Z) hf.Add(x, z, lo, hi, true);
        }
    }

    /// <summary>The box's eight corners seen from above (x and z).</summary>
    static void Corners(in NavShape s, in Matrix4x4 toWorld, Span<Vector2> corners)
    {
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? s.lo.X : s.hi.X, (i & 2) == 0 ? s.lo.Y : s.hi.Y, (i & 4) == 0 ? s.lo.Z : s.hi.Z);
            Vector3 w = Vector3.Transform(c, toWorld);
            corners[i] = new Vector2(w.X, w.Z);
        }
    }

    /// <summary>
    /// Where the line z = wz crosses the convex hull of the corners, in x: the hull's chord there is spanned by the
    /// crossings of the segments between corners. False when the line misses the box.
    /// </summary>
    static bool RowSpan(ReadOnlySpan<Vector2> corners, float wz, out float fromX, out float toX)
    {
        fromX = float.MaxValue;
        toX = float.MinValue;
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 p = corners[i];
            if (p.Y == wz)
            {
                fromX = MathF.Min(fromX, p.X);
                toX = MathF.Max(toX, p.X);
            }
            for (int j = i + 1; j < corners.Length; j++)
            {
                Vector2 q = corners[j];
                if ((p.Y < wz) == (q.Y < wz) || p.Y == q.Y) continue;
                float x = p.X + (wz - p.Y) * (q.X - p.X) / (q.Y - p.Y);
                fromX = MathF.Min(fromX, x);
                toX = MathF.Max(toX, x);
            }
        }
        return fromX <= toX;
    }

    static float Lattice(int i, int n) => n == 1 ? 0.5f : 0.01f + 0.98f * i / (n - 1);

    /// <summary>Width of the footprint spanned by three edge vectors, across the direction of <paramref name="along"/>.</summary>
    static float Width(Vector2 along, Vector2 e0, Vector2 e1, Vector2 e2)
    {
        float len = along.Length();
        if (len < 1e-9f) return float.MaxValue;
        var n = new Vector2(-along.Y, along.X) / len;
        return MathF.Abs(Vector2.Dot(n, e0)) + MathF.Abs(Vector2.Dot(n, e1)) + MathF.Abs(Vector2.Dot(n, e2));
    }

    /// <summary>Where the vertical line through (x, z) is inside the box, and the up component of the top face's normal.</summary>
    static bool BoxLine(in NavShape s, float x, float z, out float lo, out float hi, out float ny)
    {
        ref readonly Matrix4x4 m = ref s.worldToLocal;
        lo = float.MinValue;
        hi = float.MaxValue;
        ny = 0f;
        if (!Axis(x * m.M11 + z * m.M31 + m.M41, m.M21, s.lo.X, s.hi.X, m.M11, m.M31, ref lo, ref hi, ref ny)) return false;
        if (!Axis(x * m.M12 + z * m.M32 + m.M42, m.M22, s.lo.Y, s.hi.Y, m.M12, m.M32, ref lo, ref hi, ref ny)) return false;
        if (!Axis(x * m.M13 + z * m.M33 + m.M43, m.M23, s.lo.Z, s.hi.Z, m.M13, m.M33, ref lo, ref hi, ref ny)) return false;
        return hi >= lo;
    }

    /// <summary>
    /// Narrows [lo, hi] to where base + y·rate lies in [min, max]. When this axis sets the top, the face's normal is
    /// the axis's column of the world-to-local matrix, whose y part is the rate.
    /// </summary>
    static bool Axis(float origin, float rate, float min, float max, float cx, float cz, ref float lo, ref float hi, ref float ny)
    {
        if (MathF.Abs(rate) < 1e-12f) return origin >= min && origin <= max;
        float a = (min - origin) / rate, b = (max - origin) / rate;
        if (a > b) (a, b) = (b, a);
        if (a > lo) lo = a;
        if (b < hi)
        {
            hi = b;
            ny = MathF.Abs(rate) / MathF.Sqrt(cx * cx + rate * rate + cz * cz);
        }
        return true;
    }

    static void Round(NavHeightfield hf, in NavShape s, float minNormalY)
    {
        int x0 = hf.FirstCenterX(s.min.X), x1 = hf.LastCenterX(s.max.X);
        int z0 = hf.FirstCenterZ(s.min.Z), z1 = hf.LastCenterZ(s.max.Z);
        for (int z = z0; z <= z1; z++)
        {
            float wz = hf.CenterZ(z);
            for (int x = x0; x <= x1; x++)
            {
                if (RoundLine(s, hf.CenterX(x), wz, out float lo, out float hi, out float ny))
                    hf.Add(x, z, lo, hi, ny >= minNormalY);
            }
        }
        if (s.radius >= hf.cellSize) return;
        Vector3 a = s.a, b = s.kind == NavShapeKind.Capsule ? s.b : s.a;
        int n = (int)MathF.Ceiling(new Vector2(b.X - a.X, b.Z - a.Z).Length() / (hf.cellSize * 0.5f)) + 1;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = n == 1 ? a : Vector3.Lerp(a, b, i / (float)(n - 1));
            if (RoundLine(s, p.X, p.Z, out float lo, out float hi, out float ny))
                hf.Add(hf.ColumnX(p.X), hf.ColumnZ(p.Z), lo, hi, ny >= minNormalY);
        }
    }

    /// <summary>The vertical line through (x, z) against a sphere (a) or a capsule (a to b).</summary>
    static bool RoundLine(in NavShape s, float x, float z, out float lo, out float hi, out float ny)
    {
        float r = s.radius, r2 = r * r;
        lo = float.MaxValue;
        hi = float.MinValue;
        Cap(s.a, x, z, r2, ref lo, ref hi);
        Vector3 a = s.a;
        Vector3 top;
        if (s.kind == NavShapeKind.Capsule)
        {
            Vector3 b = s.b;
            Cap(b, x, z, r2, ref lo, ref hi);
            Vector3 u = b - a;
            float l2 = u.LengthSquared();
            if (l2 > 1e-12f)
            {
                // Points (x, a.y + t, z) within r of the axis line, with their projection inside the segment.
                float wx = x - a.X, wz = z - a.Z;
                float k0 = wx * u.X + wz * u.Z;
                float qa = 1f - u.Y * u.Y / l2, qb = -2f * k0 * u.Y / l2, qc = wx * wx + wz * wz - k0 * k0 / l2 - r2;
                float t0 = float.MinValue, t1 = float.MaxValue;
                bool any = true;
                if (qa < 1e-7f) any = qc <= 0f;
                else
                {
                    float disc = qb * qb - 4f * qa * qc;
                    if (disc < 0f) any = false;
                    else
                    {
                        float sq = MathF.Sqrt(disc);
                        t0 = (-qb - sq) / (2f * qa);
                        t1 = (-qb + sq) / (2f * qa);
                    }
                }
                if (any)
                {
                    if (MathF.Abs(u.Y) > 1e-9f)
                    {
                        float e0 = -k0 / u.Y, e1 = (l2 - k0) / u.Y;
                        if (e0 > e1) (e0, e1) = (e1, e0);
                        t0 = MathF.Max(t0, e0);
                        t1 = MathF.Min(t1, e1);
                    }
                    else if (k0 < 0f || k0 > l2) any = false;
                    if (any && t1 >= t0)
                    {
                        lo = MathF.Min(lo, a.Y + t0);
                        hi = MathF.Max(hi, a.Y + t1);
                    }
                }
            }
            top = new Vector3(x, hi, z);
            float t = l2 > 1e-12f ? Math.Clamp(Vector3.Dot(top - a, u) / l2, 0f, 1f) : 0f;
            ny = (hi - (a.Y + u.Y * t)) / r;
        }
        else ny = (hi - a.Y) / r;
        ny = Math.Clamp(ny, 0f, 1f);
        return hi >= lo;
    }

    static void Cap(Vector3 c, float x, float z, float r2, ref float lo, ref float hi)
    {
        float dx = x - c.X, dz = z - c.Z;
        float d2 = dx * dx + dz * dz;
        if (d2 > r2) return;
        float h = MathF.Sqrt(r2 - d2);
        lo = MathF.Min(lo, c.Y - h);
        hi = MathF.Max(hi, c.Y + h);
    }
}
