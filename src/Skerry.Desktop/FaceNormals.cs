using System.Numerics;

namespace Skerry.Desktop;

/// <summary>
/// The drawing copy of a mesh for flat shading: every triangle gets three vertices of its own carrying the
/// triangle's normal, so the vertex stage can light the whole face once instead of every pixel finding its face.
/// </summary>
/// <remarks>
/// The face normal is oriented to agree with the mesh's own vertex normals (the mesh's winding puts
/// cross(b − a, c − a) inward, which is the fallback when the normals say nothing). A degenerate triangle keeps its
/// averaged vertex normal. An index outside the vertices reads vertex 0, as the indexed upload did.
/// </remarks>
internal static class FaceNormals
{
    /// <summary>Vertices in the unwelded copy of <paramref name="mesh"/>: three per whole triangle.</summary>
    public static int VertexCount(Mesh mesh) => mesh.vertices.Length == 0 ? 0 : mesh.triangles.Length / 3 * 3;

    /// <summary>
    /// Writes the unwelded copy: positions and normals three floats a vertex, texture coordinates two.
    /// The spans hold at least <see cref="VertexCount"/> vertices.
    /// </summary>
    public static void Unweld(Mesh mesh, Span<float> positions, Span<float> normals, Span<float> uvs)
    {
        Vector3[] v = mesh.vertices, n = mesh.normals;
        Vector2[] uv = mesh.uv;
        int[] tris = mesh.triangles;
        int count = VertexCount(mesh);
        for (int t = 0; t < count; t += 3)
        {
            int a = Index(tris[t], v.Length), b = Index(tris[t + 1], v.Length), c = Index(tris[t + 2], v.Length);
            Vector3 face = Normal(v[a], v[b], v[c], NormalAt(n, a) + NormalAt(n, b) + NormalAt(n, c));
            Corner(t, a, v, uv, face, positions, normals, uvs);
            Corner(t + 1, b, v, uv, face, positions, normals, uvs);
            Corner(t + 2, c, v, uv, face, positions, normals, uvs);
        }
    }

    /// <summary>The stored shade that stands for 1 (no change): the shader reads a byte b as b / ShadeOne.</summary>
    public const int ShadeOne = 170;

    /// <summary>
    /// Writes the unwelded copy's shades, four bytes a vertex (see <see cref="Mesh.colors"/>); a mesh without shades
    /// gets the neutral shade everywhere, so every mesh carries the attribute the surface shader reads.
    /// </summary>
    public static void Shades(Mesh mesh, Span<byte> colors)
    {
        Color[] c = mesh.colors;
        int[] tris = mesh.triangles;
        int count = VertexCount(mesh);
        bool has = c.Length == mesh.vertices.Length;
        for (int t = 0; t < count; t++)
        {
            int dst = t * 4;
            if (!has)
            {
                colors[dst] = colors[dst + 1] = colors[dst + 2] = ShadeOne;
                colors[dst + 3] = 255;
                continue;
            }
            Color s = c[Index(tris[t], c.Length)];
            colors[dst] = Byte(s.r);
            colors[dst + 1] = Byte(s.g);
            colors[dst + 2] = Byte(s.b);
            colors[dst + 3] = 255;
        }
    }

    static byte Byte(float shade)
    {
        float v = shade * ShadeOne + 0.5f;
        return v <= 0f || float.IsNaN(v) ? (byte)0 : v >= 255f ? (byte)255 : (byte)v;
    }

    /// <summary>The unit normal of triangle abc that agrees with <paramref name="given"/> (the sum of its vertex normals).</summary>
    public static Vector3 Normal(Vector3 a, Vector3 b, Vector3 c, Vector3 given)
    {
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 cross = Vector3.Cross(e1, e2);
        float area2 = cross.LengthSquared();
        // Relative to the edges, so tiny but well-shaped triangles still count; NaN also lands here.
        if (!(area2 > 1e-12f * e1.LengthSquared() * e2.LengthSquared()))
        {
            float g = given.LengthSquared();
            return g > 1e-20f && float.IsFinite(g) ? given / MathF.Sqrt(g) : Vector3.UnitY;
        }
        Vector3 face = cross / MathF.Sqrt(area2);
        float d = Vector3.Dot(face, given);
        // Normals that cancel out (or are missing) leave the winding to decide: cross points inward.
        return d > 0f ? face : -face;
    }

    static int Index(int i, int length) => (uint)i < (uint)length ? i : 0;

    static Vector3 NormalAt(Vector3[] n, int i) => i < n.Length ? n[i] : Vector3.Zero;

    static void Corner(int dst, int src, Vector3[] v, Vector2[] uv, Vector3 normal, Span<float> positions, Span<float> normals, Span<float> uvs)
    {
        Vector3 p = v[src];
        positions[dst * 3] = p.X;
        positions[dst * 3 + 1] = p.Y;
        positions[dst * 3 + 2] = p.Z;
        normals[dst * 3] = normal.X;
        normals[dst * 3 + 1] = normal.Y;
        normals[dst * 3 + 2] = normal.Z;
        Vector2 t = src < uv.Length ? uv[src] : default;
        uvs[dst * 2] = t.X;
        uvs[dst * 2 + 1] = t.Y;
    }
}
