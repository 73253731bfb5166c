using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// The transform of a <see cref="SceneObject"/>: a local pose relative to its parent, with the world matrix cached.
/// </summary>
/// <remarks>
/// The world matrix is recomputed only when this node or one of its ancestors changed since it was last read
/// (a dirty node implies dirty descendants). <see cref="worldVersion"/> changes each time it is recomputed, which is
/// how physics finds the colliders that moved. Main thread only.
/// </remarks>
public class SceneNode
{
    private protected Vector3 _localPosition;
    private protected Quaternion _localRotation = Quaternion.Identity;
    private protected Vector3 _localScale = Vector3.One;
    SceneNode? _parent;
    readonly List<SceneNode> _children = new();
    Matrix4x4 _world = Matrix4x4.Identity;
    Matrix4x4 _worldInverse = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;
    bool _dirty = true;
    bool _inverseDirty = true;
    int _worldVersion;
    internal INodeWatcher? watcher;

    /// <summary>The object this node belongs to.</summary>
    public SceneObject sceneObject { get; internal set; } = null!;

    /// <summary>Number of times the world pose was recomputed after a change; compare to detect movement.</summary>
    public int worldVersion
    {
        get
        {
            if (_dirty) Recompute();
            return _worldVersion;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition
    {
        get { if (_dirty) RefreshLocal(); return _localPosition; }
        set
        {
            DebugCheck.Finite(value, "local position", sceneObject);
            _localPosition = value;
            MarkDirty();
            OnLocalPositionSet();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get { if (_dirty) RefreshLocal(); return _localRotation; }
        set
        {
            DebugCheck.Rotation(value, "local rotation", sceneObject);
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get { if (_dirty) RefreshLocal(); return _localScale; }
        set
        {
            DebugCheck.Finite(value, "local scale", sceneObject);
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get { if (_dirty) Recompute(); return _world.Translation; }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get { if (_dirty) Recompute(); return _worldRotation; }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>World scale, approximated as the product of the local scales along the chain.</summary>
    public Vector3 lossyScale
    {
        get { if (_dirty) Recompute(); return _lossyScale; }
    }

    /// <summary>World rotation as Euler angles in degrees (0..360).</summary>
    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees (0..360).</summary>
    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    /// <summary>World +z of this node.</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value);
    }

    /// <summary>World +x of this node.</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>World +y of this node.</summary>
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Local-to-world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { if (_dirty) Recompute(); return _world; }
    }

    /// <summary>World-to-local matrix.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (_dirty) Recompute();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_world, out _worldInverse)) _worldInverse = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    /// <summary>The parent node, or null at a scene root.</summary>
    public SceneNode? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (itself at a root).</summary>
    public SceneNode root
    {
        get
        {
            SceneNode n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int childCount => _children.Count;

    /// <summary>The i-th direct child, in attachment order.</summary>
    public SceneNode GetChild(int index) => _children[index];

    /// <summary>The object's name.</summary>
    public string name
    {
        get => sceneObject.name;
        set => sceneObject.name = value;
    }

    /// <summary>Moves this node under a new parent (or to the root when null).</summary>
    /// <param name="newParent">The new parent; must not be this node or one of its descendants.</param>
    /// <param name="worldPositionStays">Keep the world pose (true) or the local pose (false).</param>
    public void SetParent(SceneNode? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent != null && (newParent == this || newParent.IsChildOf(this)))
            throw new InvalidOperationException($"cannot parent '{name}' under its own descendant '{newParent.name}'");
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        _parent?._children.Remove(this);
        SceneNode? old = _parent;
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            _localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
            _localRotation = newParent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            Vector3 ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        ForceDirty();
        OnParentSet(worldPositionStays);
        sceneObject.OnParentChanged(old);
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>True when this node is <paramref name="ancestor"/> or below it.</summary>
    public bool IsChildOf(SceneNode ancestor)
    {
        for (SceneNode? n = this; n != null; n = n._parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("a/b/c").</summary>
    public SceneNode? Find(string path)
    {
        SceneNode? current = this;
        foreach (string part in path.Split('/'))
        {
            if (current == null) return null;
            SceneNode? next = null;
            for (int i = 0; i < current._children.Count; i++)
            {
                if (current._children[i].sceneObject.name == part)
                {
                    next = current._children[i];
                    break;
                }
            }
            current = next;
        }
        return current;
    }

    /// <summary>Moves the node by a translation in its own axes (default) or in world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees about its own axes (default) or world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Rotations.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    /// <summary>Rotates by angle degrees about an axis of its own (default) or of the world.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) axis = TransformDirection(axis);
        rotation = Rotations.AngleAxis(angle, axis) * rotation;
    }

    /// <summary>Turns the node so that its forward points at the target, with world up as up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the node so that its forward points at the target.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 d = target - position;
        if (d.LengthSquared() > 1e-12f) rotation = Rotations.LookRotation(d, worldUp);
    }

    /// <summary>Turns the node so that its forward points at another node.</summary>
    public void LookAt(SceneNode target) => LookAt(target.position);

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    /// <summary>A world point in this node's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>A local vector in world space (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    private protected void MarkDirty()
    {
        if (_dirty) return;
        ForceDirty();
    }

    void ForceDirty()
    {
        _dirty = true;
        _inverseDirty = true;
        watcher?.NodeMoved(this);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    void Recompute()
    {
        RefreshLocal();
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = Vec.Scale(_parent._lossyScale, _localScale);
        }
        _dirty = false;
        _inverseDirty = true;
        _worldVersion++;
    }

    internal List<SceneNode> children => _children;

    /// <summary>
    /// Subclass hook run before the local pose of a dirty node is read or its world pose recomputed: a node whose local
    /// pose is derived (an interface node's layout) brings it up to date here.
    /// </summary>
    internal virtual void RefreshLocal() { }

    /// <summary>Subclass hook: the local position was just set through the public API.</summary>
    internal virtual void OnLocalPositionSet() { }

    /// <summary>Subclass hook: the node was just moved under another parent.</summary>
    internal virtual void OnParentSet(bool worldPositionStays) { }

    /// <summary>Copies the local pose (and, in subclasses, layout data) of another node.</summary>
    internal virtual void CopyLocalFrom(SceneNode other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        ForceDirty();
    }
}
