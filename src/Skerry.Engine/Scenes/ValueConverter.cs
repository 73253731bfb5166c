/*
 * Builds the value of a field from parsed JSON by matching the field's type against a chain of
 * cases, where the first match wins. Simple types are handled in place; enums, masks, curves,
 * references, lists and records go to helpers. Lists and records call Convert again for their
 * items and fields, so nesting follows the shape of the JSON. Helpers share its convention of a
 * null return for success with the value in the out parameter, and outer levels put "item 2: " or
 * a field name before an inner reason. No state is kept between calls.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>Turns a JSON value of a scene file into a value of a field's type.</summary>
internal static class ValueConverter
{
    /// <summary>Resolves "#id" references while converting.</summary>
    public interface IReferences
    {
        World world { get; }
        /// <summary>
        /// Gets the id without its "#" and without any ":Type" suffix; a null return becomes the
        /// "reference to nothing" error.
        /// </summary>
        SceneObject? Find(string reference);
    }

    /// <summary>Converts; returns null on success, else the reason.</summary>
    public static string? Convert(JsonElement v, Type t, IReferences refs, out object? result)
    {
        // Set first, so that an early return with a reason leaves the caller with null.
        result = null;
        Type? inner = Nullable.GetUnderlyingType(t);
        // Continues with the inner type: an int? field takes null here and otherwise follows the
        // int case.
        if (inner != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            t = inner;
        }
        // Null is a valid value for any reference type, so strings, lists, assets and references
        // can be cleared. The cases below never see a JSON null.
        if (v.ValueKind == JsonValueKind.Null)
            return t.IsValueType ? $"null is not a {t.Name}" : null;
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? Ok(v.GetString(), out result) : "expected a string";
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { result = v.GetBoolean(); return null; }
            return "expected true or false";
        }
        if (t == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5 or 3000000000, which are refused, not rounded or wrapped.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { result = i; return null; }
            return "expected a 32-bit integer";
        }
        if (t == typeof(float) || t == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number) return "expected a number";
            if (t == typeof(float))
            {
                if (!AssetJson.TryFloat(v, out float single)) return AssetJson.FloatProblem(v, "expected a number");
                result = single;
                return null;
            }
            // A literal such as 1e400 can parse as infinity instead of failing, hence the test for
            // a finite result.
            if (!v.TryGetDouble(out double d) || !double.IsFinite(d)) return $"{v.GetRawText()} is beyond a number's range";
            result = d;
            return null;
        }
        if (t.IsEnum) return ConvertEnum(v, t, out result);
        float[] f;
        // Floats returns null on success, so ?? goes on to Ok, which stores the vector and returns
        // null in turn. On failure the reason is returned and f is not indexed.
        if (t == typeof(Vector2)) return Floats(v, 2, 2, out f) ?? Ok(new Vector2(f[0], f[1]), out result);
        if (t == typeof(Vector3)) return Floats(v, 3, 3, out f) ?? Ok(new Vector3(f[0], f[1], f[2]), out result);
        if (t == typeof(Vector4)) return Floats(v, 4, 4, out f) ?? Ok(new Vector4(f[0], f[1], f[2], f[3]), out result);
        if (t == typeof(Quaternion))
        {
            string? bad = Floats(v, 3, 4, out f);
            // A range problem keeps its own text; any other is replaced, since the message from
            // Floats does not tell the two accepted forms apart.
            if (bad != null) return OutOfRange(bad) ?? "expected Euler angles [x, y, z] or a quaternion [x, y, z, w]";
            // Normalizing divides by the length, so four zeros would give NaN components.
            if (f.Length == 4 && f[0] == 0f && f[1] == 0f && f[2] == 0f && f[3] == 0f) return "a quaternion of length 0 is no rotation";
            // The count of numbers selects the form: three are Euler angles, four are quaternion
            // components scaled to length 1, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
            result = f.Length == 3 ? Rotations.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
            return null;
        }
        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
                return Color.TryParseHex(v.GetString()!, out Color c) ? Ok(c, out result) : "expected \"#rrggbb\" or [r, g, b, a]";
            string? bad = Floats(v, 3, 4, out f);
            if (bad != null) return OutOfRange(bad) ?? "expected \"#rrggbb\" or [r, g, b, a]";
            // Alpha defaults to 1 when only three numbers are given.
            result = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            return null;
        }
        if (t == typeof(LayerMask)) return ConvertMask(v, out result);
        if (t == typeof(AnimationCurve)) return ConvertCurve(v, out result);
        // Must come before the record case, so that these types are only ever looked up in the
        // scene and not constructed from a JSON object.
        if (t == typeof(SceneObject) || typeof(SceneNode).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
            return ConvertReference(v, t, refs, out result);
        if (AssetTypes.IsAsset(t))
        {
            if (v.ValueKind != JsonValueKind.String) return $"expected the name of a {t.Name}";
            string name = v.GetString()!;
            result = AssetTypes.Resolve(refs.world, t, name);
            return result == null ? $"no {t.Name} asset named '{name}'" : null;
        }
        if (t.IsArray) return ConvertList(v, t.GetElementType()!, refs, t, out result);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ConvertList(v, t.GetGenericArguments()[0], refs, t, out result);
        // The last resort, after every type with a form of its own: a Vector3 is a value type too
        // and would otherwise be read as a record. The constructor test covers what ConvertRecord
        // needs to create an instance.
        if (v.ValueKind == JsonValueKind.Object && !typeof(Delegate).IsAssignableFrom(t) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null))
            return ConvertRecord(v, t, refs, out result);
        return $"a field of type {t.Name} cannot be set from a scene file";
    }

    /// <summary>A number out of a float's range is said as such, not as a list of the wrong shape.</summary>
    static string? OutOfRange(string problem) => problem.Contains("beyond a float's range", StringComparison.Ordinal) ? problem : null;

    /// <summary>
    /// Lets a success be written as an expression, in a conditional or after ??.
    /// </summary>
    static string? Ok(object? value, out object? result)
    {
        result = value;
        return null;
    }

    /// <summary>
    /// Accepts min to max numbers, and the length of values tells the caller how many came. After a
    /// failure values may be empty or partly filled, so the return must be checked before it is
    /// used.
    /// </summary>
    static string? Floats(JsonElement v, int min, int max, out float[] values)
    {
        values = Array.Empty<float>();
        if (v.ValueKind != JsonValueKind.Array) return $"expected a list of {min} numbers";
        int n = v.GetArrayLength();
        if (n < min || n > max) return min == max ? $"expected a list of {min} numbers" : $"expected a list of {min} to {max} numbers";
        values = new float[n];
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) return $"expected a list of {min} numbers";
            if (!AssetJson.TryFloat(e, out values[i])) return $"item {i}: " + AssetJson.FloatProblem(e, "expected a number");
            i++;
        }
        return null;
    }

    static string? ConvertEnum(JsonElement v, Type t, out object? result)
    {
        result = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            // Enum.Parse alone would also take "3" or "A, B"; the check against the names admits
            // only one exact, case-sensitive name.
            if (Enum.GetNames(t).Contains(s)) { result = Enum.Parse(t, s); return null; }
            return $"'{s}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})";
        }
        if (v.ValueKind == JsonValueKind.Array && t.IsDefined(typeof(FlagsAttribute), false))
        {
            // Names of a flags enum are combined by OR: values 1 and 4 give 5, a repeated name
            // changes nothing, and an empty list gives 0.
            long bits = 0;
            foreach (JsonElement e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String || !Enum.GetNames(t).Contains(e.GetString()!)) return $"expected names of {t.Name}";
                bits |= System.Convert.ToInt64(Enum.Parse(t, e.GetString()!));
            }
            result = Enum.ToObject(t, bits);
            return null;
        }
        return $"expected a {t.Name} name";
    }

    static string? ConvertMask(JsonElement v, out object? result)
    {
        result = null;
        if (v.ValueKind != JsonValueKind.Array) return "expected a list of layer numbers";
        int bits = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            // The range matters because C# uses only the low five bits of a shift count: 1 << 32
            // is 1, so layer 32 would silently become layer 0.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int l) || l < 0 || l > 31) return "expected a list of layer numbers 0..31";
            // [0, 3] gives 1 | 8 = 9. Layer 31 sets the sign bit, so the mask may be a negative
            // int.
            bits |= 1 << l;
        }
        result = new LayerMask(bits);
        return null;
    }

    static string? ConvertCurve(JsonElement v, out object? result)
    {
        result = null;
        const string shape = "expected a curve [[time, value], ...]";
        if (v.ValueKind != JsonValueKind.Array) return shape;
        var keys = new List<(float, float)>();
        foreach (JsonElement k in v.EnumerateArray())
        {
            // The reason from Floats is dropped: any bad key, even one with a number out of range,
            // is reported as the wrong shape.
            if (Floats(k, 2, 2, out float[] f) != null) return shape;
            keys.Add((f[0], f[1]));
        }
        result = new AnimationCurve(keys.ToArray());
        return null;
    }

    static string? ConvertReference(JsonElement v, Type t, IReferences refs, out object? result)
    {
        result = null;
        if (v.ValueKind != JsonValueKind.String || !v.GetString()!.StartsWith('#')) return "expected a reference \"#id\"";
        string text = v.GetString()!;
        string? typeName = null;
        // "#door:Hinge" splits at the first colon into path "#door" and typeName "Hinge", so an id
        // that contains a colon cannot be referenced. The type name is used only when a component
        // is wanted.
        int colon = text.IndexOf(':');
        string path = text;
        if (colon >= 0)
        {
            typeName = text[(colon + 1)..];
            path = text[..colon];
        }
        SceneObject? o = refs.Find(path[1..]);
        if (o == null) return $"reference to nothing: '{path}'";
        if (t == typeof(SceneObject)) { result = o; return null; }
        if (typeof(SceneNode).IsAssignableFrom(t))
        {
            // Also false when node is null, so an object without a node gives this error.
            if (!t.IsInstanceOfType(o.node)) return $"'{path}' has no {t.Name}";
            result = o.node;
            return null;
        }
        foreach (Component c in o.components)
        {
            // Both tests must pass: the component has to fit the field, and its own class name,
            // not that of a base class, has to equal the one given. The first match in the order
            // of components wins.
            if (!t.IsInstanceOfType(c)) continue;
            if (typeName != null && c.GetType().Name != typeName) continue;
            result = c;
            return null;
        }
        return $"'{path}' has no component {typeName ?? t.Name}";
    }

    static string? ConvertList(JsonElement v, Type element, IReferences refs, Type listType, out object? result)
    {
        result = null;
        if (v.ValueKind != JsonValueKind.Array) return "expected a list";
        // Items are collected before the array or list is made, because an array needs its length
        // up front and one bad item fails the whole list.
        var items = new List<object?>();
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            string? err = Convert(e, element, refs, out object? item);
            if (err != null) return $"item {i}: {err}";
            items.Add(item);
            i++;
        }
        if (listType.IsArray)
        {
            var arr = Array.CreateInstance(element, items.Count);
            for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
            result = arr;
        }
        else
        {
            // The non-generic IList takes the boxed items without knowing the element type at
            // compile time.
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (object? it in items) list.Add(it);
            result = list;
        }
        return null;
    }

    static string? ConvertRecord(JsonElement v, Type t, IReferences refs, out object? result)
    {
        // Held as object so that a struct stays in one box, which each Set call receives and which
        // is returned at the end. Fields the JSON does not mention keep what construction gave
        // them.
        object target = Activator.CreateInstance(t)!;
        result = null;
        FieldTable table = FieldTable.For(t);
        foreach (JsonProperty p in v.EnumerateObject())
        {
            if (!table.byName.TryGetValue(p.Name, out FieldTable.Member? m)) return $"{t.Name} has no field '{p.Name}'";
            string? err = Convert(p.Value, m.type, refs, out object? value);
            // The partly filled target is dropped and result stays null. Reasons chain into a
            // path, such as "points: item 1: expected a number".
            if (err != null) return $"{p.Name}: {err}";
            m.Set(target, value);
        }
        result = target;
        return null;
    }
}
