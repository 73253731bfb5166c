/*
 * Tests posed shapes by their kind: rays go to the matching ray routine, and overlaps are reduced
 * to pairs of convex cores in world space. A mesh has no single convex core, so its triangles are
 * searched in its local space and handed to a visitor, which moves each one to world space for the
 * pair test. Two meshes nest this: each triangle visited in the first becomes a convex query
 * against the second.
 */
using System.Numerics;

namespace Skerry.Engine;

/// <summary>Exact tests of one world shape against a ray, a query core, or another shape.</summary>
internal static class ShapeTests
{
    /// <summary>Nearest hit on the shape within [0, tMax); d has unit length.</summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float tMax, out float t, out Vector3 normal)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                return RayMath.Sphere(o, d, s.p0, s.radius, tMax, out t, out normal);
            case ShapeKind.Capsule:
                return RayMath.Capsule(o, d, s.p0, s.p1, s.radius, tMax, out t, out normal);
            case ShapeKind.Box:
                return RayMath.Box(o, d, s.toLocal, tMax, out t, out normal);
            case ShapeKind.Mesh:
            {
                Vector3 lo = Vector3.Transform(o, s.toLocal);
                // The direction is not normalised again, so t means the same in both spaces and
                // tMax passes unchanged. With a mesh scaled by 2, ld has length 0.5 and a world
                // hit at t = 10 lies 5 local units along, again t = 10.
                Vector3 ld = Vector3.TransformNormal(d, s.toLocal);
                if (!s.mesh!.Raycast(lo, ld, tMax, out t, out Vector3 ln))
                {
                    normal = default;
                    return false;
                }
                normal = Geometry.UnitNormal(Geometry.NormalToWorld(s.toLocal, ln));
                return true;
            }
            default:
                t = 0f;
                normal = default;
                return false;
        }
    }

    /// <summary>True when the shape touches the query core.</summary>
    public static bool Overlaps(in WorldShape s, in Convex q)
    {
        // None must leave here, since ToConvex would turn it into a box.
        if (s.kind == ShapeKind.None) return false;
        if (s.kind != ShapeKind.Mesh) return PairTests.Intersects(s.ToConvex(), q);
        var visitor = new ConvexVisitor { toWorld = s.toWorld, query = q };
        q.GetBounds(out Vector3 qmin, out Vector3 qmax);
        // The search needs local bounds; boxing the transformed box can only widen it, and the
        // visitor's exact test rejects the extra triangles.
        Geometry.TransformBounds(s.toLocal, qmin, qmax, out Vector3 lmin, out Vector3 lmax);
        return s.mesh!.AnyTriangle(lmin, lmax, ref visitor);
    }

    /// <summary>True when two shapes touch.</summary>
    public static bool Overlaps(in WorldShape x, in WorldShape y)
    {
        if (x.kind == ShapeKind.None || y.kind == ShapeKind.None) return false;
        if (x.kind == ShapeKind.Mesh && y.kind == ShapeKind.Mesh) return MeshMesh(x, y);
        // Overlap is symmetric, so the mesh is put first, where the triangle search expects it.
        if (y.kind == ShapeKind.Mesh) return Overlaps(y, x.ToConvex());
        return Overlaps(x, y.ToConvex());
    }

    static bool MeshMesh(in WorldShape x, in WorldShape y)
    {
        var visitor = new MeshPairVisitor { xToWorld = x.toWorld, y = y };
        Vector3 lo = Vector3.Max(x.min, y.min), hi = Vector3.Min(x.max, y.max);
        // Strict comparison lets bounds that only touch go on to the exact test.
        if (lo.X > hi.X || lo.Y > hi.Y || lo.Z > hi.Z) return false;
        Geometry.TransformBounds(x.toLocal, lo, hi, out Vector3 lmin, out Vector3 lmax);
        return x.mesh!.AnyTriangle(lmin, lmax, ref visitor);
    }

    struct ConvexVisitor : ITriangleVisitor
    {
        public Matrix4x4 toWorld;
        public Convex query;

        public bool Visit(Vector3 a, Vector3 b, Vector3 c)
        {
            Convex tri = Convex.Triangle(Vector3.Transform(a, toWorld), Vector3.Transform(b, toWorld), Vector3.Transform(c, toWorld));
            return PairTests.Intersects(tri, query);
        }
    }

    struct MeshPairVisitor : ITriangleVisitor
    {
        public Matrix4x4 xToWorld;
        public WorldShape y;

        public bool Visit(Vector3 a, Vector3 b, Vector3 c)
        {
            Convex tri = Convex.Triangle(Vector3.Transform(a, xToWorld), Vector3.Transform(b, xToWorld), Vector3.Transform(c, xToWorld));
            // y is a mesh here, so this runs a second triangle search, bounded by this one
            // triangle.
            return Overlaps(y, tri);
        }
    }
}
