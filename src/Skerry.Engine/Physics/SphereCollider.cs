using System.Numerics;

namespace Skerry.Engine;

/// <summary>A sphere in the node's local space.</summary>
/// <remarks>
/// Under non-uniform scale the sphere stays a sphere: its radius is scaled by the largest axis scale of the node's
/// matrix, as other engines do. A radius that is not positive makes a collider that nothing hits.
/// </remarks>
public sealed class SphereCollider : Collider, ICloneHook
{
    Vector3 _center;
    float _radius = 0.5f;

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

    internal override void BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        Vector3 c = Vector3.Transform(center, m);
        float scale = MathF.Max(Geometry.Row(m, 0).Length(), MathF.Max(Geometry.Row(m, 1).Length(), Geometry.Row(m, 2).Length()));
        float r = radius * scale;
        if (!(radius > 0f) || !(r > 0f) || !float.IsFinite(r) || !Geometry.IsFinite(c))
        {
            shape.SetNone(Geometry.IsFinite(c) ? c : m.Translation);
            return;
        }
        shape.kind = ShapeKind.Sphere;
        shape.p0 = c;
        shape.p1 = c;
        shape.radius = r;
        shape.min = c - new Vector3(r);
        shape.max = c + new Vector3(r);
    }

    void ICloneHook.CopyTo(Component target)
    {
        var sphere = (SphereCollider)target;
        CopyColliderTo(sphere);
        sphere.center = _center;
        sphere.radius = _radius;
    }
}
