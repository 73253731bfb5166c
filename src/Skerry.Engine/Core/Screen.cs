namespace Skerry.Engine;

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
