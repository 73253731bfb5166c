using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Whether two convex cores with radii touch: closed forms for the round pairs, separating axes for box and triangle
/// pairs, GJK for the rest. Touching counts as overlapping.
/// </summary>
internal static class PairTests
{
    public static bool Intersects(in Convex x, in Convex y)
    {
        if (x.IsPolytope && y.IsPolytope) return SeparatingAxes(x, y);
        // Keep the simpler core first so each pair has one branch.
        if (x.kind > y.kind) return Round(y, x);
        return Round(x, y);
    }

    static bool Round(in Convex x, in Convex y)
    {
        float r = x.radius + y.radius;
        float r2 = r * r;
        if (x.kind == ConvexKind.Point)
        {
            switch (y.kind)
            {
                case ConvexKind.Point:
                    return Vector3.DistanceSquared(x.a, y.a) <= r2;
                case ConvexKind.Segment:
                    return Vector3.DistanceSquared(x.a, Geometry.ClosestOnSegment(x.a, y.a, y.b)) <= r2;
                case ConvexKind.Triangle:
                    return Geometry.PointTriangleDistSq(x.a, y.a, y.b, y.c) <= r2;
                default:
                    if (y.orthogonal) return Geometry.PointOrthoBoxDistSq(x.a, y) <= r2;
                    break;
            }
        }
        else if (x.kind == ConvexKind.Segment && y.kind == ConvexKind.Segment)
        {
            return Geometry.SegmentSegmentDistSq(x.a, x.b, y.a, y.b) <= r2;
        }
        return Gjk.DistanceSq(x, y, r) <= r2 * (1f + 1e-5f);
    }

    /// <summary>Separating-axis test of two polytopes (boxes and triangles).</summary>
    static bool SeparatingAxes(in Convex x, in Convex y)
    {
        if (Separates(x, y, FaceNormal(x, 0))) return false;
        if (x.kind == ConvexKind.Box && (Separates(x, y, x.n1) || Separates(x, y, x.n2))) return false;
        if (Separates(x, y, FaceNormal(y, 0))) return false;
        if (y.kind == ConvexKind.Box && (Separates(x, y, y.n1) || Separates(x, y, y.n2))) return false;
        for (int i = 0; i < 3; i++)
        {
            Vector3 ex = Edge(x, i);
            for (int j = 0; j < 3; j++)
            {
                Vector3 ey = Edge(y, j);
                Vector3 n = Vector3.Cross(ex, ey);
                // Near-parallel edges give no usable axis; the face axes cover that case.
                if (n.LengthSquared() <= 1e-12f * ex.LengthSquared() * ey.LengthSquared()) continue;
                if (Separates(x, y, n)) return false;
            }
        }
        // Coplanar triangles are separated only inside their plane: add the in-plane edge normals.
        if (x.kind == ConvexKind.Triangle && InPlaneSeparates(x, y)) return false;
        if (y.kind == ConvexKind.Triangle && InPlaneSeparates(y, x)) return false;
        return true;
    }

    static bool InPlaneSeparates(in Convex tri, in Convex other)
    {
        Vector3 n = FaceNormal(tri, 0);
        for (int i = 0; i < 3; i++)
        {
            Vector3 axis = Vector3.Cross(n, Edge(tri, i));
            if (axis.LengthSquared() > 0f && Separates(tri, other, axis)) return true;
        }
        return false;
    }

    static Vector3 FaceNormal(in Convex p, int i)
    {
        if (p.kind == ConvexKind.Triangle) return Vector3.Cross(p.b - p.a, p.c - p.a);
        return i == 0 ? p.n0 : i == 1 ? p.n1 : p.n2;
    }

    static Vector3 Edge(in Convex p, int i)
    {
        if (p.kind == ConvexKind.Triangle) return i == 0 ? p.b - p.a : i == 1 ? p.c - p.b : p.a - p.c;
        return i == 0 ? p.ax0 : i == 1 ? p.ax1 : p.ax2;
    }

    static bool Separates(in Convex x, in Convex y, Vector3 axis)
    {
        if (axis.LengthSquared() == 0f) return false;
        x.Project(axis, out float xlo, out float xhi);
        y.Project(axis, out float ylo, out float yhi);
        return xhi < ylo || yhi < xlo;
    }
}
