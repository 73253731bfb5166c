using System.Numerics;

namespace Skerry.Engine;

/// <summary>A static triangle mesh (shaped ground), carried by the node's full matrix.</summary>
/// <remarks>
/// The mesh is a surface, not a solid: ray casts hit the front side of its triangles (the side the mesh's winding
/// faces, see <see cref="Mesh"/>), overlaps touch any triangle. Its triangles are read again when the mesh's arrays
/// are replaced or <see cref="Mesh.MarkModified"/> is called, from the next physics step (a mesh gives no notice, so
/// mesh colliders are the ones compared at each step), and at once when <see cref="sharedMesh"/> is set. No mesh, or
/// no triangle with area, makes a collider that nothing hits.
/// </remarks>
public sealed class MeshCollider : Collider, ICloneHook
{
    Mesh? _sharedMesh;

    /// <summary>The triangles, in the node's local space.</summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            if (ReferenceEquals(_sharedMesh, value)) return;
            _sharedMesh = value;
            ShapeEdited();
        }
    }

    internal override bool watchesFields => true;

    internal override void BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        MeshShape? mesh = sharedMesh == null ? null : MeshShape.For(sharedMesh);
        if (mesh == null || mesh.triangleCount == 0 || !shape.SetMatrix(m))
        {
            shape.SetNone(Geometry.IsFinite(m.Translation) ? m.Translation : Vector3.Zero);
            return;
        }
        shape.kind = ShapeKind.Mesh;
        shape.mesh = mesh;
        Geometry.TransformBounds(m, mesh.min, mesh.max, out shape.min, out shape.max);
    }

    void ICloneHook.CopyTo(Component target)
    {
        var mesh = (MeshCollider)target;
        CopyColliderTo(mesh);
        mesh.sharedMesh = _sharedMesh;
    }

    internal override void GetKey(out ShapeKey key)
        => key = new ShapeKey { a = new Vector3(sharedMesh?.version ?? 0, 0f, 0f), r0 = sharedMesh, r1 = sharedMesh?.vertices, r2 = sharedMesh?.triangles };
}
