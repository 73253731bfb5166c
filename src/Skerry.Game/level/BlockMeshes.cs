using System.Numerics;

namespace Skerry.Game;

/// <summary>Drawn forms for the small static pieces of an island: bevelled blocks and faceted rocks.</summary>
public static class BlockMeshes
{
    /// <summary>
    /// A box of half extents <paramref name="h"/> with its edges cut by <paramref name="bevel"/>: six faces, twelve
    /// edge strips and eight corner triangles, closed.
    /// </summary>
    public static void Bevelled(Vector3 h, float bevel, int seed, MeshBuilder into)
    {
        float b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.45f);
        Vector3 PX(float sx, float sy, float sz) => new(sx * h.X, sy * (h.Y - b), sz * (h.Z - b));
        Vector3 PY(float sx, float sy, float sz) => new(sx * (h.X - b), sy * h.Y, sz * (h.Z - b));
        Vector3 PZ(float sx, float sy, float sz) => new(sx * (h.X - b), sy * (h.Y - b), sz * h.Z);
        int f = 0;
        Color S() => MeshBuilder.FaceShade(seed, f++, 0, 0.03f, Color.white);
        Color Edge() => MeshBuilder.FaceShade(seed, f++, 1, 0.03f, new Color(1.06f, 1.06f, 1.05f));
        for (int s = -1; s <= 1; s += 2)
        {
            into.Quad(PX(s, -1, -1), PX(s, 1, -1), PX(s, 1, 1), PX(s, -1, 1), new(s, 0, 0), S(), S());
            into.Quad(PY(-1, s, -1), PY(1, s, -1), PY(1, s, 1), PY(-1, s, 1), new(0, s, 0), S(), S());
            into.Quad(PZ(-1, -1, s), PZ(1, -1, s), PZ(1, 1, s), PZ(-1, 1, s), new(0, 0, s), S(), S());
        }
        for (int a = -1; a <= 1; a += 2)
        {
            for (int c = -1; c <= 1; c += 2)
            {
                // Edges along z, along x and along y.
                Color e = Edge();
                into.Quad(PX(a, c, -1), PX(a, c, 1), PY(a, c, 1), PY(a, c, -1), new(a, c, 0), e, e);
                e = Edge();
                into.Quad(PY(-1, a, c), PY(1, a, c), PZ(1, a, c), PZ(-1, a, c), new(0, a, c), e, e);
                e = Edge();
                into.Quad(PX(a, -1, c), PX(a, 1, c), PZ(a, 1, c), PZ(a, -1, c), new(a, 0, c), e, e);
                for (int y = -1; y <= 1; y += 2) into.Triangle(PX(a, y, c), PY(a, y, c), PZ(a, y, c), new(a, y, c), Edge());
            }
        }
    }

    /// <summary>
    /// A faceted rock filling the unit cube: a coarse ball, each point pushed in or out a little, its foot flattened
    /// so that it sits on the ground; closed.
    /// </summary>
    public static void Rock(int seed, MeshBuilder into)
    {
        const int seg = 7, rings = 4;
        var p = new Vector3[rings + 1, seg];
        for (int r = 0; r <= rings; r++)
        {
            float v = MathF.PI * r / rings;
            for (int s = 0; s < seg; s++)
            {
                float u = MathF.Tau * (s + (r % 2) * 0.5f) / seg;
                float k = r == 0 || r == rings ? 1f : 0.82f + 0.3f * MeshBuilder.Hash(seed, s, r);
                Vector3 q = new(MathF.Sin(v) * MathF.Cos(u) * k, MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u) * k);
                if (r == 0) q = new Vector3(0, 0.95f, 0);
                if (r == rings) q = new Vector3(0, -1f, 0);
                q.Y = MathF.Max(q.Y, -0.8f) + (r > 0 && r < rings ? (MeshBuilder.Hash(seed, s, r, 5) - 0.5f) * 0.2f : 0f);
                p[r, s] = q * 0.5f;
            }
        }
        int f = 0;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < seg; s++)
            {
                Vector3 a = p[r, s], b = p[r, (s + 1) % seg], c = p[r + 1, (s + 1) % seg], d = p[r + 1, s];
                Vector3 o = (a + b + c + d) * 0.25f;
                Color s1 = MeshBuilder.FaceShade(seed, f++, 2, 0.07f, Color.white);
                Color s2 = MeshBuilder.FaceShade(seed, f++, 2, 0.07f, Color.white);
                if (r == 0) into.Triangle(a, c, d, o, s1);
                else if (r == rings - 1) into.Triangle(a, b, d, o, s1);
                else into.Quad(a, b, c, d, o, s1, s2);
            }
        }
    }

    /// <summary>
    /// A deck of planks filling a flat box of half extents <paramref name="h"/>: planks across its long side with thin
    /// gaps, their tops level with the box's, on two beams underneath. Each plank is closed.
    /// </summary>
    public static void Deck(Vector3 h, int seed, MeshBuilder into)
    {
        bool alongX = h.X >= h.Z;
        float length = alongX ? h.X : h.Z, width = alongX ? h.Z : h.X;
        int count = Math.Max(2, (int)MathF.Round(length * 2f / 0.32f));
        float pitch = length * 2f / count, gap = MathF.Min(0.035f, pitch * 0.15f);
        float thick = MathF.Min(h.Y * 2f, 0.12f);
        for (int i = 0; i < count; i++)
        {
            float c = -length + pitch * (i + 0.5f);
            // Planks a little uneven in length and tone.
            float w = width * (0.93f + 0.07f * MeshBuilder.Hash(seed, i, 3));
            var plank = new MeshBuilder();
            var half = alongX ? new Vector3(pitch * 0.5f - gap * 0.5f, thick * 0.5f, w) : new Vector3(w, thick * 0.5f, pitch * 0.5f - gap * 0.5f);
            Bevelled(half, 0.015f, seed + i, plank);
            float tone = 0.9f + 0.18f * MeshBuilder.Hash(seed, i, 4);
            plank.Shade((p, n) => tone);
            Vector3 at = alongX ? new Vector3(c, h.Y - thick * 0.5f, 0) : new Vector3(0, h.Y - thick * 0.5f, c);
            plank.Transform(p => p + at);
            into.Append(plank);
        }
        float beamH = h.Y * 2f - thick;
        if (beamH < 0.04f) return;
        for (int s = -1; s <= 1; s += 2)
        {
            var beam = new MeshBuilder();
            var half = alongX ? new Vector3(h.X, beamH * 0.5f, 0.09f) : new Vector3(0.09f, beamH * 0.5f, h.Z);
            Bevelled(half, 0.02f, seed + 50 + s, beam);
            beam.Shade((p, n) => 0.7f);
            Vector3 at = alongX ? new Vector3(0, -h.Y + beamH * 0.5f, s * width * 0.6f) : new Vector3(s * width * 0.6f, -h.Y + beamH * 0.5f, 0);
            beam.Transform(p => p + at);
            into.Append(beam);
        }
    }

    /// <summary>
    /// A wall of half extents <paramref name="h"/>: a bevelled body in courses (dark seams a hair proud of its long
    /// faces) under a capstone a little wider than the wall, its top level with the wall's. Each piece closed.
    /// </summary>
    public static void Wall(Vector3 h, int seed, MeshBuilder into)
    {
        float cap = MathF.Min(0.14f, h.Y * 0.3f);
        var body = new MeshBuilder();
        Bevelled(new Vector3(h.X, h.Y - cap * 0.5f, h.Z), 0.04f, seed, body);
        body.Transform(p => p - new Vector3(0, cap * 0.5f, 0));
        into.Append(body);
        var top = new MeshBuilder();
        bool alongX = h.X >= h.Z;
        var capHalf = alongX ? new Vector3(h.X + 0.04f, cap * 0.5f, h.Z + 0.06f) : new Vector3(h.X + 0.06f, cap * 0.5f, h.Z + 0.04f);
        Bevelled(capHalf, 0.03f, seed + 1, top);
        top.Shade((p, n) => 1.08f);
        top.Transform(p => p + new Vector3(0, h.Y - cap * 0.5f, 0));
        into.Append(top);
        // The courses: seams across the long faces, every half unit or so, offset so that they never meet an edge.
        float bottom = -h.Y, under = h.Y - cap;
        int rows = Math.Max(1, (int)((under - bottom) / 0.45f));
        Color seam = new(0.7f, 0.68f, 0.68f);
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 n = alongX ? new Vector3(0, 0, side) : new Vector3(side, 0, 0);
            float face = (alongX ? h.Z : h.X) + 0.002f;
            float run = (alongX ? h.X : h.Z) - 0.06f;
            for (int r = 1; r <= rows; r++)
            {
                float y = bottom + (under - bottom) * r / (rows + 1);
                Vector3 c = n * face + Vector3.UnitY * y;
                Vector3 du = (alongX ? Vector3.UnitX : Vector3.UnitZ) * run, dv = Vector3.UnitY * 0.012f;
                into.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, seam, seam);
            }
        }
    }
}
