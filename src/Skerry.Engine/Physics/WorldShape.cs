using System.Numerics;

namespace Skerry.Engine;

internal enum ShapeKind : byte
{
    /// <summary>Nothing to test: a zero or invalid size, a singular matrix, a mesh without triangles.</summary>
    None,
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>A collider's shape in world space, derived from its fields and its node's matrix.</summary>
internal struct WorldShape
{
    public ShapeKind kind;
    /// <summary>Box: its half-axes are perpendicular (no shear from the node chain).</summary>
    public bool orthogonal;
    /// <summary>Sphere and capsule radius in world units.</summary>
    public float radius;
    /// <summary>Sphere: centre p0. Capsule: the segment p0 to p1.</summary>
    public Vector3 p0, p1;
    /// <summary>Box: the unit cube [-1, 1]³ to world. Mesh: the node's matrix.</summary>
    public Matrix4x4 toWorld;
    /// <summary>Inverse of toWorld.</summary>
    public Matrix4x4 toLocal;
    public MeshShape? mesh;
    /// <summary>World axis-aligned bounds (for None: a point at the collider's centre).</summary>
    public Vector3 min, max;

    /// <summary>The shape as a convex core (not for meshes).</summary>
    public readonly Convex ToConvex() => kind switch
    {
        ShapeKind.Sphere => Convex.Point(p0, radius),
        ShapeKind.Capsule => Convex.Segment(p0, p1, radius),
        _ => Convex.Box(toWorld, toLocal, orthogonal),
    };

    /// <summary>Sets the matrix pair, or makes the shape None when the matrix cannot be inverted.</summary>
    public bool SetMatrix(in Matrix4x4 m)
    {
        toWorld = m;
        if (!Geometry.IsFinite(m) || !Matrix4x4.Invert(m, out toLocal) || !Geometry.IsFinite(toLocal))
        {
            kind = ShapeKind.None;
            return false;
        }
        return true;
    }

    public void SetNone(Vector3 at)
    {
        kind = ShapeKind.None;
        min = max = at;
    }
}
