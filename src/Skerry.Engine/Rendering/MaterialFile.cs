/*
 * Turns a JSON file in the materials folder into a Material, collecting problems in the caller's
 * error list. Load serves one name and ValidateAll walks the folder; both end in Read, which
 * resolves the shader first because properties are checked against its declarations. The value
 * readers share one contract: set the value on the material and return null, or return the
 * problem's text, which ReadProperties records under the property's name.
 * RenderSystem.FindMaterial keeps the result of Load by name, null included, until its assets are
 * released.
 */
using System.Numerics;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>
/// Reads assets/materials/NAME.json:
/// <code>
/// { "shader": "lit", "blend": "Opaque", "properties": { "_Color": "#d9c48f", "_EmissionColor": [0, 0, 0, 1] }, "keywords": [] }
/// </code>
/// Only "shader" is required. A property must be one the shader declares, written as a number (float), "#rrggbb[aa]"
/// or [r, g, b(, a)] (colour), a list of 2 to 4 numbers (vector) or a built-in texture name ("white", "black").
/// Every problem names the file and the item.
/// </summary>
internal static class MaterialFile
{
    public static string PathOf(string assetRoot, string name) => Path.Combine(assetRoot, "materials", name + ".json");

    /// <summary>
    /// Only ASCII letters, digits, '_' and '-' pass, so no separator or dot reaches the path that
    /// Load builds: "../lit" fails at its first character.
    /// </summary>
    public static bool IsValidName(string name)
    {
        if (name.Length == 0) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }

    /// <summary>The material of a file, or null when the file is missing (no errors) or has problems (in errors).</summary>
    public static Material? Load(string assetRoot, string name, List<SceneError> errors)
    {
        // A badly formed name looks like a missing file to the caller: null with no error added.
        // ValidateAll does report such names.
        if (!IsValidName(name)) return null;
        string path = PathOf(assetRoot, name);
        if (!File.Exists(path)) return null;
        return Read(path, name, errors);
    }

    /// <summary>
    /// Builds each material only to gather its errors, then drops it. A missing folder gives an
    /// empty list.
    /// </summary>
    public static IReadOnlyList<SceneError> ValidateAll(string assetRoot)
    {
        var errors = new List<SceneError>();
        string dir = Path.Combine(assetRoot, "materials");
        if (!Directory.Exists(dir)) return errors;
        string[] files = Directory.GetFiles(dir, "*.json");
        // The file system promises no order, so sorting by ordinal keeps the error list in the
        // same order from run to run.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string f in files)
        {
            string name = Path.GetFileNameWithoutExtension(f);
            if (!IsValidName(name))
            {
                errors.Add(new SceneError("materials/" + Path.GetFileName(f), null, null, null, "a material name may hold only letters, digits, '_' and '-'"));
                continue;
            }
            Read(f, name, errors);
        }
        return errors;
    }

    static Material? Read(string path, string name, List<SceneError> errors)
    {
        string file = "materials/" + name + ".json";
        // The list may already hold errors of other files, since ValidateAll passes one list to
        // every call. Success is therefore judged by growth: with 3 errors on entry, this file is
        // good only if there are still 3 at the end.
        int before = errors.Count;
        if (!AssetJson.TryRead(path, out JsonElement root, out string problem))
        {
            errors.Add(new SceneError(file, null, null, null, problem));
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneError(file, null, null, null, "expected an object with a \"shader\""));
            return null;
        }
        Shader? shader = null;
        if (!root.TryGetProperty("shader", out JsonElement sh) || sh.ValueKind != JsonValueKind.String)
            errors.Add(new SceneError(file, null, null, "shader", "missing: expected a shader name"));
        else if ((shader = Shader.Find(sh.GetString()!)) == null)
            errors.Add(new SceneError(file, null, null, "shader", $"unknown shader '{sh.GetString()}' (one of {ShaderNames()})"));
        // Either failing branch above has added its error and left the shader null. Nothing can be
        // checked against a missing shader, so the remaining fields are not examined.
        if (shader == null) return null;

