/*
 * Ties a controller's curves to the nodes and components below the animator, then evaluates and
 * writes the pose. Bind gives each distinct animated property one slot, and that slot number
 * indexes the bindings, the rest values and the value buffers alike. EvaluatePose mixes the layers
 * into _values without touching the scene, and ApplyPose then writes _values out. Bind has to come
 * first, because it sizes the buffers and records the rest pose on which relative curves and
 * unanimated properties depend.
 */
using System.Numerics;

namespace Skerry.Engine;

public sealed partial class Animator
{
    AnimatorBinding[] _bindings = Array.Empty<AnimatorBinding>();
    /// <summary>
    /// The rest pose, read from the scene while binding. Each evaluation starts from it, and
    /// relative curves are offsets or factors on it.
    /// </summary>
    Vector4[] _defaults = Array.Empty<Vector4>();
    Vector4[] _values = Array.Empty<Vector4>();
    /// <summary>
    /// Scratch for the layer being evaluated, and below it for the state being faded to; kept
    /// between frames so that no array is made per evaluation.
    /// </summary>
    Vector4[] _layerValues = Array.Empty<Vector4>();
    Vector4[] _fadeValues = Array.Empty<Vector4>();
    /// <summary>Per clip of the controller, the binding of each of its curves (-1: the node or component is missing).</summary>
    int[][] _clipBindings = Array.Empty<int[]>();

    void Bind()
    {
        // Hand the old controller's properties back as they were found, so the new binding finds the rest pose.
        if (_bindings.Length > 0)
        {
            // ApplyPose writes _values, so the rest pose goes there first. This must happen while
            // _bindings still belongs to the old controller, since both arrays use its slot
            // numbers.
            _defaults.AsSpan().CopyTo(_values);
            ApplyPose();
        }
        AnimatorController? c = runtimeAnimatorController;
        _bound = c;
        _isBound = true;
        _serial++;
        if (c == null)
        {
            _params = Array.Empty<double>();
            _layers = Array.Empty<AnimatorLayerState>();
            _bindings = Array.Empty<AnimatorBinding>();
            _defaults = _values = _layerValues = _fadeValues = Array.Empty<Vector4>();
            _clipBindings = Array.Empty<int[]>();
            return;
        }
        _warnedNoController = false;
        _params = new double[c.parameterDefs.Length];
        _layers = new AnimatorLayerState[c.layers.Length];
        ResetState();

        // Shared by the curves of all clips, so that two clips moving the same node write the same
        // slot and can be blended with each other.
        var index = new Dictionary<(SceneNode, CurveProperty, string), int>();
        var bindings = new List<AnimatorBinding>();
        var missing = new HashSet<string>(StringComparer.Ordinal);
        _clipBindings = new int[c.clips.Length][];
        foreach (KeyframeClip clip in c.clips)
        {
            int[] map = new int[clip.curves.Length];
            for (int i = 0; i < map.Length; i++) map[i] = BindCurve(c, clip.curves[i], index, bindings, missing);
            // Stored under the clip's own index, which is how Sample looks the map up again.
            _clipBindings[clip.index] = map;
        }
        _bindings = bindings.ToArray();
        _defaults = new Vector4[_bindings.Length];
        // One default per slot, read from the scene before this controller has written anything.
        for (int i = 0; i < _bindings.Length; i++) _defaults[i] = Read(in _bindings[i]);
        _values = new Vector4[_bindings.Length];
        _layerValues = new Vector4[_bindings.Length];
        _fadeValues = new Vector4[_bindings.Length];
    }

    /// <summary>
    /// Returns the slot for a curve, making one only for a new target. If two clips move the same
    /// arm, the first adds slot 0 and the second gets 0 back; a curve without a target gets -1 and
    /// is skipped when sampling.
    /// </summary>
    int BindCurve(AnimatorController c, ClipCurve curve, Dictionary<(SceneNode, CurveProperty, string), int> index,
        List<AnimatorBinding> bindings, HashSet<string> missing)
    {
        string? problem = TargetProblem(node, curve, out SceneNode? target, out MeshRenderer? renderer, out Component? component, out string key);
        if (problem != null)
        {
            if (missing.Add(key)) Log.Warning($"Animator on '{ObjectName}': controller '{c.name}' {problem}", this);
            return -1;
        }
        // Keeps several colours or fields of one node in separate slots. The owner's full name is
        // included because two components may have a field of the same name.
        string extra = curve.property switch
        {
            CurveProperty.Color => curve.colorName,
            CurveProperty.Field => curve.member!.owner.FullName + "." + curve.member.name,
            _ => "",
        };
        if (index.TryGetValue((target!, curve.property, extra), out int found)) return found;
        var b = new AnimatorBinding { node = target!, property = curve.property, colorName = curve.colorName, member = curve.member, renderer = renderer, component = component };
        if (curve.property == CurveProperty.Color) b.colorId = Shader.PropertyToID(curve.colorName);
        // The count before Add is the new element's position, so this line must stay ahead of the
        // Add.
        index[(target!, curve.property, extra)] = bindings.Count;
        bindings.Add(b);
        return bindings.Count - 1;
    }

