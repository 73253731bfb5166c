namespace Skerry.Engine;

/// <summary>The listener list shared by <see cref="UiEvent"/> and <see cref="UiEvent{T}"/>.</summary>
/// <remarks>
/// Listeners run in the order they were added. A listener may add or remove listeners while the event runs: the
/// change applies from the next invocation. An exception in a listener is logged with its target and the remaining
/// listeners still run. Main thread only.
/// </remarks>
public abstract class UiEventBase<TDelegate> where TDelegate : Delegate
{
    TDelegate[] _items = Array.Empty<TDelegate>();
    int _count;
    int _invoking;

    /// <summary>Number of listeners.</summary>
    public int listenerCount => _count;

    /// <summary>Adds a listener (the same delegate may be added more than once).</summary>
    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        PrepareWrite();
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        _items[_count++] = listener;
    }

    /// <summary>Removes the last added listener equal to the given one (same method and target); nothing when absent.</summary>
    public void RemoveListener(TDelegate listener)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(listener)) continue;
            PrepareWrite();
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null!;
            return;
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        PrepareWrite();
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>Starts an invocation: the listeners to call, stable while it runs.</summary>
    private protected ReadOnlySpan<TDelegate> BeginInvoke()
    {
        _invoking++;
        return new ReadOnlySpan<TDelegate>(_items, 0, _count);
    }

    private protected void EndInvoke() => _invoking--;

    // While an invocation walks the array, a change goes to a fresh copy so the walk is not disturbed.
    void PrepareWrite()
    {
        if (_invoking > 0) _items = (TDelegate[])_items.Clone();
    }

    private protected static void Report(Exception e, Delegate listener, string what)
    {
        object where = listener.Target ?? listener.Method.Name;
        World? w = World.Current;
        if (w != null) w.ReportException(e, where, what);
        else Log.Error($"Exception in {what} listener {where}: {e.GetType().Name}: {e.Message}");
    }
}
