namespace Skerry.Engine;

/// <summary>Where an item keeps its own place in one <see cref="IndexedList{T, TSlot}"/> (−1 while it is in none).</summary>
internal interface IIndexSlot<T>
{
    static abstract ref int Index(T item);
}

/// <summary>
/// The engine's one registry of live items (behaviours for each callback, animators, agents, playing sounds): each
/// item keeps its own index, so adding and removing take constant time. Removal leaves a hole that
/// <see cref="Compact"/> closes, keeping the order the items were added in; so a walk over the list may add and
/// remove items (an item added during the walk is first seen by the next one).
/// </summary>
internal sealed class IndexedList<T, TSlot> where T : class where TSlot : IIndexSlot<T>
{
    T?[] _items = new T?[64];
    int _count;
    int _holes;

    /// <summary>The slots to walk, holes included: read <c>this[i]</c> for i below it and skip nulls.</summary>
    public int Count => _count;

    /// <summary>The items in the list.</summary>
    public int LiveCount => _count - _holes;

    public T? this[int i] => _items[i];

    public void Add(T item)
    {
        ref int index = ref TSlot.Index(item);
        if (index >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = item;
        index = _count++;
    }

    public void Remove(T item)
    {
        ref int index = ref TSlot.Index(item);
        int i = index;
        if (i < 0 || i >= _count || !ReferenceEquals(_items[i], item)) return;
        _items[i] = null;
        index = -1;
        _holes++;
    }

    /// <summary>Closes the holes left by removals, in order.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            T? item = _items[r];
            if (item == null) continue;
            _items[w] = item;
            TSlot.Index(item) = w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>Empties the list; every item is told it is in none.</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            T? item = _items[i];
            if (item != null) TSlot.Index(item) = -1;
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
