/*
 * Searches from the test binaries' folder up through its parents, once, when the static field is
 * initialised; tests then share the path.
 */
namespace Skerry.Engine.Tests.Audio;

/// <summary>The repository's asset folder, found upwards from the test binaries.</summary>
internal static class RepoAssets
{
    public static readonly string Root = Find();

    static string Find()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets");
            // Requiring the audio subfolder passes over unrelated folders named assets.
            if (Directory.Exists(Path.Combine(candidate, "audio"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/audio above " + AppContext.BaseDirectory);
    }
}
