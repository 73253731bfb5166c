/*
 * Turns the JSON list of transitions into ControllerTransition objects and hands them to the
 * layer, split into those from any state and those of each source state. ReadTransitions passes
 * each element to Read, which resolves the state names and has Condition parse and check each
 * condition string. The layer's states must be in place beforehand, and parameterIndex must map
 * names to positions in the parameters array. Mistakes found here are reported through the reader
 * and drop only the transition concerned, so one pass can report several.
 */
using System.Globalization;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>Reads the "transitions" of a controller layer (format on <see cref="AnimatorControllerLoader"/>).</summary>
internal static class TransitionLoader
{
    public static void ReadTransitions(AnimatorControllerLoader.Reader r, JsonElement l, ControllerLayer layer, string layerItem,
        AnimatorControllerParameter[] parameters, Dictionary<string, int> parameterIndex)
    {
        var any = new List<ControllerTransition>();
        var perState = new List<ControllerTransition>[layer.states.Length];
        // Each state gets a list, so a state without transitions ends up with an empty array
        // rather than null.
        for (int i = 0; i < perState.Length; i++) perState[i] = new List<ControllerTransition>();
        if (l.TryGetProperty("transitions", out JsonElement ts))
        {
            // A value of the wrong kind is reported but does not return, so the arrays below are
            // still assigned, empty.
            if (ts.ValueKind != JsonValueKind.Array) r.Error(layerItem, "\"transitions\" must be a list");
            else
            {
                int n = 0;
                foreach (JsonElement t in ts.EnumerateArray())
                {
                    // The number counts from 1 and includes rejected elements, so a message gives
                    // the position in the file.
                    ControllerTransition? tr = Read(r, t, $"{layerItem} transition {++n}", layer, parameters, parameterIndex);
                    if (tr == null) continue;
                    // A source of -1 means "Any State" and must not reach perState as an index.
                    if (tr.from < 0) any.Add(tr);
                    else perState[tr.from].Add(tr);
                }
            }
        }
        // List order is kept within each array.
        layer.anyState = any.ToArray();
        for (int i = 0; i < perState.Length; i++) layer.states[i].transitions = perState[i].ToArray();
    }

    static ControllerTransition? Read(AnimatorControllerLoader.Reader r, JsonElement t, string item, ControllerLayer layer,
        AnimatorControllerParameter[] parameters, Dictionary<string, int> parameterIndex)
    {
        if (!r.IsObject(t, item, "expected { \"from\": ..., \"to\": ..., \"conditions\": [...] }")) return null;
        string? from = r.String(t, "from", item), to = r.String(t, "to", item);
        // Later messages name both ends, as in "transition 2 (Idle -> ?)" when "to" could not be
        // read.
        item += $" ({from ?? "?"} -> {to ?? "?"})";
        r.Fields(t, item, "from", "to", "conditions", "duration", "hasExitTime", "exitTime", "offset");
        var tr = new ControllerTransition();
        // Cleared by a mistake instead of returning at once, so the remaining fields are still
        // checked and reported.
        bool ok = true;
        if (from == null) { r.Error(item, "needs \"from\": a state or \"Any State\""); ok = false; }
        else if (from == AnimatorControllerLoader.AnyState) tr.from = -1;
        else if (!AnimatorControllerLoader.StateIndex(layer, from, out tr.from)) { r.Error(item, $"unknown state '{from}'"); ok = false; }
        // "Any State" has no special meaning here; the text is looked up like any other state
        // name.
        if (to == null) { r.Error(item, "needs \"to\": a state"); ok = false; }
        else if (!AnimatorControllerLoader.StateIndex(layer, to, out tr.to)) { r.Error(item, $"unknown state '{to}'"); ok = false; }

        tr.duration = r.Number(t, "duration", item, 0f, 0f, float.MaxValue);
        tr.offset = r.Number(t, "offset", item, 0f, 0f, 1f);
        // The presence of "exitTime" is the fallback for "hasExitTime", so writing "exitTime": 0.9
        // alone is enough to turn the exit time on.
        bool hasExit = t.TryGetProperty("exitTime", out _);
        tr.hasExitTime = r.Bool(t, "hasExitTime", item, hasExit);
        tr.exitTime = r.Number(t, "exitTime", item, 1f, 0f, float.MaxValue);

        var conditions = new List<TransitionCondition>();
        var triggers = new List<int>();
        if (t.TryGetProperty("conditions", out JsonElement cs))
        {
            if (cs.ValueKind != JsonValueKind.Array) { r.Error(item, "\"conditions\" must be a list of strings"); ok = false; }
            else
            {
                foreach (JsonElement c in cs.EnumerateArray())
                {
                    if (c.ValueKind != JsonValueKind.String) { r.Error(item, "each condition must be a string such as \"opened\" or \"Speed > 0.1\""); ok = false; continue; }
                    if (!Condition(r, c.GetString()!, item, parameters, parameterIndex, out TransitionCondition cond)) { ok = false; continue; }
                    conditions.Add(cond);
                    // A trigger tested twice is listed once.
                    if (parameters[cond.parameter].type == AnimatorControllerParameterType.Trigger && !triggers.Contains(cond.parameter))
                        triggers.Add(cond.parameter);
                }
            }
        }
        // Testing ok avoids a misleading second error: when the only condition was rejected, the
        // list is empty but the cause has already been reported.
        if (conditions.Count == 0 && !tr.hasExitTime && ok)
        {
            // It would fire every frame.
            r.Error(item, "needs conditions, an exit time or both");
            ok = false;
        }
        tr.conditions = conditions.ToArray();
        tr.triggers = triggers.ToArray();
        return ok ? tr : null;
    }

