namespace Skerry.Desktop;

/// <summary>
/// One button's presses and releases in the order they came, handed out one change a frame, so that a press and its
/// release between two frames (a quick click, a touchpad tap) show as a frame held and a frame released.
/// </summary>
/// <remarks>Filled from the window system's callback during the poll and read by the feeder, both on the main thread.</remarks>
internal sealed class PressQueue
{
    const int Capacity = 16;
    readonly bool[] _events = new bool[Capacity];
    int _head, _count;
    bool _delivered;

    /// <summary>Events waiting for a later frame.</summary>
    public int pending => _count;

    /// <summary>A press (true) or a release (false); beyond the capacity events are dropped, and the device's state wins.</summary>
    public void Add(bool down)
    {
        if (_count == Capacity) return;
        _events[(_head + _count) % Capacity] = down;
        _count++;
    }

    /// <summary>
    /// The button's state for this frame: the first waiting event that changes it (later ones wait for the next
    /// frames); with none waiting, <paramref name="deviceHeld"/>, the device's own state.
    /// </summary>
    public bool Next(bool deviceHeld)
    {
        while (_count > 0)
        {
            bool e = _events[_head];
            _head = (_head + 1) % Capacity;
            _count--;
            if (e == _delivered) continue;
            _delivered = e;
            return e;
        }
        _delivered = deviceHeld;
        return deviceHeld;
    }
}
