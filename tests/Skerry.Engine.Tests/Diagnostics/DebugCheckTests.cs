using System.Numerics;

namespace Skerry.Engine.Tests;

/// <summary>The Debug build's checks stop a bad pose where it enters; a Release build keeps none of them.</summary>
public class DebugCheckTests
{
    public static TheoryData<string, Action<SceneNode>> BadPoses => new()
    {
        { "local position", n => n.localPosition = new Vector3(float.NaN, 0f, 0f) },
        { "local position", n => n.position = new Vector3(0f, float.PositiveInfinity, 0f) },
        { "local rotation", n => n.localRotation = new Quaternion(0f, 0f, 0f, 0f) },
        { "local rotation", n => n.rotation = new Quaternion(float.NaN, 0f, 0f, 1f) },
        { "local scale", n => n.localScale = new Vector3(1f, float.NaN, 1f) },
    };

    [Theory]
    [MemberData(nameof(BadPoses))]
    public void A_bad_pose_is_stopped_in_a_debug_build(string what, Action<SceneNode> set)
    {
        using var world = PhysicsScene.NewWorld();
        var node = new SceneObject("probe").node;
#if DEBUG
        var e = Assert.Throws<InvalidOperationException>(() => set(node));
        Assert.Contains(what, e.Message);
        Assert.StartsWith("probe", e.Message);
#else
        set(node);
        Assert.NotNull(what);
#endif
    }

    [Fact]
    public void Good_poses_and_queries_pass()
    {
        using var world = PhysicsScene.NewWorld();
        var node = new SceneObject("probe").node;
        node.localRotation = new Quaternion(0f, 0f, 0f, 2f);
        node.position = new Vector3(1f, 2f, 3f);
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitY));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.Equal(Quaternion.Identity, node.localRotation);
    }
}
