/*
 * Turns parsed scene or prefab documents into staged objects and gathers problems in a list, so
 * one pass can report many. BuildDocument makes objects and attaches components at once but queues
 * parent links and field values; for a prefab entry it calls InstantiatePrefab, which calls
 * BuildDocument again one level deeper. Finish then works through both queues using the table of
 * full ids. The current scope maps written ids to full ones, so it must match the document in hand
 * whenever a value is converted. Finish does not empty the queues, so a builder serves one build.
 */
using System.Numerics;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>
/// Builds the objects of a scene or prefab document without running them: objects and components first, then
/// parents, then fields (so references may point forward). Nothing reaches the world until
/// <see cref="World.Bring"/>; on any error the caller drops the staged objects.
/// </summary>
internal sealed class SceneBuilder : ValueConverter.IReferences
{
    /// <summary>
    /// The starting document has depth 0. A document at depth 16 is still built, but a prefab entry
    /// inside it is refused. Cycles are tested first and so get their own message.
    /// </summary>
    const int MaxPrefabDepth = 16;

    /// <summary>
    /// SceneRegistry activates a staged scene only while this is empty.
    /// </summary>
    public readonly List<SceneError> errors = new();
    public readonly List<SceneObject> staged = new();
    /// <summary>
    /// Keyed by full id, such as "lamp/bulb" for the object "bulb" inside the prefab instance
    /// "lamp".
    /// </summary>
    readonly Dictionary<string, SceneObject> _byId = new(StringComparer.Ordinal);
    readonly List<PendingFields> _pending = new();
    /// <summary>
    /// The parent is kept as written and needs its scope to become a full id.
    /// </summary>
    readonly List<(SceneObject obj, string parent, Scope scope, string file)> _parents = new();
    /// <summary>
    /// Names of the prefabs being built right now, outermost first; InstantiatePrefab adds and
    /// removes them.
    /// </summary>
    readonly List<string> _prefabChain = new();
    readonly Dictionary<SceneObject, (string file, string id)> _origins = new();
    /// <summary>Each material the files named, with the first place that named it (for checks of its shader).</summary>
    public readonly Dictionary<Material, (string file, string id)> materials = new();
    /// <summary>
    /// Prefabs whose own file problems have already been copied to errors.
    /// </summary>
    readonly HashSet<string> _brokenPrefabs = new(StringComparer.Ordinal);

    public World world { get; }

    public SceneBuilder(World world) => this.world = world;

    /// <summary>
    /// Maps the ids of one document to full ids. A scene has an empty prefix, so "lamp" stays
    /// "lamp". For a prefab placed as "lamp" with root "body", "body" becomes "lamp" and "bulb"
    /// becomes "lamp/bulb".
    /// </summary>
    sealed record Scope(string prefix, string? rootLocalId, string rootFullId, string file)
    {
        public string Full(string localId)
        {
            if (rootLocalId != null && localId == rootLocalId) return rootFullId;
            return prefix + localId;
        }
    }

    /// <summary>
    /// Carries its scope because the values are converted after the walk, when the current scope
    /// belongs to some other document. The objectId is the id as written in the file and serves
    /// error messages.
    /// </summary>
    sealed record PendingFields(Component component, string typeName, string objectId, string file, Scope scope, List<KeyValuePair<string, JsonElement>> fields);

    Scope? _currentScope;

    /// <summary>
    /// Needs a current scope to be set. Field values reach it only from Finish, when every object
    /// is registered, so they may name later objects.
    /// </summary>
    public SceneObject? Find(string reference) => _byId.TryGetValue(_currentScope!.Full(reference), out SceneObject? o) ? o : null;

    /// <summary>Builds a whole scene: its document and its parts', which share one id space.</summary>
    public void BuildScene(List<SceneDocument> docs)
    {
        // The empty prefix lets documents refer to each other's objects; Finish must wait until
        // the last one is built.
        foreach (SceneDocument doc in docs) BuildDocument(doc, new Scope("", null, "", doc.file), 0);
        Finish();
    }

