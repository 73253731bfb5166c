using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The real game scene, headless, at 1280 x 720, with simulated input.</summary>
internal sealed class GameScene : IDisposable
{
    public readonly World world;
    public readonly InputSimulator input = new();
    public readonly MemoryLogSink log = new();

    /// <param name="platform">The platform the world reports.</param>
    /// <param name="settings">The settings store (a fresh in-memory one when null).</param>
    /// <param name="framesFirst">Frames run before the constructor returns.</param>
    public GameScene(RuntimePlatform platform = RuntimePlatform.Desktop, SettingsStore? settings = null, int framesFirst = 2)
    {
        ComponentTypes.Register(typeof(Conditional).Assembly);
        World.Current?.Dispose();
        world = new World(new WorldOptions
        {
            screenWidth = 1280,
            screenHeight = 720,
            platform = platform,
            logSinks = new ILogSink[] { log },
            deterministic = true,
            settings = settings,
        });
        Input.source = input;
        if (SceneManager.LoadScene(2) == null) throw new InvalidOperationException(string.Join("\n", log.Texts(LogLevel.Error)));
        Frames(framesFirst);
    }

    public Player player => Player.Instance!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Tick(1f / 60f);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>Where a world point appears on the screen.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A click with the left button: down for <paramref name="heldFrames"/> frames, moving by <paramref name="drift"/>.</summary>
    public void Click(Vector2 at, int heldFrames = 1, Vector2 drift = default)
    {
        input.mousePosition = at;
        input.PressMouse(0);
        Frames(1);
        for (int i = 1; i < heldFrames; i++)
        {
            input.mousePosition = at + drift * (i / (float)Math.Max(1, heldFrames - 1));
            Frames(1);
        }
        input.mousePosition = at + drift;
        input.ReleaseMouse(0);
        Frames(1);
    }

    public void Dispose() => world.Dispose();
}
