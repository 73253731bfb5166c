/*
 * Duplicates a live object tree in two passes. CopyTree first makes a staged object, node and
 * components for each original and records every pair in one identity map. CopyFields then fills
 * the new components, and Remap uses the finished map to turn references inside the tree into
 * references to the copies. Clone runs both passes, settles the root's pose and ends by handing
 * the staged list to World.Bring.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Skerry.Engine;

/// <summary>
/// Copies an object and its descendants: the designer fields of every component are copied, references into the
/// copied hierarchy are remapped to the copies, lists are copied, assets and outside references are shared.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original, SceneNode? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        if (!original.IsAlive) throw new InvalidOperationException($"cannot instantiate destroyed object '{original.name}'");
        World w = original._world;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var staged = new List<SceneObject>();
        SceneObject root = CopyTree(w, original, null, map, staged);

        bool keepWorld = parent == null || worldPositionStays;
        // The copy's root has no parent yet, so the world pose is written into its local values. A
        // child at local x 2 under an unrotated, unscaled parent at x 10 gives a copy at local x
        // 12.
        if (keepWorld && original.node.parent != null)
        {
            root.node.localPosition = original.node.position;
            root.node.localRotation = original.node.rotation;
            root.node.localScale = original.node.lossyScale;
        }
        // Starts only when the whole tree is in the map, because a field may refer to an object
        // that comes later in the tree.
        foreach (SceneObject copy in staged)
        {
            foreach (Component c in copy._components) CopyFields(c, map);
        }
        Scene scene = parent?.sceneObject.scene ?? w.scenes.activeScene;
        // The root's local values hold the world pose here, so they are passed to Bring as
        // explicit values. A position from the caller takes precedence.
        if (parent != null && worldPositionStays && !position.HasValue)
        {
            position = root.node.localPosition;
            rotation ??= root.node.localRotation;
        }
        w.Bring(staged, scene, parent, runValidate: false, position, rotation);
        return root;
    }

    static SceneObject CopyTree(World w, SceneObject o, SceneObject? parentCopy, Dictionary<object, object> map, List<SceneObject> staged)
    {
        // Created from the runtime type, so a RectNode is copied as a RectNode.
        var node = (SceneNode)Activator.CreateInstance(o.node.GetType())!;
        node.CopyLocalFrom(o.node);
        var copy = new SceneObject(w, o.name, node, staged: true) { tag = o.tag, layer = o.layer };
        if (!o.activeSelf) copy.SetActive(false);
        staged.Add(copy);
        map[o] = copy;
        map[o.node] = node;
        if (parentCopy != null) node.SetParent(parentCopy.node, false);
        foreach (Component c in o._components)
        {
            if (c._destroyed) continue;
            Component cc = ComponentFactory.Create(c.GetType());
            copy.Attach(cc);
            map[c] = cc;
        }
        List<SceneNode> children = o.node.children;
        for (int i = 0; i < children.Count; i++) CopyTree(w, children[i].sceneObject, copy, map, staged);
        return copy;
    }

    /// <summary>
    /// The map runs from original to copy, so the source is found by searching its values. The
    /// target must therefore be a component that CopyTree entered in this map.
    /// </summary>
    static void CopyFields(Component target, Dictionary<object, object> map)
    {
        Component source = null!;
        foreach (KeyValuePair<object, object> kv in map)
        {
            if (ReferenceEquals(kv.Value, target)) { source = (Component)kv.Key; break; }
        }
        // Copied by hand, since FieldTable leaves out the fields that Behaviour declares.
        if (source is Behaviour sb && target is Behaviour tb) tb.enabled = sb.enabled;
        foreach (FieldInfo f in FieldTable.For(source.GetType()).fields)
            f.SetValue(target, Remap(f.GetValue(source), map));
        if (source is ICloneHook hook) hook.CopyTo(target);
    }

    /// <summary>
    /// The map is asked first, then containers are rebuilt item by item. A list of a copied object
    /// A and an outside object B becomes a new list of A's copy and B itself.
    /// </summary>
    static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out object? mapped)) return mapped;
        Type t = value.GetType();
        if (t.IsValueType || value is string) return value;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && !typeof(Delegate).IsAssignableFrom(t.GetGenericArguments()[0]))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (object? item in (IList)value) list.Add(Remap(item, map));
            return list;
        }
        // Only members in the field table are copied, so readonly and NonSerialized fields keep
        // what the constructor gave them.
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null && !typeof(Delegate).IsAssignableFrom(t))
        {
            object copy = Activator.CreateInstance(t)!;
            foreach (FieldInfo f in FieldTable.For(t).fields) f.SetValue(copy, Remap(f.GetValue(value), map));
            return copy;
        }
        return value;
    }
}

/// <summary>Lets an engine component copy state that is not in its public fields when its object is instantiated.</summary>
internal interface ICloneHook
{
    /// <summary>
    /// Called on the original after the table's fields are copied, so what it writes to the target
    /// stands.
    /// </summary>
    void CopyTo(Component target);
}
