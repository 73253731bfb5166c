namespace Skerry.Engine;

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
    /// <summary>The program's version as players see it ("0.2.0"); empty when the program did not say.</summary>
    public static string version { get; internal set; } = "";
    /// <summary>Set by <see cref="Quit"/>: the backend ends the run after this frame.</summary>
    public static bool quitRequested { get; internal set; }

    /// <summary>Asks the program to end after the current frame.</summary>
    public static void Quit() => quitRequested = true;

    internal static void Reset(RuntimePlatform p)
    {
        platform = p;
        targetFrameRate = -1;
        quitRequested = false;
    }
}
