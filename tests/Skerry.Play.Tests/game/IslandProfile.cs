using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>A profile folder whose settings store an island as the reached one; it goes when the test ends.</summary>
sealed class IslandProfile : IDisposable
{
    public readonly string dir = ProgramRun.TempDir();

    public IslandProfile(int island) => File.WriteAllText(file, "{ \"level\": " + island + " }\n");

    public string file => Path.Combine(dir, "settings.json");

    public FileSettingsStore Open() => new(file);

    public void Dispose() => Directory.Delete(dir, true);
}
