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
        foreach (string start in new[] { workingFolder, programFolder })
        {
            for (DirectoryInfo? d = new(start); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "assets");
                if (IsRoot(candidate)) return candidate;
            }
        }
        return Path.Combine(workingFolder, "assets");
    }

    static bool IsRoot(string folder) => File.Exists(Path.Combine(folder, "scenes", "build.json"));
}
