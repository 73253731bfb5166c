namespace Skerry.Engine;

/// <summary>Finds the asset folder.</summary>
public static class AssetPaths
{
    /// <summary>
    /// The first folder named "assets" holding scenes/build.json, looked for from the working folder upwards, then
    /// from the program's folder upwards; "assets" under the working folder when there is none.
    /// </summary>
    public static string FindDefaultRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? d = new(start); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "scenes", "build.json"))) return candidate;
            }
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "assets");
    }
}
