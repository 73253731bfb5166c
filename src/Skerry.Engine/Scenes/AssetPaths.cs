namespace Skerry.Engine;

/// <summary>Finds the asset folder.</summary>
public static class AssetPaths
{
    /// <summary>
    /// The asset folder of this run: "assets" beside the program (a release folder), else the first folder named
    /// "assets" holding scenes/build.json from the working folder upwards, then from the program's folder upwards (the
    /// repository); "assets" under the working folder when there is none.
    /// </summary>
    public static string FindDefaultRoot() => FindRoot(AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary><see cref="FindDefaultRoot"/> for a given program folder and working folder.</summary>
    public static string FindRoot(string programFolder, string workingFolder)
    {
        // A release folder's own assets win over whatever folder the player starts it from.
        string beside = Path.Combine(programFolder, "assets");
        if (IsRoot(beside)) return Path.GetFullPath(beside);
        return Find(new[] { workingFolder, programFolder }) ?? Path.Combine(workingFolder, "assets");
    }

    /// <summary>
    /// Why there is no default asset folder, naming the folders looked in; null when there is one.
    /// </summary>
    public static string? Missing()
    {
        string program = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        string working = Directory.GetCurrentDirectory();
        if (IsRoot(Path.Combine(program, "assets")) || Find(new[] { working, program }) != null) return null;
        return $"no asset folder: no assets/scenes/build.json beside the program, in {working} or any folder above it, nor in {program} or any above it; use --assets DIR";
    }

    /// <summary>The first "assets" folder holding a build list, from each start upwards in turn; null when none.</summary>
    internal static string? Find(IEnumerable<string> starts)
    {
        foreach (string start in starts)
        {
            for (DirectoryInfo? d = new(start); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "assets");
                if (IsRoot(candidate)) return candidate;
            }
        }
        return null;
    }

    static bool IsRoot(string folder) => File.Exists(Path.Combine(folder, "scenes", "build.json"));
}
