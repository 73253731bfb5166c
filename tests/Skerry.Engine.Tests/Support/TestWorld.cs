namespace Skerry.Engine.Tests;

/// <summary>A fresh world with an in-memory log and settings; dispose it at the end of the test.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly World world;
    public readonly MemoryLogSink log = new();

    public TestWorld(string? assetRoot = null, bool deterministic = true)
    {
        World.Current?.Dispose();
        world = new World(new WorldOptions
        {
            assetRoot = assetRoot ?? Path.Combine(Path.GetTempPath(), "skerry-no-assets"),
            logSinks = new ILogSink[] { log },
            deterministic = deterministic,
        });
    }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) world.Tick(dt);
    }

    public void Dispose() => world.Dispose();
}

/// <summary>A scratch folder under the temp folder, removed at the end.</summary>
public sealed class TempDir : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "skerry-test-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(path);

    public string File(string relative, string text)
    {
        string full = Path.Combine(path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        try { Directory.Delete(path, true); } catch (IOException) { }
    }
}
