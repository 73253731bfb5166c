using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The broken ring of foam where the sea meets a cliff or a rock: a flat band just above the water, starting under
/// the rock and reaching a ragged distance out, with a few gaps. Built in world space.
/// </summary>
public static class FoamRing
{
    const float Step = 0.8f;

    /// <summary>Foam round the level rectangle centred at <paramref name="centre"/> (x, z) with half sizes <paramref name="half"/>.</summary>
    public static void Rectangle(Vector2 centre, Vector2 half, float y, int seed, MeshBuilder into)
    {
        Vector2[] corners = { new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y) };
        int k = 0;
        for (int side = 0; side < 4; side++)
        {
            Vector2 a = corners[side], b = corners[(side + 1) % 4];
            Vector2 along = b - a;
            float length = along.Length();
            Vector2 dir = along / length;
            var outward = new Vector2(dir.Y, -dir.X);
            // The winding above goes counter-clockwise seen from +y only when outward points away from the middle.
            if (Vector2.Dot(outward, a + b) < 0f) outward = -outward;
            int n = Math.Max(1, (int)MathF.Round(length / Step));
            for (int i = 0; i < n; i++, k++)
            {
                if (MeshBuilder.Hash(seed, k, 9) < 0.2f) continue;
                Vector2 p0 = centre + a + along * i / n, p1 = centre + a + along * (i + 1) / n;
                // Reaching past the ends a little, so that the corners close.
                Vector2 e0 = i == 0 ? -dir * 0.4f : Vector2.Zero, e1 = i == n - 1 ? dir * 0.4f : Vector2.Zero;
                float w0 = 0.12f + 0.38f * MeshBuilder.Hash(seed, k, 1), w1 = 0.12f + 0.38f * MeshBuilder.Hash(seed, k + 1, 1);
                Band(p0 - outward * 0.2f, p1 - outward * 0.2f, p0 + outward * w0 + e0, p1 + outward * w1 + e1, y, seed, k, into);
            }
        }
    }

    /// <summary>Foam round a rock standing in the sea: a ring from just inside <paramref name="radius"/> out.</summary>
    public static void Round(Vector2 centre, float radius, float y, int seed, MeshBuilder into)
    {
        const int n = 9;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            Vector2 d0 = new(MathF.Cos(a0), MathF.Sin(a0)), d1 = new(MathF.Cos(a1), MathF.Sin(a1));
            float w0 = radius + 0.1f + 0.3f * MeshBuilder.Hash(seed, i % n, 2), w1 = radius + 0.1f + 0.3f * MeshBuilder.Hash(seed, (i + 1) % n, 2);
            Band(centre + d0 * radius * 0.7f, centre + d1 * radius * 0.7f, centre + d0 * w0, centre + d1 * w1, y, seed, i, into);
        }
    }

    static void Band(Vector2 in0, Vector2 in1, Vector2 out0, Vector2 out1, float y, int seed, int k, MeshBuilder into)
    {
        Color s = MeshBuilder.FaceShade(seed, k, 4, 0.04f, Color.white);
        into.Quad(new(in0.X, y, in0.Y), new(in1.X, y, in1.Y), new(out1.X, y, out1.Y), new(out0.X, y, out0.Y), Vector3.UnitY, s, s);
    }
}
