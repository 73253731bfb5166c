using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class IslandDressingTests
{
    /// <summary>
    /// Closed and consistently wound: welded by position, every edge is used exactly once in each direction, and the
    /// volume comes out on the inward side of the engine's winding. Returns that volume.
    /// </summary>
    internal static float AssertClosed(Mesh mesh)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        float volume = 0f;
        int[] t = mesh.triangles;
        Vector3[] v = mesh.vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            foreach ((Vector3 p, Vector3 q) in new[] { (a, b), (b, c), (c, a) })
            {
                if (p == q) continue;
                edges[(p, q)] = edges.GetValueOrDefault((p, q)) + 1;
            }
        }
        foreach (((Vector3 p, Vector3 q), int n) in edges)
        {
            Assert.True(n == 1, $"edge {p} -> {q} used {n} times in one direction");
            Assert.True(edges.ContainsKey((q, p)), $"edge {p} -> {q} is open");
        }
        // cross(b - a, c - a) points into the surface, so the signed volume of a closed mesh is negative.
        Assert.True(volume < 0f, $"winding turned outward (volume {volume})");
        return -volume;
    }

    public static TheoryData<float, float, float> Sizes => new()
    {
        { 16f, 4f, 12f },   // a ground block
        { 2.6f, 1f, 3f },   // the smallest that is still a cliff
        { 16f, 8.3f, 8f },  // a tall terrace
        { 30f, 2f, 3.3f },  // a long thin walkway
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_cliff_is_closed_its_top_level_with_the_block_and_its_rock_never_past_the_collider(float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        var top = new MeshBuilder();
        var sides = new MeshBuilder();
        CliffMesh.Build(size, 0f, -10f, 7, top, sides);
        var whole = new MeshBuilder();
        Mesh a = top.ToMesh("top"), b = sides.ToMesh("sides");
        var all = new Mesh
        {
            vertices = a.vertices.Concat(b.vertices).ToArray(),
            triangles = a.triangles.Concat(b.triangles.Select(i => i + a.vertices.Length)).ToArray(),
        };
        float volume = AssertClosed(all);
        Assert.InRange(volume, size.X * size.Y * size.Z * 0.85f, size.X * size.Y * size.Z * 1.02f);
        Vector3 h = size * 0.5f;
        foreach (Vector3 p in a.vertices)
        {
            // The walkable top is exactly the block's; only the lip leans a little out and down.
            Assert.True(p.Y <= h.Y + 1e-4f);
            Assert.True(MathF.Abs(p.X) <= h.X + 0.08f && MathF.Abs(p.Z) <= h.Z + 0.08f);
        }
        foreach (Vector3 p in b.vertices)
        {
            Assert.True(MathF.Abs(p.X) <= h.X + 0.035f && MathF.Abs(p.Z) <= h.Z + 0.035f, $"rock at {p} stands out of the block");
            Assert.True(p.Y >= -h.Y - 1e-4f && p.Y <= h.Y);
        }
    }

    [Fact]
    public void A_cliff_darkens_towards_the_waterline_and_not_above_it()
    {
        var top = new MeshBuilder();
        var sides = new MeshBuilder();
        // A block from y -2 to 2 with the sea at -1.
        CliffMesh.Build(new Vector3(6, 4, 6), 0f, -1f, 3, top, sides);
        Mesh m = sides.ToMesh("sides");
        float Brightness(Func<float, bool> where)
        {
            float sum = 0f;
            int n = 0;
            for (int i = 0; i < m.vertices.Length; i++)
            {
                if (!where(m.vertices[i].Y)) continue;
                sum += m.colors[i].r + m.colors[i].g + m.colors[i].b;
                n++;
            }
            return sum / n;
        }
        Assert.True(Brightness(y => y < -1.2f) < 0.75f * Brightness(y => y > 0.5f));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.07f)]
    [InlineData(3f, 0.15f, 1.2f, 0.07f)]
    [InlineData(0.04f, 1f, 0.2f, 0.07f)]
    public void A_bevelled_block_is_closed_and_fills_its_box(float hx, float hy, float hz, float bevel)
    {
        var b = new MeshBuilder();
        BlockMeshes.Bevelled(new Vector3(hx, hy, hz), bevel, 1, b);
        Mesh m = b.ToMesh("block");
        float box = 8f * hx * hy * hz;
        Assert.InRange(AssertClosed(m), box * 0.9f, box * 1.0001f);
        Assert.Equal(new Vector3(hx, hy, hz), m.bounds.extents);
    }

    [Theory]
    [InlineData(3.2f, 0.15f, 1.2f)]   // a bridge along x
    [InlineData(1.2f, 0.15f, 1f)]     // a walkway along z
    [InlineData(3f, 0.01f, 1.5f)]     // too thin for beams
    public void A_deck_is_closed_planks_whose_tops_are_level_with_the_block(float hx, float hy, float hz)
    {
        var b = new MeshBuilder();
        BlockMeshes.Deck(new Vector3(hx, hy, hz), 5, b);
        Mesh m = b.ToMesh("deck");
        AssertClosed(m);
        Assert.Equal(hy, m.bounds.max.Y, 4);
        Assert.True(m.bounds.min.Y >= -hy - 1e-4f && m.bounds.extents.X <= hx + 1e-4f && m.bounds.extents.Z <= hz + 1e-4f);
    }

    [Theory]
    [InlineData(4f, 0.75f, 0.2f)]
    [InlineData(0.3f, 0.5f, 3f)]
    public void A_wall_keeps_its_top_and_its_foot_and_its_capstone_only_leans_out_a_little(float hx, float hy, float hz)
    {
        var b = new MeshBuilder();
        BlockMeshes.Wall(new Vector3(hx, hy, hz), 3, b);
        Mesh m = b.ToMesh("wall");
        Assert.Equal(hy, m.bounds.max.Y, 4);
        Assert.Equal(-hy, m.bounds.min.Y, 4);
        Assert.InRange(m.bounds.extents.X - hx, 0f, 0.0601f);
        Assert.InRange(m.bounds.extents.Z - hz, 0f, 0.0601f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(991)]
    public void A_rock_is_closed_within_its_unit_box_and_differs_by_seed(int seed)
    {
        var b = new MeshBuilder();
        BlockMeshes.Rock(seed, b);
        Mesh m = b.ToMesh("rock");
        AssertClosed(m);
        foreach (Vector3 p in m.vertices) Assert.True(MathF.Abs(p.X) <= 0.6f && p.Y >= -0.5f && p.Y <= 0.5f && MathF.Abs(p.Z) <= 0.6f);
        var other = new MeshBuilder();
        BlockMeshes.Rock(seed + 1, other);
        Assert.NotEqual(m.vertices, other.ToMesh("rock").vertices);
    }

    [Fact]
    public void Contact_shading_is_darker_at_a_walls_foot_and_under_a_ledge_than_in_the_open()
    {
        var s = new ContactShading();
        object ground = new(), wall = new(), ledge = new();
        // Ground from y -1 to 0; a wall 0.4 thick standing on it at x 0; a ledge 0.6 above the ground at x 10 (the shading reaches a unit out).
        s.Add(Matrix4x4.CreateScale(40, 1, 40) * Matrix4x4.CreateTranslation(0, -0.5f, 0), ground);
        s.Add(Matrix4x4.CreateScale(0.4f, 3, 10) * Matrix4x4.CreateTranslation(0, 1.5f, 0), wall);
        s.Add(Matrix4x4.CreateScale(4, 0.5f, 4) * Matrix4x4.CreateTranslation(10, 0.85f, 0), ledge);
        float open = s.At(new Vector3(-8, 0, 0), Vector3.UnitY, ground);
        float foot = s.At(new Vector3(-0.25f, 0, 0), Vector3.UnitY, ground);
        float under = s.At(new Vector3(10, 0, 0), Vector3.UnitY, ground);
        float wallFoot = s.At(new Vector3(-0.2f, 0.05f, 0), -Vector3.UnitX, wall);
        float wallTop = s.At(new Vector3(-0.2f, 2.9f, 0), -Vector3.UnitX, wall);
        Assert.Equal(1f, open);
        Assert.True(foot < 0.85f, $"foot {foot}");
        Assert.True(under < 0.9f, $"under {under}");
        Assert.True(wallFoot < wallTop, $"wall foot {wallFoot}, top {wallTop}");
        // A block does not shade itself: the ground's own inside is not an occluder of its top.
        Assert.Equal(1f, s.At(new Vector3(-8, -0.01f, 0), Vector3.UnitY, ground));
    }
}
