using System.Numerics;

namespace Skerry.Engine;

/// <summary>An object of a scene: a name, a tag, a layer, an active flag, a node and components.</summary>
/// <remarks>
/// Objects belong to the world running when they are made (<see cref="World.Current"/>) and to its active scene,
/// or to the scene their parent is in. <see cref="Destroy(SceneObject)"/> takes effect at the end of the frame;
/// afterwards <see cref="IsAlive"/> is false. Main thread only.
/// </remarks>
public sealed partial class SceneObject
{
    string _name;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    int _layer;
    internal readonly List<Component> _components = new();
    internal Scene? _scene;
    internal bool _staged;
    internal bool _destroyed;
    internal bool _pendingDestroy;
    internal readonly World _world;

    /// <summary>Makes an active, empty object in the active scene of the running world.</summary>
    public SceneObject(string name = "SceneObject") : this(World.Require(), name, new SceneNode(), staged: false) { }

    internal SceneObject(World world, string name, SceneNode node, bool staged)
    {
        _world = world;
        _name = name;
        _staged = staged;
        this.node = node;
        node.sceneObject = this;
        if (!staged)
        {
            _scene = world.scenes.activeScene;
            _scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>The object's name.</summary>
    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>The tag ("Untagged" unless set).</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0..31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} is outside 0..31");
            _layer = value;
        }
    }

    /// <summary>The object's node (its transform).</summary>
    public SceneNode node { get; internal set; }

    /// <summary>The scene the object is in.</summary>
    public Scene scene => _scene ?? throw new InvalidOperationException($"object '{_name}' is not in a scene");

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool activeInHierarchy => _activeInHierarchy && !_staged;

    /// <summary>False once the object is destroyed or its scene unloaded.</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>True when the object carries the tag.</summary>
    public bool CompareTag(string t) => tag == t;

    /// <summary>Activates or deactivates the object; OnEnable or OnDisable run down the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        if (_staged) return;
        bool parentActive = node.parent == null || node.parent.sceneObject._activeInHierarchy;
        ApplyHierarchyActive(parentActive);
    }

    internal void ApplyHierarchyActive(bool parentActive)
    {
        bool now = parentActive && _activeSelf && !_destroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++) _world.Activate(_components[i]);
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
            {
                _world.Deactivate(_components[i]);
                if (_components[i] is Behaviour b) b.StopAllRoutines();
            }
        }
        List<SceneNode> children = node.children;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.ApplyHierarchyActive(now);
    }

    internal void RefreshLive(Behaviour b)
    {
        if (_staged || _destroyed || !_activeInHierarchy) return;
        if (b.enabled) _world.Activate(b);
        else _world.Deactivate(b);
    }

    internal void OnParentChanged(SceneNode? oldParent)
    {
        if (_staged) return;
        if (oldParent == null) _scene?.RemoveRoot(this);
        SceneNode? p = node.parent;
        if (p == null) _scene?.AddRoot(this);
        else SetSceneRecursive(p.sceneObject._scene);
        ApplyHierarchyActive(p == null || p.sceneObject._activeInHierarchy);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        _scene = s;
        List<SceneNode> children = node.children;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.SetSceneRecursive(s);
    }

    /// <summary>Adds a component of type T; Awake and OnEnable run at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of the given type.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type", nameof(type));
        Component c = ComponentFactory.Create(type);
        Attach(c);
        if (!_staged && _activeInHierarchy) _world.Activate(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c._owner = this;
        _components.Add(c);
    }

    /// <summary>The first component of type T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    /// <summary>The first component assignable to the type, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i]._destroyed) return _components[i];
        return null;
    }

    /// <summary>True with the component when the object has one of type T.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends every component of type T on this object to a caller-owned list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    /// <summary>The first T on this object or a descendant, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        List<SceneNode> children = node.children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends every T on this object and its descendants, depth first, to a caller-owned list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        List<SceneNode> children = node.children;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneNode? n = node; n != null; n = n.parent)
        {
            T? c = n.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name in any loaded scene, or null.</summary>
    public static SceneObject? Find(string name) => World.Require().scenes.FindObject(name);

    /// <summary>The first component of type T on an active object in any loaded scene, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => World.Require().scenes.FindComponent<T>();

    /// <summary>Every component of type T on active objects in the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        World.Require().scenes.FindComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends every component of type T on active objects in the loaded scenes to a caller-owned list.</summary>
    public static void FindObjectsOfType<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        World.Require().scenes.FindComponents(results);
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj._destroyed || obj._pendingDestroy) return;
        obj._pendingDestroy = true;
        obj._world.QueueDestroy(obj);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component._destroyed || component._owner == null) return;
        component._owner._world.QueueDestroy(component);
    }

    /// <summary>Keeps a root object alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        SceneObject root = obj.node.root.sceneObject;
        root._world.scenes.MoveToPersistent(root);
    }

    /// <summary>A copy of the object and its descendants, with references inside the copy remapped.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneNode? parent = null, bool worldPositionStays = false)
        => ObjectCloner.Clone(original, parent, worldPositionStays, null, null);

    /// <summary>A copy placed at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneNode? parent = null)
        => ObjectCloner.Clone(original, parent, false, position, rotation);

    /// <summary>A new instance of a prefab.</summary>
    public static SceneObject Instantiate(Prefab prefab, SceneNode? parent = null)
        => prefab.Instantiate(parent, null, null);

    /// <summary>A new instance of a prefab at a world position and rotation.</summary>
    public static SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, SceneNode? parent = null)
        => prefab.Instantiate(parent, position, rotation);

    internal List<Component> components => _components;

    internal void MarkDestroyed() => _destroyed = true;

    /// <inheritdoc/>
    public override string ToString() => _name;
}

public sealed partial class SceneObject
{
    /// <summary>Sets the cached hierarchy activity from the ancestors, without callbacks (loader use).</summary>
    internal void SetActiveFlagOnly()
    {
        bool active = true;
        for (SceneNode? n = node; n != null; n = n.parent)
        {
            SceneObject o = n.sceneObject;
            if (o != this && !o._bringing)
            {
                active &= o._activeInHierarchy;
                break;
            }
            active &= o._activeSelf;
        }
        _activeInHierarchy = active;
    }

    internal bool _bringing;
}
