namespace Skerry.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object and its children: parameters drive transitions between
/// states, states play keyframe clips on child nodes, and clip events call methods on this object's behaviours.
/// </summary>
/// <remarks>
/// <para>Scene files name the controller: <c>{ "type": "Animator", "runtimeAnimatorController": "door" }</c>.</para>
/// <para>Frame order: animators advance in phase 4, after Update and the frame's routines and before LateUpdate, by
/// <see cref="Time.deltaTime"/> (or the unscaled delta, see <see cref="updateMode"/>) times <see cref="speed"/>. Per
/// layer: the state's time moves on and the events it passed fire; a finished cross-fade hands over; then the first
/// transition whose conditions hold fires (no transition starts while a cross-fade runs). The pose is then written.</para>
/// <para>The animator binds its curves to nodes on first use (a parameter call, Play or its first frame) and again
/// when <see cref="runtimeAnimatorController"/> changes or <see cref="Rebind"/> is called; the pose found then is
/// the default pose, which layer 0 returns to for every property its current state does not animate.</para>
/// <para>Unless <see cref="keepAnimatorStateOnDisable"/> is set, an animator that is disabled or deactivated starts
/// again from its default states and parameter values when it becomes active again.</para>
/// <para>A name the controller lacks (parameter, state, layer) logs one warning per name and controller and is
/// otherwise ignored. Main thread only.</para>
/// </remarks>
public sealed partial class Animator : Behaviour
{
    /// <summary>The controller to play; assigning another one binds it on next use.</summary>
    public AnimatorController? runtimeAnimatorController;
    /// <summary>Playback speed of every layer (1 = as authored, 0 = paused, negative = backwards).</summary>
    public float speed = 1f;
    /// <summary>Which clock advances the animator.</summary>
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Keep states and parameters when disabled or deactivated, instead of starting afresh when active again.</summary>
    public bool keepAnimatorStateOnDisable;

    AnimatorController? _bound;
    bool _isBound;
    bool _wasLive;
    bool _warnedNoController;
    double[] _params = Array.Empty<double>();
    AnimatorLayerState[] _layers = Array.Empty<AnimatorLayerState>();
    /// <summary>Changes whenever a state changes outside the normal flow (Play, a transition, a reset, a rebind).</summary>
    int _serial;
    internal int _systemIndex = -1;

    /// <summary>The id of a parameter or state name, stable across runs and platforms (FNV-1a over the characters).</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }

    /// <summary>True once the animator has a controller bound and playing.</summary>
    public bool isInitialized => Bound() != null;

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Bool, value ? 1 : 0);
    /// <summary>Sets a bool parameter by id.</summary>
    public void SetBool(int id, bool value) => Set(id, null, AnimatorControllerParameterType.Bool, value ? 1 : 0);
    /// <summary>A bool (or trigger) parameter; false when the controller lacks it.</summary>
    public bool GetBool(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Bool) != 0;
    /// <summary>A bool (or trigger) parameter by id.</summary>
    public bool GetBool(int id) => Get(id, null, AnimatorControllerParameterType.Bool) != 0;
    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Float, value);
    /// <summary>Sets a float parameter by id.</summary>
    public void SetFloat(int id, float value) => Set(id, null, AnimatorControllerParameterType.Float, value);
    /// <summary>A float parameter; 0 when the controller lacks it.</summary>
    public float GetFloat(string name) => (float)Get(StringToHash(name), name, AnimatorControllerParameterType.Float);
    /// <summary>A float parameter by id.</summary>
    public float GetFloat(int id) => (float)Get(id, null, AnimatorControllerParameterType.Float);
    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Int, value);
    /// <summary>Sets an int parameter by id.</summary>
    public void SetInteger(int id, int value) => Set(id, null, AnimatorControllerParameterType.Int, value);
    /// <summary>An int parameter; 0 when the controller lacks it.</summary>
    public int GetInteger(string name) => (int)Get(StringToHash(name), name, AnimatorControllerParameterType.Int);
    /// <summary>An int parameter by id.</summary>
    public int GetInteger(int id) => (int)Get(id, null, AnimatorControllerParameterType.Int);
    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 1);
    /// <summary>Sets a trigger by id.</summary>
    public void SetTrigger(int id) => Set(id, null, AnimatorControllerParameterType.Trigger, 1);
    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 0);
    /// <summary>Clears a trigger by id.</summary>
    public void ResetTrigger(int id) => Set(id, null, AnimatorControllerParameterType.Trigger, 0);

    void Set(int id, string? name, AnimatorControllerParameterType kind, double value)
    {
        int i = Parameter(id, name, kind, reading: false);
        if (i >= 0) _params[i] = value;
    }

    double Get(int id, string? name, AnimatorControllerParameterType kind)
    {
        int i = Parameter(id, name, kind, reading: true);
        return i >= 0 ? _params[i] : 0;
    }

    int Parameter(int id, string? name, AnimatorControllerParameterType kind, bool reading)
    {
        AnimatorController? c = Bound();
        if (c == null) return -1;
        if (!c.parameterByHash.TryGetValue(id, out int i))
        {
            if (FirstWarning(c, 1, id)) Log.Warning($"Animator on '{ObjectName}': controller '{c.name}' has no parameter {Describe(name, id)}", this);
            return -1;
        }
        AnimatorControllerParameterType has = c.parameterDefs[i].type;
        if (has != kind && !(reading && kind == AnimatorControllerParameterType.Bool && has == AnimatorControllerParameterType.Trigger))
        {
            if (FirstWarning(c, 2, id))
                Log.Warning($"Animator on '{ObjectName}': parameter '{c.parameterDefs[i].name}' of controller '{c.name}' is a {Kind(has)}, not a {Kind(kind)}", this);
            return -1;
        }
        return i;
    }

    static string Kind(AnimatorControllerParameterType t) => t switch
    {
        AnimatorControllerParameterType.Float => "float",
        AnimatorControllerParameterType.Int => "int",
        AnimatorControllerParameterType.Bool => "bool",
        _ => "trigger",
    };

    static string Describe(string? name, int id) => name != null ? $"'{name}'" : $"with id {id}";

    string ObjectName => _owner?.name ?? "?";

    /// <summary>True the first time a problem (kind, id) is met for this controller.</summary>
    static bool FirstWarning(AnimatorController c, int kind, int id) => c.warned.Add(((long)kind << 32) | (uint)id);

    /// <summary>The bound controller, binding first when the field changed; warns once when there is none.</summary>
    AnimatorController? Bound()
    {
        if (!_isBound || !ReferenceEquals(_bound, runtimeAnimatorController)) Bind();
        if (_bound == null && !_warnedNoController)
        {
            _warnedNoController = true;
            Log.Warning($"Animator on '{ObjectName}' has no controller", this);
        }
        return _bound;
    }

    /// <summary>Binds the controller's curves to the nodes again, for example after parts were added or renamed.</summary>
    /// <remarks>First writes back the default pose of the old binding, then takes the pose found as the new default.</remarks>
    public void Rebind() => Bind();

    void ResetState()
    {
        AnimatorController? c = _bound;
        if (c == null) return;
        for (int i = 0; i < _params.Length; i++) _params[i] = c.parameterDefs[i].defaultValue;
        for (int i = 0; i < _layers.Length; i++) _layers[i] = AnimatorLayerState.Start(c.layers[i].defaultState, c.layers[i].weight);
        _serial++;
    }

    internal override void EngineActivate()
    {
        if (_wasLive && !keepAnimatorStateOnDisable) ResetState();
        _wasLive = true;
        _owner!._world.System<AnimationSystem>().Add(this);
    }

    internal override void EngineDeactivate() => _owner?._world.TryGetSystem<AnimationSystem>()?.Remove(this);

    internal override void EngineDestroy() => _owner?._world.TryGetSystem<AnimationSystem>()?.Remove(this);
}
