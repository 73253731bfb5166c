namespace Skerry.Engine;

/// <summary>Packaged asset downloads: the game has none, so the clean-up calls only release caches.</summary>
public static class AssetPackages
{
    /// <summary>Unloads every loaded package and the objects loaded from it (none here).</summary>
    public static void UnloadAll(bool unloadAllObjects) { }

    /// <summary>Clears the download cache of packages; true when it was cleared.</summary>
    public static bool ClearCache() => true;
}