        var m = new Material(shader) { name = name };
        // A bad field adds its error and the loop goes on, so one read reports the problems of all
        // fields.
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "shader": break;
                case "blend":
                    // Enum.TryParse also accepts numeric text such as "99", so IsDefined is needed
                    // to turn away numbers that match no blend mode. Letter case counts.
                    if (p.Value.ValueKind == JsonValueKind.String && Enum.TryParse(p.Value.GetString(), false, out BlendMode b) && Enum.IsDefined(b)) m.blendMode = b;
                    else errors.Add(new SceneError(file, null, null, "blend", $"expected one of {string.Join(", ", Enum.GetNames<BlendMode>())}"));
                    break;
                case "properties": ReadProperties(p.Value, shader, m, file, errors); break;
                case "keywords":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        errors.Add(new SceneError(file, null, null, "keywords", "expected a list of names"));
                        break;
                    }
                    foreach (JsonElement k in p.Value.EnumerateArray())
                    {
                        // An item that is not a string becomes null and takes the same name test.
                        // The error echoes the raw JSON, so a number or an object can be shown as
                        // well.
                        string? keyword = k.ValueKind == JsonValueKind.String ? k.GetString() : null;
                        if (Material.IsKeywordName(keyword)) m.EnableKeyword(keyword!);
                        else errors.Add(new SceneError(file, null, null, "keywords", $"{InputRecordFormat.Echo(k.GetRawText())} is not a plain name (letters, digits and '_')"));
                    }
                    break;
                default:
                    errors.Add(new SceneError(file, null, null, p.Name, "unknown field (expected shader, blend, properties, keywords)"));
                    break;
            }
        }
        // One problem anywhere discards the partly filled material: the caller gets a complete one
        // or null.
        return errors.Count == before ? m : null;
    }

    static void ReadProperties(JsonElement v, Shader shader, Material m, string file, List<SceneError> errors)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneError(file, null, null, "properties", "expected an object of property names"));
            return;
        }
        foreach (JsonProperty p in v.EnumerateObject())
        {
            string item = "properties." + p.Name;
            int id = Shader.PropertyToID(p.Name);
            if (!shader.TryGetDeclared(id, out MaterialProperty declared))
            {
                errors.Add(new SceneError(file, null, null, item, $"shader '{shader.name}' has no such property"));
                continue;
            }
            // The type the shader declares picks the reader, not the shape of the JSON: [1, 0, 0,
            // 1] reaches SetColor for a Color property and SetVector for a Vector one. Types other
            // than the three named are read as textures.
            string? bad = declared.type switch
            {
                ShaderPropertyType.Float => ReadFloat(p.Value, m, id),
                ShaderPropertyType.Color => ReadColor(p.Value, m, id),
                ShaderPropertyType.Vector => ReadVector(p.Value, m, id),
                _ => ReadTexture(p.Value, m, id),
            };
            if (bad != null) errors.Add(new SceneError(file, null, null, item, bad));
        }
    }

    static string? ReadFloat(JsonElement v, Material m, int id)
    {
        if (!AssetJson.TryFloat(v, out float f)) return AssetJson.FloatProblem(v, "expected a number");
        m.SetFloat(id, f);
        return null;
    }

    static string? ReadColor(JsonElement v, Material m, int id)
    {
        const string shape = "expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]";
        if (v.ValueKind == JsonValueKind.String)
        {
            if (!Color.TryParseHex(v.GetString()!, out Color c)) return shape;
            m.SetColor(id, c);
            return null;
        }
        if (!Numbers(v, 3, 4, out Vector4 f, out int n)) return shape;
        // The count tells whether alpha was written; three numbers mean full alpha, so [1, 0.5, 0]
        // becomes (1, 0.5, 0, 1).
        m.SetColor(id, new Color(f.X, f.Y, f.Z, n == 4 ? f.W : 1f));
        return null;
    }

    static string? ReadVector(JsonElement v, Material m, int id)
    {
        if (!Numbers(v, 2, 4, out Vector4 f, out _)) return "expected a list of 2 to 4 numbers";
        m.SetVector(id, f);
        return null;
    }

    static string? ReadTexture(JsonElement v, Material m, int id)
    {
        if (v.ValueKind != JsonValueKind.String) return "expected a texture name (white, black)";
        Texture2D? t = Texture2D.Builtin(v.GetString()!);
        if (t == null) return $"no texture named '{v.GetString()}' (white, black)";
        m.SetTexture(id, t);
        return null;
    }

    /// <summary>
    /// The outputs count only when this returns true: [1, "a", 3] stops at the second item with
    /// count 2 and values still zero.
    /// </summary>
    static bool Numbers(JsonElement v, int min, int max, out Vector4 values, out int count)
    {
        values = Vector4.Zero;
        count = 0;
        if (v.ValueKind != JsonValueKind.Array) return false;
        int n = v.GetArrayLength();
        // Must come before the loop, because the buffer holds four floats and a fifth item would
        // index past its end. For the same reason max may not exceed 4.
        if (n < min || n > max) return false;
        Span<float> f = stackalloc float[4];
        foreach (JsonElement e in v.EnumerateArray())
        {
            if (!AssetJson.TryFloat(e, out f[count++])) return false;
        }
        values = new Vector4(f[0], f[1], f[2], f[3]);
        return true;
    }

    /// <summary>
    /// Lists the names in the library's own order for the unknown-shader message, so the text
    /// follows the shaders that exist.
    /// </summary>
    static string ShaderNames()
    {
        var names = new string[ShaderLibrary.All.Length];
        for (int i = 0; i < names.Length; i++) names[i] = ShaderLibrary.All[i].name;
        return string.Join(", ", names);
    }
}
