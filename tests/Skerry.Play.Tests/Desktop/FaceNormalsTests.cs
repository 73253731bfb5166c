using System.Numerics;
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class FaceNormalsTests
{
    // The triangle (0,0,0) (1,0,0) (0,0,1): its winding puts cross(b − a, c − a) at −y, so its front is +y.
    static readonly Vector3 A = Vector3.Zero, B = Vector3.UnitX, C = Vector3.UnitZ;

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3> Normals => new()
    {
        // case, corners a b c, the sum of their vertex normals, the face normal expected
        { "normals agree with the winding", A, B, C, 3 * Vector3.UnitY, Vector3.UnitY },
        { "smooth normals leaning off the face", A, B, C, new Vector3(0.9f, 1.2f, -0.6f), Vector3.UnitY },
        { "normals against the winding win", A, B, C, -3 * Vector3.UnitY, -Vector3.UnitY },
        { "no normals: the winding decides", A, B, C, Vector3.Zero, Vector3.UnitY },
        { "normals along the face: the winding decides", A, B, C, Vector3.UnitX, Vector3.UnitY },
        { "a tiny well-shaped triangle is still a face", A, B * 1e-4f, C * 1e-4f, 3 * Vector3.UnitY, Vector3.UnitY },
        { "two corners on one point keep the averaged normal", A, A, C, new Vector3(2f, 0f, 0f), Vector3.UnitX },
        { "corners on a line keep the averaged normal", A, B, 2 * B, new Vector3(0f, 0f, -5f), -Vector3.UnitZ },
        { "a degenerate triangle without normals faces up", A, A, A, Vector3.Zero, Vector3.UnitY },
        { "a NaN corner falls back on the normals", A, new Vector3(float.NaN, 0f, 0f), C, new Vector3(0f, 0f, 4f), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void A_face_normal_is_its_triangles_normal_turned_to_agree_with_the_vertex_normals(string _, Vector3 a, Vector3 b, Vector3 c, Vector3 given, Vector3 expected)
    {
        Vector3 n = FaceNormals.Normal(a, b, c, given);
        Assert.True(Vector3.Distance(expected, n) < 1e-5f, $"expected {expected}, got {n}");
    }

    static (float[] p, float[] n, float[] uv) Unweld(Mesh mesh)
    {
        int count = FaceNormals.VertexCount(mesh);
        var p = new float[count * 3];
        var n = new float[count * 3];
        var uv = new float[count * 2];
        FaceNormals.Unweld(mesh, p, n, uv);
        return (p, n, uv);
    }

    static Vector3 V3(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);
    static Vector2 V2(float[] a, int i) => new(a[i * 2], a[i * 2 + 1]);

    [Fact]
    public void A_shared_vertex_is_copied_into_each_triangle_with_its_position_and_texture_coordinates()
    {
        // A folded quad: two triangles sharing the edge 0–2, one flat on the ground, one tilted up from it.
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 1, 1) },
            normals = new[] { Vector3.Normalize(new Vector3(0, 1, -1)), Vector3.UnitY, Vector3.Normalize(new Vector3(0, 1, -1)), -Vector3.UnitZ },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        (float[] p, float[] n, float[] uv) = Unweld(mesh);
        Assert.Equal(6, p.Length / 3);
        for (int i = 0; i < 6; i++)
        {
            int src = mesh.triangles[i];
            Assert.Equal(mesh.vertices[src], V3(p, i));
            Assert.Equal(mesh.uv[src], V2(uv, i));
        }
        // The ground triangle faces up on all three corners, even where the shared corners lean off it.
        for (int i = 0; i < 3; i++) Assert.True(Vector3.Distance(Vector3.UnitY, V3(n, i)) < 1e-5f, $"corner {i}: {V3(n, i)}");
        // The tilted one lies in the plane x + y − z = 0, on the side of −z its corners' normals point to.
        Vector3 standing = Vector3.Normalize(new Vector3(1, 1, -1));
        for (int i = 3; i < 6; i++) Assert.True(Vector3.Distance(standing, V3(n, i)) < 1e-5f, $"corner {i}: {V3(n, i)}");
    }

    [Fact]
    public void Short_or_broken_arrays_give_a_drawable_copy_instead_of_a_crash()
    {
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1) },
            normals = new[] { Vector3.UnitY },            // shorter than the vertices
            uv = Array.Empty<Vector2>(),                  // none at all
            triangles = new[] { 0, 2, 1, 0, 7, -1, 2 },  // indices out of range, and a triangle left unfinished
        };
        (float[] p, float[] n, float[] uv) = Unweld(mesh);
        Assert.Equal(6, p.Length / 3);
        Assert.Equal(Vector3.Zero, V3(p, 4));   // an index outside the vertices reads vertex 0
        Assert.Equal(Vector3.Zero, V3(p, 5));
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(Vector2.Zero, V2(uv, i));
            Assert.True(float.IsFinite(V3(n, i).LengthSquared()) && MathF.Abs(V3(n, i).Length() - 1f) < 1e-5f, $"corner {i}: {V3(n, i)}");
        }
        Assert.Equal(0, FaceNormals.VertexCount(new Mesh { triangles = new[] { 0, 1, 2 } }));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]       // already one vertex set per face
    [InlineData(PrimitiveType.Sphere)]     // welded, smooth normals
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Beam)]
    [InlineData(PrimitiveType.Disc)]
    public void Every_primitive_face_gets_a_unit_normal_across_its_triangle_on_the_side_its_normals_point(PrimitiveType type)
    {
        Mesh mesh = Mesh.Create(type);
        (float[] p, float[] n, float[] _) = Unweld(mesh);
        for (int t = 0; t < mesh.triangles.Length / 3; t++)
        {
            Vector3 face = V3(n, t * 3);
            Assert.True(MathF.Abs(face.Length() - 1f) < 1e-4f, $"triangle {t}: {face}");
            Assert.Equal(face, V3(n, t * 3 + 1));
            Assert.Equal(face, V3(n, t * 3 + 2));
            Vector3 a = V3(p, t * 3), b = V3(p, t * 3 + 1), c = V3(p, t * 3 + 2);
            Assert.True(MathF.Abs(Vector3.Dot(face, Vector3.Normalize(b - a))) < 1e-4f, $"triangle {t} is not flat under {face}");
            Assert.True(MathF.Abs(Vector3.Dot(face, Vector3.Normalize(c - a))) < 1e-4f, $"triangle {t} is not flat under {face}");
            // The front the winding gives (cross inward) and the mesh's own normals agree on every primitive.
            Assert.True(Vector3.Dot(face, Vector3.Cross(b - a, c - a)) < 0f, $"triangle {t} faces its back");
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.normals[mesh.triangles[t * 3 + k]]) > 0f, $"triangle {t} disagrees with its corner {k}");
        }
    }
}
