using System.Numerics;

namespace Skerry.Engine;

/// <summary>Conversions between screen points and interface rectangles.</summary>
/// <remarks>
/// Nodes under a screen-space canvas (either mode) live in screen pixels, so a screen point maps straight onto their
/// plane and the camera argument is not needed (it may be given). Under a world-space canvas, a null camera treats
/// the screen point as a world point seen along +z; conversions through a camera are not available there yet and
/// report failure. No allocation.
/// </remarks>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the rectangle's plane under a screen point, in the rectangle's local space (its pivot at the
    /// origin); false when the plane is seen edge on, is collapsed to nothing, or cannot be reached.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectNode rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        if (cam != null && InWorldCanvas(rect))
        {
            localPoint = default;
            return false;
        }
        rect.EnsureLayout();
        return ProjectOnPlane(rect, screenPoint, out localPoint);
    }

    /// <summary>True when the screen point falls inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectNode rect, Vector2 screenPoint, Camera? cam = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out Vector2 local) && rect.layoutRect.Contains(local);

    /// <summary>Orthographic projection along z onto the node's local xy plane; layout must be current.</summary>
    internal static bool ProjectOnPlane(RectNode rect, Vector2 p, out Vector2 local)
    {
        Matrix4x4 m = rect.localToWorldMatrix;
        // The plane is origin + lx * X + ly * Y; solve the screen-plane part of it for (lx, ly).
        float xx = m.M11, xy = m.M12, yx = m.M21, yy = m.M22;
        float det = xx * yy - yx * xy;
        // Relative to the axes' full lengths, so a plane turned edge on is refused despite rounding.
        float axes = MathF.Sqrt((xx * xx + xy * xy + m.M13 * m.M13) * (yx * yx + yy * yy + m.M23 * m.M23));
        if (!(MathF.Abs(det) > 1e-5f * axes) || !(axes > 1e-20f))
        {
            local = default;
            return false;
        }
        float dx = p.X - m.M41, dy = p.Y - m.M42;
        local = new Vector2((dx * yy - yx * dy) / det, (xx * dy - dx * xy) / det);
        return true;
    }

    static bool InWorldCanvas(RectNode rect)
    {
        Canvas? root = null;
        for (SceneNode? n = rect; n != null; n = n.parent)
            if (n is RectNode r && r._canvas != null) root = r._canvas;
        return root != null && root.renderMode == RenderMode.WorldSpace;
    }
}
