using System.Numerics;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>A filled image: the part of the sprite a fill amount shows, cut straight (horizontal, vertical) or by angle (radial).</summary>
internal static class ImageFill
{
    const int RadialSteps = 64;

    public static void Draw(Raylib_cs.Texture2D tex, Rectangle src, Rectangle box, FillMethod method, int origin, bool clockwise, float amount, Raylib_cs.Color tint)
    {
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float sw = src.Width * amount, dw = box.Width * amount;
                // Origin 0 fills from the left, 1 from the right.
                if (origin == 1) Raylib.DrawTexturePro(tex, new Rectangle(src.X + src.Width - sw, src.Y, sw, src.Height), new Rectangle(box.X + box.Width - dw, box.Y, dw, box.Height), Vector2.Zero, 0f, tint);
                else Raylib.DrawTexturePro(tex, new Rectangle(src.X, src.Y, sw, src.Height), new Rectangle(box.X, box.Y, dw, box.Height), Vector2.Zero, 0f, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                float sh = src.Height * amount, dh = box.Height * amount;
                // Origin 0 fills from the bottom, 1 from the top (the rectangles here count from the top).
                if (origin == 1) Raylib.DrawTexturePro(tex, new Rectangle(src.X, src.Y, src.Width, sh), new Rectangle(box.X, box.Y, box.Width, dh), Vector2.Zero, 0f, tint);
                else Raylib.DrawTexturePro(tex, new Rectangle(src.X, src.Y + src.Height - sh, src.Width, sh), new Rectangle(box.X, box.Y + box.Height - dh, box.Width, dh), Vector2.Zero, 0f, tint);
                break;
            }
            default:
                Radial(tex, box, origin, clockwise, amount, tint);
                break;
        }
    }

    /// <summary>A fan from the middle: origin 0 starts at the bottom, 1 the right, 2 the top, 3 the left.</summary>
    static void Radial(Raylib_cs.Texture2D tex, Rectangle box, int origin, bool clockwise, float amount, Raylib_cs.Color tint)
    {
        // Angles on screen with y down: bottom is +90 degrees.
        float start = (origin & 3) switch { 0 => MathF.PI * 0.5f, 1 => 0f, 2 => -MathF.PI * 0.5f, _ => MathF.PI };
        // With y down, a growing angle turns clockwise on the screen.
        float sweep = MathF.Tau * amount * (clockwise ? 1f : -1f);
        int steps = Math.Max(1, (int)MathF.Ceiling(RadialSteps * amount));
        Vector2 c = new(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        Vector2 half = new(box.Width * 0.5f, box.Height * 0.5f);
        // The texture after Begin: a change of draw mode starts a draw call with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 prev = Edge(start, half);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 next = Edge(start + sweep * i / steps, half);
            // raylib's 2D triangles wind counter-clockwise on screen.
            Vector2 a = prev, b = next;
            if (sweep < 0f) (a, b) = (b, a);
            Vertex(c, Vector2.Zero, half);
            Vertex(c, b, half);
            Vertex(c, a, half);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the middle at an angle meets the rectangle's edge, relative to the middle.</summary>
    static Vector2 Edge(float angle, Vector2 half)
    {
        float cx = MathF.Cos(angle), cy = MathF.Sin(angle);
        float tx = MathF.Abs(cx) > 1e-6f ? half.X / MathF.Abs(cx) : float.MaxValue;
        float ty = MathF.Abs(cy) > 1e-6f ? half.Y / MathF.Abs(cy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(cx * t, cy * t);
    }

    static void Vertex(Vector2 c, Vector2 offset, Vector2 half)
    {
        Rlgl.TexCoord2f(0.5f + offset.X / (2f * half.X), 0.5f + offset.Y / (2f * half.Y));
        Rlgl.Vertex2f(c.X + offset.X, c.Y + offset.Y);
    }
}
