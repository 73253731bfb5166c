using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The program's start headless: the menu scene (which brings the persistent loader) at 1280 x 720, deterministic,
/// with simulated input, a settings store of the test's and, when given, another asset folder.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public readonly World world;
    public readonly InputSimulator input = new();
    public readonly MemoryLogSink log = new();
    public readonly SettingsStore settings;
    /// <summary>The active scene's name after each frame, each change once.</summary>
    public readonly List<string> scenesSeen = new();

    public FlowWorld(SettingsStore? settings = null, string? assetRoot = null, int startScene = SceneLoading.MenuScene)
    {
        ComponentTypes.Register(typeof(Conditional).Assembly);
        World.Current?.Dispose();
        this.settings = settings ?? new MemorySettingsStore();
        var options = new WorldOptions
        {
            screenWidth = 1280, screenHeight = 720, logSinks = new ILogSink[] { log }, deterministic = true, settings = this.settings,
        };
        if (assetRoot != null) options.assetRoot = assetRoot;
        world = new World(options);
        Input.source = input;
        if (SceneManager.LoadScene(startScene) == null) throw new InvalidOperationException(string.Join("\n", log.Texts(LogLevel.Error)));
        Frames(2);
    }

    public SceneLoading loader => SceneLoading.Live ?? throw new InvalidOperationException("no live scene loader");

    public string scene => SceneManager.GetActiveScene().name;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Tick(1f / 60f);
            string name = scene;
            if (scenesSeen.Count == 0 || scenesSeen[^1] != name) scenesSeen.Add(name);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails naming <paramref name="what"/> after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds, string what)
    {
        for (int i = 0; i < maxSeconds * 60f; i++)
        {
            if (done()) return;
            Frames(1);
        }
        Assert.Fail($"{what} did not happen within {maxSeconds} s; scenes {string.Join(" -> ", scenesSeen)}; errors: {string.Join(" | ", log.Texts(LogLevel.Error))}");
    }

    /// <summary>A press of Space for one frame.</summary>
    public void PressSpace()
    {
        input.PressKey(Key.Space);
        Frames(1);
        input.ReleaseKey(Key.Space);
        Frames(1);
    }

    /// <summary>Runs until the loader rests again.</summary>
    public void UntilSwitched(float maxSeconds = 20f) => RunUntil(() => !loader.isLoading, maxSeconds, "the switch's end");

    /// <summary>A copy of the game's asset folder for a test to change; deleted with <see cref="Dispose"/> of the returned handle.</summary>
    public static TempAssets CopyAssets() => new();

    public void Dispose() => world.Dispose();

    internal sealed class TempAssets : IDisposable
    {
        public readonly string root = Path.Combine(Path.GetTempPath(), "skerry-assets-" + Guid.NewGuid().ToString("N"));

        public TempAssets() => Copy(AssetPaths.FindDefaultRoot(), root);

        static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
            foreach (string d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
        }

        public string Path_(string relative) => Path.Combine(root, relative);

        public void Dispose() => Directory.Delete(root, true);
    }
}
