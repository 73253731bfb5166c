namespace Skerry.Engine;

public sealed partial class Animator
{
    /// <summary>Number of layers of the controller (0 without one).</summary>
    public int layerCount => Bound()?.layers.Length ?? 0;

    /// <summary>
    /// Switches a layer to a state at once. With <paramref name="layer"/> -1 the first layer that has the state is used.
    /// With <paramref name="normalizedTime"/> left at negative infinity, a state that is already playing goes on
    /// where it is and any other starts at 0; otherwise the state starts at that normalised time, and an event lying
    /// exactly there fires when the animator next advances.
    /// </summary>
    /// <remarks>Takes effect at once for <see cref="GetCurrentAnimatorStateInfo"/>; the pose follows when the animator advances.</remarks>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), stateName, layer, normalizedTime);

    /// <summary>Play by state id ("State" or "Layer.State" hashed by <see cref="StringToHash"/>).</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(stateNameHash, null, layer, normalizedTime);

    void Play(int hash, string? name, int layer, float normalizedTime)
    {
        if (!FindState(hash, name, layer, out int li, out int si)) return;
        ref AnimatorLayerState l = ref _layers[li];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.state == si && l.next < 0) return;
            normalizedTime = 0f;
        }
        if (float.IsNaN(normalizedTime) || float.IsInfinity(normalizedTime)) normalizedTime = 0f;
        l.state = si;
        l.time = normalizedTime;
        l.fresh = true;
        l.next = -1;
        _serial++;
    }

    /// <summary>Cross-fades a layer to a state over a duration given in units of the current state's length.</summary>
    /// <param name="stateName">The state ("State" or "Layer.State").</param>
    /// <param name="normalizedTransitionDuration">Fade length as a fraction of the current state's length.</param>
    /// <param name="layer">The layer, or -1 for the first layer that has the state.</param>
    /// <param name="normalizedTimeOffset">Where the state starts, normalised (negative infinity: 0).</param>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!FindState(StringToHash(stateName), stateName, layer, out int li, out int si)) return;
        ControllerState current = _bound!.layers[li].states[_layers[li].state];
        float offset = float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f;
        StartFade(li, si, normalizedTransitionDuration * current.length, offset);
    }

    /// <summary>Cross-fades a layer to a state over a duration in seconds.</summary>
    /// <param name="stateName">The state ("State" or "Layer.State").</param>
    /// <param name="fixedTransitionDuration">Fade length in seconds; 0 or less switches at once.</param>
    /// <param name="layer">The layer, or -1 for the first layer that has the state.</param>
    /// <param name="fixedTimeOffset">Where the state starts, in seconds.</param>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!FindState(StringToHash(stateName), stateName, layer, out int li, out int si)) return;
        ControllerState target = _bound!.layers[li].states[si];
        StartFade(li, si, fixedTransitionDuration, float.IsFinite(fixedTimeOffset) ? fixedTimeOffset / target.length : 0f);
    }

    void StartFade(int li, int si, float seconds, float offset)
    {
        ref AnimatorLayerState l = ref _layers[li];
        if (!(seconds > 0f))
        {
            l.state = si;
            l.time = offset;
            l.fresh = true;
            l.next = -1;
        }
        else
        {
            l.next = si;
            l.nextTime = offset;
            l.nextFresh = true;
            l.fadeElapsed = 0f;
            l.fadeDuration = seconds;
        }
        _serial++;
    }

    /// <summary>The state a layer plays (during a cross-fade, the state it fades from).</summary>
    /// <remarks>A default value, matching no name, without a controller or for a layer it lacks.</remarks>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!CheckLayer(layer)) return default;
        ref AnimatorLayerState l = ref _layers[layer];
        return Info(_bound!.layers[layer].states[l.state], l.time);
    }

    /// <summary>The state a layer cross-fades to; a default value when it is not in a cross-fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!CheckLayer(layer)) return default;
        ref AnimatorLayerState l = ref _layers[layer];
        return l.next < 0 ? default : Info(_bound!.layers[layer].states[l.next], l.nextTime);
    }

    /// <summary>True while a layer cross-fades between two states.</summary>
    public bool IsInTransition(int layer) => CheckLayer(layer) && _layers[layer].next >= 0;

    /// <summary>True when the layer has a state with this id.</summary>
    public bool HasState(int layer, int stateID)
    {
        AnimatorController? c = Bound();
        return c != null && layer >= 0 && layer < c.layers.Length && c.layers[layer].stateByHash.ContainsKey(stateID);
    }

    /// <summary>The name of a layer, or "" without a controller or for a layer it lacks.</summary>
    public string GetLayerName(int layer) => CheckLayer(layer) ? _bound!.layers[layer].name : "";

    /// <summary>How much a layer weighs over the layers below it, 0..1 (layer 0 always counts fully).</summary>
    public float GetLayerWeight(int layer) => CheckLayer(layer) ? (layer == 0 ? 1f : _layers[layer].weight) : 0f;

    /// <summary>Sets a layer's weight, clamped to 0..1; ignored for layer 0.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (CheckLayer(layer) && layer > 0) _layers[layer].weight = Mathf.Clamp01(weight);
    }

    /// <summary>Advances the animator by a time of its own at once, as the frame would (scaled by <see cref="speed"/>).</summary>
    /// <remarks>Also works while the animator is disabled; events fire as usual.</remarks>
    public void Advance(float deltaTime) => Step(float.IsFinite(deltaTime) ? deltaTime : 0f);

    AnimatorStateInfo Info(ControllerState s, double time)
    {
        float sp = StateSpeed(s);
        float length = sp == 0f ? s.length : s.length / MathF.Abs(sp);
        return new AnimatorStateInfo(s.nameHash, s.fullPathHash, (float)time, length, sp, s.loop);
    }

    float StateSpeed(ControllerState s) => s.speedParameter < 0 ? s.speed : s.speed * (float)_params[s.speedParameter];

    bool CheckLayer(int layer)
    {
        AnimatorController? c = Bound();
        if (c == null) return false;
        if (layer >= 0 && layer < c.layers.Length) return true;
        if (FirstWarning(c, 4, layer)) Log.Warning($"Animator on '{ObjectName}': controller '{c.name}' has no layer {layer}", this);
        return false;
    }

    bool FindState(int hash, string? name, int layer, out int li, out int si)
    {
        li = si = 0;
        AnimatorController? c = Bound();
        if (c == null) return false;
        if (layer >= c.layers.Length || layer < -1)
        {
            if (FirstWarning(c, 4, layer)) Log.Warning($"Animator on '{ObjectName}': controller '{c.name}' has no layer {layer}", this);
            return false;
        }
        for (int i = layer < 0 ? 0 : layer; i < (layer < 0 ? c.layers.Length : layer + 1); i++)
        {
            if (c.layers[i].stateByHash.TryGetValue(hash, out si))
            {
                li = i;
                return true;
            }
        }
        if (FirstWarning(c, 3, hash))
            Log.Warning($"Animator on '{ObjectName}': controller '{c.name}' has no state {Describe(name, hash)}{(layer >= 0 ? $" on layer {layer}" : "")}", this);
        return false;
    }
}
