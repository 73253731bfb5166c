using System.Numerics;

namespace Skerry.Engine;

/// <summary>The result of a navigation-mesh query such as <see cref="NavMesh.SamplePosition"/>.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the mesh.</summary>
    public Vector3 position { readonly get; internal set; }
    /// <summary>The up normal of the mesh at <see cref="position"/>.</summary>
    public Vector3 normal { readonly get; internal set; }
    /// <summary>Distance from the queried point to <see cref="position"/>.</summary>
    public float distance { readonly get; internal set; }
    /// <summary>The area bits of the mesh at the point (1: walkable, the only area baked).</summary>
    public int mask { readonly get; internal set; }
    /// <summary>True when a point was found.</summary>
    public bool hit { readonly get; internal set; }
}
