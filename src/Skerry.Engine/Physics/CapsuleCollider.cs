using System.Numerics;

namespace Skerry.Engine;

/// <summary>A capsule along one local axis (0 x, 1 y, 2 z): a segment with a radius around it.</summary>
/// <remarks>
/// Under non-uniform scale the height scales with its own axis and the radius with the larger of the two other axis
/// scales, as other engines do; a height below twice the radius gives a sphere. A radius that is not positive or a
/// direction outside 0..2 makes a collider that nothing hits.
/// </remarks>
public sealed class CapsuleCollider : Collider, ICloneHook
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    /// <summary>Centre in local space.</summary>
    public Vector3 center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>Radius in local units.</summary>
    public float radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    /// <summary>Full height including the end caps, in local units.</summary>
    public float height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    /// <summary>The axis: 0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => _direction;
        set => SetShape(ref _direction, value);
    }

    internal override void BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        Vector3 c = Vector3.Transform(center, m);
        if (!(radius > 0f) || direction < 0 || direction > 2 || !float.IsFinite(height) || !Geometry.IsFinite(c))
        {
            shape.SetNone(Geometry.IsFinite(c) ? c : m.Translation);
            return;
        }
        Vector3 axis = Geometry.Row(m, direction);
        float axisScale = axis.Length();
        float side = MathF.Max(Geometry.Row(m, (direction + 1) % 3).Length(), Geometry.Row(m, (direction + 2) % 3).Length());
        float r = radius * side;
        if (!(r > 0f) || !float.IsFinite(r) || !float.IsFinite(axisScale))
        {
            shape.SetNone(c);
            return;
        }
        float half = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        Vector3 u = axisScale > 0f ? axis / axisScale : Vector3.Zero;
        shape.kind = ShapeKind.Capsule;
        shape.radius = r;
        shape.p0 = c - u * half;
        shape.p1 = c + u * half;
        shape.min = Vector3.Min(shape.p0, shape.p1) - new Vector3(r);
        shape.max = Vector3.Max(shape.p0, shape.p1) + new Vector3(r);
    }

    void ICloneHook.CopyTo(Component target)
    {
        var capsule = (CapsuleCollider)target;
        CopyColliderTo(capsule);
        capsule.center = _center;
        capsule.radius = _radius;
        capsule.height = _height;
        capsule.direction = _direction;
    }
}
