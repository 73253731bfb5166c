/*
 * Rasterises a sprite shape into an RGBA buffer by testing sample points against analytic
 * outlines. Render maps sub-samples of each pixel into a square spanning -1..1 both ways, averages
 * what Coverage returns and stores the mean as alpha. The box, capsule and triangle tests behind
 * Coverage answer only inside or outside, so soft edges come from the averaging alone.
 */
using System.Numerics;

namespace Skerry.Engine;

/// <summary>Renders the built-in sprite shapes as white pixels with antialiased alpha.</summary>
internal static class SpriteShapes
{
    const int Samples = 4;

    /// <summary>RGBA bytes, top row first.</summary>
    public static byte[] Render(SpriteShape shape, int width, int height, float cornerPixels)
    {
        var rgba = new byte[width * height * 4];
        // Half the shorter side counts as 1, so 8 pixels on a 64 by 64 sprite become 0.25.
        float corner = cornerPixels / (MathF.Min(width, height) * 0.5f);
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                float sum = 0f;
                for (int sy = 0; sy < Samples; sy++)
                {
                    // Samples sit at sub-cell centres, and v is flipped because row 0 is the top:
                    // height 2, row 0, sy 0 gives 0.875.
                    float v = 1f - (row + (sy + 0.5f) / Samples) / height * 2f;
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (col + (sx + 0.5f) / Samples) / width * 2f - 1f;
                        sum += Coverage(shape, u, v, corner);
                    }
                }
                int o = (row * width + col) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                // Eight of 16 samples fully covered give 127.5, which rounds to 128.
                rgba[o + 3] = (byte)MathF.Round(sum / (Samples * Samples) * 255f);
            }
        }
        return rgba;
    }

    /// <summary>Opacity at (u, v) in -1..1 both ways, v up.</summary>
    static float Coverage(SpriteShape shape, float u, float v, float corner)
    {
        float r2 = u * u + v * v;
        switch (shape)
        {
            case SpriteShape.Circle:
            case SpriteShape.JoystickKnob:
                return r2 <= 1f ? 1f : 0f;
            case SpriteShape.Ring:
                return r2 <= 1f && r2 >= 0.78f * 0.78f ? 1f : 0f;
            case SpriteShape.JoystickBase:
                return r2 > 1f ? 0f : r2 >= 0.9f * 0.9f ? 1f : 0.3f;
            case SpriteShape.RoundedRect:
                return InRoundedBox(u, v, Vector2.Zero, Vector2.One, corner) ? 1f : 0f;
            case SpriteShape.Arrow:
                // Head and shaft overlap from v = 0.05 to 0.1, so no gap shows at the join.
                return InTriangle(u, v, new Vector2(0f, 0.95f), new Vector2(-0.85f, 0.05f), new Vector2(0.85f, 0.05f))
                    || (MathF.Abs(u) <= 0.3f && v >= -0.95f && v <= 0.1f) ? 1f : 0f;
            case SpriteShape.Finger:
                return InCapsule(u, v, new Vector2(-0.1f, -0.15f), new Vector2(-0.1f, 0.78f), 0.19f)
                    || InRoundedBox(u, v, new Vector2(0.1f, -0.5f), new Vector2(0.45f, 0.4f), 0.2f)
                    || InCapsule(u, v, new Vector2(-0.35f, -0.35f), new Vector2(-0.6f, -0.05f), 0.14f) ? 1f : 0f;
            default:
                return 1f;
        }
    }

    static bool InRoundedBox(float u, float v, Vector2 center, Vector2 half, float radius)
    {
        // Capping at the shorter half side keeps the inner core from going negative; radius 3 on a
        // unit box yields a circle.
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        float qx = MathF.Abs(u - center.X) - (half.X - radius);
        float qy = MathF.Abs(v - center.Y) - (half.Y - radius);
        if (qx > radius || qy > radius) return false;
        // Only points beyond the core on both axes lie in a corner and need the circle test.
        if (qx <= 0f || qy <= 0f) return true;
        return qx * qx + qy * qy <= radius * radius;
    }

    static bool InCapsule(float u, float v, Vector2 a, Vector2 b, float radius)
    {
        Vector2 p = new(u, v), ab = b - a;
        // Clamping to the segment rounds the ends; a and b must differ, as their squared distance
        // is the divisor.
        float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.DistanceSquared(p, a + ab * t) <= radius * radius;
    }

    static bool InTriangle(float u, float v, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Edge(u, v, a, b), d2 = Edge(u, v, b, c), d3 = Edge(u, v, c, a);
        // Mixed signs mean outside, so either winding works and edge points count as inside.
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f, pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }

    static float Edge(float u, float v, Vector2 a, Vector2 b) => (u - b.X) * (a.Y - b.Y) - (a.X - b.X) * (v - b.Y);
}
