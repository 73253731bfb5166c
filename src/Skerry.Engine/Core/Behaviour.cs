using System.Collections;

namespace Skerry.Engine;

/// <summary>
/// A component that can be switched on and off and receives lifecycle callbacks.
/// </summary>
/// <remarks>
/// Only the callbacks a type overrides are called: the engine records them once per type, so a behaviour without
/// <see cref="Update"/> costs nothing per frame. Order: <see cref="OnValidate"/> (scene load only), <see cref="Awake"/>,
/// <see cref="OnEnable"/>, <see cref="Start"/> (before the first <see cref="Update"/>), then per frame
/// <see cref="FixedUpdate"/> per physics step, <see cref="Update"/>, <see cref="LateUpdate"/>.
/// </remarks>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal Callbacks _callbacks;
    internal bool _awoken;
    internal bool _started;
    internal int _updateIndex = -1, _lateIndex = -1, _fixedIndex = -1, _startIndex = -1;
    internal List<Routine>? _routines;

    /// <summary>Creates a behaviour; the engine reads its overridden callbacks.</summary>
    protected Behaviour() => _callbacks = CallbackTable.For(GetType());

    /// <summary>Whether the behaviour is switched on. Changing it calls OnEnable or OnDisable when the object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.RefreshLive(this);
        }
    }

    internal override bool enabledSelf => _enabled;

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _live;

    /// <summary>Starts a timed routine; its first step runs before this call returns.</summary>
    /// <remarks>The routine ends when this behaviour's object is deactivated or destroyed.</remarks>
    public Routine StartRoutine(IEnumerator routine) => World.Require().routines.Start(this, routine);

    /// <summary>Stops a routine started by this behaviour.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines()
    {
        if (_routines == null) return;
        // Stopping a child stops the parent waiting on it too: the list may lose more than one entry a step.
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (i < _routines.Count) _routines[i].Stop();
        _routines.Clear();
    }

    /// <summary>At creation (or first activation of an inactive object).</summary>
    protected virtual void Awake() { }
    /// <summary>Each time the behaviour becomes active and enabled.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, on the first frame the behaviour is active, before its first Update.</summary>
    protected virtual void Start() { }
    /// <summary>Once per frame.</summary>
    protected virtual void Update() { }
    /// <summary>Once per frame after animation and navigation.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Once per physics step.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Each time the behaviour stops being active and enabled.</summary>
    protected virtual void OnDisable() { }
    /// <summary>When the behaviour or its object is destroyed.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>After the scene loader set this component's fields, before Awake.</summary>
    protected virtual void OnValidate() { }
    /// <summary>A non-trigger collider entered a trigger collider of this object.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Once per physics step for each collider inside a trigger collider of this object.</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>A collider left a trigger collider of this object.</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>Before a camera on this object culls the scene.</summary>
    protected virtual void OnPreCull() { }
    /// <summary>After a camera on this object rendered the scene.</summary>
    protected virtual void OnPostRender() { }
    /// <summary>Image pass of a camera on this object; must write destination (by default a plain copy).</summary>
    protected virtual void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination);
    /// <summary>When the application quits.</summary>
    protected virtual void OnApplicationQuit() { }

    internal bool Has(Callbacks c) => (_callbacks & c) != 0;

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnValidate() => OnValidate();
    internal void CallOnTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallOnTriggerStay(Collider c) => OnTriggerStay(c);
    internal void CallOnTriggerExit(Collider c) => OnTriggerExit(c);
    internal void CallOnPreCull() => OnPreCull();
    internal void CallOnPostRender() => OnPostRender();
    internal void CallOnRenderImage(RenderTexture s, RenderTexture d) => OnRenderImage(s, d);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
}
