using System.Numerics;

namespace Skerry.Engine;

/// <summary>Triangle geometry: positions, normals, texture coordinates and an index list.</summary>
/// <remarks>
/// Winding: three indices per triangle, counter-clockwise seen from the front on a screen whose x goes right and y up.
/// In the engine's axes (x right, y up, z forward) that makes cross(b − a, c − a) point into the surface, against
/// the outward normal. After changing the arrays call <see cref="MarkModified"/>, so that the bounds follow and the
/// backend uploads the mesh again. Named meshes are the primitives of <see cref="PrimitiveType"/> ("cube", "sphere",
/// "cylinder", "capsule", "plane", "quad", "cone", "beam", "disc"), made once per world and shared.
/// </remarks>
public sealed class Mesh
{
    /// <summary>The mesh's name.</summary>
    public string name = "";
    /// <summary>Vertex positions.</summary>
    public Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>Vertex normals (same length as vertices).</summary>
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Texture coordinates (same length as vertices).</summary>
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>
    /// Optional shades per vertex (same length as vertices, or empty for none) that multiply the material's colour:
    /// contact shading, bands of rock, a face's slight variation. Each channel from 0 to <see cref="MaxShade"/>.
    /// </summary>
    public Color[] colors = Array.Empty<Color>();
    /// <summary>The brightest a shade in <see cref="colors"/> can lift a colour (the drawing copy stores a byte a channel).</summary>
    public const float MaxShade = 1.5f;
    /// <summary>Three indices per triangle, counter-clockwise seen from the front.</summary>
    public int[] triangles = Array.Empty<int>();

    /// <summary>The box holding every vertex, in the mesh's own space.</summary>
    public Bounds bounds { get; set; }

    /// <summary>Changes with each <see cref="MarkModified"/>; the backend uploads again when it differs from what it holds.</summary>
    public int version { get; private set; }

    /// <summary>Number of vertices.</summary>
    public int vertexCount => vertices.Length;

    /// <summary>Recomputes <see cref="bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    /// <summary>Tells the engine and the backend that the arrays changed: bounds are recomputed and the version moves on.</summary>
    public void MarkModified()
    {
        RecalculateBounds();
        version++;
    }

    /// <summary>A new mesh of a primitive shape (not shared).</summary>
    public static Mesh Create(PrimitiveType type) => MeshPrimitives.Create(type);

    /// <summary>The named mesh of the running world ("cube", "beam", ...), or null.</summary>
    public static Mesh? Find(string name) => World.Require().System<RenderSystem>().FindMesh(name);

    /// <inheritdoc/>
    public override string ToString() => $"Mesh '{name}' ({vertices.Length} vertices, {triangles.Length / 3} triangles)";
}
