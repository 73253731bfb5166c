namespace Skerry.Engine;

/// <summary>A piece of data or behaviour attached to a <see cref="SceneObject"/>.</summary>
/// <remarks>
/// A component lives as long as its object. Engine services (colliders, agents, renderers) learn that their
/// component became effectively active or inactive through the internal hooks, before the public callbacks run.
/// </remarks>
public abstract class Component
{
    internal SceneObject? _owner;
    internal bool _destroyed;
    internal bool _live;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The object's node.</summary>
    public SceneNode node => sceneObject.node;

    /// <summary>The object's name.</summary>
    public string name
    {
        get => sceneObject.name;
        set => sceneObject.name = value;
    }

    /// <summary>The object's tag.</summary>
    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    /// <summary>True while the component and its object exist.</summary>
    public bool IsAlive => !_destroyed && _owner != null && _owner.IsAlive;

    /// <summary>True when the object carries this tag.</summary>
    public bool CompareTag(string t) => sceneObject.CompareTag(t);

    /// <summary>The first component of type T on the same object.</summary>
    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    /// <summary>Every component of type T on the same object.</summary>
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();

    /// <summary>The first T on the object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every T on the object and its descendants.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first T on the object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    /// <summary>Whether the component itself is switched on (always true for plain components).</summary>
    internal virtual bool enabledSelf => true;

    /// <summary>Engine hook: the component became effectively active (before OnEnable).</summary>
    internal virtual void EngineActivate() { }

    /// <summary>Engine hook: the component stopped being effectively active (after OnDisable).</summary>
    internal virtual void EngineDeactivate() { }

    /// <summary>Engine hook: the component is being destroyed (after OnDestroy).</summary>
    internal virtual void EngineDestroy() { }

    /// <inheritdoc/>
    public override string ToString() => _owner == null ? GetType().Name : $"{_owner.name} ({GetType().Name})";
}