    /// <summary>
    /// Why a curve cannot be bound below a node (its path leads nowhere, or the node lacks what the curve writes), or
    /// null with what it binds to. <paramref name="key"/> tells problems of one cause apart.
    /// </summary>
    static string? TargetProblem(SceneNode self, ClipCurve curve, out SceneNode? target, out MeshRenderer? renderer, out Component? component, out string key)
    {
        renderer = null;
        component = null;
        // For a missing node the path alone is the key, so any number of curves on it count as one
        // problem.
        key = curve.path;
        target = curve.path.Length == 0 ? self : self.Find(curve.path);
        if (target == null) return $"animates '{curve.path}', which is not below this object";
        if (curve.property == CurveProperty.Color)
        {
            renderer = target.sceneObject.GetComponent<MeshRenderer>();
            // The colour's name is left out: two colours animated on a node without a renderer
            // have one cause.
            key = curve.path + "\ncolor";
            return renderer == null ? $"animates a colour of '{curve.path}', which has no MeshRenderer" : null;
        }
        if (curve.property == CurveProperty.Field)
        {
            component = target.sceneObject.GetComponent(curve.member!.owner);
            key = curve.path + "\n" + curve.member.owner.FullName + "." + curve.member.name;
            return component == null ? $"animates {curve.member.owner.Name}.{curve.member.name} of '{curve.path}', which has no {curve.member.owner.Name}" : null;
        }
        return null;
    }

