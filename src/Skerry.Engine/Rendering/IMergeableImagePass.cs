namespace Skerry.Engine;

/// <summary>
/// An image pass whose work a later pass of the same camera can do in its own drawing. Anti-aliasing, a bloom's
/// addition and a plain copy onto the screen are all per pixel: drawn in one pass, they save a full-size image and a
/// full-screen draw each.
/// </summary>
/// <remarks>
/// The render pipeline asks <see cref="takenOver"/> after OnPreCull: a pass taken over is left out of that frame's
/// chain, its OnRenderImage is not called and no image is made for it. Should every pass of a chain be taken over,
/// the last of them runs all the same, so the chain still ends in the camera's target.
/// </remarks>
public interface IMergeableImagePass
{
    /// <summary>True when another pass of the camera draws this one's effect in the current frame.</summary>
    bool takenOver { get; }
}
