/*
 * Checks the bounding-box tree, and the physics queries over a whole scene, against plain loops
 * that look at each item. One test drives AabbTree directly through inserts, moves and removals;
 * the others fill a world with RandomScene and go through the Physics calls. BruteRay and Overlaps
 * give the expected answers by building each collider's shape from its node at that moment. The
 * seeds are fixed, so runs repeat, and an added or reordered random draw changes the cases after
 * it.
 */
using System.Numerics;
using static Skerry.Engine.Tests.PhysicsScene;

namespace Skerry.Engine.Tests;

public class BroadPhaseTests
{
    static Vector3 Rand(System.Random r, float range) => new(
        (float)(r.NextDouble() * 2 - 1) * range, (float)(r.NextDouble() * 2 - 1) * range, (float)(r.NextDouble() * 2 - 1) * range);

    /// <summary>
    /// Rejects points outside the unit ball, which would favour the cube's diagonals, and points
    /// nearer than 0.1 to the centre, where normalising magnifies rounding.
    /// </summary>
    static Vector3 RandDir(System.Random r)
    {
        Vector3 v;
        do v = Rand(r, 1f); while (v.LengthSquared() < 0.01f || v.LengthSquared() > 1f);
        return Vector3.Normalize(v);
    }

    [Fact]
    public void The_tree_stays_consistent_and_box_queries_match_brute_force()
    {
        var r = new System.Random(3);
        var tree = new AabbTree();
        // The model the tree must agree with: exact bounds by id, plus the handle from Insert that
        // Remove and Move need.
        var leaves = new Dictionary<int, (Vector3 min, Vector3 max, int leaf)>();
        int next = 0;
        // Passed by ref so that Query can swap in a larger array when more than four ids match.
        int[] buffer = new int[4];
        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < 300; i++)
            {
                Vector3 c = Rand(r, 50f), e = Vector3.Abs(Rand(r, 2f));
                leaves[next] = (c - e, c + e, tree.Insert(c - e, c + e, next));
                next++;
            }
            // ToList finishes the enumeration before the loop body changes the dictionary.
            foreach (int id in leaves.Keys.Where(_ => r.NextDouble() < 0.3).ToList())
            {
                tree.Remove(leaves[id].leaf);
                leaves.Remove(id);
            }
            foreach (int id in leaves.Keys.Where(_ => r.NextDouble() < 0.3).ToList())
            {
                Vector3 c = Rand(r, 50f), e = Vector3.Abs(Rand(r, 2f));
                tree.Move(leaves[id].leaf, c - e, c + e);
                // The old handle is stored again, so a leaf must keep its handle through Move.
                leaves[id] = (c - e, c + e, leaves[id].leaf);
            }
            tree.Validate();
            // Guards balance: with 210 leaves, log2 rounds up to 8 and the height may reach 18,
            // where a chain would be near 210.
            Assert.InRange(tree.height, 1, 2 * (int)MathF.Ceiling(MathF.Log2(leaves.Count)) + 2);
            for (int q = 0; q < 50; q++)
            {
                Vector3 c = Rand(r, 50f), e = Vector3.Abs(Rand(r, 8f));
                int n = tree.Query(c - e, c + e, ref buffer);
                // The comparisons are closed, so boxes that just touch match. Ids must agree
                // exactly, which rules out near misses from enlarged bounds; sorting both sides
                // leaves the tree's own order free.
                var expected = leaves.Where(kv => kv.Value.max.X >= c.X - e.X && kv.Value.min.X <= c.X + e.X
                    && kv.Value.max.Y >= c.Y - e.Y && kv.Value.min.Y <= c.Y + e.Y
                    && kv.Value.max.Z >= c.Z - e.Z && kv.Value.min.Z <= c.Z + e.Z).Select(kv => kv.Key).OrderBy(k => k);
                Assert.Equal(expected, buffer.Take(n).OrderBy(k => k));
            }
        }
    }

    /// <summary>
    /// Cycles kind, layer and capsule axis by index with periods 4, 5 and 3, which share no factor,
    /// so a large enough scene mixes them fully. Index 0 and every 17th after it is a trigger. The
    /// list is in creation order, which callers compare against.
    /// </summary>
    static List<Collider> RandomScene(System.Random r, int count)
    {
        string[] kinds = ["box", "sphere", "capsule", "mesh"];
        var list = new List<Collider>();
        for (int i = 0; i < count; i++)
        {
            Vector3 euler = new((float)r.NextDouble() * 360, (float)r.NextDouble() * 360, (float)r.NextDouble() * 360);
            Vector3 scale = new(0.5f + (float)r.NextDouble() * 2, 0.5f + (float)r.NextDouble() * 2, 0.5f + (float)r.NextDouble() * 2);
            Collider c = AddKind(kinds[i % 4], Rand(r, 20f), euler, scale, layer: i % 5);
            if (c is CapsuleCollider cap) cap.direction = i % 3;
            if (i % 17 == 0) c.isTrigger = true;
            list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// Passes the best distance so far as the limit of the next cast, so the range shrinks with
    /// each hit. The strict comparison keeps the earlier collider on a tie; on a miss best stays at
    /// float.MaxValue.
    /// </summary>
    static bool BruteRay(List<Collider> all, Vector3 o, Vector3 d, int mask, out float best, out Collider? hit)
    {
        best = float.MaxValue;
        hit = null;
        foreach (Collider c in all)
        {
            if (!c.isActiveAndEnabled || c.isTrigger || (mask & (1 << c.sceneObject.layer)) == 0) continue;
            c.BuildShape(c.node.localToWorldMatrix, out WorldShape s);
            if (ShapeTests.Raycast(s, o, d, best, out float t, out _) && t < best)
            {
                best = t;
                hit = c;
            }
        }
        return hit != null;
    }

    [Fact]
    public void Queries_through_the_tree_match_brute_force_before_and_after_moves()
    {
        using var t = NewWorld();
        var r = new System.Random(11);
        List<Collider> all = RandomScene(r, 400);
        var results = new Collider[512];
        for (int round = 0; round < 3; round++)
        {
            for (int q = 0; q < 300; q++)
            {
                Vector3 o = Rand(r, 30f), d = RandDir(r);
                // Two of three rays also leave out layer 4, which holds a fifth of the scene, so a
                // blocked nearer hit must give way to one behind it.
                int mask = q % 3 == 0 ? Physics.AllLayers : Physics.DefaultRaycastLayers & ~(1 << 4);
                bool expected = BruteRay(all, o, d, mask, out float bestT, out Collider? bestC);
                Assert.Equal(expected, Physics.Raycast(o, d, out RaycastHit hit, float.PositiveInfinity, mask));
                if (expected)
                {
                    AssertNear(bestT, hit.distance, 1e-3f);
                    Assert.Same(bestC, hit.collider);
                }

                Vector3 c = Rand(r, 20f);
                float radius = (float)r.NextDouble() * 4f;
                var sphere = Convex.Point(c, radius);
                var expectedSet = all.Where(x => x.isActiveAndEnabled && !x.isTrigger && Overlaps(x, sphere)).ToList();
                int n = Physics.OverlapSphereNonAlloc(c, radius, results);
                // Compared without sorting: overlaps must come back in creation order. The 512
                // slots exceed the 400 colliders, so nothing is cut off.
                Assert.Equal(expectedSet, results.Take(n));

                Quaternion rot = Rotations.Euler((float)r.NextDouble() * 360, (float)r.NextDouble() * 360, 0);
                Vector3 half = Vector3.Abs(Rand(r, 3f));
                var box = Convex.OrientedBox(c, half, rot);
                expectedSet = all.Where(x => x.isActiveAndEnabled && !x.isTrigger && Overlaps(x, box)).ToList();
                n = Physics.OverlapBoxNonAlloc(c, half, results, rot);
                Assert.Equal(expectedSet, results.Take(n));
            }
            // No Step follows these changes, so the first query of the next round must itself
            // notice moved nodes and toggled colliders.
            foreach (Collider c in all.Where(_ => r.NextDouble() < 0.3))
            {
                c.node.position += Rand(r, 3f);
                c.node.Rotate(new Vector3(0, 30, 10));
            }
            foreach (Collider c in all.Where(_ => r.NextDouble() < 0.05)) c.enabled = !c.enabled;
        }
    }

    static bool Overlaps(Collider c, in Convex q)
    {
        c.BuildShape(c.node.localToWorldMatrix, out WorldShape s);
        return ShapeTests.Overlaps(s, q);
    }

    [Fact]
    public void Only_colliders_whose_nodes_moved_or_fields_changed_are_rebuilt()
    {
        using var t = NewWorld();
        var r = new System.Random(5);
        List<Collider> all = RandomScene(r, 100);
        var parent = new SceneObject("parent");
        // Done before the baseline is read, so work caused by parenting is not counted later.
        for (int i = 0; i < 3; i++) all[i].node.SetParent(parent.node);
        PhysicsSystem physics = t.world.System<PhysicsSystem>();
        // A query brings pending shapes up to date, so the baseline already includes the first
        // build of the scene.
        Physics.Raycast(Vector3.Zero, Vector3.UnitX);
        int baseline = physics.rebuildCount;

        all[50].node.position += Vector3.UnitX;
        Physics.Raycast(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(baseline + 1, physics.rebuildCount);

        // Moving the parent moves its three children: 1 + 3 gives baseline + 4.
        parent.node.position += Vector3.UnitY;
        Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, new Collider[1]);
        Assert.Equal(baseline + 4, physics.rebuildCount);

        Step(3);
        Assert.Equal(baseline + 4, physics.rebuildCount);

        ((SphereCollider)all[1]).radius = 2f;
        // Index 1 is a sphere by the kind cycle. Its node stays put, so the one extra rebuild
        // comes from the radius alone.
        Step();
        Assert.Equal(baseline + 5, physics.rebuildCount);
    }

    [Fact]
    public void Many_colliders_come_and_go_without_leaking_proxies()
    {
        using var t = NewWorld();
        var r = new System.Random(9);
        PhysicsSystem physics = t.world.System<PhysicsSystem>();
        for (int round = 0; round < 5; round++)
        {
            List<Collider> made = RandomScene(r, 200);
            Step();
            // Triggers are registered too: the 12 among the 200 are part of this count.
            Assert.Equal(200, physics.colliderCount);
            foreach (Collider c in made) SceneObject.Destroy(c.sceneObject);
            Step();
            Assert.Equal(0, physics.colliderCount);
            // A root of -1 means an empty tree, so no leaf outlived its collider from one round to
            // the next.
            Assert.Equal(-1, physics.tree.root);
        }
    }
}
