/*
 * Turns the "clips" object of a controller file into KeyframeClip objects, each holding sampled
 * curves and timed events. ReadClips walks the clips, calling ReadCurve for each curve entry and
 * ReadEvents once per clip; ReadCurve resolves a component member through ReadMember before it
 * packs key values with KeyValue. All of them report problems to the same reader, each naming the
 * clip and the numbered entry, and then carry on with the next entry, so one pass can report
 * several mistakes. Entries too broken to use are left out of the result, while lesser mistakes
 * are reported and the entry is kept.
 */
using System.Numerics;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>Reads the "clips" of a controller file (format on <see cref="AnimatorControllerLoader"/>).</summary>
internal static class ClipLoader
{
    /// <summary>
    /// Indexed by the numeric value of CurveProperty: ReadCurve casts the position found here
    /// straight to the enum. The two must keep the same order, so a property added to one needs the
    /// same place in the other.
    /// </summary>
    static readonly string[] PropertyNames = { "position", "rotation", "scale", "active", "color", "field" };

    public static KeyframeClip[] ReadClips(AnimatorControllerLoader.Reader r, JsonElement root)
    {
        var clips = new List<KeyframeClip>();
        if (!root.TryGetProperty("clips", out JsonElement cs)) return clips.ToArray();
        if (!r.IsObject(cs, "", "\"clips\" must be an object of name: { \"length\": ..., \"curves\": [...], \"events\": [...] }"))
            return clips.ToArray();
        foreach (JsonProperty p in r.Members(cs, "clips"))
        {
            string item = $"clip '{p.Name}'";
            if (!r.IsObject(p.Value, item, "expected an object with \"curves\" and \"events\"")) continue;
            r.Fields(p.Value, item, "length", "curves", "events");
            // The index is taken from the list, not from the position in the file, so an entry
            // skipped above uses up no number and each clip's index equals its place in the
            // returned array.
            var clip = new KeyframeClip { name = p.Name, index = clips.Count };
            var curves = new List<ClipCurve>();
            // Latest key time over the accepted curves. Without a "length" it becomes the clip's
            // length: last keys at 1 and 2.5 s give 2.5. A clip with no curves, or with keys only
            // at 0, gets 1 s, so the length stays above zero.
            float lastKey = 0f;
            if (p.Value.TryGetProperty("curves", out JsonElement cv))
            {
                if (cv.ValueKind != JsonValueKind.Array) r.Error(item, "\"curves\" must be a list");
                else
                {
                    int i = 0;
                    foreach (JsonElement c in cv.EnumerateArray())
                    {
                        // The counter rises for rejected curves too, so the number in a message is
                        // the curve's place in the file, counted from 1.
                        ClipCurve? curve = ReadCurve(r, c, $"{item} curve {++i}");
                        if (curve == null) continue;
                        curves.Add(curve);
                        // The last key is the latest because ReadCurve refuses decreasing times,
                        // and it exists because ReadCurve refuses an empty key list.
                        lastKey = MathF.Max(lastKey, curve.times[^1]);
                    }
                }
            }
            clip.curves = curves.ToArray();
            if (p.Value.TryGetProperty("length", out JsonElement len))
            {
                if (!AssetJson.TryFloat(len, out float seconds) || seconds <= 0) r.Error(item, "\"length\" must be a number of seconds above 0");
                else clip.length = seconds;
                // The small tolerance lets a key written at the clip's end pass despite float
                // rounding: with length 1, a key at 1.000005 is accepted and one at 1.001 is
                // reported.
                if (lastKey > clip.length + 1e-5f)
                    r.Error(item, $"a key at {AnimatorControllerLoader.Reader.Format(lastKey)} s lies past the length {AnimatorControllerLoader.Reader.Format(clip.length)} s");
            }
            else clip.length = lastKey > 0f ? lastKey : 1f;
            clip.events = ReadEvents(r, p.Value, item);
            clips.Add(clip);
        }
        return clips.ToArray();
    }