    /// <summary>Builds one instance of a prefab; returns its root (null on errors).</summary>
    public SceneObject? BuildPrefab(Prefab prefab, string instanceId)
    {
        // The root takes instanceId as its full id. The result is null when the prefab lacks a
        // single root or the root could not be built; other problems leave a root here and show
        // only in errors.
        SceneObject? root = InstantiatePrefab(prefab.name, prefab.document, instanceId, "", 0);
        Finish();
        return root;
    }

    void Finish()
    {
        foreach ((SceneObject obj, string parent, Scope scope, string file) in _parents)
        {
            if (!_byId.TryGetValue(scope.Full(parent), out SceneObject? p))
            {
                errors.Add(new SceneError(file, IdOf(obj), null, "parent", $"reference to nothing: '{parent}'"));
                continue;
            }
            // Tests against the links made so far. If a names b and b names a, a goes under b
            // first, then b is refused because a is already its child.
            if (p == obj || p.node.IsChildOf(obj.node))
            {
                errors.Add(new SceneError(file, IdOf(obj), null, "parent", "parent chain loops"));
                continue;
            }
            obj.node.SetParent(p.node, false);
        }
        // Runs in queue order, so a later value for the same field replaces an earlier one.
        foreach (PendingFields pf in _pending) SetFields(pf);
    }

    readonly Dictionary<SceneObject, string> _ids = new();
    string IdOf(SceneObject o) => _ids.TryGetValue(o, out string? id) ? id : o.name;

    void BuildDocument(SceneDocument doc, Scope scope, int depth)
    {
        foreach (SceneDocument.ObjectEntry entry in doc.objects)
        {
            _currentScope = scope;
            string full = scope.Full(entry.id);
            SceneObject? obj;
            if (entry.prefab != null)
            {
                Prefab? prefab = Prefab.Load(world, entry.prefab, out IReadOnlyList<SceneError> problems);
                if (prefab == null)
                {
                    // A broken prefab file is named by its own problems, once, rather than by each instance.
                    if (problems.Count == 0) errors.Add(new SceneError(doc.file, entry.id, null, "prefab", $"no prefab named '{entry.prefab}'"));
                    else if (_brokenPrefabs.Add(entry.prefab)) errors.AddRange(problems);
                    continue;
                }
                if (_prefabChain.Contains(entry.prefab))
                {
                    // Starts at the first use of the repeated prefab. With the chain hall, room,
                    // table and a "room" entry in table, the message reads "room -> table -> room"
                    // and leaves out hall.
                    string loop = string.Join(" -> ", _prefabChain.GetRange(_prefabChain.IndexOf(entry.prefab), _prefabChain.Count - _prefabChain.IndexOf(entry.prefab)));
                    errors.Add(new SceneError(doc.file, entry.id, null, "prefab", $"prefab cycle: {loop} -> {entry.prefab}"));
                    continue;
                }
                if (depth >= MaxPrefabDepth)
                {
                    errors.Add(new SceneError(doc.file, entry.id, null, "prefab", "prefabs nest too deeply"));
                    continue;
                }
                obj = InstantiatePrefab(entry.prefab, prefab.document, full, scope.prefix, depth + 1);
                // The reason is already in errors.
                if (obj == null) continue;
                if (entry.name != null) obj.name = entry.name;
                else obj.name = entry.id;
            }
            else
            {
                obj = NewObject(full, entry.name ?? entry.id, entry.rect.HasValue);
                foreach (SceneDocument.ComponentEntry ce in entry.components) AddComponent(obj, ce, entry.id, doc.file, scope);
            }
            // A prefab's root was recorded while its own document was built, so TryAdd keeps the
            // prefab's file for it.
            _origins.TryAdd(obj, (doc.file, entry.id));
            ApplyObjectKeys(obj, entry, doc.file);
            if (entry.parent != null) _parents.Add((obj, entry.parent, scope, doc.file));
            // Queued after the prefab's own fields, which InstantiatePrefab has queued by now, so
            // the instance's values win.
            foreach ((string key, JsonElement fields) in entry.sets) QueueSet(obj, full, entry.id, key, fields, doc.file, scope);
        }
    }

