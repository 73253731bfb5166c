using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>What the islands' block shapes look like from anywhere: no flickering faces, nothing showing under the sea.</summary>
public class IslandLookTests
{
    /// <summary>A face of a drawn cube: its outward normal, its plane's offset and its four corners.</summary>
    readonly record struct Face(string owner, Vector3 normal, float offset, Vector3[] corners);

    static readonly Vector3[] Axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>Every island's drawn opaque cubes, dressed or not (the islands not yet reached are shown for it).</summary>
    static List<MeshRenderer> Cubes()
    {
        foreach (Island island in GenerateGround.Instance!.Islands) island.sceneObject.SetActive(true);
        var list = new List<MeshRenderer>();
        foreach (MeshRenderer r in SceneObject.FindObjectsOfType<MeshRenderer>())
            if (r.isActiveAndEnabled && (r.mesh?.name == "cube" || IslandDressing.IsDressed(r)) && r.sharedMaterial?.blendMode == BlendMode.Opaque) list.Add(r);
        return list;
    }

    static IEnumerable<Face> Faces(MeshRenderer r)
    {
        Matrix4x4 m = r.node.localToWorldMatrix;
        foreach (Vector3 a in Axes)
        {
            // The face's corners in the cube's own space: a at the centre, spread along the other two axes.
            Vector3 u = a.X != 0 ? Vector3.UnitY : Vector3.UnitX;
            Vector3 v = Vector3.Cross(a, u);
            var corners = new Vector3[4];
            for (int i = 0; i < 4; i++)
            {
                Vector3 local = 0.5f * a + 0.5f * ((i is 0 or 3 ? -1 : 1) * u + (i < 2 ? -1 : 1) * v);
                corners[i] = Vector3.Transform(local, m);
            }
            Vector3 n = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]));
            if (Vector3.Dot(n, Vector3.TransformNormal(a, m)) < 0f) n = -n;
            yield return new Face(r.sceneObject.name, n, Vector3.Dot(n, corners[0]), corners);
        }
    }

    /// <summary>True when two convex polygons of one plane share an area (touching along an edge does not count).</summary>
    static bool Overlap(Face a, Face b)
    {
        Vector3 n = a.normal;
        Vector3 e1 = Vector3.Normalize(MathF.Abs(n.X) < 0.9f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY));
        Vector3 e2 = Vector3.Cross(n, e1);
        Vector2[] pa = a.corners.Select(c => new Vector2(Vector3.Dot(c, e1), Vector3.Dot(c, e2))).ToArray();
        Vector2[] pb = b.corners.Select(c => new Vector2(Vector3.Dot(c, e1), Vector3.Dot(c, e2))).ToArray();
        foreach (Vector2[] poly in new[] { pa, pb })
        {
            for (int i = 0; i < poly.Length; i++)
            {
                Vector2 edge = poly[(i + 1) % poly.Length] - poly[i];
                var axis = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                float minA = pa.Min(p => Vector2.Dot(p, axis)), maxA = pa.Max(p => Vector2.Dot(p, axis));
                float minB = pb.Min(p => Vector2.Dot(p, axis)), maxB = pb.Max(p => Vector2.Dot(p, axis));
                if (maxA <= minB + 0.01f || maxB <= minA + 0.01f) return false;
            }
        }
        return true;
    }

    [Fact]
    public void No_two_drawn_blocks_share_a_face_plane_where_they_overlap()
    {
        using var g = new GameScene();
        List<MeshRenderer> cubes = Cubes();
        Assert.Contains(cubes, r => r.sceneObject.name == "Ramp");
        var faces = cubes.SelectMany(Faces).ToList();
        var fights = new List<string>();
        for (int i = 0; i < faces.Count; i++)
            for (int j = i + 1; j < faces.Count; j++)
            {
                Face a = faces[i], b = faces[j];
                // Faces turned down are never seen: the camera looks down on the islands.
                if (a.normal.Y < -0.99f) continue;
                if (a.owner == b.owner || Vector3.Dot(a.normal, b.normal) < 0.9999f || MathF.Abs(a.offset - b.offset) > 0.002f) continue;
                if (Overlap(a, b)) fights.Add($"{a.owner} and {b.owner} facing {a.normal}");
            }
        Assert.True(fights.Count == 0, string.Join("\n", fights));
    }

    [Fact]
    public void Nothing_drawn_reaches_below_an_islands_ground_where_the_sea_would_show_it()
    {
        using var g = new GameScene();
        List<MeshRenderer> cubes = Cubes();
        // The blocks' own boxes, not their drawn bounds (a dressed ground's lip leans a little out).
        var grounds = cubes.Where(r => r.sceneObject.name is "Sand" or "Ground").Select(r => new Bounds(r.node.position, r.node.lossyScale)).ToList();
        Assert.NotEmpty(grounds);
        var under = new List<string>();
        foreach (MeshRenderer r in cubes)
        {
            if (r.sceneObject.name is "Sand" or "Ground") continue;
            foreach (Face f in Faces(r))
                foreach (Vector3 c in f.corners)
                    foreach (Bounds ground in grounds)
                    {
                        bool overGround = c.X > ground.min.X + 0.01f && c.X < ground.max.X - 0.01f && c.Z > ground.min.Z + 0.01f && c.Z < ground.max.Z - 0.01f;
                        if (overGround && c.Y < ground.min.Y - 0.01f) under.Add($"{r.sceneObject.name} at {c}");
                    }
        }
        Assert.Empty(under.Distinct());
    }
}
