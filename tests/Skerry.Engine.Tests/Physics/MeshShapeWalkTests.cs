using System.Numerics;
using Xunit;

namespace Skerry.Engine.Tests;

/// <summary>
/// The hierarchy walk on a tree far deeper than any balanced build makes: each level leaves one leaf pending, so a
/// walk with a fixed stack of 64 dropped everything below its 63rd level.
/// </summary>
public class MeshShapeWalkTests
{
    const int Levels = 150;

    /// <summary>
    /// A chain of inner nodes whose first child goes on down and whose second is a leaf with one triangle facing −z;
    /// the deepest leaf's triangle is the nearest to a ray coming from −z.
    /// </summary>
    static MeshShape DeepChain()
    {
        var nodes = new List<MeshShape.Node>();
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        var c = new List<Vector3>();
        var lo = new Vector3(-10, -10, -10);
        var hi = new Vector3(10, 10, 2000);

        int Leaf(float z)
        {
            int tri = a.Count;
            a.Add(new Vector3(-1, -1, z));
            b.Add(new Vector3(-1, 1, z));
            c.Add(new Vector3(1, -1, z));
            nodes.Add(new MeshShape.Node { min = lo, max = hi, start = tri, count = 1 });
            return nodes.Count - 1;
        }

        void Chain(int level)
        {
            if (level == Levels)
            {
                Leaf(5f);
                return;
            }
            int self = nodes.Count;
            nodes.Add(default);
            Chain(level + 1);
            int second = Leaf(1000f - level);
            nodes[self] = new MeshShape.Node { min = lo, max = hi, start = second, count = 0 };
        }

        Chain(0);
        return new MeshShape(nodes.ToArray(), a.ToArray(), b.ToArray(), c.ToArray());
    }

    struct Counter : ITriangleVisitor
    {
        public int seen;
        public bool Visit(Vector3 a, Vector3 b, Vector3 c)
        {
            seen++;
            return false;
        }
    }

    [Fact]
    public void A_ray_reaches_the_deepest_leaf()
    {
        MeshShape shape = DeepChain();
        Assert.True(shape.Raycast(new Vector3(-0.5f, -0.5f, -5f), Vector3.UnitZ, 5000f, out float t, out Vector3 normal));
        Assert.Equal(10f, t, 3);
        Assert.True(normal.Z < 0f);
    }

    [Fact]
    public void A_box_query_visits_every_triangle_it_overlaps()
    {
        MeshShape shape = DeepChain();
        var counter = new Counter();
        Assert.False(shape.AnyTriangle(new Vector3(-20), new Vector3(20, 20, 3000), ref counter));
        Assert.Equal(Levels + 1, counter.seen);
    }
}