    /// <summary>
    /// Looks for exactly one entry without a parent before building anything, so a refusal here
    /// stages no objects.
    /// </summary>
    SceneObject? InstantiatePrefab(string prefabName, SceneDocument doc, string instanceId, string outerPrefix, int depth)
    {
        SceneDocument.ObjectEntry? rootEntry = null;
        foreach (SceneDocument.ObjectEntry s in doc.objects)
        {
            if (s.parent != null) continue;
            if (rootEntry != null)
            {
                errors.Add(new SceneError(doc.file, s.id, null, null, $"prefab '{prefabName}' has more than one root object"));
                return null;
            }
            rootEntry = s;
        }
        if (rootEntry == null)
        {
            // The fault is the prefab's own, whichever instance met it first: told once, in its file.
            errors.Add(new SceneError(doc.file, null, null, null, $"prefab '{prefabName}' has no root object (every object in it has a parent)"));
            return null;
        }
        var scope = new Scope(instanceId + "/", rootEntry.id, instanceId, doc.file);
        // BuildDocument switches to the prefab's scope; the caller still has keys of its own entry
        // to convert afterwards.
        Scope? outer = _currentScope;
        _prefabChain.Add(prefabName);
        BuildDocument(doc, scope, depth);
        _prefabChain.RemoveAt(_prefabChain.Count - 1);
        _currentScope = outer;
        return _byId.TryGetValue(instanceId, out SceneObject? root) ? root : null;
    }

    SceneObject NewObject(string fullId, string name, bool rect)
    {
        SceneNode node = rect ? new RectNode() : new SceneNode();
        var obj = new SceneObject(world, name, node, staged: true);
        staged.Add(obj);
        _byId[fullId] = obj;
        _ids[obj] = fullId;
        return obj;
    }

    /// <summary>
    /// Attaches the component right away so that QueueSet can find it, and leaves its fields for
    /// Finish. A failure costs only this component; the object stays and the walk goes on.
    /// </summary>
    void AddComponent(SceneObject obj, SceneDocument.ComponentEntry ce, string id, string file, Scope scope)
    {
        Type? t = ComponentFactory.Find(ce.type, out bool ambiguous);
        if (t == null || ambiguous)
        {
            errors.Add(new SceneError(file, id, ce.type, null, ambiguous ? "component type name is ambiguous" : "unknown component type"));
            return;
        }
        Component c;
        try { c = ComponentFactory.Create(t); }
        catch (Exception e)
        {
            errors.Add(new SceneError(file, id, ce.type, null, "cannot be created: " + e.Message));
            return;
        }
        obj.Attach(c);
        if (ce.fields.Count > 0) _pending.Add(new PendingFields(c, ce.type, id, file, scope, ce.fields));
    }

