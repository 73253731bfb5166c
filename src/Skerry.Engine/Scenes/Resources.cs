namespace Skerry.Engine;

/// <summary>Releases asset caches.</summary>
public static class Resources
{
    /// <summary>Drops every cached asset that the engine can load again; completes at once.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        World w = World.Require();
        AssetTypes.ReleaseAll(w);
        GC.Collect();
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}
