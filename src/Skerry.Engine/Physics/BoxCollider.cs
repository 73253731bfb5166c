using System.Numerics;

namespace Skerry.Engine;

/// <summary>A box in the node's local space, carried by the node's full matrix.</summary>
/// <remarks>
/// The box is exact under any node chain, including rotation under non-uniform scale (where it becomes a
/// parallelepiped). Negative sizes count by magnitude; a zero size on any axis makes a collider that nothing hits.
/// </remarks>
public sealed class BoxCollider : Collider, ICloneHook
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    /// <summary>Centre in local space.</summary>
    public Vector3 center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>Full size in local space.</summary>
    public Vector3 size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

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

    void ICloneHook.CopyTo(Component target)
    {
        var box = (BoxCollider)target;
        CopyColliderTo(box);
        box.center = _center;
        box.size = _size;
    }
}