    /// <summary>
    /// Returns null when the property, member or keys cannot be used. A returned curve has at least
    /// one key, non-decreasing times and as many values as times; ClipCurve.Sample relies on this,
    /// since it reads the first key without checking.
    /// </summary>
    static ClipCurve? ReadCurve(AnimatorControllerLoader.Reader r, JsonElement c, string item)
    {
        if (!r.IsObject(c, item, "expected { \"path\": ..., \"property\": ..., \"keys\": [...] }")) return null;
        // A missing path becomes "", which addresses the animator's own node.
        string path = r.String(c, "path", item) ?? "";
        if (path.Length > 0) item += $" ({path})";
        r.Fields(c, item, "path", "property", "keys", "relative", "interpolation", "name", "component", "field");
        string? prop = r.String(c, "property", item);
        int pi = prop == null ? -1 : Array.IndexOf(PropertyNames, prop);
        if (pi < 0)
        {
            r.Error(item, prop == null ? "needs a \"property\"" : $"unknown property '{prop}' (one of {string.Join(", ", PropertyNames)})");
            return null;
        }
        var curve = new ClipCurve { path = path, property = (CurveProperty)pi };
        curve.relative = r.Bool(c, "relative", item, false);
        // Reported without giving up on the curve, so mistakes further on in the same entry are
        // found as well.
        if (curve.relative && curve.property is CurveProperty.Active or CurveProperty.Field)
            r.Error(item, $"{prop} curves cannot be relative");
        string interpolation = r.String(c, "interpolation", item) ?? "linear";
        if (interpolation == "smooth") curve.smooth = true;
        else if (interpolation != "linear") r.Error(item, $"unknown interpolation '{interpolation}' (linear or smooth)");

        if (c.TryGetProperty("name", out _) && curve.property != CurveProperty.Color) r.Error(item, "\"name\" belongs to color curves");
        if (curve.property == CurveProperty.Color) curve.colorName = r.String(c, "name", item) ?? "_Color";
        bool hasComponent = c.TryGetProperty("component", out _), hasField = c.TryGetProperty("field", out _);
        if ((hasComponent || hasField) && curve.property != CurveProperty.Field) r.Error(item, "\"component\" and \"field\" belong to field curves");
        // Must come before the keys are read: KeyValue takes the expected value type of a field
        // curve from the member set here.
        if (curve.property == CurveProperty.Field && !ReadMember(r, c, item, curve)) return null;

        if (!c.TryGetProperty("keys", out JsonElement keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            r.Error(item, "needs \"keys\": a list of [seconds, value]");
            return null;
        }
        var times = new List<float>();
        var values = new List<Vector4>();
        int k = 0;
        foreach (JsonElement key in keys.EnumerateArray())
        {
            k++;
            float t = 0f;
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2 || !AssetJson.TryFloat(key[0], out t))
            {
                r.Error(item, $"key {k} must be [seconds, value]");
                return null;
            }
            // Equal times are allowed and make a jump. With keys at 0, 1, 1 and 2 s, Sample blends
            // towards the second value just before 1 s and starts from the third at exactly 1 s.
            if (t < 0f || (times.Count > 0 && t < times[^1]))
            {
                r.Error(item, $"key {k} at {AnimatorControllerLoader.Reader.Format(t)} s: key times must start at 0 or later and never decrease");
                return null;
            }
            Vector4? v = KeyValue(curve, key[1], out string shape);
            if (v == null)
            {
                r.Error(item, $"key {k}: expected {shape}");
                return null;
            }
            times.Add(t);
            values.Add(v.Value);
        }
        curve.times = times.ToArray();
        curve.values = values.ToArray();
        return curve;
    }

