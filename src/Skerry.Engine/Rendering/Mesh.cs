using System.Numerics;

namespace Skerry.Engine;

/// <summary>Triangle geometry: positions, normals, texture coordinates and an index list.</summary>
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
    /// <summary>Three indices per triangle, counter-clockwise seen from the front.</summary>
    public int[] triangles = Array.Empty<int>();
}