    /// <summary>What a controller animates that is missing below a node, each cause once (for asset validation).</summary>
    internal static List<string> UnboundTargets(SceneNode self, AnimatorController c)
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (KeyframeClip clip in c.clips)
            foreach (ClipCurve curve in clip.curves)
            {
                string? problem = TargetProblem(self, curve, out _, out _, out _, out string key);
                if (problem != null && seen.Add(key)) problems.Add($"controller '{c.name}' {problem}");
            }
        return problems;
    }

    /// <summary>
    /// Packs a property into the slot layout that Sample, Blend and ApplyPose share: rotations as
    /// quaternion x, y, z, w, and the active flag as 0 or 1 in x. A change here must be matched in
    /// ApplyPose.
    /// </summary>
    static Vector4 Read(in AnimatorBinding b)
    {
        switch (b.property)
        {
            case CurveProperty.Position: return new Vector4(b.node.localPosition, 0f);
            case CurveProperty.Rotation:
                Quaternion q = b.node.localRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            case CurveProperty.Scale: return new Vector4(b.node.localScale, 0f);
            case CurveProperty.Active: return new Vector4(b.node.sceneObject.activeSelf ? 1f : 0f, 0, 0, 0);
            case CurveProperty.Color:
                Material? m = AnimatorBinding.AnimatedMaterial(b.renderer!);
                // White stands in when there is no such colour to read, which leaves a relative
                // colour curve multiplying by 1.
                Color col = m != null && m.HasProperty(b.colorId) ? m.GetColor(b.colorId) : Color.white;
                return new Vector4(col.r, col.g, col.b, col.a);
            default: return b.member!.get(b.component!);
        }
    }

    void EvaluatePose(AnimatorController c)
    {
        if (_bindings.Length == 0) return;
        // Starting over from the rest pose makes a property that no current state animates return
        // to rest, rather than keep its last animated value.
        _defaults.AsSpan().CopyTo(_values);
        for (int li = 0; li < _layers.Length; li++)
        {
            ref AnimatorLayerState l = ref _layers[li];
            ControllerLayer layer = c.layers[li];
            float weight = li == 0 ? 1f : l.weight;
            if (weight <= 0f) continue;
            bool fading = l.next >= 0;
            // The base layer without a fade needs no blending, so it is sampled straight into the
            // result.
            if (li == 0 && !fading)
            {
                Sample(layer.states[l.state], l.time, _values);
                continue;
            }
            // A higher layer starts from what the layers below made, so that it changes only what it animates.
            Vector4[] result = _values;
            if (li > 0)
            {
                _values.AsSpan().CopyTo(_layerValues);
                result = _layerValues;
            }
            Sample(layer.states[l.state], l.time, result);
            // Both states are sampled over the same base. A property only one of them animates
            // therefore fades between its curve and the rest pose, or, on a higher layer, the pose
            // of the layers below.
            if (fading)
            {
                (li == 0 ? _defaults : _values).AsSpan().CopyTo(_fadeValues);
                Sample(layer.states[l.next], l.nextTime, _fadeValues);
                // With 0.1 of 0.4 seconds elapsed the weight is 0.25, so a value going from 0 to 8
                // stands at 2. StartFade begins a fade only for a duration above 0, which keeps
                // this division valid.
                Blend(result, _fadeValues, Mathf.Clamp01(l.fadeElapsed / l.fadeDuration), result);
            }
            if (li > 0) Blend(_values, result, weight, _values);
        }
    }

    /// <summary>
    /// Overwrites only the slots its clip animates; a state without a clip leaves the buffer as it
    /// was.
    /// </summary>
    void Sample(ControllerState s, double time, Vector4[] into)
    {
        KeyframeClip? clip = s.clip;
        if (clip == null) return;
        // Time is normalised, and Floor also wraps negative times: looping, 2.25 gives 0.25 and
        // -0.25 gives 0.75. Without looping, 2.25 holds the end at 1.
        double pass = s.loop ? time - Math.Floor(time) : Math.Clamp(time, 0.0, 1.0);
        float t = (float)(pass * clip.length);
        int[] map = _clipBindings[clip.index];
        ClipCurve[] curves = clip.curves;
        for (int i = 0; i < curves.Length; i++)
        {
            int b = map[i];
            if (b < 0) continue;
            ClipCurve curve = curves[i];
            Vector4 v = curve.Sample(t);
            switch (curve.property)
            {
                case CurveProperty.Rotation:
                    // Curves hold Euler angles but slots hold quaternions, so absolute rotations
                    // are converted too.
                    Quaternion q = Rotations.Euler(v.X, v.Y, v.Z);
                    if (curve.relative)
                    {
                        Vector4 d = _defaults[b];
                        // The rest rotation stands on the left, so the curve turns within the rest
                        // pose's own axes. Swapping the factors would turn it about the parent's
                        // axes.
                        q = new Quaternion(d.X, d.Y, d.Z, d.W) * q;
                    }
                    v = new Vector4(q.X, q.Y, q.Z, q.W);
                    break;
                case CurveProperty.Position:
                    if (curve.relative) v += _defaults[b];
                    break;
                case CurveProperty.Scale:
                case CurveProperty.Color:
                    // Relative scale and colour are factors, not offsets: rest scale 2 with a
                    // curve value of 1.5 gives 3.
                    if (curve.relative) v *= _defaults[b];
                    break;
            }
            into[b] = v;
        }
    }

    /// <summary>
    /// The output may be the same array as an input, because each slot is read before it is
    /// written.
    /// </summary>
    void Blend(Vector4[] from, Vector4[] to, float w, Vector4[] into)
    {
        AnimatorBinding[] bs = _bindings;
        for (int i = 0; i < bs.Length; i++)
        {
            Vector4 a = from[i], b = to[i];
            // Equal values are copied exactly, so slots a layer did not change pick up no rounding
            // from the interpolation.
            if (a == b)
            {
                into[i] = a;
                continue;
            }
            if (bs[i].property == CurveProperty.Rotation)
            {
                Quaternion q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), w);
                into[i] = new Vector4(q.X, q.Y, q.Z, q.W);
            }
            else if (bs[i].stepped) into[i] = w >= 0.5f ? b : a;
            else into[i] = Vector4.Lerp(a, b, w);
        }
    }

    /// <summary>Writes the evaluated values; a property already at its value is left alone, so nothing is dirtied needlessly.</summary>
    void ApplyPose()
    {
        AnimatorBinding[] bs = _bindings;
        Vector4[] values = _values;
        for (int i = 0; i < bs.Length; i++)
        {
            ref AnimatorBinding b = ref bs[i];
            SceneObject o = b.node.sceneObject;
            // Checked for each slot, since activating an object or setting a field earlier in this
            // loop can run other code.
            if (!o.IsAlive) continue;
            Vector4 v = values[i];
            switch (b.property)
            {
                case CurveProperty.Position:
                {
                    var p = new Vector3(v.X, v.Y, v.Z);
                    if (b.node.localPosition != p) b.node.localPosition = p;
                    break;
                }
                case CurveProperty.Rotation:
                {
                    // Multiplying and blending quaternions drifts from unit length through
                    // rounding, so the result is normalised before it is compared and written.
                    Quaternion q = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                    if (b.node.localRotation != q) b.node.localRotation = q;
                    break;
                }
                case CurveProperty.Scale:
                {
                    var s = new Vector3(v.X, v.Y, v.Z);
                    if (b.node.localScale != s) b.node.localScale = s;
                    break;
                }
                case CurveProperty.Active:
                {
                    // A value between 0 and 1 resolves at the half: 0.5 is active, 0.4 is not.
                    bool active = v.X >= 0.5f;
                    if (o.activeSelf != active) o.SetActive(active);
                    break;
                }
                case CurveProperty.Color:
                {
                    // A renderer can be destroyed while its node lives on, so the node's check
                    // above does not cover it.
                    Material? m = b.renderer!._destroyed ? null : AnimatorBinding.AnimatedMaterial(b.renderer);
                    var col = new Color(v.X, v.Y, v.Z, v.W);
                    if (m != null && m.GetColor(b.colorId) != col) m.SetColor(b.colorId, col);
                    break;
                }
                default:
                    // Fields go to their setter on each call, without a comparison here. An
                    // exception from one is reported and the remaining slots are still written.
                    if (b.component!._destroyed) break;
                    try { b.member!.set(b.component, v); }
                    catch (Exception e) { o._world.ReportException(e, b.component, "set " + b.member!.name); }
                    break;
            }
        }
    }
}
