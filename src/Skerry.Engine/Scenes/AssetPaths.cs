namespace Skerry.Engine;

/// <summary>Finds the asset folder.</summary>
public static class AssetPaths
{
    /// <summary>
    /// The first folder named "assets" holding scenes/build.json, looked for from the working folder upwards, then
    /// from the program's folder upwards; "assets" under the working folder when there is none.
    /// </summary>
    public static string FindDefaultRoot() => Find(Starts()) ?? Path.Combine(Directory.GetCurrentDirectory(), "assets");

    /// <summary>
    /// Why there is no default asset folder, naming the folders looked in; null when there is one.
    /// </summary>
    public static string? Missing()
    {
        string[] starts = Starts();
        if (Find(starts) != null) return null;
        return $"no asset folder: no assets/scenes/build.json in {starts[0]} or any folder above it, nor in {starts[1]} or any above it; use --assets DIR";
    }

    static string[] Starts() => new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar) };

    internal static string? Find(IEnumerable<string> starts)
    {
        foreach (string start in starts)
        {
            for (DirectoryInfo? d = new(start); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "scenes", "build.json"))) return candidate;
            }
        }
        return null;
    }
}
