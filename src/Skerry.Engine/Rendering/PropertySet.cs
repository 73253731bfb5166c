/*
 * Stores shader values in an array that grows on demand, at most one per identifier and in the
 * order first added. Set and SetTexture overwrite an existing entry in its slot or append a new
 * one, and report whether anything changed; CopyFrom merges another set through them.
 */
using System.Numerics;

namespace Skerry.Engine;

/// <summary>A small list of shader values looked up by identifier (materials hold a handful, so a scan beats hashing).</summary>
internal sealed class PropertySet
{
    MaterialProperty[] _items;
    int _count;

    /// <summary>
    /// At least one slot, because Add grows by doubling and zero would stay zero.
    /// </summary>
    public PropertySet(int capacity = 8) => _items = new MaterialProperty[Math.Max(1, capacity)];

    public int count => _count;

    /// <summary>
    /// A view of the array, not a copy: read it before changing the set.
    /// </summary>
    public ReadOnlySpan<MaterialProperty> items => new(_items, 0, _count);

    public int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++) if (_items[i].id == id) return i;
        return -1;
    }

    /// <summary>Sets a value; false when it was already exactly that.</summary>
    public bool Set(int id, ShaderPropertyType type, Vector4 v)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            ref readonly MaterialProperty p = ref _items[i];
            if (p.type == type && p.vector == v && p.texture == null) return false;
            _items[i] = new MaterialProperty(id, type, v, null);
            return true;
        }
        Add(new MaterialProperty(id, type, v, null));
        return true;
    }

    /// <summary>
    /// Textures compare by reference. A null texture is stored as an entry; it does not remove one.
    /// </summary>
    public bool SetTexture(int id, Texture? t)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            ref readonly MaterialProperty p = ref _items[i];
            if (p.type == ShaderPropertyType.Texture && ReferenceEquals(p.texture, t)) return false;
            _items[i] = new MaterialProperty(id, ShaderPropertyType.Texture, default, t);
            return true;
        }
        Add(new MaterialProperty(id, ShaderPropertyType.Texture, default, t));
        return true;
    }

    public bool TryGet(int id, out MaterialProperty p)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            p = default;
            return false;
        }
        p = _items[i];
        return true;
    }

    /// <summary>Sets every value of another set here (values this set alone has stay).</summary>
    public bool CopyFrom(PropertySet other)
    {
        bool changed = false;
        for (int i = 0; i < other._count; i++)
        {
            ref readonly MaterialProperty p = ref other._items[i];
            // The right side of |= always runs, so each value is copied even after a change was
            // found.
            changed |= p.type == ShaderPropertyType.Texture ? SetTexture(p.id, p.texture) : Set(p.id, p.type, p.vector);
        }
        return changed;
    }

    public void Clear()
    {
        // Wiping the used slots lets go of their textures; the capacity stays.
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    void Add(in MaterialProperty p)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = p;
    }
}
