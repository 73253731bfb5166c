using System.Numerics;

namespace Skerry.Engine;

/// <summary>Base of the collision shapes: what ray casts and overlap queries hit, and what trigger volumes sense.</summary>
/// <remarks>
/// A collider takes part while it is enabled and its object is active in the hierarchy; its layer is its object's
/// <see cref="SceneObject.layer"/>. It follows its node at once: a query made right after the node moved sees the new
/// pose. Edits of the shape fields (centre, size, radius...) are seen by the first query or physics step after the
/// collider became active, and afterwards at each physics step. Main thread only.
/// </remarks>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts to its object's behaviours and is skipped by queries.</summary>
    public bool isTrigger;

    internal int _proxy = -1;
    internal int _serial;

    /// <summary>The world-space axis-aligned box around the collider, computed from its current fields and node.</summary>
    /// <remarks>
    /// A collider of zero or invalid size gives a box of zero size at its centre. Meshes give the box around their
    /// transformed local bounds. Valid whether or not the collider is enabled.
    /// </remarks>
    public Bounds bounds
    {
        get
        {
            if (_owner == null) return default;
            BuildShape(node.localToWorldMatrix, out WorldShape s);
            var b = new Bounds();
            b.SetMinMax(s.min, s.max);
            return b;
        }
    }

    /// <summary>The collider's shape in world space for the node matrix m.</summary>
    internal abstract void BuildShape(in Matrix4x4 m, out WorldShape shape);

    /// <summary>The current values of the shape fields.</summary>
    internal abstract void GetKey(out ShapeKey key);

    internal override void EngineActivate() => _owner!._world.System<PhysicsSystem>().Add(this);

    internal override void EngineDeactivate() => _owner?._world.TryGetSystem<PhysicsSystem>()?.Remove(this);

    internal override void EngineDestroy() => _owner?._world.TryGetSystem<PhysicsSystem>()?.Remove(this);
}
