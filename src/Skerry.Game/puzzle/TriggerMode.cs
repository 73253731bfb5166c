namespace Skerry.Game;

/// <summary>The shape of a <see cref="SimpleTrigger"/>'s overlap query.</summary>
public enum TriggerMode
{
    /// <summary>An oriented box of half extents <see cref="SimpleTrigger.detectionExtent"/>.</summary>
    Cube = 0,
    /// <summary>A sphere of radius <see cref="SimpleTrigger.detectionRadius"/>.</summary>
    Sphere = 1,
}
