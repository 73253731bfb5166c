using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>
/// Reads animator controller files, assets/animators/NAME.json (comments and trailing commas allowed):
/// <code>
/// {
///   "parameters": {                                   // name: kind (bool, float, int, trigger) and default
///     "opened": { "kind": "bool", "default": false },
///     "Speed":  { "kind": "float" },
///     "FadeOut": { "kind": "trigger" }
///   },
///   "clips": {                                        // clips by name, shared by the states that name them
///     "open": {
///       "length": 1.0,                                // seconds; default: the last key's time (1 when that is 0)
///       "curves": [                                   // keys are [seconds, value]
///         { "path": "Leaf", "property": "rotation", "relative": true, "interpolation": "smooth",
///           "keys": [[0, [0, 0, 0]], [1, [0, 95, 0]]] },
///         { "path": "Ring", "property": "color", "name": "_Color", "keys": [[0, "#ffffff"], [1, [1, 1, 1, 0]]] },
///         { "path": "Ring", "property": "active", "keys": [[0, true], [1, false]] },
///         { "path": "", "property": "field", "component": "AnimConditional", "field": "value", "keys": [[0.5, true]] }
///       ],
///       "events": [                                   // at a normalised time 0..1 of the clip
///         { "normalizedTime": 1, "function": "StartShake", "optional": true },
///         { "normalizedTime": 0.5, "function": "Step", "int": 1 }      // or "float": 0.5, "string": "x", or none
///       ]
///     }
///   },
///   "layers": [                                       // layer 0 first; later layers weigh over earlier ones
///     { "name": "Base Layer", "weight": 1, "defaultState": "Closed",   // defaults: "Base Layer"/"Layer N", 1, first state
///       "states": {
///         "Closed": {},                               // no clip: the default pose
///         "DoorOpen": { "clip": "open", "speed": 1, "loop": false, "speedParameter": "Speed" }
///       },
///       "transitions": [                              // tried in file order, "Any State" ones first
///         { "from": "Closed", "to": "DoorOpen", "conditions": ["opened"] },
///         { "from": "Any State", "to": "DoorOpen", "conditions": ["!opened", "Speed > 0.1", "Level == 2"],
///           "exitTime": 0.9, "duration": 0.25, "offset": 0 }
///       ] }
///   ]
/// }
/// </code>
/// Curve properties: "position", "rotation" (local Euler degrees), "scale" ([x, y, z] each), "active" (true/false),
/// "color" (a material colour property, "_Color" unless "name" says; "#rrggbb" or [r, g, b, a]) and "field" (a float,
/// int, bool or Color member of a component on the node). "relative" makes values offsets from the pose found at
/// binding: added to a position, turned after a rotation, multiplied into a scale or colour. "interpolation" is
/// "linear" (default) or "smooth" (eases in and out of each key); activity, bool and int fields step.
/// Conditions: "NAME" and "!NAME" test a bool or trigger; "NAME &gt; N" and "NAME &lt; N" a float or int; "NAME == N"
/// and "NAME != N" an int. "exitTime" (normalised; below 1 it recurs every loop) implies "hasExitTime": true; a
/// transition needs conditions, an exit time or both. "duration" is the cross-fade in seconds; "offset" the
/// normalised time the destination starts at. Every unknown field, kind, state, clip or parameter is an error
/// naming the file and the item.
/// </summary>
internal static class AnimatorControllerLoader
{
    public const string AnyState = "Any State";

