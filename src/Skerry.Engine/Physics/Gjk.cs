using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Distance between two convex cores by the Gilbert–Johnson–Keerthi iteration on their Minkowski difference, used
/// where no closed form is short (segment against box or triangle, point against a sheared box).
/// </summary>
internal static class Gjk
{
    const int MaxIterations = 48;

    /// <summary>
    /// Squared distance between the cores of x and y (radii not included), or any value above limit² once a
    /// separating plane proves the distance exceeds <paramref name="limit"/>; 0 when they touch or overlap.
    /// </summary>
    public static float DistanceSq(in Convex x, in Convex y, float limit)
    {
        Simplex s = default;
        Vector3 v = x.Centre - y.Centre;
        if (v.LengthSquared() == 0f) v = Vector3.UnitX;
        float limitSq = limit * limit;
        float scaleSq = 0f;
        float best = float.MaxValue;
        for (int iter = 0; iter < MaxIterations; iter++)
        {
            Vector3 w = x.Support(-v) - y.Support(v);
            float vv = Vector3.Dot(v, v);
            float vw = Vector3.Dot(v, w);
            scaleSq = MathF.Max(scaleSq, w.LengthSquared());
            // v·w / |v| is a lower bound of the distance: beyond the limit the answer is "apart".
            if (vw > 0f && vw * vw > limitSq * vv) return float.MaxValue;
            if (vv - vw <= 1e-6f * vv) return vv;
            if (s.Contains(w)) return vv;
            s.Add(w);
            v = s.Reduce(out bool inside);
            float nv = v.LengthSquared();
            if (inside || nv <= 1e-12f * scaleSq) return 0f;
            // No progress means rounding has taken over: the current estimate is as good as it gets.
            if (nv >= best) return MathF.Min(best, nv);
            best = nv;
        }
        return v.LengthSquared();
    }

    /// <summary>Up to four points of the Minkowski difference.</summary>
    struct Simplex
    {
        Vector3 _p0, _p1, _p2, _p3;
        int _n;

        public readonly bool Contains(Vector3 w)
        {
            for (int i = 0; i < _n; i++)
                if (Get(i) == w) return true;
            return false;
        }

        public void Add(Vector3 w)
        {
            Set(_n, w);
            _n++;
        }

        readonly Vector3 Get(int i) => i switch { 0 => _p0, 1 => _p1, 2 => _p2, _ => _p3 };

        void Set(int i, Vector3 w)
        {
            switch (i)
            {
                case 0: _p0 = w; break;
                case 1: _p1 = w; break;
                case 2: _p2 = w; break;
                default: _p3 = w; break;
            }
        }

        /// <summary>The point of the simplex nearest the origin; keeps only the vertices of its feature.</summary>
        public Vector3 Reduce(out bool inside)
        {
            inside = false;
            switch (_n)
            {
                case 1:
                    return _p0;
                case 2:
                {
                    Vector3 ab = _p1 - _p0;
                    float len2 = Vector3.Dot(ab, ab);
                    float t = len2 > 0f ? -Vector3.Dot(_p0, ab) / len2 : 0f;
                    if (t <= 0f) { _n = 1; return _p0; }
                    if (t >= 1f) { _p0 = _p1; _n = 1; return _p0; }
                    return _p0 + ab * t;
                }
                case 3:
                {
                    Vector3 q = Geometry.ClosestOnTriangleToOrigin(_p0, _p1, _p2, out int mask);
                    Keep(mask);
                    return q;
                }
                default:
                    return ReduceTetrahedron(out inside);
            }
        }

        Vector3 ReduceTetrahedron(out bool inside)
        {
            inside = false;
            float bestSq = float.MaxValue;
            Vector3 best = default;
            int bestMask = 0;
            bool anyOutside = false;
            // Faces (a,b,c | d), (a,c,d | b), (a,d,b | c), (b,d,c | a), as vertex index triples and the opposite one.
            for (int f = 0; f < 4; f++)
            {
                int i0, i1, i2, io;
                switch (f)
                {
                    case 0: i0 = 0; i1 = 1; i2 = 2; io = 3; break;
                    case 1: i0 = 0; i1 = 2; i2 = 3; io = 1; break;
                    case 2: i0 = 0; i1 = 3; i2 = 1; io = 2; break;
                    default: i0 = 1; i1 = 3; i2 = 2; io = 0; break;
                }
                Vector3 p0 = Get(i0), p1 = Get(i1), p2 = Get(i2), po = Get(io);
                Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
                float sideOrigin = -Vector3.Dot(p0, n);
                float sideOther = Vector3.Dot(po - p0, n);
                // A flat tetrahedron has no inside: every face is a candidate.
                bool flat = sideOther * sideOther <= 1e-10f * n.LengthSquared() * (po - p0).LengthSquared();
                if (!flat && sideOrigin * sideOther >= 0f) continue;
                anyOutside = true;
                Vector3 q = Geometry.ClosestOnTriangleToOrigin(p0, p1, p2, out int m);
                float dq = q.LengthSquared();
                if (dq < bestSq)
                {
                    bestSq = dq;
                    best = q;
                    bestMask = ((m & 1) != 0 ? 1 << i0 : 0) | ((m & 2) != 0 ? 1 << i1 : 0) | ((m & 4) != 0 ? 1 << i2 : 0);
                }
            }
            if (!anyOutside)
            {
                inside = true;
                return Vector3.Zero;
            }
            Keep(bestMask);
            return best;
        }

        void Keep(int mask)
        {
            int k = 0;
            for (int i = 0; i < _n; i++)
            {
                if ((mask & (1 << i)) == 0) continue;
                Set(k++, Get(i));
            }
            _n = k;
        }
    }
}
