/*
 * Compares PairTests.Intersects with a distance worked out another way, over seeded random shapes
 * of each pair of kinds. RandomConvex makes the shapes, and ReferenceDistance picks a method for
 * the pair: GJK where the pair test has its own formula, or a search built on PointDistance and
 * BoxDistance where the pair test relies on GJK. Distances are between cores, the shapes without
 * their rounding radius, and two shapes intersect when that distance is at most the sum of the
 * radii. The last test checks GJK itself against closed forms, which supports its use as a
 * reference.
 */
using System.Numerics;

namespace Skerry.Engine.Tests;

/// <summary>
/// The pair tests against independent answers on random shapes: closed forms and separating axes against GJK
/// distances, and GJK-only pairs against closed forms searched along the segment.
/// </summary>
public class PairTestsTests
{
    static float F(System.Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    static Vector3 V(System.Random r, float range) => new(F(r, -range, range), F(r, -range, range), F(r, -range, range));

    static Convex RandomConvex(System.Random r, ConvexKind kind)
    {
        Vector3 c = V(r, 2f);
        switch (kind)
        {
            case ConvexKind.Point: return Convex.Point(c, F(r, 0f, 1f));
            case ConvexKind.Segment: return Convex.Segment(c, c + V(r, 1.5f), F(r, 0.05f, 1f));
            case ConvexKind.Triangle: return Convex.Triangle(c, c + V(r, 1.5f), c + V(r, 1.5f));
            default:
                if (r.NextDouble() < 0.5)
                    return Convex.OrientedBox(c, new Vector3(F(r, 0.1f, 1f), F(r, 0.1f, 1f), F(r, 0.1f, 1f)),
                        Quaternion.Normalize(new Quaternion(V(r, 1f), F(r, -1f, 1f))));
                // A general affine box (shear included) like one under a rotated child of a scaled parent.
                var m = new Matrix4x4(
                    F(r, -1, 1), F(r, -1, 1), F(r, -1, 1), 0,
                    F(r, -1, 1), F(r, -1, 1), F(r, -1, 1), 0,
                    F(r, -1, 1), F(r, -1, 1), F(r, -1, 1), 0,
                    c.X, c.Y, c.Z, 1);
                // A nearly flat box has an inverse with huge entries, which would test rounding
                // rather than geometry, so a plain cube of half size 0.5 takes its place.
                if (MathF.Abs(m.GetDeterminant()) < 0.05f) return Convex.OrientedBox(c, new Vector3(0.5f), Quaternion.Identity);
                Matrix4x4.Invert(m, out Matrix4x4 inv);
                // Random rows are seldom perpendicular, so the flag passed here usually marks the
                // box as sheared and closed forms for orthogonal boxes do not apply.
                return Convex.Box(m, inv, Geometry.RowsOrthogonal(m));
        }
    }

    /// <summary>
    /// Keeping a &lt;= b lists each unordered pair once, equal kinds included; the test swaps the
    /// arguments itself.
    /// </summary>
    public static TheoryData<string, string> Kinds()
    {
        var data = new TheoryData<string, string>();
        foreach (ConvexKind a in Enum.GetValues<ConvexKind>())
            foreach (ConvexKind b in Enum.GetValues<ConvexKind>())
                if (a <= b) data.Add(a.ToString(), b.ToString());
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Intersects_agrees_with_an_independent_distance(string first, string second)
    {
        ConvexKind ka = Enum.Parse<ConvexKind>(first), kb = Enum.Parse<ConvexKind>(second);
        // A seed of its own for each pair gives the same shapes whichever pairs run, and in
        // whatever order.
        var r = new System.Random((int)ka * 10 + (int)kb);
        int checkedCount = 0;
        for (int i = 0; i < 1500; i++)
        {
            Convex x = RandomConvex(r, ka), y = RandomConvex(r, kb);
            float reference = ReferenceDistance(x, y);
            float margin = x.radius + y.radius;
            // Too close to touching to call either way in single precision.
            if (MathF.Abs(reference - margin) < 2e-3f) continue;
            checkedCount++;
            bool expected = reference <= margin;
            Assert.True(expected == PairTests.Intersects(x, y), $"{ka}/{kb} case {i}: distance {reference}, radii {margin}");
            Assert.True(expected == PairTests.Intersects(y, x), $"{kb}/{ka} case {i} swapped");
        }
        // Keeps the skip above from emptying the test: more than 1000 of the 1500 cases must be
        // clear enough to judge.
        Assert.True(checkedCount > 1000);
    }

    /// <summary>Distance between cores by a method other than the one the pair test uses.</summary>
    static float ReferenceDistance(in Convex x, in Convex y)
    {
        // What stays true is a segment against a triangle or box, and a point against a sheared
        // box. This must mirror the pair test's own choice of method: if a pair moves to or from
        // GJK there and not here, it would be checked against itself.
        bool gjkPair = !(x.IsPolytope && y.IsPolytope) && !(x.kind == ConvexKind.Point && y.kind != ConvexKind.Box)
            && !(y.kind == ConvexKind.Point && x.kind != ConvexKind.Box)
            && !(x.kind == ConvexKind.Point && y.orthogonal) && !(y.kind == ConvexKind.Point && x.orthogonal)
            && !(x.kind == ConvexKind.Segment && y.kind == ConvexKind.Segment);
        if (!gjkPair) return MathF.Sqrt(Gjk.DistanceSq(x, y, float.MaxValue));
        // GJK answers these pairs itself: use closed forms along the segment instead. The distance from a point
        // moving along a segment to a convex set is convex in the parameter, so a ternary search finds its minimum.
        Convex seg = x.kind <= y.kind ? x : y;
        Convex other = x.kind <= y.kind ? y : x;
        // A point has no length to search along. Point and segment are ordered before triangle and
        // box, so the smaller kind picked above is the one to move.
        if (seg.kind == ConvexKind.Point) return PointDistance(seg.a, other);
        float lo = 0f, hi = 1f;
        // Each round keeps two thirds of the range, so 80 rounds shrink it to about 1e-14, past
        // what a float can resolve. When both probes are equal the minimum lies between them, so
        // dropping either end is sound.
        for (int k = 0; k < 80; k++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (PointDistance(Vector3.Lerp(seg.a, seg.b, m1), other) <= PointDistance(Vector3.Lerp(seg.a, seg.b, m2), other)) hi = m2;
            else lo = m1;
        }
        return PointDistance(Vector3.Lerp(seg.a, seg.b, (lo + hi) * 0.5f), other);
    }

    /// <summary>
    /// Handles triangles and treats any other kind as a box, so points and segments must not be
    /// passed as c.
    /// </summary>
    static float PointDistance(Vector3 p, in Convex c)
        => c.kind == ConvexKind.Triangle ? MathF.Sqrt(Geometry.PointTriangleDistSq(p, c.a, c.b, c.c)) : BoxDistance(p, c);

    /// <summary>Point to box (sheared or not): zero inside, else the nearest of its faces split into triangles.</summary>
    static float BoxDistance(Vector3 p, in Convex box)
    {
        // The rows are the half axes and the centre, so the inverse takes a world point to
        // coordinates where the box spans -1 to 1 on each axis, sheared or not.
        var m = new Matrix4x4(box.ax0.X, box.ax0.Y, box.ax0.Z, 0, box.ax1.X, box.ax1.Y, box.ax1.Z, 0,
            box.ax2.X, box.ax2.Y, box.ax2.Z, 0, box.a.X, box.a.Y, box.a.Z, 1);
        Matrix4x4.Invert(m, out Matrix4x4 inv);
        Vector3 u = Vector3.Abs(Vector3.Transform(p, inv));
        if (u.X <= 1 && u.Y <= 1 && u.Z <= 1) return 0f;
        Vector3 ax0 = box.ax0, ax1 = box.ax1, ax2 = box.ax2, a = box.a;
        Vector3 Corner(float s0, float s1, float s2) => a + ax0 * s0 + ax1 * s1 + ax2 * s2;
        float best = float.MaxValue;
        // Distances are taken in world space, since shear distorts lengths in box coordinates. The
        // corners go round each of the six faces in order, so the two triangles sharing the q00 to
        // q11 diagonal cover it without overlap.
        for (int axis = 0; axis < 3; axis++)
            for (int side = -1; side <= 1; side += 2)
            {
                Vector3 q00, q10, q11, q01;
                if (axis == 0) { q00 = Corner(side, -1, -1); q10 = Corner(side, 1, -1); q11 = Corner(side, 1, 1); q01 = Corner(side, -1, 1); }
                else if (axis == 1) { q00 = Corner(-1, side, -1); q10 = Corner(1, side, -1); q11 = Corner(1, side, 1); q01 = Corner(-1, side, 1); }
                else { q00 = Corner(-1, -1, side); q10 = Corner(1, -1, side); q11 = Corner(1, 1, side); q01 = Corner(-1, 1, side); }
                best = MathF.Min(best, Geometry.PointTriangleDistSq(p, q00, q10, q11));
                best = MathF.Min(best, Geometry.PointTriangleDistSq(p, q00, q11, q01));
            }
        return MathF.Sqrt(best);
    }

    [Fact]
    public void Gjk_distances_match_closed_forms()
    {
        var r = new System.Random(21);
        for (int i = 0; i < 2000; i++)
        {
            // This point carries a random radius, yet the expected values below use only its
            // centre, so DistanceSq must leave radii out.
            Convex p = RandomConvex(r, ConvexKind.Point);
            Convex tri = RandomConvex(r, ConvexKind.Triangle);
            Convex seg = RandomConvex(r, ConvexKind.Segment);
            Convex box = RandomConvex(r, ConvexKind.Box);
            float d1 = MathF.Sqrt(Geometry.PointTriangleDistSq(p.a, tri.a, tri.b, tri.c));
            Assert.Equal(d1, MathF.Sqrt(Gjk.DistanceSq(p, tri, float.MaxValue)), 1e-3f);
            float d2 = MathF.Sqrt(Geometry.SegmentSegmentDistSq(seg.a, seg.b, p.a, p.a + new Vector3(0.5f, 0, 0)));
            Assert.Equal(d2, MathF.Sqrt(Gjk.DistanceSq(seg, Convex.Segment(p.a, p.a + new Vector3(0.5f, 0, 0), 0), float.MaxValue)), 1e-3f);
            // The closed form holds only for perpendicular axes, so sheared boxes are passed over
            // here.
            if (box.orthogonal)
                Assert.Equal(MathF.Sqrt(Geometry.PointOrthoBoxDistSq(p.a, box)), MathF.Sqrt(Gjk.DistanceSq(p, box, float.MaxValue)), 1e-3f);
        }
    }
}
