namespace Skerry.Desktop;

/// <summary>
/// Which gamepad is the player's: the lowest-numbered one present. A pad that arrives or leaves during play is taken
/// up or let go with one information line each.
/// </summary>
internal sealed class PadWatch
{
    int _pad = -1;
    string _name = "";

    /// <summary>The player's pad, or -1 for none.</summary>
    public int pad => _pad;

    /// <summary>Looks at the pads present (<paramref name="present"/> for pad numbers 0..count-1) once a frame.</summary>
    public void Update(Func<int, bool> present, Func<int, string> name, int count)
    {
        int now = -1;
        for (int p = 0; p < count && now < 0; p++)
            if (present(p)) now = p;
        if (now == _pad) return;
        if (_pad >= 0) Log.Info($"Gamepad {_pad} let go: {_name}");
        _pad = now;
        _name = now >= 0 ? name(now) : "";
        if (now >= 0) Log.Info($"Gamepad {now} taken up: {_name}");
    }
}
