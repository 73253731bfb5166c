/*
 * Checks the geometry of the built-in meshes: normals, winding, texture coordinates, bounds,
 * vertex and triangle counts, and enclosed volume. Mesh.Create builds a mesh without a world, so
 * most tests call it directly and compute on the arrays it returns. Mesh.Find looks meshes up by
 * name and belongs to the current world, so the last test compares the results from two worlds.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Rendering;

public class MeshPrimitiveTests
{
    /// <summary>
    /// Taken from the enum, so a newly added primitive type is tested without any change here.
    /// </summary>
    public static IEnumerable<object[]> AllTypes() => Enum.GetValues<PrimitiveType>().Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Every_primitive_has_unit_outward_normals_winding_that_agrees_and_tight_bounds(PrimitiveType type)
    {
        Mesh m = Mesh.Create(type);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        Assert.True(m.triangles.Length > 0 && m.triangles.Length % 3 == 0);
        Vector3 center = m.bounds.center;
        for (int i = 0; i < m.vertices.Length; i++)
        {
            Assert.Equal(1f, m.normals[i].Length(), 4);
            // Zero has to pass as well, since on a flat mesh the normal is at right angles to
            // every offset from the centre; the small negative margin absorbs rounding.
            Assert.True(Vector3.Dot(m.normals[i], m.vertices[i] - center) >= -1e-5f, $"{type}: normal {i} points inward");
            Assert.InRange(m.uv[i].X, 0f, 1f);
            Assert.InRange(m.uv[i].Y, 0f, 1f);
            Assert.True(m.bounds.Contains(m.vertices[i]));
        }
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            Assert.All(new[] { a, b, c }, i => Assert.InRange(i, 0, m.vertices.Length - 1));
            Vector3 cross = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // The length of the cross product is twice the triangle's area. Near zero it has no
            // usable direction, and the winding check below would mean nothing.
            Assert.True(cross.Length() > 1e-7f, $"{type}: triangle {t / 3} is degenerate");
            // Counter-clockwise seen from the front: in the engine's axes the cross product points into the surface.
            Vector3 n = m.normals[a] + m.normals[b] + m.normals[c];
            Assert.True(Vector3.Dot(cross, n) < 0f, $"{type}: triangle {t / 3} faces the wrong way");
        }
        // Contains alone would also accept a box that is too large, so the exact extremes are
        // worked out again and compared without tolerance.
        Vector3 min = m.vertices[0], max = m.vertices[0];
        foreach (Vector3 v in m.vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Assert.Equal(min, m.bounds.min);
        Assert.Equal(max, m.bounds.max);
    }

    /// <summary>
    /// The round shapes list their ideal volume. The capsule, of radius 0.5, is a cylinder of
    /// height 1 (0.7854) plus a sphere (0.5236), which makes 1.3090. The plane is a grid of 10 by
    /// 10 squares: 11 x 11 = 121 vertices and 200 triangles. Flat shapes enclose nothing and list
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 24, 12, 1f, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Quad, 4, 2, 1f, 1f, 0f, 0f)]
    [InlineData(PrimitiveType.Plane, 121, 200, 10f, 0f, 10f, 0f)]
    [InlineData(PrimitiveType.Disc, 33, 32, 1f, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Sphere, 425, 720, 1f, 1f, 1f, 0.5236f)]
    [InlineData(PrimitiveType.Cylinder, 100, 96, 1f, 2f, 1f, 1.5708f)]
    [InlineData(PrimitiveType.Capsule, 450, 768, 1f, 2f, 1f, 1.3090f)]
    [InlineData(PrimitiveType.Cone, 97, 48, 1f, 1f, 1f, 0.2618f)]
    [InlineData(PrimitiveType.Beam, 36, 32, 0.08f, 0.08f, 0.08f, 0.000362f)]
    public void Counts_sizes_and_enclosed_volume(PrimitiveType type, int vertices, int triangles, float sx, float sy, float sz, float volume)
    {
        Mesh m = Mesh.Create(type);
        Assert.Equal(vertices, m.vertices.Length);
        Assert.Equal(triangles, m.triangles.Length / 3);
        Assert.Equal(new Vector3(sx, sy, sz), m.bounds.size, new Cameras.Vec3Near(1e-4f));
        // The signed volume of a closed mesh is its volume; a face turned the wrong way would take from it. With the
        // winding convention, the signed sum comes out negative.
        float signed = 0f;
        // Each triangle forms a tetrahedron with the origin whose signed volume is a · (b × c) /
        // 6. Over a closed mesh the parts outside the surface cancel out.
        for (int t = 0; t < m.triangles.Length; t += 3)
            signed += Vector3.Dot(m.vertices[m.triangles[t]], Vector3.Cross(m.vertices[m.triangles[t + 1]], m.vertices[m.triangles[t + 2]])) / 6f;
        // Flat facets enclose a little less than the curved shape, hence the 3 percent. The added
        // 1e-6 keeps the limit above zero for shapes whose volume is 0.
        Assert.True(MathF.Abs(-signed - volume) <= volume * 0.03f + 1e-6f, $"{type}: volume {-signed}, expected about {volume}");
    }

    [Fact]
    public void The_beam_runs_from_the_node_along_its_reverse_forward_axis()
    {
        Mesh beam = Mesh.Create(PrimitiveType.Beam);
        // One end lies at the node's origin and the other at z = -0.08, centred on x and y, so
        // scaling z lengthens the beam away from the node without moving its start.
        Assert.Equal(-0.08f, beam.bounds.min.Z, 5);
        Assert.Equal(0f, beam.bounds.max.Z, 5);
        Assert.Equal(0f, beam.bounds.center.X, 5);
        Assert.Equal(0f, beam.bounds.center.Y, 5);
    }

    [Fact]
    public void Named_meshes_are_made_once_per_world()
    {
        // Held beyond the first world's lifetime to show that the next world makes its own cube.
        Mesh cube;
        using (World world = RenderTesting.NewWorld())
        {
            cube = Mesh.Find("cube")!;
            Assert.Same(cube, Mesh.Find("cube"));
            Assert.Equal("beam", Mesh.Find("beam")!.name);
            Assert.Null(Mesh.Find("teapot"));
        }
        using (World next = RenderTesting.NewWorld())
            Assert.NotSame(cube, Mesh.Find("cube"));
    }
}
