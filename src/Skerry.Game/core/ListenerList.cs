namespace Skerry.Game;

/// <summary>
/// The listeners of one signal, called in the order they subscribed. <see cref="Add"/> returns a
/// <see cref="Subscription"/> that ends the subscription, so a component that listens while enabled leaves when it
/// is disabled or destroyed.
/// </summary>
/// <remarks>
/// Safe to change while it is being called: a listener added during a call is first called on the next one, and a
/// listener removed during a call is not called again (its slot is left empty and closed once the outermost call
/// ends). No allocation per call. Main thread only.
/// </remarks>
public sealed class ListenerList<T> : ISubscriptionSource
{
    Action<T>?[] _items = new Action<T>?[4];
    int _count;
    int _holes;
    int _depth;

    /// <summary>The listeners subscribed now.</summary>
    public int Count => _count - _holes;

    /// <summary>Subscribes a listener (again, if it already is: it is then called once per subscription).</summary>
    public Subscription Add(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = listener;
        return new Subscription(this, listener);
    }

    /// <summary>Ends the oldest subscription of the listener; false when it has none.</summary>
    public bool Remove(Action<T> listener)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is not { } l || !l.Equals(listener)) continue;
            _items[i] = null;
            _holes++;
            if (_depth == 0) Compact();
            return true;
        }
        return false;
    }

    /// <summary>True while the listener has a subscription.</summary>
    public bool Contains(Action<T> listener)
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } l && l.Equals(listener)) return true;
        return false;
    }

    bool ISubscriptionSource.Remove(Delegate listener) => listener is Action<T> a && Remove(a);

    /// <summary>
    /// Calls every listener subscribed when the call began, in order; a listener that throws is handed to
    /// <paramref name="fault"/> and the rest are still called.
    /// </summary>
    public void Invoke<TFault>(T value, ref TFault fault) where TFault : struct, IListenerFault
    {
        int n = _count;
        _depth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Action<T>? listener = _items[i];
                if (listener == null) continue;
                try { listener(value); }
                catch (Exception e) { fault.Report(e, listener); }
            }
        }
        finally
        {
            if (--_depth == 0 && _holes > 0) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Action<T>? listener = _items[r];
            if (listener != null) _items[w++] = listener;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
