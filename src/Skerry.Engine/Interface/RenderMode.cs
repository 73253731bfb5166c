namespace Skerry.Engine;

/// <summary>Where a <see cref="Canvas"/> is drawn.</summary>
public enum RenderMode
{
    /// <summary>On top of everything, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>In screen pixels, drawn for a camera (<see cref="Canvas.worldCamera"/>); laid out and hit-tested like an overlay.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle in the 3D scene, laid out from its own size; the pointer reaches it through <see cref="Canvas.worldCamera"/>.</summary>
    WorldSpace,
}
