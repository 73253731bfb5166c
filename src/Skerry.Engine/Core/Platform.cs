namespace Skerry.Engine;

/// <summary>The kind of device the game runs on.</summary>
public enum RuntimePlatform
{
    /// <summary>A desktop with mouse and keyboard: the mouse build.</summary>
    Desktop,
    /// <summary>A touch screen device (or the desktop emulating one): the touch build.</summary>
    TouchDevice,
}

/// <summary>Facts about the running program.</summary>
public static class Application
{
    /// <summary>The platform the game believes it runs on.</summary>
    public static RuntimePlatform platform { get; internal set; }
    /// <summary>True inside a level editor; always false here.</summary>
    public static bool isEditor => false;
    /// <summary>The frame rate the backend aims for; -1 for the platform default.</summary>
    public static int targetFrameRate { get; set; } = -1;
    /// <summary>True while the program runs without a window.</summary>
    public static bool isHeadless { get; internal set; } = true;
    /// <summary>Set by <see cref="Quit"/>: the backend ends the run after this frame.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>Asks the program to end after the current frame.</summary>
    public static void Quit() => quitRequested = true;

    internal static void Reset(RuntimePlatform p)
    {
        platform = p;
        targetFrameRate = -1;
        quitRequested = false;
    }
}

/// <summary>Size of the game's screen in pixels.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int width { get; private set; } = 1280;
    /// <summary>Height in pixels.</summary>
    public static int height { get; private set; } = 720;
    /// <summary>Dots per inch, 96 unless the backend knows better.</summary>
    public static float dpi { get; internal set; } = 96f;

    /// <summary>Sets the size (the backend on resize, tests at will).</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}

/// <summary>Graphics quality switches.</summary>
public static class QualitySettings
{
    /// <summary>0 for no vertical sync, 1 to wait for every vertical blank.</summary>
    public static int vSyncCount { get; set; } = 1;
}

/// <summary>The mouse cursor.</summary>
public static class Cursor
{
    /// <summary>Whether the cursor is drawn.</summary>
    public static bool visible { get; set; } = true;
}
