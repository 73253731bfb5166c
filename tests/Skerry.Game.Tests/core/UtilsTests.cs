/*
 * Checks the Utils helpers that work on the ground plane and ignore height: flat distance and
 * direction, closeness, the looking-at test and lining one node up with another. NodeAt places
 * bare nodes in a world made for each test case, and the looking-at test also reads the line the
 * helper logs.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class UtilsTests : IDisposable
{
    readonly MemoryLogSink _log = new();
    readonly World _world;

    public UtilsTests() => _world = new World(new WorldOptions { logSinks = new ILogSink[] { _log } });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The yaw is in degrees about the vertical axis; at 0 the node looks along +Z, at 90 along +X.
    /// </summary>
    static SceneNode NodeAt(Vector3 p, float yaw = 0f)
    {
        var o = new SceneObject();
        o.node.position = p;
        o.node.eulerAngles = new Vector3(0, yaw, 0);
        return o.node;
    }

    [Fact]
    public void Points_differing_only_in_height_are_flat_equal()
    {
        var a = new Vector3(1, 0, 2);
        var b = new Vector3(1, 5, 2);
        Assert.Equal(Vector3.Zero, Utils.GetFlatDist(a, b));
        Assert.Equal(Vector3.Zero, Utils.GetFlatDir(a, b));
        Assert.True(Utils.IsFlatClose(NodeAt(a), b));
        // The result is second point minus first: (4 - 1, 0, 1 - 5) = (3, 0, -4). Its length is 5,
        // so the direction is (0.6, 0, -0.8).
        Assert.Equal(new Vector3(3, 0, -4), Utils.GetFlatDist(new Vector3(1, 9, 5), new Vector3(4, -2, 1)));
        Assert.Equal(new Vector3(0.6f, 0, -0.8f), Utils.GetFlatDir(new Vector3(1, 9, 5), new Vector3(4, -2, 1)));
        Assert.Equal(new Vector3(7, 0, 8), Utils.GetFlatVec3(new Vector3(7, 3, 8)));
    }

    [Theory]
    [InlineData(0.0999f, true)]
    [InlineData(0.1f, false)]
    [InlineData(0.2f, false)]
    public void IsFlatClose_is_strictly_under_a_tenth(float distance, bool expected)
    {
        SceneNode n = NodeAt(Vector3.Zero);
        // The height of 3 would make each case fail the limit if it were counted.
        Assert.Equal(expected, Utils.IsFlatClose(n, new Vector3(distance, 3, 0)));
    }

    /// <summary>
    /// The logged number is the dot product of two flat unit vectors: (1, 0, 5) gives 5 / √26 =
    /// 0.98 and passes, 45 degrees gives 0.71 and does not. A point straight above or below has no
    /// flat direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, true, "1")]
    [InlineData(0, 7, 0, false, "0")]
    [InlineData(0, -7, 0, false, "0")]
    [InlineData(5, 0, 5, false, "0.7071068")]
    [InlineData(1, 0, 5, true, "0.9805807")]
    [InlineData(0, 0, -5, false, "-1")]
    public void IsLookingAt_compares_the_flat_direction_with_forward_and_logs_the_dot(float x, float y, float z, bool expected, string logged)
    {
        SceneNode n = NodeAt(Vector3.Zero);
        Assert.Equal(expected, Utils.IsLookingAt(n, n.forward, new Vector3(x, y, z)));
        // Asked again from the same place (a character standing still), the line is written again, the same.
        Assert.Equal(expected, Utils.IsLookingAt(n, n.forward, new Vector3(x, y, z)));
        Assert.Equal(new[] { "Angle Variation : " + logged, "Angle Variation : " + logged }, _log.Texts(LogLevel.Info));
    }

    [Fact]
    public void AutomaticLineUp_moves_a_node_beside_onto_the_line_ahead_keeping_the_distance()
    {
        SceneNode self = NodeAt(new Vector3(1, 0, 1));
        SceneNode other = NodeAt(new Vector3(3, 0.5f, 1));
        other.eulerAngles = new Vector3(0, 30, 0);
        // The flat distance is 2 and self looks along +Z, so other lands at (1, 0, 1) + 2 × (0, 0,
        // 1). It takes self's height, losing its own 0.5, and keeps its rotation.
        Utils.AutomaticLineUp(self, other);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 3), other.position) < 1e-5f, other.position.ToString());
        Assert.Equal(30f, other.eulerAngles.Y, 3);

        SceneNode turned = NodeAt(Vector3.Zero, 90);
        SceneNode box = NodeAt(new Vector3(0, 0, 2));
        Utils.AutomaticLineUp(turned, box);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), box.position) < 1e-5f, box.position.ToString());
    }
}
