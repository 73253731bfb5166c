namespace Skerry.Engine;

/// <summary>
/// What a platform backend (the desktop program's window, renderer and sound output) tells the engine and reads
/// from it beyond the game's own API. The game's components never call these.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class EngineBackend
{
    /// <summary>Says whether the program runs without a window (read back as <see cref="Application.isHeadless"/>).</summary>
    public static void SetHeadless(bool headless) => Application.isHeadless = headless;

    /// <summary>Takes back the game's request to quit (<see cref="Application.Quit"/>); true when there was one.</summary>
    /// <remarks>For runs driven by random input, which must not end because a Quit button was pressed.</remarks>
    public static bool CancelQuit()
    {
        bool was = Application.quitRequested;
        Application.quitRequested = false;
        return was;
    }
    /// <summary>Says which version the program is (read back as <see cref="Application.version"/>).</summary>
    public static void SetVersion(string version) => Application.version = version ?? "";

    /// <summary>Sets the screen's dots per inch (read back as <see cref="Screen.dpi"/>).</summary>
    public static void SetScreenDpi(float dpi) => Screen.dpi = dpi > 0f ? dpi : 96f;

    /// <summary>
    /// How many times <see cref="AudioSource.Play"/> has started the source: when it changes, the backend starts
    /// its voice again from the source's <see cref="AudioSource.time"/>.
    /// </summary>
    public static int PlayCount(AudioSource source) => source._starts;

    /// <summary>The properties the shader reads with their default values, in the order it declares them.</summary>
    public static ReadOnlySpan<MaterialProperty> ShaderDefaults(Shader shader) => shader.defaults;
}
