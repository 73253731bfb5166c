using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The shapes of an island's small props, each built in world space at a foot point into the builder of its
/// material: tiered pines, round-crowned trees, bushes, grass tufts, flowers, shells, driftwood, rocks, moss,
/// lantern posts. Every shape is seeded, darker at its foot (contact shading) and faceted.
/// </summary>
public static class PropMeshes
{
    static readonly Color Foot = new(0.62f, 0.62f, 0.66f);

    /// <summary>A closed faceted cone-like ring stack: <paramref name="radii"/> at <paramref name="heights"/>, capped top and bottom.</summary>
    static void Lathe(Vector3 at, int sides, float[] heights, float[] radii, int seed, float wobble, float footShade, MeshBuilder into)
    {
        float turn = MeshBuilder.Hash(seed, 1) * MathF.Tau;
        int rings = heights.Length;
        var p = new Vector3[rings, sides];
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                float a = turn + MathF.Tau * s / sides;
                float k = radii[r] * (1f + (MeshBuilder.Hash(seed, s, r) - 0.5f) * wobble);
                p[r, s] = at + new Vector3(MathF.Cos(a) * k, heights[r], MathF.Sin(a) * k);
            }
        float top = heights[^1], bottom = heights[0];
        Color Shade(float y, int f)
        {
            float t = Math.Clamp((y - bottom) / MathF.Max(top - bottom, 1e-3f), 0f, 1f);
            float v = footShade + (1f - footShade) * t;
            return MeshBuilder.FaceShade(seed, f, 3, 0.06f, new Color(v, v, v));
        }
        int face = 0;
        for (int r = 0; r < rings - 1; r++)
            for (int s = 0; s < sides; s++)
            {
                Vector3 a = p[r, s], b = p[r, (s + 1) % sides], c = p[r + 1, (s + 1) % sides], d = p[r + 1, s];
                Vector3 mid = (a + b + c + d) * 0.25f;
                Vector3 axis = at + new Vector3(0, mid.Y - at.Y, 0);
                Vector3 o = mid - axis;
                if (o.LengthSquared() < 1e-8f) o = Vector3.UnitY;
                // A ring that narrows sharply (a tier's underside) faces down as well as out.
                float dr = radii[r + 1] - radii[r], dh = heights[r + 1] - heights[r];
                o = Vector3.Normalize(o) * MathF.Max(dh, 1e-3f) + new Vector3(0, -dr, 0);
                into.Quad(a, b, c, d, o, Shade(a.Y, face++), Shade(c.Y, face++));
            }
        Vector3 cTop = at + new Vector3(0, top, 0), cBottom = at + new Vector3(0, bottom, 0);
        for (int s = 0; s < sides; s++)
        {
            into.Triangle(cTop, p[rings - 1, s], p[rings - 1, (s + 1) % sides], Vector3.UnitY, Shade(top, face++));
            into.Triangle(cBottom, p[0, (s + 1) % sides], p[0, s], -Vector3.UnitY, Foot);
        }
    }

    /// <summary>A pine of two or three tiers on a short trunk, <paramref name="size"/> about its height.</summary>
    public static void Pine(Vector3 at, float size, int seed, MeshBuilder leaves, MeshBuilder wood)
    {
        float trunk = 0.08f * size;
        Lathe(at, 5, new[] { 0f, 0.3f * size }, new[] { trunk, trunk * 0.8f }, seed, 0.1f, 0.6f, wood);
        int tiers = 2 + (int)(MeshBuilder.Hash(seed, 4) * 2f);
        float y = 0.22f * size, r = 0.36f * size;
        for (int t = 0; t < tiers; t++)
        {
            float h = (0.42f - 0.06f * t) * size;
            // Each tier a skirt: wide lower rim, a slight lip, to a point or to the next tier.
            Lathe(at, 6, new[] { y, y + 0.06f * size, y + h }, new[] { r * 0.55f, r, 0.02f * size }, seed + t * 31, 0.18f, t == 0 ? 0.7f : 0.85f, leaves);
            y += h * 0.55f;
            r *= 0.74f;
        }
    }

    /// <summary>A tree with a round faceted crown on a trunk.</summary>
    public static void RoundTree(Vector3 at, float size, int seed, MeshBuilder leaves, MeshBuilder wood)
    {
        Lathe(at, 5, new[] { 0f, 0.5f * size }, new[] { 0.07f * size, 0.05f * size }, seed, 0.1f, 0.6f, wood);
        float r = 0.34f * size;
        Lathe(at, 7, new[] { 0.4f * size, 0.48f * size, 0.7f * size, 0.92f * size, 1.02f * size },
            new[] { r * 0.35f, r * 0.85f, r, r * 0.7f, r * 0.1f }, seed + 5, 0.25f, 0.7f, leaves);
    }

    /// <summary>A low round bush.</summary>
    public static void Bush(Vector3 at, float size, int seed, MeshBuilder leaves)
    {
        float r = 0.45f * size;
        Lathe(at, 7, new[] { -0.02f, 0.18f * size, 0.42f * size, 0.55f * size }, new[] { r * 0.7f, r, r * 0.75f, r * 0.15f }, seed, 0.3f, 0.6f, leaves);
    }

    /// <summary>A tuft of a few grass blades leaning out.</summary>
    public static void Tuft(Vector3 at, float size, int seed, MeshBuilder grass)
    {
        int blades = 4 + (int)(MeshBuilder.Hash(seed, 6) * 3f);
        for (int i = 0; i < blades; i++)
        {
            float a = MathF.Tau * (i + MeshBuilder.Hash(seed, i, 1)) / blades;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0, dir.X) * 0.05f * size;
            float h = (0.22f + 0.16f * MeshBuilder.Hash(seed, i, 2)) * size;
            Vector3 tip = at + dir * 0.12f * size + new Vector3(0, h, 0);
            Vector3 b0 = at + dir * 0.03f - side, b1 = at + dir * 0.03f + side;
            Color top = MeshBuilder.FaceShade(seed, i, 5, 0.08f, new Color(1.12f, 1.14f, 1f));
            Color foot = new(0.6f, 0.65f, 0.6f);
            // Both sides of a blade, so that it shows from every side.
            into(b0, b1, tip);
            void into(Vector3 p0, Vector3 p1, Vector3 p2)
            {
                Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
                grass.Triangle(p0, p1, p2, n, foot, foot, top);
                grass.Triangle(p0, p1, p2, -n, foot, foot, top);
            }
        }
    }

    /// <summary>A flower: a short stalk and a faceted head of petal colour.</summary>
    public static void Flower(Vector3 at, float size, int seed, MeshBuilder stalk, MeshBuilder petals)
    {
        float h = (0.22f + 0.12f * MeshBuilder.Hash(seed, 3)) * size;
        Lathe(at, 3, new[] { 0f, h }, new[] { 0.02f * size, 0.015f * size }, seed, 0f, 0.7f, stalk);
        float r = 0.07f * size;
        Lathe(at, 5, new[] { h - 0.02f * size, h + 0.02f * size, h + 0.05f * size }, new[] { r * 0.3f, r, r * 0.4f }, seed + 1, 0.2f, 0.9f, petals);
    }

    /// <summary>A shell lying on the sand: a low fan.</summary>
    public static void Shell(Vector3 at, float size, int seed, MeshBuilder into)
    {
        float r = 0.12f * size;
        Lathe(at, 6, new[] { 0f, 0.04f * size, 0.06f * size }, new[] { r, r * 0.8f, r * 0.2f }, seed, 0.35f, 0.8f, into);
    }

    /// <summary>A log of driftwood lying along <paramref name="angle"/> (radians), closed.</summary>
    public static void Driftwood(Vector3 at, float length, float angle, int seed, MeshBuilder into)
    {
        var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        var up = Vector3.UnitY;
        Vector3 side = Vector3.Cross(dir, up);
        const int sides = 5;
        float r = 0.07f + 0.04f * MeshBuilder.Hash(seed, 2);
        var ring = new Vector3[2, sides];
        for (int e = 0; e < 2; e++)
            for (int s = 0; s < sides; s++)
            {
                float a = MathF.Tau * s / sides;
                float k = r * (e == 0 ? 1f : 0.7f);
                ring[e, s] = at + dir * (e == 0 ? -0.5f : 0.5f) * length + (up * MathF.Sin(a) + side * MathF.Cos(a)) * k + up * r * 0.6f;
            }
        Vector3 c0 = at - dir * 0.5f * length + up * r * 0.6f, c1 = at + dir * 0.5f * length + up * r * 0.6f;
        Color light = MeshBuilder.FaceShade(seed, 0, 1, 0.05f, new Color(1.1f, 1.06f, 1f));
        for (int s = 0; s < sides; s++)
        {
            int t = (s + 1) % sides;
            Vector3 mid = (ring[0, s] + ring[0, t] + ring[1, s] + ring[1, t]) * 0.25f;
            Vector3 axis = at + up * r * 0.6f + dir * Vector3.Dot(mid - at, dir);
            into.Quad(ring[0, s], ring[0, t], ring[1, t], ring[1, s], mid - axis, MeshBuilder.FaceShade(seed, s, 8, 0.08f, light), MeshBuilder.FaceShade(seed, s, 9, 0.08f, light));
            into.Triangle(c0, ring[0, s], ring[0, t], -dir, light);
            into.Triangle(c1, ring[1, t], ring[1, s], dir, light);
        }
    }

    /// <summary>A faceted rock sitting on the ground at <paramref name="at"/>, <paramref name="size"/> across.</summary>
    public static void Rock(Vector3 at, Vector3 size, int seed, MeshBuilder into)
    {
        var local = new MeshBuilder();
        BlockMeshes.Rock(seed, local);
        // The rock's unit ball sits with its foot at 0.1 below the middle's -0.5: lift it so it rests on the ground.
        float turn = MeshBuilder.Hash(seed, 11) * MathF.Tau;
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        local.Transform(p => at + Vector3.Transform(new Vector3(p.X * size.X, (p.Y + 0.4f) * size.Y, p.Z * size.Z), q), q);
        local.Shade((p, n) => p.Y - at.Y < 0.15f * size.Y ? 0.7f : 1f);
        into.Append(local);
    }

    /// <summary>A patch of moss: a low faceted pad over a stone's top.</summary>
    public static void Moss(Vector3 at, float radius, int seed, MeshBuilder into)
    {
        Lathe(at, 7, new[] { -0.01f, 0.04f, 0.07f }, new[] { radius, radius * 0.85f, radius * 0.4f }, seed, 0.4f, 0.85f, into);
    }

    /// <summary>A lantern post: a wooden post and a glowing faceted lantern on top.</summary>
    public static void Lantern(Vector3 at, int seed, MeshBuilder wood, MeshBuilder glow)
    {
        Lathe(at, 4, new[] { 0f, 0.95f }, new[] { 0.07f, 0.06f }, seed, 0f, 0.6f, wood);
        Lathe(at, 6, new[] { 0.92f, 1.0f, 1.18f, 1.26f }, new[] { 0.07f, 0.13f, 0.12f, 0.04f }, seed + 1, 0f, 1f, glow);
    }
}
