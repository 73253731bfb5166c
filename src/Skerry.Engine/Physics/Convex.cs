using System.Numerics;

namespace Skerry.Engine;

internal enum ConvexKind : byte
{
    Point,
    Segment,
    Triangle,
    Box,
}

/// <summary>
/// A convex core in world space with a radius around it: a point (sphere), a segment (capsule), a triangle or a box
/// (parallelepiped: a box under a sheared matrix stays exact). Pair tests work on these.
/// </summary>
internal struct Convex
{
    public ConvexKind kind;
    /// <summary>Box half-axes are perpendicular, which allows the closed-form point test.</summary>
    public bool orthogonal;
    public float radius;
    /// <summary>Point: a. Segment: a to b. Triangle: a, b, c. Box: centre a.</summary>
    public Vector3 a, b, c;
    /// <summary>Box half-axes: the box is a ± ax0 ± ax1 ± ax2.</summary>
    public Vector3 ax0, ax1, ax2;
    /// <summary>Box face normals (any length): the inverse-transpose axes.</summary>
    public Vector3 n0, n1, n2;

    public static Convex Point(Vector3 p, float radius) => new() { kind = ConvexKind.Point, a = p, radius = radius };

    public static Convex Segment(Vector3 p, Vector3 q, float radius) => new() { kind = ConvexKind.Segment, a = p, b = q, radius = radius };

    public static Convex Triangle(Vector3 p, Vector3 q, Vector3 r) => new() { kind = ConvexKind.Triangle, a = p, b = q, c = r };

    /// <summary>The unit cube [-1, 1]³ carried by a matrix (rows: half-axes; translation: centre) and its inverse.</summary>
    public static Convex Box(in Matrix4x4 toWorld, in Matrix4x4 toLocal, bool orthogonal) => new()
    {
        kind = ConvexKind.Box,
        orthogonal = orthogonal,
        a = toWorld.Translation,
        ax0 = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13),
        ax1 = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23),
        ax2 = new Vector3(toWorld.M31, toWorld.M32, toWorld.M33),
        n0 = new Vector3(toLocal.M11, toLocal.M21, toLocal.M31),
        n1 = new Vector3(toLocal.M12, toLocal.M22, toLocal.M32),
        n2 = new Vector3(toLocal.M13, toLocal.M23, toLocal.M33),
    };

    /// <summary>An oriented box with perpendicular unit axes from a rotation.</summary>
    public static Convex OrientedBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation)
    {
        Vector3 x = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 y = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 z = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Convex
        {
            kind = ConvexKind.Box,
            orthogonal = true,
            a = centre,
            ax0 = x * halfExtents.X,
            ax1 = y * halfExtents.Y,
            ax2 = z * halfExtents.Z,
            n0 = x,
            n1 = y,
            n2 = z,
        };
    }

    public readonly bool IsPolytope => kind >= ConvexKind.Triangle;

    /// <summary>A point inside the core.</summary>
    public readonly Vector3 Centre => kind switch
    {
        ConvexKind.Point => a,
        ConvexKind.Segment => (a + b) * 0.5f,
        ConvexKind.Triangle => (a + b + c) * (1f / 3f),
        _ => a,
    };

    /// <summary>The core's farthest point along d (radius not included).</summary>
    public readonly Vector3 Support(Vector3 d)
    {
        switch (kind)
        {
            case ConvexKind.Point:
                return a;
            case ConvexKind.Segment:
                return Vector3.Dot(d, b - a) > 0f ? b : a;
            case ConvexKind.Triangle:
            {
                float da = Vector3.Dot(d, a), db = Vector3.Dot(d, b), dc = Vector3.Dot(d, c);
                if (da >= db && da >= dc) return a;
                return db >= dc ? b : c;
            }
            default:
                return a
                    + (Vector3.Dot(d, ax0) >= 0f ? ax0 : -ax0)
                    + (Vector3.Dot(d, ax1) >= 0f ? ax1 : -ax1)
                    + (Vector3.Dot(d, ax2) >= 0f ? ax2 : -ax2);
        }
    }

    /// <summary>The world box around the core and its radius.</summary>
    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        switch (kind)
        {
            case ConvexKind.Point:
                min = a;
                max = a;
                break;
            case ConvexKind.Segment:
                min = Vector3.Min(a, b);
                max = Vector3.Max(a, b);
                break;
            case ConvexKind.Triangle:
                min = Vector3.Min(a, Vector3.Min(b, c));
                max = Vector3.Max(a, Vector3.Max(b, c));
                break;
            default:
                Vector3 e = Vector3.Abs(ax0) + Vector3.Abs(ax1) + Vector3.Abs(ax2);
                min = a - e;
                max = a + e;
                break;
        }
        Vector3 r = new(radius);
        min -= r;
        max += r;
    }

    /// <summary>Projection of the core on an axis (radius not included).</summary>
    public readonly void Project(Vector3 n, out float lo, out float hi)
    {
        switch (kind)
        {
            case ConvexKind.Triangle:
            {
                float pa = Vector3.Dot(n, a), pb = Vector3.Dot(n, b), pc = Vector3.Dot(n, c);
                lo = MathF.Min(pa, MathF.Min(pb, pc));
                hi = MathF.Max(pa, MathF.Max(pb, pc));
                break;
            }
            case ConvexKind.Box:
            {
                float m = Vector3.Dot(n, a);
                float r = MathF.Abs(Vector3.Dot(n, ax0)) + MathF.Abs(Vector3.Dot(n, ax1)) + MathF.Abs(Vector3.Dot(n, ax2));
                lo = m - r;
                hi = m + r;
                break;
            }
            case ConvexKind.Segment:
            {
                float pa = Vector3.Dot(n, a), pb = Vector3.Dot(n, b);
                lo = MathF.Min(pa, pb);
                hi = MathF.Max(pa, pb);
                break;
            }
            default:
                lo = hi = Vector3.Dot(n, a);
                break;
        }
    }
}
