namespace Skerry.Engine;

/// <summary>
/// The first line of an input recording: what the world was made with, so that a replay can make the same world.
/// </summary>
/// <remarks>
/// A recording is a JSON-lines file. Line 1 is this header:
/// <c>{"format":"skerry-input","version":1,"seed":12345,"fixedDt":0.016666668,"deterministic":true,"screen":[1280,720],"platform":"Desktop","scene":2}</c>
/// ("scene" is the build index or the name the run started in; recordings without it leave the choice to the player).
/// Every further line is one frame: its delta time and its whole input, fields at their defaults left out:
/// <c>{"dt":0.016666668,"mouse":[640,360],"buttons":[0],"scroll":[0,1],"keys":["W","LeftShift"],"left":[0.5,0],
/// "right":[0,0],"start":true,"screen":[1920,1080],"touches":[{"id":0,"phase":"Began","pos":[10,20],"delta":[0,0]}]}</c>
/// ("screen" appears only on frames where the window size changed). Numbers are written so that they read back
/// to the same bits. A frame lasts at most a second and a screen side is 1 to 16384 pixels.
/// </remarks>
public sealed class InputRecordingHeader
{
    /// <summary>The format name written in every header.</summary>
    public const string FormatName = "skerry-input";
    /// <summary>The version this build writes and reads.</summary>
    public const int CurrentVersion = 1;

    /// <summary>Seed of the world's <see cref="Random"/>.</summary>
    public int seed = 12345;
    /// <summary>The fixed frame delta the run was made with (<c>--fixed-dt</c>), or 0 when frames had measured deltas.</summary>
    /// <remarks>Informational: each frame line carries its own delta, and a replay ticks with those.</remarks>
    public float fixedDeltaTime;
    /// <summary>Whether the recorded world ran in deterministic mode (needed for an exact replay).</summary>
    public bool deterministic = true;
    /// <summary>Screen width in pixels at the start.</summary>
    public int screenWidth = 1280;
    /// <summary>Screen height in pixels at the start.</summary>
    public int screenHeight = 720;
    /// <summary>The platform the game believed it ran on.</summary>
    public RuntimePlatform platform = RuntimePlatform.Desktop;
    /// <summary>Build index of the scene the run started in, or -1 (a named scene, or not recorded).</summary>
    public int sceneIndex = -1;
    /// <summary>Name of the scene file the run started in (assets/scenes/NAME.scene.json), or null.</summary>
    public string? sceneName;

    /// <summary>True when <paramref name="name"/> can name a scene file: not empty, no folder and no dot.</summary>
    public static bool IsSceneName(string? name)
        => !string.IsNullOrEmpty(name) && name.Length <= 200 && !name.StartsWith('-') && name.IndexOfAny(NotInNames) < 0;

    static readonly char[] NotInNames = { '/', '\\', '.', ':', '\0' };

    /// <summary>A header describing a world made with <paramref name="options"/>.</summary>
    public static InputRecordingHeader From(WorldOptions options, float fixedDeltaTime = 0f) => new()
    {
        seed = options.randomSeed,
        fixedDeltaTime = fixedDeltaTime,
        deterministic = options.deterministic,
        screenWidth = options.screenWidth,
        screenHeight = options.screenHeight,
        platform = options.platform,
    };

    /// <summary>Sets the seed, deterministic mode, screen size and platform of <paramref name="options"/> to the recorded ones.</summary>
    public void ApplyTo(WorldOptions options)
    {
        options.randomSeed = seed;
        options.deterministic = deterministic;
        options.screenWidth = screenWidth;
        options.screenHeight = screenHeight;
        options.platform = platform;
    }
}
