using System.Numerics;

namespace Skerry.Engine;

/// <summary>Base of the collision shapes: what ray casts and overlap queries hit, and what trigger volumes sense.</summary>
/// <remarks>
/// A collider takes part while it is enabled and its object is active in the hierarchy; its layer is its object's
/// <see cref="SceneObject.layer"/>. It follows its node at once: a query made right after the node moved sees the new
/// pose, and so does an edit of its shape (centre, size, radius...). A collider that neither moves nor changes costs
/// nothing per physics step. Main thread only.
/// </remarks>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts to its object's behaviours and is skipped by queries.</summary>
    /// <remarks>
    /// Each physics step, after FixedUpdate, an enabled trigger of an active object compares the non-trigger colliders
    /// touching it with the previous step's: OnTriggerEnter on the step one first touches, OnTriggerStay on each
    /// later step it still touches, OnTriggerExit on the first step it no longer does, whether it moved away or was
    /// disabled, deactivated or destroyed (the exit then carries the collider as it was). A trigger that is itself
    /// disabled reports exits for what it held; one whose object is deactivated or destroyed reports nothing.
    /// Within a step all exits come first, then enters, then stays, each in the colliders' creation order. The
    /// callbacks go to every behaviour of the trigger's object, disabled ones included so a behaviour can switch
    /// itself on in response; colliders of the trigger's own object are not visitors.
    /// </remarks>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (_proxy >= 0) _owner?._world.TryGetSystem<PhysicsSystem>()?.TriggerChanged(this);
        }
    }

    bool _isTrigger;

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

    /// <summary>The current values of what may change without notice (see <see cref="watchesFields"/>).</summary>
    internal virtual void GetKey(out ShapeKey key) => key = default;

    /// <summary>True for a collider whose shape can change without telling it (a mesh edited in place).</summary>
    internal virtual bool watchesFields => false;

    /// <summary>Copies what every collider has to a copy made by Instantiate.</summary>
    private protected void CopyColliderTo(Collider copy) => copy.isTrigger = _isTrigger;

    /// <summary>A shape property changed: the world shape is rebuilt before the next query or step.</summary>
    private protected void ShapeEdited()
    {
        if (_proxy >= 0) _owner?._world.TryGetSystem<PhysicsSystem>()?.Requeue(_proxy);
    }

    /// <summary>Sets a shape property's field, telling physics only when the value really changes.</summary>
    private protected void SetShape<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        ShapeEdited();
    }

    internal override void EngineActivate() => _owner!._world.System<PhysicsSystem>().Add(this);

    internal override void EngineDeactivate() => _owner?._world.TryGetSystem<PhysicsSystem>()?.Remove(this);

    internal override void EngineDestroy() => _owner?._world.TryGetSystem<PhysicsSystem>()?.Remove(this);
}