    /// <summary>
    /// Resolves the component name to a type and the field name to an accessor on it, stored in the
    /// curve. False means the error was already reported and the curve must be dropped.
    /// </summary>
    static bool ReadMember(AnimatorControllerLoader.Reader r, JsonElement c, string item, ClipCurve curve)
    {
        string? component = r.String(c, "component", item);
        string? field = r.String(c, "field", item);
        if (component == null || field == null)
        {
            r.Error(item, "a field curve needs \"component\" and \"field\"");
            return false;
        }
        Type? type = ComponentFactory.Find(component, out bool ambiguous);
        if (type == null || ambiguous)
        {
            r.Error(item, ambiguous ? $"component name '{component}' is ambiguous" : $"unknown component '{component}'");
            return false;
        }
        curve.member = MemberAccessor.For(type, field);
        if (curve.member == null)
        {
            r.Error(item, $"component '{component}' has no field '{field}' of type float, int, bool or Color");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Packs one key's JSON value into a Vector4, with scalars in x and the rest zero, so true
    /// becomes (1, 0, 0, 0). Null means the value has the wrong form; shape is set either way and
    /// completes the caller's message.
    /// </summary>
    static Vector4? KeyValue(ClipCurve curve, JsonElement v, out string shape)
    {
        // Position, rotation and scale fall to Float here and share the default case below with
        // float fields, where the property decides between three numbers and one.
        FieldValueKind kind = curve.property switch
        {
            CurveProperty.Active => FieldValueKind.Bool,
            CurveProperty.Color => FieldValueKind.Color,
            CurveProperty.Field => curve.member!.kind,
            _ => FieldValueKind.Float,
        };
        switch (kind)
        {
            case FieldValueKind.Bool:
                shape = "true or false";
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? new Vector4(v.GetBoolean() ? 1f : 0f, 0, 0, 0) : null;
            case FieldValueKind.Color:
                shape = "a colour \"#rrggbb\" or [r, g, b, a]";
                return AnimatorControllerLoader.Vector(v, 3, 4, hex: true);
            case FieldValueKind.Int:
                shape = "a whole number";
                // A fraction such as 1.5, or a number outside the 32-bit range, fails TryGetInt32
                // and is refused.
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? new Vector4(i, 0, 0, 0) : null;
            default:
                if (curve.property == CurveProperty.Field)
                {
                    shape = "a number";
                    return AssetJson.TryFloat(v, out float value) ? new Vector4(value, 0, 0, 0) : null;
                }
                shape = "[x, y, z]";
                return AnimatorControllerLoader.Vector(v, 3, 3, hex: false);
        }
    }

    /// <summary>
    /// Returns the clip's events in ascending time. An event without a function or with an unusable
    /// time is dropped; one with a bad argument is reported but kept.
    /// </summary>
    static ClipEvent[] ReadEvents(AnimatorControllerLoader.Reader r, JsonElement clip, string clipItem)
    {
        var events = new List<ClipEvent>();
        if (!clip.TryGetProperty("events", out JsonElement es)) return events.ToArray();
        if (es.ValueKind != JsonValueKind.Array)
        {
            r.Error(clipItem, "\"events\" must be a list");
            return events.ToArray();
        }
        int i = 0;
        foreach (JsonElement e in es.EnumerateArray())
        {
            string item = $"{clipItem} event {++i}";
            if (!r.IsObject(e, item, "expected { \"normalizedTime\": ..., \"function\": ... }")) continue;
            string? function = r.String(e, "function", item);
            if (function != null) item += $" ({function})";
            r.Fields(e, item, "normalizedTime", "function", "int", "float", "string", "optional");
            if (string.IsNullOrEmpty(function))
            {
                r.Error(item, "needs a \"function\": the method to call");
                continue;
            }
            if (!e.TryGetProperty("normalizedTime", out JsonElement t) || t.ValueKind != JsonValueKind.Number)
            {
                r.Error(item, "needs a \"normalizedTime\" 0..1");
                continue;
            }
            var ev = new ClipEvent { function = function, normalizedTime = (float)t.GetDouble(), optional = r.Bool(e, "optional", item, false) };
            // The check sees the value after narrowing to float, so 1.00000001 has already become
            // 1 and passes. Both ends are valid event times.
            if (ev.normalizedTime < 0f || ev.normalizedTime > 1f)
            {
                r.Error(item, $"normalizedTime {AnimatorControllerLoader.Reader.Format(ev.normalizedTime)} is outside 0..1");
                continue;
            }
            // Counts the argument members present. Each one sets the kind, even when its value is
            // malformed, and EventReceivers uses that kind to choose the overload to call. With
            // none present the kind stays None.
            int args = 0;
            if (e.TryGetProperty("int", out JsonElement iv))
            {
                args++;
                ev.kind = EventArgKind.Int;
                if (iv.ValueKind == JsonValueKind.Number && iv.TryGetInt32(out int n)) ev.intValue = n;
                else r.Error(item, "\"int\" must be a whole number");
            }
            if (e.TryGetProperty("float", out JsonElement fv))
            {
                args++;
                ev.kind = EventArgKind.Float;
                if (AssetJson.TryFloat(fv, out float value)) ev.floatValue = value;
                else r.Error(item, "\"float\" must be a number");
            }
            if (e.TryGetProperty("string", out JsonElement sv))
            {
                args++;
                ev.kind = EventArgKind.String;
                if (sv.ValueKind == JsonValueKind.String) ev.stringValue = sv.GetString()!;
                else r.Error(item, "\"string\" must be a string");
            }
            // With several arguments the last one checked decides the kind, in the order int,
            // float, string, whatever their order in the file.
            if (args > 1) r.Error(item, "takes at most one of \"int\", \"float\" and \"string\"");
            events.Add(ev);
        }
        // A stable sort keeps file order among events at the same time.
        return events.OrderBy(x => x.normalizedTime).ToArray();
    }
}