    /// <summary>
    /// A missing key leaves the value alone, so a prefab instance keeps what the prefab gave its
    /// root.
    /// </summary>
    void ApplyObjectKeys(SceneObject obj, SceneDocument.ObjectEntry entry, string file)
    {
        if (entry.tag != null) obj.tag = entry.tag;
        if (entry.layer is JsonElement l)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number; it
            // returns false for 2.5, and 32 fails the range.
            if (l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out int layer) && layer >= 0 && layer <= 31) obj.layer = layer;
            else errors.Add(new SceneError(file, entry.id, null, "layer", "expected a layer number 0..31"));
        }
        if (entry.active is JsonElement a)
        {
            if (a.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActive(a.GetBoolean());
            else errors.Add(new SceneError(file, entry.id, null, "active", "expected true or false"));
        }
        // Convert returns null after recording an error, the pattern then fails, and the node
        // keeps its position.
        if (entry.position is JsonElement p && Convert(p, typeof(Vector3), file, entry.id, "position") is Vector3 pos) obj.node.localPosition = pos;
        if (entry.rotation is JsonElement r && Convert(r, typeof(Quaternion), file, entry.id, "rotation") is Quaternion rot) obj.node.localRotation = rot;
        if (entry.scale is JsonElement s && Convert(s, typeof(Vector3), file, entry.id, "scale") is Vector3 scale) obj.node.localScale = scale;
        if (entry.rect is JsonElement rect)
        {
            string? err = RectKey.Apply(obj, rect);
            if (err != null) errors.Add(new SceneError(file, entry.id, null, "rect", err));
        }
    }

    object? Convert(JsonElement v, Type t, string file, string id, string field)
    {
        string? err = ValueConverter.Convert(v, t, this, out object? result);
        if (err == null) return result;
        errors.Add(new SceneError(file, id, null, field, err));
        return null;
    }

    /// <summary>
    /// The key is "Type" for the instance's root or "part:Type" for an object inside it:
    /// "bulb:Light" on "lamp" looks up "lamp/bulb", and "arm/bulb:Light" reaches into a nested
    /// prefab. The scope is that of the file holding the entry, so references in the values name
    /// that file's objects, not the prefab's.
    /// </summary>
    void QueueSet(SceneObject instanceRoot, string fullId, string id, string key, JsonElement fields, string file, Scope scope)
    {
        string part = "", typeName = key;
        int colon = key.IndexOf(':');
        if (colon >= 0)
        {
            part = key[..colon];
            typeName = key[(colon + 1)..];
        }
        SceneObject target = instanceRoot;
        if (part.Length > 0 && !_byId.TryGetValue(fullId + "/" + part, out target!))
        {
            errors.Add(new SceneError(file, id, typeName, null, $"the prefab has no part '{part}'"));
            return;
        }
        Component? comp = null;
        foreach (Component c in target.components)
        {
            // Compares the exact runtime type name, so a base class name does not match; the first
            // match is taken.
            if (c.GetType().Name == typeName)
            {
                comp = c;
                break;
            }
        }
        if (comp == null)
        {
            errors.Add(new SceneError(file, id, typeName, null, $"part '{(part.Length > 0 ? part : id)}' has no component {typeName}"));
            return;
        }
        var list = new List<KeyValuePair<string, JsonElement>>();
        // EnumerateObject throws unless the value is a JSON object.
        foreach (JsonProperty p in fields.EnumerateObject()) list.Add(new KeyValuePair<string, JsonElement>(p.Name, p.Value));
        _pending.Add(new PendingFields(comp, typeName, id, file, scope, list));
    }

    /// <summary>
    /// Handles each field alone: a bad one is recorded and skipped, and the rest are still set.
    /// </summary>
    void SetFields(PendingFields pf)
    {
        FieldTable table = FieldTable.For(pf.component.GetType());
        _currentScope = pf.scope;
        foreach (KeyValuePair<string, JsonElement> kv in pf.fields)
        {
            if (!table.byName.TryGetValue(kv.Key, out FieldTable.Member? m))
            {
                errors.Add(new SceneError(pf.file, pf.objectId, pf.typeName, kv.Key, "unknown field"));
                continue;
            }
            string? err = ValueConverter.Convert(kv.Value, m.type, this, out object? value);
            if (err != null)
            {
                errors.Add(new SceneError(pf.file, pf.objectId, pf.typeName, kv.Key, err));
                continue;
            }
            NoteMaterials(value, pf.file, pf.objectId);
            try { m.Set(pf.component, value); }
            catch (Exception e)
            {
                // Reflection wraps a setter's exception in another; the inner one holds the real
                // cause.
                errors.Add(new SceneError(pf.file, pf.objectId, pf.typeName, kv.Key, (e.InnerException ?? e).Message));
            }
        }
    }

    /// <summary>
    /// Looks at the value itself or one level into a list or array; null items are passed over.
    /// </summary>
    void NoteMaterials(object? value, string file, string id)
    {
        if (value is Material m) materials.TryAdd(m, (file, id));
        else if (value is System.Collections.IList list)
            foreach (object? item in list)
                if (item is Material lm) materials.TryAdd(lm, (file, id));
    }

    /// <summary>The file and id that made an object (a prefab's own objects are named by the prefab's file).</summary>
    public (string file, string id) OriginOf(SceneObject o) => _origins.TryGetValue(o, out var at) ? at : ("", o.name);
}