    static bool Condition(AnimatorControllerLoader.Reader r, string text, string item, AnimatorControllerParameter[] parameters,
        Dictionary<string, int> parameterIndex, out TransitionCondition cond)
    {
        cond = default;
        // Spaces separate the parts, so "Speed > 0.1" gives three, while "Speed>0.1" gives one and
        // is looked up whole as a parameter name. A name containing a space cannot be matched, and
        // blank text gives no parts and fails on the shape.
        string[] parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        const string shape = "is not \"NAME\", \"!NAME\" or \"NAME > | < | == | != NUMBER\"";
        string name;
        AnimatorConditionMode mode;
        double threshold = 0;
        if (parts.Length == 1)
        {
            // The mark must touch the name: "!opened" tests that opened is not set, whereas "!
            // opened" splits in two and is rejected.
            bool not = parts[0].StartsWith('!');
            name = not ? parts[0][1..] : parts[0];
            mode = not ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If;
        }
        else if (parts.Length == 3)
        {
            name = parts[0];
            switch (parts[1])
            {
                case ">": mode = AnimatorConditionMode.Greater; break;
                case "<": mode = AnimatorConditionMode.Less; break;
                case "==": mode = AnimatorConditionMode.Equals; break;
                case "!=": mode = AnimatorConditionMode.NotEqual; break;
                default:
                    r.Error(item, $"condition '{text}': unknown operator '{parts[1]}' (>, <, == or !=)");
                    return false;
            }
            // The invariant culture makes "0.5" read the same on a machine whose decimal separator
            // is a comma.
            if (!double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out threshold))
            {
                r.Error(item, $"condition '{text}': '{parts[2]}' is not a number");
                return false;
            }
        }
        else
        {
            r.Error(item, $"condition '{text}' {shape}");
            return false;
        }
        if (!parameterIndex.TryGetValue(name, out int p))
        {
            r.Error(item, $"condition '{text}': unknown parameter '{name}'");
            return false;
        }
        AnimatorControllerParameterType type = parameters[p].type;
        // Pairs the operator with the parameter's type; null means they fit. Bools take both name
        // forms, triggers only the plain one, floats > and <, ints all four comparisons. The type
        // is tested before the whole-number rule, which matters because an int never equals 2.5:
        // == would never hold and != would hold always. "Count > 2.5" stays allowed.
        string? wrong = mode switch
        {
            AnimatorConditionMode.If or AnimatorConditionMode.IfNot when type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int
                => "a float or int parameter needs a comparison such as \"> 0.5\"",
            AnimatorConditionMode.IfNot when type == AnimatorControllerParameterType.Trigger => "a trigger can only be tested as set",
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less when type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger
                => "a bool or trigger is tested as \"NAME\" or \"!NAME\"",
            AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual when type != AnimatorControllerParameterType.Int
                => "== and != compare int parameters only",
            AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual when threshold != Math.Floor(threshold)
                => "an int parameter is compared with a whole number",
            _ => null,
        };
        if (wrong != null)
        {
            r.Error(item, $"condition '{text}': {wrong}");
            return false;
        }
        // The parameter is stored by index, so the order of the parameters array must not change
        // afterwards. The name forms leave the threshold at 0, which Holds ignores for them.
        cond = new TransitionCondition(p, mode, threshold);
        return true;
    }
}
