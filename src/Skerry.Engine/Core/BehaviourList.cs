namespace Skerry.Engine;

/// <summary>
/// A dense, ordered list of behaviours for one callback. Removal leaves a hole that is compacted after the
/// iteration, so that callbacks may enable and disable behaviours while the list is walked.
/// </summary>
internal sealed class BehaviourList
{
    public enum Slot { Update, Late, Fixed, Start }

    readonly Slot _slot;
    Behaviour?[] _items = new Behaviour?[64];
    int _count;
    int _holes;

    public BehaviourList(Slot slot) => _slot = slot;

    public int Count => _count;
    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b)
    {
        if (Index(b) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        SetIndex(b, _count);
        _count++;
    }

    public void Remove(Behaviour b)
    {
        int i = Index(b);
        if (i < 0) return;
        _items[i] = null;
        SetIndex(b, -1);
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Behaviour? b = _items[r];
            if (b == null) continue;
            _items[w] = b;
            SetIndex(b, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    int Index(Behaviour b) => _slot switch
    {
        Slot.Update => b._updateIndex,
        Slot.Late => b._lateIndex,
        Slot.Fixed => b._fixedIndex,
        _ => b._startIndex,
    };

    void SetIndex(Behaviour b, int i)
    {
        switch (_slot)
        {
            case Slot.Update: b._updateIndex = i; break;
            case Slot.Late: b._lateIndex = i; break;
            case Slot.Fixed: b._fixedIndex = i; break;
            default: b._startIndex = i; break;
        }
    }
}
