using System.Numerics;

namespace Skerry.Engine;

/// <summary>What a ray cast hit: where, the surface's outward normal there, how far along the ray, and which collider.</summary>
public struct RaycastHit
{
    /// <summary>The world point hit.</summary>
    public Vector3 point;
    /// <summary>The unit surface normal at the point, pointing out of the shape (towards the ray's origin side).</summary>
    public Vector3 normal;
    /// <summary>Distance from the ray's origin to the point, in world units.</summary>
    public float distance;
    /// <summary>The collider hit; null when nothing was hit.</summary>
    public Collider? collider;

    /// <summary>The node of the collider hit, or null.</summary>
    public readonly SceneNode? node => collider?._owner?.node;
}
