using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Separating-axis tests against a box with perpendicular axes, worked in that box's own frame so that its axes are
/// the unit axes: the usual fast forms of box–box and triangle–box. Boxes under shear use the general test.
/// </summary>
internal static class BoxSat
{
    /// <summary>A perpendicular box as unit axes and half lengths.</summary>
    struct Frame
    {
        public Vector3 c, u0, u1, u2, e;

        /// <summary>Unit axes from the face normals, which stay defined for a flat (zero-extent) query box.</summary>
        public Frame(in Convex box)
        {
            c = box.a;
            e = new Vector3(box.ax0.Length(), box.ax1.Length(), box.ax2.Length());
            u0 = Vector3.Normalize(box.n0);
            u1 = Vector3.Normalize(box.n1);
            u2 = Vector3.Normalize(box.n2);
        }

        public readonly Vector3 ToLocal(Vector3 p)
        {
            Vector3 d = p - c;
            return new Vector3(Vector3.Dot(d, u0), Vector3.Dot(d, u1), Vector3.Dot(d, u2));
        }

        public readonly Vector3 DirToLocal(Vector3 v) => new(Vector3.Dot(v, u0), Vector3.Dot(v, u1), Vector3.Dot(v, u2));
    }

    /// <summary>Box–box test for two boxes with perpendicular axes (15 axes, in a's frame).</summary>
    public static bool BoxBox(in Convex a, in Convex b)
    {
        var fa = new Frame(a);
        var fb = new Frame(b);
        Vector3 ea = fa.e, eb = fb.e;
        // Columns of R: b's unit axes in a's frame. A small epsilon keeps near-parallel edge axes from false separation.
        Vector3 r0 = fa.DirToLocal(fb.u0), r1 = fa.DirToLocal(fb.u1), r2 = fa.DirToLocal(fb.u2);
        const float eps = 1e-6f;
        Vector3 a0 = Vector3.Abs(r0) + new Vector3(eps), a1 = Vector3.Abs(r1) + new Vector3(eps), a2 = Vector3.Abs(r2) + new Vector3(eps);
        Vector3 t = fa.ToLocal(fb.c);

        // a's axes: b's extent along a's axis i is sum_j eb_j |R_ij|.
        Vector3 rb = a0 * eb.X + a1 * eb.Y + a2 * eb.Z;
        Vector3 at = Vector3.Abs(t);
        if (at.X > ea.X + rb.X || at.Y > ea.Y + rb.Y || at.Z > ea.Z + rb.Z) return false;

        // b's axes.
        if (MathF.Abs(Vector3.Dot(t, r0)) > Vector3.Dot(ea, a0) + eb.X) return false;
        if (MathF.Abs(Vector3.Dot(t, r1)) > Vector3.Dot(ea, a1) + eb.Y) return false;
        if (MathF.Abs(Vector3.Dot(t, r2)) > Vector3.Dot(ea, a2) + eb.Z) return false;

        // Cross axes a_i × b_j, with R[i][j] = component i of r_j.
        if (Cross(t.Z * r0.Y - t.Y * r0.Z, ea.Y * a0.Z + ea.Z * a0.Y, eb.Y * a2.X + eb.Z * a1.X)) return false;
        if (Cross(t.Z * r1.Y - t.Y * r1.Z, ea.Y * a1.Z + ea.Z * a1.Y, eb.X * a2.X + eb.Z * a0.X)) return false;
        if (Cross(t.Z * r2.Y - t.Y * r2.Z, ea.Y * a2.Z + ea.Z * a2.Y, eb.X * a1.X + eb.Y * a0.X)) return false;
        if (Cross(t.X * r0.Z - t.Z * r0.X, ea.X * a0.Z + ea.Z * a0.X, eb.Y * a2.Y + eb.Z * a1.Y)) return false;
        if (Cross(t.X * r1.Z - t.Z * r1.X, ea.X * a1.Z + ea.Z * a1.X, eb.X * a2.Y + eb.Z * a0.Y)) return false;
        if (Cross(t.X * r2.Z - t.Z * r2.X, ea.X * a2.Z + ea.Z * a2.X, eb.X * a1.Y + eb.Y * a0.Y)) return false;
        if (Cross(t.Y * r0.X - t.X * r0.Y, ea.X * a0.Y + ea.Y * a0.X, eb.Y * a2.Z + eb.Z * a1.Z)) return false;
        if (Cross(t.Y * r1.X - t.X * r1.Y, ea.X * a1.Y + ea.Y * a1.X, eb.X * a2.Z + eb.Z * a0.Z)) return false;
        if (Cross(t.Y * r2.X - t.X * r2.Y, ea.X * a2.Y + ea.Y * a2.X, eb.X * a1.Z + eb.Y * a0.Z)) return false;
        return true;
    }

    static bool Cross(float dist, float ra, float rb) => MathF.Abs(dist) > ra + rb;

    /// <summary>Triangle–box test for a box with perpendicular axes (13 axes, in the box's frame).</summary>
    public static bool TriangleBox(in Convex tri, in Convex box)
    {
        var f = new Frame(box);
        Vector3 e = f.e;
        Vector3 v0 = f.ToLocal(tri.a), v1 = f.ToLocal(tri.b), v2 = f.ToLocal(tri.c);
        // The box's faces: the triangle's bounds against the box.
        Vector3 min = Vector3.Min(v0, Vector3.Min(v1, v2)), max = Vector3.Max(v0, Vector3.Max(v1, v2));
        if (min.X > e.X || max.X < -e.X || min.Y > e.Y || max.Y < -e.Y || min.Z > e.Z || max.Z < -e.Z) return false;
        // The triangle's plane.
        Vector3 n = Vector3.Cross(v1 - v0, v2 - v0);
        float r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
        if (MathF.Abs(Vector3.Dot(n, v0)) > r) return false;
        // Edge × box axis.
        return !EdgeAxes(v0, v1, v2, v1 - v0, e) && !EdgeAxes(v0, v1, v2, v2 - v1, e) && !EdgeAxes(v0, v1, v2, v0 - v2, e);
    }

    /// <summary>True when one of the axes unit-axis × edge separates.</summary>
    static bool EdgeAxes(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 edge, Vector3 e)
    {
        // x × edge = (0, -edge.z, edge.y)
        if (Separated(new Vector3(0f, -edge.Z, edge.Y), v0, v1, v2, e)) return true;
        // y × edge = (edge.z, 0, -edge.x)
        if (Separated(new Vector3(edge.Z, 0f, -edge.X), v0, v1, v2, e)) return true;
        // z × edge = (-edge.y, edge.x, 0)
        return Separated(new Vector3(-edge.Y, edge.X, 0f), v0, v1, v2, e);
    }

    static bool Separated(Vector3 axis, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 e)
    {
        float p0 = Vector3.Dot(axis, v0), p1 = Vector3.Dot(axis, v1), p2 = Vector3.Dot(axis, v2);
        float r = e.X * MathF.Abs(axis.X) + e.Y * MathF.Abs(axis.Y) + e.Z * MathF.Abs(axis.Z);
        float lo = MathF.Min(p0, MathF.Min(p1, p2)), hi = MathF.Max(p0, MathF.Max(p1, p2));
        return lo > r || hi < -r;
    }
}