    public static AnimatorController? Read(JsonElement root, string name, string file, List<string> errors)
    {
        var r = new Reader(file, errors);
        int start = errors.Count;
        if (root.ValueKind != JsonValueKind.Object)
        {
            r.Error("", "expected an object with \"parameters\", \"clips\" and \"layers\"");
            return null;
        }
        r.Fields(root, "", "parameters", "clips", "layers");
        AnimatorControllerParameter[] parameters = ReadParameters(r, root);
        var parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++) parameterIndex[parameters[i].name] = i;
        KeyframeClip[] clips = ClipLoader.ReadClips(r, root);
        var clipIndex = new Dictionary<string, KeyframeClip>(StringComparer.Ordinal);
        foreach (KeyframeClip c in clips) clipIndex[c.name] = c;
        ControllerLayer[] layers = ReadLayers(r, root, parameters, parameterIndex, clipIndex);
        if (errors.Count > start) return null;
        return new AnimatorController(name, parameters, layers, clips);
    }

    static AnimatorControllerParameter[] ReadParameters(Reader r, JsonElement root)
    {
        var list = new List<AnimatorControllerParameter>();
        if (!root.TryGetProperty("parameters", out JsonElement ps)) return list.ToArray();
        if (!r.IsObject(ps, "", "\"parameters\" must be an object of name: { \"kind\": ..., \"default\": ... }")) return list.ToArray();
        var hashes = new Dictionary<int, string>();
        foreach (JsonProperty p in r.Members(ps, "parameters"))
        {
            string item = $"parameter '{p.Name}'";
            if (p.Name.Length == 0 || p.Name.StartsWith('!') || p.Name.Any(char.IsWhiteSpace))
            {
                r.Error(item, "a parameter name is not empty, has no spaces and does not start with '!'");
                continue;
            }
            if (!r.IsObject(p.Value, item, "expected { \"kind\": \"bool\" | \"float\" | \"int\" | \"trigger\", \"default\": ... }")) continue;
            r.Fields(p.Value, item, "kind", "default");
            if (!p.Value.TryGetProperty("kind", out JsonElement k) || k.ValueKind != JsonValueKind.String)
            {
                r.Error(item, "needs a \"kind\": bool, float, int or trigger");
                continue;
            }
            AnimatorControllerParameterType type;
            switch (k.GetString())
            {
                case "bool": type = AnimatorControllerParameterType.Bool; break;
                case "float": type = AnimatorControllerParameterType.Float; break;
                case "int": type = AnimatorControllerParameterType.Int; break;
                case "trigger": type = AnimatorControllerParameterType.Trigger; break;
                default:
                    r.Error(item, $"unknown kind '{k.GetString()}' (one of bool, float, int, trigger)");
                    continue;
            }
            double def = 0;
            if (p.Value.TryGetProperty("default", out JsonElement d))
            {
                bool ok = type switch
                {
                    AnimatorControllerParameterType.Float => d.ValueKind == JsonValueKind.Number,
                    AnimatorControllerParameterType.Int => d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out _),
                    _ => d.ValueKind is JsonValueKind.True or JsonValueKind.False,
                };
                if (!ok)
                {
                    r.Error(item, type switch
                    {
                        AnimatorControllerParameterType.Float => "default must be a number",
                        AnimatorControllerParameterType.Int => "default must be a whole number",
                        _ => "default must be true or false",
                    });
                    continue;
                }
                def = d.ValueKind == JsonValueKind.Number ? d.GetDouble() : d.GetBoolean() ? 1 : 0;
            }
            var param = new AnimatorControllerParameter(p.Name, type, def);
            if (hashes.TryGetValue(param.nameHash, out string? other))
            {
                r.Error(item, $"its id collides with parameter '{other}'; rename one");
                continue;
            }
            hashes[param.nameHash] = p.Name;
            list.Add(param);
        }
        return list.ToArray();
    }

    static ControllerLayer[] ReadLayers(Reader r, JsonElement root, AnimatorControllerParameter[] parameters,
        Dictionary<string, int> parameterIndex, Dictionary<string, KeyframeClip> clips)
    {
        if (!root.TryGetProperty("layers", out JsonElement ls) || ls.ValueKind != JsonValueKind.Array || ls.GetArrayLength() == 0)
        {
            r.Error("", "needs \"layers\": a list of at least one layer");
            return Array.Empty<ControllerLayer>();
        }
        var layers = new List<ControllerLayer>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int li = 0;
        foreach (JsonElement l in ls.EnumerateArray())
        {
            int index = li++;
            var layer = new ControllerLayer { name = index == 0 ? "Base Layer" : $"Layer {index}" };
            if (!r.IsObject(l, $"layer {index}", "expected an object with \"states\"")) continue;
            if (l.TryGetProperty("name", out JsonElement n))
            {
                if (n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0) layer.name = n.GetString()!;
                else r.Error($"layer {index}", "\"name\" must be a non-empty string");
            }
            string item = $"layer '{layer.name}'";
            if (!names.Add(layer.name)) r.Error(item, "another layer has the same name");
            r.Fields(l, item, "name", "weight", "defaultState", "states", "transitions");
            layer.weight = index == 0 ? 1f : r.Number(l, "weight", item, 1f, 0f, 1f);
            if (index == 0 && l.TryGetProperty("weight", out JsonElement w0) && !(w0.ValueKind == JsonValueKind.Number && w0.GetDouble() == 1))
                r.Error(item, "the first layer always has weight 1");
            ReadStates(r, l, layer, item, parameters, parameterIndex, clips);
            if (l.TryGetProperty("defaultState", out JsonElement ds))
            {
                if (ds.ValueKind != JsonValueKind.String) r.Error(item, "\"defaultState\" must be a state name");
                else if (!StateIndex(layer, ds.GetString()!, out layer.defaultState))
                    r.Error(item, $"default state '{ds.GetString()}' is not a state of the layer");
            }
            TransitionLoader.ReadTransitions(r, l, layer, item, parameters, parameterIndex);
            layers.Add(layer);
        }
        return layers.ToArray();
    }

    static void ReadStates(Reader r, JsonElement l, ControllerLayer layer, string layerItem, AnimatorControllerParameter[] parameters,
        Dictionary<string, int> parameterIndex, Dictionary<string, KeyframeClip> clips)
    {
        if (!l.TryGetProperty("states", out JsonElement ss) || ss.ValueKind != JsonValueKind.Object)
        {
            r.Error(layerItem, "needs \"states\": an object of name: { \"clip\": ..., \"speed\": ..., \"loop\": ... }");
            return;
        }
        var states = new List<ControllerState>();
        foreach (JsonProperty p in r.Members(ss, layerItem + " states"))
        {
            string item = $"{layerItem} state '{p.Name}'";
            if (p.Name == AnyState || p.Name.Length == 0)
            {
                r.Error(item, "is not a usable state name");
                continue;
            }
            if (!r.IsObject(p.Value, item, "expected an object (may be empty)")) continue;
            r.Fields(p.Value, item, "clip", "speed", "loop", "speedParameter");
            var state = new ControllerState
            {
                name = p.Name,
                nameHash = Animator.StringToHash(p.Name),
                fullPathHash = Animator.StringToHash(layer.name + "." + p.Name),
                speed = r.Number(p.Value, "speed", item, 1f, float.MinValue, float.MaxValue),
                loop = r.Bool(p.Value, "loop", item, false),
            };
            if (p.Value.TryGetProperty("clip", out JsonElement c))
            {
                if (c.ValueKind == JsonValueKind.String && clips.TryGetValue(c.GetString()!, out KeyframeClip? clip)) state.clip = clip;
                else r.Error(item, c.ValueKind == JsonValueKind.String ? $"unknown clip '{c.GetString()}'" : "\"clip\" must be a clip name");
            }
            if (p.Value.TryGetProperty("speedParameter", out JsonElement sp))
            {
                if (sp.ValueKind == JsonValueKind.String && parameterIndex.TryGetValue(sp.GetString()!, out int pi)
                    && parameters[pi].type == AnimatorControllerParameterType.Float)
                    state.speedParameter = pi;
                else r.Error(item, sp.ValueKind == JsonValueKind.String && !parameterIndex.ContainsKey(sp.GetString()!)
                    ? $"unknown parameter '{sp.GetString()}'"
                    : "\"speedParameter\" must name a float parameter");
            }
            if (layer.stateByHash.ContainsKey(state.nameHash) || layer.stateByHash.ContainsKey(state.fullPathHash))
            {
                r.Error(item, "its id collides with another state; rename one");
                continue;
            }
            layer.stateByHash[state.nameHash] = states.Count;
            layer.stateByHash[state.fullPathHash] = states.Count;
            states.Add(state);
        }
        if (states.Count == 0) r.Error(layerItem, "has no states");
        layer.states = states.ToArray();
    }

    internal static bool StateIndex(ControllerLayer layer, string name, out int index)
    {
        for (int i = 0; i < layer.states.Length; i++)
        {
            if (layer.states[i].name == name)
            {
                index = i;
                return true;
            }
        }
        index = 0;
        return false;
    }

    /// <summary>Error collection and the small checks every part of the file shares.</summary>
    internal sealed class Reader
    {
        readonly string _file;
        readonly List<string> _errors;

        public Reader(string file, List<string> errors)
        {
            _file = file;
            _errors = errors;
        }

        public void Error(string item, string reason)
            => _errors.Add(item.Length == 0 ? $"{_file}: {reason}" : $"{_file}: {item}: {reason}");

        public bool IsObject(JsonElement e, string item, string reason)
        {
            if (e.ValueKind == JsonValueKind.Object) return true;
            Error(item, reason);
            return false;
        }

        /// <summary>Reports fields not in the allowed list, and fields given twice.</summary>
        public void Fields(JsonElement obj, string item, params string[] allowed)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in obj.EnumerateObject())
            {
                if (Array.IndexOf(allowed, p.Name) < 0) Error(item, $"unknown field '{p.Name}' (one of {string.Join(", ", allowed)})");
                else if (!seen.Add(p.Name)) Error(item, $"field '{p.Name}' is given twice");
            }
        }

        /// <summary>The members of a name-to-value object, reporting names given twice.</summary>
        public List<JsonProperty> Members(JsonElement obj, string item)
        {
            var list = new List<JsonProperty>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in obj.EnumerateObject())
            {
                if (!seen.Add(p.Name)) Error(item, $"'{p.Name}' is given twice");
                else list.Add(p);
            }
            return list;
        }

        public float Number(JsonElement obj, string key, string item, float fallback, float min, float max)
        {
            if (!obj.TryGetProperty(key, out JsonElement v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number)
            {
                Error(item, $"\"{key}\" must be a number");
                return fallback;
            }
            double d = v.GetDouble();
            if (d < min || d > max)
            {
                Error(item, $"\"{key}\" {Format(d)} is outside {Format(min)}..{Format(max)}");
                return fallback;
            }
            return (float)d;
        }

        public bool Bool(JsonElement obj, string key, string item, bool fallback)
        {
            if (!obj.TryGetProperty(key, out JsonElement v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Error(item, $"\"{key}\" must be true or false");
            return fallback;
        }

        public string? String(JsonElement obj, string key, string item)
        {
            if (!obj.TryGetProperty(key, out JsonElement v)) return null;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            Error(item, $"\"{key}\" must be a string");
            return null;
        }

        public static string Format(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>Reads [x, y, z] or, for colours, "#rrggbb", [r, g, b] or [r, g, b, a]; null when the shape is wrong.</summary>
    internal static Vector4? Vector(JsonElement v, int min, int max, bool hex)
    {
        if (hex && v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString()!, out Color c) ? new Vector4(c.r, c.g, c.b, c.a) : null;
        if (v.ValueKind != JsonValueKind.Array) return null;
        int n = v.GetArrayLength();
        if (n < min || n > max) return null;
        Span<float> f = stackalloc float[4];
        f[3] = 1f;
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            if (!AssetJson.TryFloat(e, out f[i++])) return null;
        }
        return new Vector4(f[0], f[1], f[2], f[3]);
    }
}
