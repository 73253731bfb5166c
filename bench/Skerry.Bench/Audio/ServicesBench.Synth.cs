using BenchmarkDotNet.Attributes;

namespace Skerry.Bench;

/// <summary>Engine services: synthesising a music loop from its description.</summary>
public partial class ServicesBench
{
    string _fallsMusic = "";

    [GlobalSetup(Target = nameof(Synth))]
    public void SetupSynth()
    {
        // music_falls is 16 beats at 96 beats a minute: a 10-second loop with a three-voice pad and a melody.
        _fallsMusic = File.ReadAllText(FindAsset(Path.Combine("audio", "music_falls.json")));
    }

    /// <summary>Parses and renders a 10-second music loop.</summary>
    [Benchmark]
    public int Synth() => AudioClipLoader.FromJson("music_falls", _fallsMusic, "audio/music_falls.json").samplesCount;

    static string FindAsset(string relative)
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (DirectoryInfo? d = new(start); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "assets", relative);
                if (File.Exists(candidate)) return candidate;
            }
        throw new FileNotFoundException($"assets/{relative} not found above {Directory.GetCurrentDirectory()}");
    }
}
