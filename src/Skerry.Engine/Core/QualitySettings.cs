namespace Skerry.Engine;

/// <summary>Graphics quality switches.</summary>
public static class QualitySettings
{
    /// <summary>0 for no vertical sync, 1 to wait for every vertical blank.</summary>
    public static int vSyncCount { get; set; } = 1;
}
