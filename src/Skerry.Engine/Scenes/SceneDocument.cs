using System.Text.Json;

namespace Skerry.Engine;

/// <summary>A parsed scene or prefab file: a flat list of objects with stable ids and parent references.</summary>
internal sealed class SceneDocument
{
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "parent", "prefab", "tag", "layer", "active", "position", "rotation", "scale", "components", "set", "rect",
    };

    public readonly string file;
    public readonly List<ObjectSpec> objects = new();

    SceneDocument(string file) => this.file = file;

    public sealed class ObjectSpec
    {
        public string id = "";
        public string? name, parent, prefab, tag;
        public JsonElement? layer, active, position, rotation, scale, rect;
        public readonly List<ComponentSpec> components = new();
        public readonly List<(string key, JsonElement fields)> sets = new();
    }

    public sealed class ComponentSpec
    {
        public string type = "";
        public readonly List<KeyValuePair<string, JsonElement>> fields = new();
    }

    /// <summary>Reads a file; problems of form go to errors (the document may then be partial).</summary>
    public static SceneDocument Read(string path, string displayName, List<SceneError> errors)
    {
        var doc = new SceneDocument(displayName);
        JsonElement root;
        try
        {
            using JsonDocument json = JsonDocument.Parse(File.ReadAllBytes(path), Options);
            root = json.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            errors.Add(new SceneError(displayName, null, null, null, e is JsonException ? "not valid JSON: " + e.Message : "unreadable: " + e.Message));
            return doc;
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new SceneError(displayName, null, null, null, "expected an object with an \"objects\" list"));
            return doc;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (JsonElement o in list.EnumerateArray())
        {
            index++;
            if (o.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new SceneError(displayName, $"#{index}", null, null, "an object entry must be a JSON object"));
                continue;
            }
            var spec = new ObjectSpec();
            if (!o.TryGetProperty("id", out JsonElement idEl) || idEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(idEl.GetString()))
            {
                errors.Add(new SceneError(displayName, $"#{index}", null, null, "missing \"id\""));
                continue;
            }
            spec.id = idEl.GetString()!;
            if (spec.id.Contains('/') || spec.id.Contains(':') || spec.id.Contains('#'))
                errors.Add(new SceneError(displayName, spec.id, null, null, "an id may not contain '/', ':' or '#'"));
            if (!seen.Add(spec.id)) errors.Add(new SceneError(displayName, spec.id, null, null, "duplicate id"));
            foreach (JsonProperty p in o.EnumerateObject())
            {
                if (!ObjectKeys.Contains(p.Name))
                {
                    errors.Add(new SceneError(displayName, spec.id, null, p.Name, "unknown object key"));
                    continue;
                }
                switch (p.Name)
                {
                    case "name": spec.name = String(p, spec, displayName, errors); break;
                    case "parent": spec.parent = String(p, spec, displayName, errors); break;
                    case "prefab": spec.prefab = String(p, spec, displayName, errors); break;
                    case "tag": spec.tag = String(p, spec, displayName, errors); break;
                    case "layer": spec.layer = p.Value; break;
                    case "active": spec.active = p.Value; break;
                    case "position": spec.position = p.Value; break;
                    case "rotation": spec.rotation = p.Value; break;
                    case "scale": spec.scale = p.Value; break;
                    case "rect": spec.rect = p.Value; break;
                    case "components": ReadComponents(p.Value, spec, displayName, errors); break;
                    case "set": ReadSets(p.Value, spec, displayName, errors); break;
                }
            }
            if (spec.prefab != null && spec.components.Count > 0)
                errors.Add(new SceneError(displayName, spec.id, null, "components", "a prefab instance changes its parts through \"set\""));
            doc.objects.Add(spec);
        }
        return doc;
    }

    static string? String(JsonProperty p, ObjectSpec spec, string file, List<SceneError> errors)
    {
        if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
        errors.Add(new SceneError(file, spec.id, null, p.Name, "expected a string"));
        return null;
    }

    static void ReadComponents(JsonElement v, ObjectSpec spec, string file, List<SceneError> errors)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new SceneError(file, spec.id, null, "components", "expected a list"));
            return;
        }
        foreach (JsonElement c in v.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out JsonElement t) || t.ValueKind != JsonValueKind.String)
            {
                errors.Add(new SceneError(file, spec.id, null, "components", "each component needs a \"type\""));
                continue;
            }
            var cs = new ComponentSpec { type = t.GetString()! };
            foreach (JsonProperty p in c.EnumerateObject())
                if (p.Name != "type") cs.fields.Add(new KeyValuePair<string, JsonElement>(p.Name, p.Value));
            spec.components.Add(cs);
        }
    }

    static void ReadSets(JsonElement v, ObjectSpec spec, string file, List<SceneError> errors)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneError(file, spec.id, null, "set", "expected an object of \"part:Type\" keys"));
            return;
        }
        foreach (JsonProperty p in v.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new SceneError(file, spec.id, p.Name, "set", "expected an object of fields"));
                continue;
            }
            spec.sets.Add((p.Name, p.Value));
        }
    }
}
