/*
 * Parses one JSON file into plain entries that SceneBuilder later turns into objects. Read checks
 * the format, the top-level keys and the "objects" list, then goes through the entries, with small
 * helpers for strings, components, sets and includes. Layers, poses and component fields stay raw
 * JSON here and are checked when the builder applies them. Problems are added to errors and
 * reading goes on where it can, so the caller must look at errors before it uses the document.
 */
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>A parsed scene, part or prefab file: a flat list of objects with stable ids and parent references.</summary>
internal sealed class SceneDocument
{
    /// <summary>
    /// Must agree with the switch in Read: a key listed only here would be ignored without an
    /// error, and one handled only there would be reported as unknown.
    /// </summary>
    static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "parent", "prefab", "tag", "layer", "active", "position", "rotation", "scale", "components", "set", "rect",
    };

    /// <summary>
    /// The display name used in error messages, not the path that was opened.
    /// </summary>
    public readonly string file;
    public readonly List<ObjectEntry> objects = new();
    /// <summary>The part files this one includes, as written (paths under the scenes folder).</summary>
    public readonly List<string> includes = new();

    SceneDocument(string file) => this.file = file;

    /// <summary>
    /// A null member means the key was absent or, for the strings, that its value was not a string
    /// and an error was recorded.
    /// </summary>
    public sealed class ObjectEntry
    {
        public string id = "";
        public string? name, parent, prefab, tag;
        /// <summary>
        /// These elements read from the JSON document behind them, so it must stay undisposed as
        /// long as the entry is in use.
        /// </summary>
        public JsonElement? layer, active, position, rotation, scale, rect;
        public readonly List<ComponentEntry> components = new();
        public readonly List<(string key, JsonElement fields)> sets = new();
    }

    /// <summary>
    /// Fields are a list in file order, so a name given twice is kept twice and the builder applies
    /// both in turn, the later one last.
    /// </summary>
    public sealed class ComponentEntry
    {
        public string type = "";
        public readonly List<KeyValuePair<string, JsonElement>> fields = new();
    }

    /// <summary>The newest file format this program reads; a file without "format" is format 1.</summary>
    public const int Format = 1;

    /// <summary>
    /// Reads a file; problems of form go to errors (the document may then be partial). Scenes and parts may include
    /// parts (<paramref name="allowInclude"/>); a prefab may not.
    /// </summary>
    public static SceneDocument Read(string path, string displayName, List<SceneError> errors, bool allowInclude = false)
    {
        var doc = new SceneDocument(displayName);
        if (!AssetJson.TryRead(path, out JsonElement root, out string problem))
        {
            errors.Add(new SceneError(displayName, null, null, null, problem));
            return doc;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneError(displayName, null, null, null, "expected an object with an \"objects\" list"));
            return doc;
        }
        // A newer file is refused before anything else in it is read: its other keys may mean something else now.
        if (root.TryGetProperty("format", out JsonElement format))
        {
            // Refuses 0, negative numbers, fractions such as 1.5 and anything that is not a
            // number. The kind is tested first because TryGetInt32 throws on other kinds.
            if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f) || f < 1)
            {
                errors.Add(new SceneError(displayName, null, null, "format", $"expected a format number 1..{Format}"));
                return doc;
            }
            if (f > Format)
            {
                errors.Add(new SceneError(displayName, null, null, "format", $"format {f} is newer than this program reads ({Format})"));
                return doc;
            }
        }
        // A default element has the kind Undefined, which later tells a missing "objects" key from
        // one of the wrong kind.
        JsonElement list = default;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                // Already checked above; listed so that it is not reported as an unknown key.
                case "format": break;
                case "objects": list = p.Value; break;
                // When includes are not allowed the guard fails and the next case reports the key.
                case "include" when allowInclude: ReadIncludes(p.Value, doc, errors); break;
                case "include":
                    errors.Add(new SceneError(displayName, null, null, "include", "only scenes and parts include parts"));
                    break;
                default:
                    errors.Add(new SceneError(displayName, null, null, p.Name, "unknown key (expected format, objects" + (allowInclude ? ", include)" : ")")));
                    break;
            }
        }
        // A file may consist of includes alone. If it has no usable include either, the missing
        // list is an error.
        if (list.ValueKind == JsonValueKind.Undefined && doc.includes.Count > 0) return doc;
        if (list.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new SceneError(displayName, null, null, null, "expected an object with an \"objects\" list"));
            return doc;
        }
        // Ids are compared ordinally, so "Door" and "door" are two different ids.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (JsonElement o in list.EnumerateArray())
        {
            // Counts from 1 and includes bad entries, so "#3" is the third entry in the file. Ids
            // may not contain '#', which keeps such labels distinct from them.
            index++;
            if (o.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new SceneError(displayName, $"#{index}", null, null, "an object entry must be a JSON object"));
                continue;
            }
            var entry = new ObjectEntry();
            if (!o.TryGetProperty("id", out JsonElement idEl) || idEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(idEl.GetString()))
            {
                errors.Add(new SceneError(displayName, $"#{index}", null, null, "missing \"id\""));
                continue;
            }
            entry.id = idEl.GetString()!;
            // SceneBuilder joins instance and part ids with '/' and splits "set" keys at ':', so
            // either character inside an id would make those names ambiguous.
            if (entry.id.Contains('/') || entry.id.Contains(':') || entry.id.Contains('#'))
                errors.Add(new SceneError(displayName, entry.id, null, null, "an id may not contain '/', ':' or '#'"));
            // A duplicate is reported but still read, so that the other problems in it show up in
            // the same run.
            if (!seen.Add(entry.id)) errors.Add(new SceneError(displayName, entry.id, null, null, "duplicate id"));
            foreach (JsonProperty p in o.EnumerateObject())
            {
                if (!ObjectKeys.Contains(p.Name))
                {
                    errors.Add(new SceneError(displayName, entry.id, null, p.Name, "unknown object key"));
                    continue;
                }
                switch (p.Name)
                {
                    case "name": entry.name = String(p, entry, displayName, errors); break;
                    case "parent": entry.parent = String(p, entry, displayName, errors); break;
                    case "prefab": entry.prefab = String(p, entry, displayName, errors); break;
                    case "tag": entry.tag = String(p, entry, displayName, errors); break;
                    case "layer": entry.layer = p.Value; break;
                    case "active": entry.active = p.Value; break;
                    case "position": entry.position = p.Value; break;
                    case "rotation": entry.rotation = p.Value; break;
                    case "scale": entry.scale = p.Value; break;
                    case "rect": entry.rect = p.Value; break;
                    case "components": ReadComponents(p.Value, entry, displayName, errors); break;
                    case "set": ReadSets(p.Value, entry, displayName, errors); break;
                }
            }
            // Checked after the loop, since the two keys may come in either order.
            if (entry.prefab != null && entry.components.Count > 0)
                errors.Add(new SceneError(displayName, entry.id, null, "components", "a prefab instance changes its parts through \"set\""));
            doc.objects.Add(entry);
        }
        return doc;
    }

    /// <summary>
    /// Stores the names as written without opening the files. An item that is empty or not a string
    /// is reported, and the rest are still read.
    /// </summary>
    static void ReadIncludes(JsonElement v, SceneDocument doc, List<SceneError> errors)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new SceneError(doc.file, null, null, "include", "expected a list of part files"));
            return;
        }
        foreach (JsonElement e in v.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s) doc.includes.Add(s);
            else errors.Add(new SceneError(doc.file, null, null, "include", "each part is a file name such as \"game/shore.part.json\""));
        }
    }

    /// <summary>
    /// Returns null for a value of the wrong kind, so "tag": 5 gives an error and then counts as no
    /// tag.
    /// </summary>
    static string? String(JsonProperty p, ObjectEntry entry, string file, List<SceneError> errors)
    {
        if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
        errors.Add(new SceneError(file, entry.id, null, p.Name, "expected a string"));
        return null;
    }

    /// <summary>
    /// A component without a string "type" is reported and left out, while the others in the list
    /// are kept.
    /// </summary>
    static void ReadComponents(JsonElement v, ObjectEntry entry, string file, List<SceneError> errors)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new SceneError(file, entry.id, null, "components", "expected a list"));
            return;
        }
        foreach (JsonElement c in v.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out JsonElement t) || t.ValueKind != JsonValueKind.String)
            {
                errors.Add(new SceneError(file, entry.id, null, "components", "each component needs a \"type\""));
                continue;
            }
            var ce = new ComponentEntry { type = t.GetString()! };
            // "type" picks the component class and is left out here, or the builder would look it
            // up as a field.
            foreach (JsonProperty p in c.EnumerateObject())
                if (p.Name != "type") ce.fields.Add(new KeyValuePair<string, JsonElement>(p.Name, p.Value));
            entry.components.Add(ce);
        }
    }

    /// <summary>
    /// Keeps each key whole, since SceneBuilder.QueueSet splits it into part and type. The value
    /// must be an object because QueueSet enumerates its properties.
    /// </summary>
    static void ReadSets(JsonElement v, ObjectEntry entry, string file, List<SceneError> errors)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneError(file, entry.id, null, "set", "expected an object of \"part:Type\" keys"));
            return;
        }
        foreach (JsonProperty p in v.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new SceneError(file, entry.id, p.Name, "set", "expected an object of fields"));
                continue;
            }
            entry.sets.Add((p.Name, p.Value));
        }
    }
}
