using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>A world with an in-memory log that loads a scene written in the test, from a temporary asset folder.</summary>
public sealed class SceneFixture : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "skerry-game-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLogSink log = new();
    public readonly World world;
    public readonly InputSimulator input = new();

    /// <param name="sceneText">The scene to load.</param>
    /// <param name="platform">The platform the world reports.</param>
    /// <param name="assets">More asset files, by path under the asset folder ("materials/box.json").</param>
    /// <param name="settings">The settings store the world starts with (a fresh in-memory one when null).</param>
    public SceneFixture(string sceneText, RuntimePlatform platform = RuntimePlatform.Desktop, IReadOnlyDictionary<string, string>? assets = null,
        SettingsStore? settings = null)
    {
        ComponentTypes.Register(typeof(Conditional).Assembly);
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        if (assets != null)
            foreach ((string path, string text) in assets)
            {
                string full = Path.Combine(_root, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
        File.WriteAllText(Path.Combine(_root, "scenes", "build.json"), "{ \"scenes\": [\"test\"] }");
        File.WriteAllText(Path.Combine(_root, "scenes", "test.scene.json"), sceneText);
        World.Current?.Dispose();
        world = new World(new WorldOptions { assetRoot = _root, logSinks = new ILogSink[] { log }, deterministic = true, platform = platform, settings = settings });
        Input.source = input;
        if (SceneManager.LoadScene("test") == null) throw new InvalidOperationException(string.Join("\n", log.Texts(LogLevel.Error)));
    }

    public T Get<T>(string objectName) where T : class
        => SceneObject.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Tick(1f / 60f);
    }

    public void Dispose()
    {
        world.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
