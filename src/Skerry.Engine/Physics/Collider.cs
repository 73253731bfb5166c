using System.Numerics;

namespace Skerry.Engine;

/// <summary>Base of the collision shapes. Its layer is its object's.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts and is skipped by queries.</summary>
    public bool isTrigger;
}

/// <summary>An oriented box in the node's local space, scaled with the node.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre in local space.</summary>
    public Vector3 center;
    /// <summary>Full size in local space.</summary>
    public Vector3 size = Vector3.One;
}

/// <summary>A sphere in the node's local space; the radius scales with the largest axis of the node's scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre in local space.</summary>
    public Vector3 center;
    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;
}

/// <summary>A capsule along one local axis (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Centre in local space.</summary>
    public Vector3 center;
    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;
    /// <summary>Full height including the end caps, in local units.</summary>
    public float height = 2f;
    /// <summary>The axis: 0 x, 1 y, 2 z.</summary>
    public int direction = 1;
}

/// <summary>A static triangle mesh (shaped ground).</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The triangles, in the node's local space.</summary>
    public Mesh? sharedMesh;
}
