using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// The game's one window: opened resizable and high-DPI aware, F11 and Alt+Enter toggle fullscreen, and the engine's
/// frame rate, vertical sync and screen size follow it every frame.
/// </summary>
/// <remarks>Main thread only. Dispose closes the window; nothing drawn with raylib survives it.</remarks>
internal sealed class Window : IDisposable
{
    int _appliedFps = int.MinValue;
    int _appliedVSync = -1;
    int _displayHz;
    bool _open;
    readonly bool _uncapped;

    Window(bool uncapped) => _uncapped = uncapped;

    /// <summary>The size of the drawable area in pixels (the framebuffer, larger than the window on a high-DPI screen).</summary>
    public int pixelWidth => Raylib.GetRenderWidth();

    /// <summary>The height of the drawable area in pixels.</summary>
    public int pixelHeight => Raylib.GetRenderHeight();

    /// <summary>Framebuffer pixels per window unit (mouse positions come in window units).</summary>
    public float pixelScale
    {
        get
        {
            int w = Raylib.GetScreenWidth();
            return w > 0 ? Raylib.GetRenderWidth() / (float)w : 1f;
        }
    }

    public bool closeRequested => Raylib.WindowShouldClose();

    /// <summary>True: the engine's screen size follows the window (off while a replay sets it).</summary>
    public bool drivesScreen = true;

    /// <summary>True from an Alt+Enter until that Enter is let go: it belongs to the window, never to the interface.</summary>
    public bool enterTaken { get; private set; }

    public bool fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    // The window's size and place while it was last windowed, in window units: what the next run opens with.
    int _windowedW, _windowedH, _windowedX, _windowedY;

    /// <summary>The size, place and mode to store for the next run.</summary>
    public WindowPlacement placement => new(_windowedW, _windowedH, _windowedX, _windowedY, fullscreen);

    /// <summary>Every display's rectangle in window units (x, y, width, height).</summary>
    public static List<(int x, int y, int w, int h)> Displays()
    {
        var list = new List<(int x, int y, int w, int h)>();
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(m);
            list.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
        }
        return list;
    }

    /// <summary>Gives the window the placement's size and place (centred on its display when it has none) and mode.</summary>
    public void Place(WindowPlacement p)
    {
        if (fullscreen) ToggleFullscreen();
        // Never larger than the display (the opening already said so when it was asked for).
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0) p = p with { width = Math.Min(p.width, mw), height = Math.Min(p.height, mh) };
        if (p.width != Raylib.GetScreenWidth() || p.height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(p.width, p.height);
        if (p.x is int x && p.y is int y) Raylib.SetWindowPosition(x, y);
        else
        {
            int m = Raylib.GetCurrentMonitor();
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(m);
            Raylib.SetWindowPosition((int)at.X + (Raylib.GetMonitorWidth(m) - p.width) / 2, (int)at.Y + (Raylib.GetMonitorHeight(m) - p.height) / 2);
        }
        NoteWindowed();
        if (p.fullscreen) ToggleFullscreen();
        Log.Info($"Window placed: {p.width}x{p.height} at {(p.x is int px ? $"{px},{p.y}" : "the display's centre")}{(p.fullscreen ? ", fullscreen" : "")}");
    }

    void NoteWindowed()
    {
        if (fullscreen) return;
        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        (_windowedX, _windowedY) = ((int)at.X, (int)at.Y);
        (_windowedW, _windowedH) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Opens the window, or returns null with a one-line reason when there is no display to open it on.
    /// <paramref name="uncapped"/>: no frame-rate limit and no vertical sync, whatever the game asks.
    /// </summary>
    public static Window? Open(int width, int height, bool fullscreen, bool uncapped, string? iconPath, out string? reason)
    {
        reason = DisplayCheck.Problem();
        if (reason != null) return null;
        try
        {
            RaylibLog.Install();
            ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
            if (QualitySettings.vSyncCount > 0 && !uncapped) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, "Skerry");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The library ships beside the program (runtimes/RID/native); a missing or damaged copy is named, not a stack trace.
            string what = e is EntryPointNotFoundException ? "lacks a function this build calls (another version?)" : "is missing or damaged";
            reason = $"the window library {RaylibFile()} beside the program {what}";
            return null;
        }
        if (!Raylib.IsWindowReady())
        {
            reason = "the display refused to open a window (see the log)";
            return null;
        }
        var w = new Window(uncapped) { _open = true };
        // Escape belongs to the game (menus), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        w.FitDisplay(width, height);
        if (iconPath != null) SetIcon(iconPath);
        Log.Info($"Window opened: {w.pixelWidth}x{w.pixelHeight} pixels, scale {w.pixelScale:0.##}");
        w.NoteWindowed();
        if (fullscreen) w.ToggleFullscreen();
        w._displayHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        w.ApplyEngineSettings();
        return w;
    }

    /// <summary>True while the window is minimised or hidden: nothing of it can be seen, so nothing is drawn.</summary>
    public bool minimized => Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();

    /// <summary>A window asked larger than its display is made the display's size: its far side would be out of reach.</summary>
    void FitDisplay(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || (width <= mw && height <= mh)) return;
        int w = Math.Min(width, mw), h = Math.Min(height, mh);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(0, 0);
        // The framebuffer's new size arrives with the next poll of the window's events.
        Raylib.PollInputEvents();
        Log.Warning($"The window size {width}x{height} is larger than the display ({mw}x{mh}); the window is {w}x{h}");
    }

    static string RaylibFile()
        => OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    // The title bar's and the task switcher's picture; the window keeps the system's own without one.
    static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"No window icon at {path}");
            return;
        }
        Raylib_cs.Image icon = Raylib.LoadImage(path);
        if (icon.Width == 0 || icon.Height == 0)
        {
            Log.Warning($"The window icon {path} could not be read");
            return;
        }
        // The window system takes 32-bit RGBA icons.
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>
    /// The window's part of feeding the frame: the fullscreen keys, the screen size the engine sees, and the frame
    /// rate and vertical sync the game asked for.
    /// </summary>
    public void BeginFrame()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        bool altEnter = alt && enterPressed;
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter) ToggleFullscreen();
        enterTaken = TakesEnter(enterTaken, altEnter, enterPressed || Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
        NoteWindowed();
        ApplyEngineSettings();
    }

    /// <summary>
    /// Whether the Enter key is the window's this frame: from the frame Alt+Enter fires until Enter is up again.
    /// </summary>
    internal static bool TakesEnter(bool taken, bool altEnterNow, bool enterDown) => altEnterNow || (taken && enterDown);

    public void ToggleFullscreen()
    {
        // Borderless fullscreen at the monitor's own resolution: no video mode change, quick to toggle back.
        Raylib.ToggleBorderlessWindowed();
        _displayHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Log.Info(fullscreen ? "Fullscreen" : "Windowed");
    }

    void ApplyEngineSettings()
    {
        int w = Math.Max(1, pixelWidth), h = Math.Max(1, pixelHeight);
        if (drivesScreen && (w != Screen.width || h != Screen.height)) Screen.SetSize(w, h);
        EngineBackend.SetScreenDpi(96f * pixelScale);

        int fps = FrameCap.Target(Application.targetFrameRate, _displayHz, _uncapped);
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(fps);
            _appliedFps = fps;
        }
        int vsync = QualitySettings.vSyncCount > 0 && !_uncapped ? 1 : 0;
        if (vsync != _appliedVSync)
        {
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
        bool cursorShown = !Raylib.IsCursorHidden();
        if (Cursor.visible != cursorShown)
        {
            if (Cursor.visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
