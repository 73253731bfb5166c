namespace Skerry.Engine;

/// <summary>What a <see cref="World"/> is made with.</summary>
public sealed class WorldOptions
{
    /// <summary>Screen width in pixels.</summary>
    public int screenWidth = 1280;
    /// <summary>Screen height in pixels.</summary>
    public int screenHeight = 720;
    /// <summary>The platform the game believes it runs on.</summary>
    public RuntimePlatform platform = RuntimePlatform.Desktop;
    /// <summary>The asset folder (holding scenes/, prefabs/ ...); found from the working folder when null.</summary>
    public string? assetRoot;
    /// <summary>The persistent settings; an in-memory store when null.</summary>
    public SettingsStore? settings;
    /// <summary>Log sinks installed for the world's life; the current sinks stay when null.</summary>
    public ILogSink[]? logSinks;
    /// <summary>Seed of the world's <see cref="Random"/>.</summary>
    public int randomSeed = 12345;
    /// <summary>Deterministic mode: asynchronous work completes at frame boundaries and real time follows game time.</summary>
    public bool deterministic;
    /// <summary>Draws the cameras' scenes and image passes in phase 6; headless when null (the same callbacks run, nothing is drawn).</summary>
    public IRenderBackend? renderBackend;
    /// <summary>Draws what follows the cameras in phase 6 (canvases) and presents the frame; nothing when null.</summary>
    public IFrameRenderer? renderer;
}

/// <summary>Draws a frame; the backend implements it.</summary>
public interface IFrameRenderer
{
    /// <summary>Called in phase 6 of every frame after the cameras were rendered, on the main thread.</summary>
    void Render(World world);
}
