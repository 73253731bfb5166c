using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Collects drawn geometry triangle by triangle, each with its own three vertices and a shade a corner, and makes a
/// <see cref="Mesh"/> of it. Triangles are given with the side they face, and the builder winds them the engine's way.
/// </summary>
/// <remarks>
/// Vertices are never shared, so a face can carry a shade of its own (the few percent that keep a flat field from
/// reading flat) while corners at one place still get one contact shade.
/// </remarks>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Color> _shades = new();

    /// <summary>Triangles added so far.</summary>
    public int triangleCount => _positions.Count / 3;

    /// <summary>Adds triangle abc facing <paramref name="outward"/>, with one shade for all three corners.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color shade) => Triangle(a, b, c, outward, shade, shade, shade);

    /// <summary>Adds triangle abc facing <paramref name="outward"/>, a shade a corner.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color sa, Color sb, Color sc)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        // The engine's winding puts cross(b - a, c - a) into the surface.
        if (Vector3.Dot(n, outward) > 0f)
        {
            (b, c) = (c, b);
            (sb, sc) = (sc, sb);
        }
        float len = n.Length();
        Vector3 normal = len > 1e-12f ? (Vector3.Dot(n, outward) > 0f ? n : -n) / len : Vector3.UnitY;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(normal); _normals.Add(normal); _normals.Add(normal);
        _shades.Add(sa); _shades.Add(sb); _shades.Add(sc);
    }

    /// <summary>Adds quad abcd (in order round its edge) facing <paramref name="outward"/> as two triangles, each with its own face shade.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color s1, Color s2)
    {
        Triangle(a, b, c, outward, s1);
        Triangle(a, c, d, outward, s2);
    }

    /// <summary>
    /// Multiplies every corner's shade by <paramref name="shade"/>(position, normal), worked out once for each
    /// distinct position so that corners at one place agree (contact shading).
    /// </summary>
    public void Shade(Func<Vector3, Vector3, float> shade)
    {
        var cache = new Dictionary<Vector3, float>();
        var sums = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < _positions.Count; i++)
        {
            sums.TryGetValue(_positions[i], out Vector3 s);
            sums[_positions[i]] = s + _normals[i];
        }
        for (int i = 0; i < _positions.Count; i++)
        {
            Vector3 p = _positions[i];
            if (!cache.TryGetValue(p, out float f))
            {
                Vector3 n = sums[p];
                float l = n.Length();
                f = shade(p, l > 1e-6f ? n / l : Vector3.UnitY);
                cache[p] = f;
            }
            Color c = _shades[i];
            _shades[i] = new Color(c.r * f, c.g * f, c.b * f, c.a);
        }
    }

    /// <summary>Moves every vertex by <paramref name="map"/> (say from a box of real size into a scaled node's own units).</summary>
    public void Transform(Func<Vector3, Vector3> map)
    {
        for (int i = 0; i < _positions.Count; i++) _positions[i] = map(_positions[i]);
    }

    /// <summary>Moves every vertex by <paramref name="map"/> and turns the facing sides by <paramref name="turn"/> with it.</summary>
    public void Transform(Func<Vector3, Vector3> map, Quaternion turn)
    {
        Transform(map);
        for (int i = 0; i < _normals.Count; i++) _normals[i] = Vector3.Transform(_normals[i], turn);
    }

    /// <summary>Adds every triangle of <paramref name="other"/>.</summary>
    public void Append(MeshBuilder other)
    {
        _positions.AddRange(other._positions);
        _normals.AddRange(other._normals);
        _shades.AddRange(other._shades);
    }

    /// <summary>The mesh of everything added (its bounds worked out).</summary>
    public Mesh ToMesh(string name)
    {
        int n = _positions.Count;
        var mesh = new Mesh
        {
            name = name,
            vertices = _positions.ToArray(),
            normals = _normals.ToArray(),
            uv = new Vector2[n],
            colors = _shades.ToArray(),
            triangles = new int[n],
        };
        for (int i = 0; i < n; i++) mesh.triangles[i] = i;
        mesh.MarkModified();
        return mesh;
    }

    /// <summary>A hash of integers to [0, 1): the same seed and cell give the same number on every run.</summary>
    public static float Hash(int seed, int x, int y = 0, int z = 0)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du ^ (uint)z * 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>A face's slight shade: 1 ± <paramref name="amount"/>, from a hash.</summary>
    public static Color FaceShade(int seed, int a, int b, float amount, Color tint)
    {
        float v = 1f + (Hash(seed, a, b, 7) * 2f - 1f) * amount;
        return new Color(tint.r * v, tint.g * v, tint.b * v, 1f);
    }
}
