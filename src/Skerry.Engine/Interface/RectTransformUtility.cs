using System.Numerics;

namespace Skerry.Engine;

/// <summary>Conversions between screen points and interface rectangles.</summary>
/// <remarks>
/// Nodes under a screen-space canvas (either mode) live in screen pixels, so a screen point maps straight onto their
/// plane and the camera argument is ignored for them (pass the canvas camera or null alike). Under a world-space
/// canvas the camera's ray through the screen point meets the rectangle's plane; with a null camera the screen point
/// is taken as a world point seen along +z. No allocation.
/// </remarks>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the rectangle's plane under a screen point, in the rectangle's local space (its pivot at the
    /// origin); false when the plane is seen edge on, is collapsed to nothing, or lies behind the camera.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectNode rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        rect.EnsureLayout();
        if (cam != null && InWorldCanvas(rect)) return ThroughCamera(rect, screenPoint, cam, out localPoint);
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

    /// <summary>The camera ray through the screen point meets the node's plane; layout must be current.</summary>
    internal static bool ThroughCamera(RectNode rect, Vector2 p, Camera cam, out Vector2 local)
    {
        local = default;
        Matrix4x4 m = rect.localToWorldMatrix;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var origin = new Vector3(m.M41, m.M42, m.M43);
        Vector3 n = Vector3.Cross(x, y);
        float nn = n.LengthSquared();
        if (!(nn > 1e-20f)) return false;
        Ray ray = cam.ScreenPointToRay(p);
        float denom = Vector3.Dot(ray.direction, n);
        if (!(MathF.Abs(denom) > 1e-6f * MathF.Sqrt(nn))) return false;
        float t = Vector3.Dot(origin - ray.origin, n) / denom;
        if (t < 0f) return false;
        Vector3 d = ray.GetPoint(t) - origin;
        local = new Vector2(Vector3.Dot(Vector3.Cross(d, y), n) / nn, Vector3.Dot(Vector3.Cross(x, d), n) / nn);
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
