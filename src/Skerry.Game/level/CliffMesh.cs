using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The drawn form of a block of island: a flat top of the block's own extent (where play walks) rounding over a soft
/// lip into faceted, jittered cliffs in bands of rock tone, darker where they meet the sea. Built in the block's
/// real size, centred on its middle; the walkable top stays exactly where the collider has it.
/// </summary>
public static class CliffMesh
{
    /// <summary>The lip's two rings: how far out and down from the top's edge.</summary>
    static readonly Vector2[] Lip = { new(0.07f, -0.1f), new(0.03f, -0.28f) };
    const float Row = 0.95f;
    const float Band = 1.3f;

    /// <summary>
    /// Builds the top with its lip into <paramref name="top"/> and the cliff below it into <paramref name="sides"/>.
    /// <paramref name="centreY"/> is the block's middle in world height and <paramref name="seaY"/> the sea's, for the
    /// waterline; <paramref name="seed"/> makes each block's jitter its own.
    /// </summary>
    public static void Build(Vector3 size, float centreY, float seaY, int seed, MeshBuilder top, MeshBuilder sides)
    {
        Vector3 h = size * 0.5f;
        int nx = Math.Clamp((int)MathF.Round(size.X / 1.5f), 1, 24);
        int nz = Math.Clamp((int)MathF.Round(size.Z / 1.5f), 1, 24);
        Color one = Color.white;
        // Grid lines from one formula, so that the top's edge and the ring round it meet exactly.
        float GX(int i) => i == nx ? h.X : -h.X + size.X * i / nx;
        float GZ(int k) => k == nz ? h.Z : -h.Z + size.Z * k / nz;

        // The top: a grid, so that contact shading has corners to darken where walls stand on it.
        for (int i = 0; i < nx; i++)
        {
            for (int k = 0; k < nz; k++)
            {
                float x0 = GX(i), x1 = GX(i + 1), z0 = GZ(k), z1 = GZ(k + 1);
                top.Quad(new(x0, h.Y, z0), new(x1, h.Y, z0), new(x1, h.Y, z1), new(x0, h.Y, z1), Vector3.UnitY,
                    MeshBuilder.FaceShade(seed, i, k * 2, 0.035f, one), MeshBuilder.FaceShade(seed, i, k * 2 + 1, 0.035f, one));
            }
        }

        // The ring round the block, counter-clockwise seen from above: each point with its outward direction.
        var ring = new List<(Vector2 p, Vector2 o)>();
        for (int s = 0; s < nx; s++) ring.Add((new(GX(s), -h.Z), -Vector2.UnitY));
        for (int s = 0; s < nz; s++) ring.Add((new(h.X, GZ(s)), Vector2.UnitX));
        for (int s = 0; s < nx; s++) ring.Add((new(GX(nx - s), h.Z), Vector2.UnitY));
        for (int s = 0; s < nz; s++) ring.Add((new(-h.X, GZ(nz - s)), -Vector2.UnitX));
        int count = ring.Count;

        // Heights of the rows: the top's edge, the lip, then rock rows down to the bottom.
        var rows = new List<float> { h.Y };
        foreach (Vector2 l in Lip) rows.Add(h.Y + l.Y);
        float rockTop = h.Y + Lip[^1].Y;
        int rockRows = Math.Max(1, (int)MathF.Ceiling((rockTop + h.Y) / Row));
        for (int r = 1; r <= rockRows; r++) rows.Add(rockTop - (rockTop + h.Y) * r / rockRows);
        int lipRows = Lip.Length + 1;

        Vector3 At(int i, int r)
        {
            i %= count;
            (Vector2 p, Vector2 o) = ring[i];
            // A corner's outward direction leans along both sides.
            bool corner = MathF.Abs(MathF.Abs(p.X) - h.X) < 1e-4f && MathF.Abs(MathF.Abs(p.Y) - h.Z) < 1e-4f;
            Vector2 dir = corner ? Vector2.Normalize(new Vector2(MathF.Sign(p.X), MathF.Sign(p.Y))) : o;
            float y = rows[r];
            if (r == 0) return new(p.X, y, p.Y);
            if (r < lipRows) return new(p.X + dir.X * Lip[r - 1].X, y, p.Y + dir.Y * Lip[r - 1].X);
            bool last = r == rows.Count - 1;
            // Rock: pushed in by a jitter (never out past the collider, so no one walks into drawn rock), the lower
            // of two bands standing out a little, corners cut; rows wander up and down but the bottom stays level.
            // The bottom ring is only cut in, never jittered, so that it stays convex and closes with a fan.
            if (last) return new(p.X + dir.X * (corner ? -0.32f : -0.1f), y, p.Y + dir.Y * (corner ? -0.32f : -0.1f));
            float jitter = -0.05f - 0.22f * MeshBuilder.Hash(seed, i, r);
            float band = MathF.Floor((h.Y - y) / Band) % 2 == 0 ? 0f : 0.06f;
            float cut = corner ? -0.22f : 0f;
            float dy = r == lipRows ? 0f : (MeshBuilder.Hash(seed, i, r, 3) - 0.5f) * 0.3f;
            float d = jitter + band + cut;
            return new(p.X + dir.X * d, y + dy, p.Y + dir.Y * d);
        }

        for (int r = 0; r < rows.Count - 1; r++)
        {
            MeshBuilder into = r < lipRows - 1 ? top : sides;
            for (int i = 0; i < count; i++)
            {
                Vector3 a = At(i, r), b = At(i + 1, r), c = At(i + 1, r + 1), d = At(i, r + 1);
                Vector2 o2 = ring[i].o;
                Vector3 outward = new(o2.X, r < lipRows - 1 ? 0.6f : 0f, o2.Y);
                Color s1 = RockShade(seed, i, r * 2, a.Y, b.Y, c.Y, centreY, seaY, h.Y);
                Color s2 = RockShade(seed, i, r * 2 + 1, a.Y, c.Y, d.Y, centreY, seaY, h.Y);
                if (into == top)
                {
                    s1 = MeshBuilder.FaceShade(seed, i, 500 + r * 2, 0.04f, new Color(0.93f, 0.93f, 0.9f));
                    s2 = MeshBuilder.FaceShade(seed, i, 501 + r * 2, 0.04f, new Color(0.93f, 0.93f, 0.9f));
                }
                into.Quad(a, b, c, d, outward, s1, s2);
            }
        }

        // The bottom, closed so the block is whole: a fan from the middle.
        Vector3 mid = new(0, -h.Y, 0);
        int lastRow = rows.Count - 1;
        for (int i = 0; i < count; i++) sides.Triangle(mid, At(i, lastRow), At(i + 1, lastRow), -Vector3.UnitY, new Color(0.5f, 0.5f, 0.5f));
    }

    /// <summary>The shade of a rock face: its band's tone, a little variation, and the waterline's dark wet band.</summary>
    static Color RockShade(int seed, int i, int j, float ya, float yb, float yc, float centreY, float seaY, float topY)
    {
        float y = (ya + yb + yc) / 3f;
        int band = (int)MathF.Floor((topY - y) / Band);
        float tone = (band % 3) switch { 0 => 1.08f, 1 => 0.9f, _ => 0.98f };
        Color c = MeshBuilder.FaceShade(seed, i, j, 0.05f, new Color(tone, tone, tone * 1.02f));
        float above = centreY + y - seaY;
        if (above < 0.35f)
        {
            float wet = Math.Clamp((0.35f - above) / 0.3f, 0f, 1f);
            c = new Color(c.r * (1f - 0.42f * wet), c.g * (1f - 0.36f * wet), c.b * (1f - 0.3f * wet), 1f);
        }
        return c;
    }
}
