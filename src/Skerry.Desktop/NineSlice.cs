using System.Numerics;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>A sliced image: corners kept at their size (one sprite pixel per canvas unit), edges and middle stretched.</summary>
internal static class NineSlice
{
    /// <param name="border">Left, bottom, right, top in sprite pixels.</param>
    public static void Draw(Raylib_cs.Texture2D tex, Vector4 border, Rectangle box, float unitPixels, Raylib_cs.Color tint)
    {
        float l = border.X * unitPixels, b = border.Y * unitPixels, r = border.Z * unitPixels, t = border.W * unitPixels;
        // Borders wider than the box shrink together, as the corners would otherwise overlap.
        float sx = l + r > box.Width ? box.Width / (l + r) : 1f, sy = t + b > box.Height ? box.Height / (t + b) : 1f;
        l *= sx;
        r *= sx;
        t *= sy;
        b *= sy;
        float w = tex.Width, h = tex.Height;
        // Source columns and rows (texture pixels, top-left origin) and the matching destination ones.
        Span<float> sxs = stackalloc float[] { 0, border.X, w - border.Z, w };
        Span<float> sys = stackalloc float[] { 0, border.W, h - border.Y, h };
        Span<float> dxs = stackalloc float[] { box.X, box.X + l, box.X + box.Width - r, box.X + box.Width };
        Span<float> dys = stackalloc float[] { box.Y, box.Y + t, box.Y + box.Height - b, box.Y + box.Height };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var dst = new Rectangle(dxs[col], dys[row], dxs[col + 1] - dxs[col], dys[row + 1] - dys[row]);
                if (dst.Width <= 0f || dst.Height <= 0f) continue;
                var src = new Rectangle(sxs[col], sys[row], sxs[col + 1] - sxs[col], sys[row + 1] - sys[row]);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
            }
        }
    }
}
