using System.Numerics;

namespace Skerry.Engine;

/// <summary>A static triangle mesh (shaped ground), carried by the node's full matrix.</summary>
/// <remarks>
/// The mesh is a surface, not a solid: ray casts hit the front side of its triangles (the side the mesh's winding
/// faces, see <see cref="Mesh"/>), overlaps touch any triangle. Its triangles are read again when the mesh's arrays
/// are replaced or <see cref="Mesh.MarkModified"/> is called, from the next query or physics step. No mesh, or no
/// triangle with area, makes a collider that nothing hits.
/// </remarks>
public sealed class MeshCollider : Collider
{
    /// <summary>The triangles, in the node's local space.</summary>
    public Mesh? sharedMesh;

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

    internal override void GetKey(out ShapeKey key)
        => key = new ShapeKey { a = new Vector3(sharedMesh?.version ?? 0, 0f, 0f), r0 = sharedMesh, r1 = sharedMesh?.vertices, r2 = sharedMesh?.triangles };
}
