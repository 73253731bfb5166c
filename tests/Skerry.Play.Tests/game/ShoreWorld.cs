using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The game scene made the way the program makes it for a headless run or a replay: 1280 x 720, deterministic, the
/// default seed, fresh settings, the input source in place before the scene loads and no frame run before the first
/// input frame. The input comes from a simulator, optionally through a recorder, or from a replay.
/// </summary>
internal sealed class ShoreWorld : IDisposable
{
    public readonly World world;
    public readonly InputSimulator input = new();
    public readonly MemoryLogSink log = new();
    readonly InputRecorder? _recorder;
    readonly ReplaySource? _replay;

    ShoreWorld(string? recordTo, ReplaySource? replay, RuntimePlatform platform = RuntimePlatform.Desktop, SettingsStore? settings = null,
        int width = 1280, int height = 720, int scene = 2)
    {
        ComponentTypes.Register(typeof(Conditional).Assembly);
        World.Current?.Dispose();
        var options = new WorldOptions { screenWidth = width, screenHeight = height, platform = platform, logSinks = new ILogSink[] { log }, deterministic = true, settings = settings };
        replay?.header.ApplyTo(options);
        world = new World(options);
        _replay = replay;
        if (recordTo != null)
        {
            InputRecordingHeader header = InputRecordingHeader.From(options, 1f / 60f);
            header.sceneIndex = scene;
            _recorder = new InputRecorder(recordTo, header, input);
        }
        Input.source = (IInputSource?)replay ?? (IInputSource?)_recorder ?? input;
        if (SceneManager.LoadScene(scene) == null) throw new InvalidOperationException(string.Join("\n", log.Texts(LogLevel.Error)));
    }

    /// <summary>Played with simulated input, recorded to <paramref name="recordTo"/> when given.</summary>
    public static ShoreWorld Simulated(string? recordTo = null, RuntimePlatform platform = RuntimePlatform.Desktop, SettingsStore? settings = null,
        int width = 1280, int height = 720)
        => new(recordTo, null, platform, settings, width, height);

    /// <summary>Played with simulated input from the title (the menu scene), with the given settings, recorded to <paramref name="recordTo"/> when given.</summary>
    public static ShoreWorld FromTitle(SettingsStore settings, string? recordTo = null) => new(recordTo, null, settings: settings, scene: 0);

    /// <summary>Played from a recording, in the scene it was recorded in, with a settings store of its own when given.</summary>
    public static ShoreWorld Replayed(string path, SettingsStore? settings = null)
    {
        ReplaySource replay = ReplaySource.Open(path);
        return new(null, replay, settings: settings, scene: replay.header.sceneIndex >= 0 ? replay.header.sceneIndex : 2);
    }

    public int frame { get; private set; }

    /// <summary>Run after every frame (a check that watches a whole play).</summary>
    public Action? eachFrame;

    public bool replayFinished => _replay != null && _replay.finished;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Tick(_replay != null ? _replay.nextDeltaTime : 1f / 60f);
            frame++;
            eachFrame?.Invoke();
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>Runs frames until <paramref name="done"/> holds; fails naming <paramref name="what"/> after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds, string what)
    {
        for (int i = 0; i < maxSeconds * 60f; i++)
        {
            if (done()) return;
            Frames(1);
        }
        throw new InvalidOperationException($"not within {maxSeconds} s (frame {frame}): {what}; player at {Player.Instance?.node.position} (path {Player.Instance?.myAgent?.hasPath}, velocity {Player.Instance?.myAgent?.velocity}, to {Player.Instance?.myAgent?.destination}, left {Player.Instance?.myAgent?.remainingDistance}), companion at {PlayerAI.Instance?.node.position} in {PlayerAI.Instance?.state}");
    }

    /// <summary>Where a world point appears on the screen; fails when it is off the screen.</summary>
    public Vector2 ScreenOf(Vector3 point)
    {
        Vector3 s = Camera.main!.WorldToScreenPoint(point);
        if (s.Z <= 0f || s.X < 1f || s.Y < 1f || s.X > Screen.width - 1 || s.Y > Screen.height - 1)
            throw new InvalidOperationException($"{point} is off the screen ({s})");
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A short click of the left button on a world point.</summary>
    public void Click(Vector3 point)
    {
        Vector2 at = ScreenOf(point);
        if (EventSystem.Raycast(at) is { } ui) throw new InvalidOperationException($"{point} is under '{ui.sceneObject.name}' on the screen");
        input.mousePosition = at;
        input.PressMouse(0);
        Frames(1);
        input.ReleaseMouse(0);
        Frames(1);
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        world.Dispose();
    }
}
