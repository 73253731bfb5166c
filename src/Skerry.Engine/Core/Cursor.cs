namespace Skerry.Engine;

/// <summary>The mouse cursor.</summary>
public static class Cursor
{
    /// <summary>Whether the cursor is drawn.</summary>
    public static bool visible { get; set; } = true;
}
