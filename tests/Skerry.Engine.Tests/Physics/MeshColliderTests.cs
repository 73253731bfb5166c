/*
 * Casts rays at mesh colliders to check that triangles are hit from their front side only, and
 * that a collider follows its mesh when the vertices are edited or the mesh is replaced.
 */
using System.Numerics;

namespace Skerry.Engine.Tests;

public class MeshColliderTests
{
    /// <summary>
    /// top is the mesh's half height, so a ray falling from y 5 travels 5 - top: 4.5 for the cube,
    /// 4 for the capsule.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 1f)]
    public void Engine_primitive_meshes_are_hit_on_their_outside_and_not_from_within(PrimitiveType type, float top)
    {
        using var world = PhysicsScene.NewWorld();
        var mc = PhysicsScene.Add<MeshCollider>(Vector3.Zero);
        mc.sharedMesh = Mesh.Create(type);

        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit hit));
        // Round primitives are faceted: the pole facet is near, not exactly, level.
        PhysicsScene.AssertNear(5f - top, hit.distance, 1e-2f);
        Assert.True(hit.normal.Y > 0.99f, $"normal {hit.normal}");
        // Starts inside and meets only back faces on its way up, which must not count.
        Assert.False(Physics.Raycast(new Vector3(0, 0.1f, 0), Vector3.UnitY));
    }

    [Fact]
    public void Replaced_or_marked_mesh_data_is_read_again()
    {
        using var world = PhysicsScene.NewWorld();
        var mc = PhysicsScene.Add<MeshCollider>(Vector3.Zero);
        Mesh quad = PhysicsScene.Quad();
        mc.sharedMesh = quad;
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit hit));
        PhysicsScene.AssertNear(5f, hit.distance);

        for (int i = 0; i < quad.vertices.Length; i++) quad.vertices[i].Y = 1f;
        // The vertices were written in place, so this call is what announces the change; the
        // surface rises to y 1 and the distance drops from 5 to 4.
        quad.MarkModified();
        PhysicsScene.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        PhysicsScene.AssertNear(4f, hit.distance);

        mc.sharedMesh = PhysicsScene.Quad(half: 0.1f);
        PhysicsScene.Step();
        // x 0.5 lies outside the new quad's 0.1 half width, so a hit would mean the old shape was
        // still in use.
        Assert.False(Physics.Raycast(new Vector3(0.5f, 5, 0), -Vector3.UnitY));
    }
}
