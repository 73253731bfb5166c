namespace Skerry.Desktop;

/// <summary>
/// The window's size, place and mode as the settings keep them between runs ("WindowWidth", "WindowHeight",
/// "WindowX", "WindowY", "Fullscreen"; absent: the default size, centred, windowed). Sizes and places are in window
/// units (screen coordinates), the size and place of the window when it is not fullscreen.
/// </summary>
internal readonly record struct WindowPlacement(int width, int height, int? x, int? y, bool fullscreen)
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX", YKey = "WindowY", FullscreenKey = "Fullscreen";
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;
    /// <summary>How much of the window's top edge must lie on a display for a stored place to be kept.</summary>
    const int GripWidth = 96, GripHeight = 32;

    /// <summary>What the settings hold; the default size, centred and windowed for what they lack or hold out of range.</summary>
    public static WindowPlacement Read(SettingsStore s, int defaultWidth, int defaultHeight)
    {
        int w = s.GetInt(WidthKey, defaultWidth), h = s.GetInt(HeightKey, defaultHeight);
        if (w < MinWidth || w > MaxSide || h < MinHeight || h > MaxSide) (w, h) = (defaultWidth, defaultHeight);
        int? x = s.HasKey(XKey) && s.HasKey(YKey) ? s.GetInt(XKey) : null;
        int? y = x != null ? s.GetInt(YKey) : null;
        return new WindowPlacement(w, h, x, y, s.GetInt(FullscreenKey) == 1);
    }

    /// <summary>Stores the placement (only the keys whose values changed are written).</summary>
    public void Write(SettingsStore s)
    {
        Set(s, WidthKey, width);
        Set(s, HeightKey, height);
        if (x is int px && y is int py)
        {
            Set(s, XKey, px);
            Set(s, YKey, py);
        }
        Set(s, FullscreenKey, fullscreen ? 1 : 0);
    }

    static void Set(SettingsStore s, string key, int value)
    {
        if (!s.HasKey(key) || s.GetInt(key) != value) s.SetInt(key, value);
    }

    /// <summary>
    /// The placement for this run: the command line's size and mode win for the run they are given; a stored place
    /// whose top edge lies on no display (<paramref name="displays"/>, each x, y, width, height) is dropped, so the
    /// window opens centred.
    /// </summary>
    public WindowPlacement For(int? sizeWidth, int? sizeHeight, bool? fullscreenGiven, IReadOnlyList<(int x, int y, int w, int h)> displays)
    {
        WindowPlacement p = this;
        if (sizeWidth is int sw && sizeHeight is int sh) p = p with { width = sw, height = sh };
        if (fullscreenGiven is bool f) p = p with { fullscreen = f };
        if (p.x is int px && p.y is int py && !OnADisplay(px, py, p.width, displays)) p = p with { x = null, y = null };
        return p;
    }

    static bool OnADisplay(int x, int y, int width, IReadOnlyList<(int x, int y, int w, int h)> displays)
    {
        foreach ((int dx, int dy, int dw, int dh) in displays)
        {
            int overlapW = Math.Min(x + width, dx + dw) - Math.Max(x, dx);
            int overlapH = Math.Min(y + GripHeight, dy + dh) - Math.Max(y, dy);
            if (overlapW >= Math.Min(GripWidth, width) && overlapH >= GripHeight) return true;
        }
        return false;
    }
}
