namespace Skerry.Engine;

/// <summary>Draws a mesh of its object with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The drawn geometry.</summary>
    public Mesh? mesh;
    /// <summary>The material shared with other renderers.</summary>
    public Material? sharedMaterial;
}
