using System.Numerics;

namespace Skerry.Engine;

/// <summary>A box in the node's local space, carried by the node's full matrix.</summary>
/// <remarks>
/// The box is exact under any node chain, including rotation under non-uniform scale (where it becomes a
/// parallelepiped). Negative sizes count by magnitude; a zero size on any axis makes a collider that nothing hits.
/// </remarks>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre in local space.</summary>
    public Vector3 center;
    /// <summary>Full size in local space.</summary>
    public Vector3 size = Vector3.One;

    internal override void BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        Vector3 h = Vector3.Abs(size) * 0.5f;
        var local = new Matrix4x4(
            h.X, 0f, 0f, 0f,
            0f, h.Y, 0f, 0f,
            0f, 0f, h.Z, 0f,
            center.X, center.Y, center.Z, 1f);
        Matrix4x4 w = local * m;
        Vector3 c = w.Translation;
        if (!(h.X * h.Y * h.Z > 0f) || !Geometry.IsFinite(h) || !shape.SetMatrix(w))
        {
            shape.SetNone(Geometry.IsFinite(c) ? c : m.Translation);
            return;
        }
        shape.kind = ShapeKind.Box;
        shape.orthogonal = Geometry.RowsOrthogonal(w);
        Geometry.TransformBounds(w, -Vector3.One, Vector3.One, out shape.min, out shape.max);
    }

    internal override void GetKey(out ShapeKey key) => key = new ShapeKey { a = center, b = size };
}
