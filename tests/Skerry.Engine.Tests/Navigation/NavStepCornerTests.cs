using System.Numerics;
using static Skerry.Engine.Tests.Navigation.NavTestWorld;

namespace Skerry.Engine.Tests.Navigation;

/// <summary>
/// A low rise on flat ground, climbable without erosion: path corners land on its edges and corners, where the ground
/// has two heights at one point.
/// </summary>
public class NavStepCornerTests
{
    /// <summary>Ground of 24 x 18 with its top at y 0, and a rise over x in [-1, 9], z in [0.5, 7.5] with its top at 0.3.</summary>
    static void RiseOnGround()
    {
        Block(new Vector3(-12f, -1f, -9f), new Vector3(12f, 0f, 9f), layer: 8);
        Box(new Vector3(4f, 0.15f, 4f), new Vector3(10f, 0.3f, 7f));
        Bake();
    }

    public static TheoryData<Vector3, Vector3> Walks => new()
    {
        // Down off the rise round its corners.
        { new Vector3(4f, 0.3f, 4f), new Vector3(10f, 0f, 0f) },
        { new Vector3(4f, 0.3f, 4f), new Vector3(-3f, 0f, -2f) },
        { new Vector3(4f, 0.3f, 4f), new Vector3(11f, 0f, 8.3f) },
        { new Vector3(0f, 0.3f, 7f), new Vector3(-2f, 0f, 0f) },
        // Up onto it round the same corners.
        { new Vector3(10f, 0f, 0f), new Vector3(4f, 0.3f, 4f) },
        { new Vector3(-3f, 0f, -2f), new Vector3(4f, 0.3f, 4f) },
        { new Vector3(11f, 0f, 8.3f), new Vector3(2f, 0.3f, 5f) },
        // Straight over an edge, from and to a point on it, and from its corner.
        { new Vector3(4f, 0.3f, 4f), new Vector3(4f, 0f, -3f) },
        { new Vector3(-5f, 0f, 3f), new Vector3(6f, 0.3f, 3f) },
        { new Vector3(9f, 0.3f, 3f), new Vector3(11f, 0f, 3f) },
        { new Vector3(9f, 0.3f, 0.5f), new Vector3(10f, 0f, -2f) },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void An_agent_walks_round_a_step_corner_and_arrives(Vector3 start, Vector3 target)
    {
        using var t = new NavTestWorld();
        RiseOnGround();
        NavMeshAgent a = Agent(start);
        Assert.True(a.SetDestination(target));
        Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus);
        float last = a.remainingDistance;
        int frames = 0;
        // Every walk here is under 15 units: at 3.5 per second, 10 seconds is ample.
        while (a.hasPath && frames++ < 600)
        {
            t.Frames(1);
            Assert.True(OnMesh(a.node.position), $"left the mesh at {a.node.position}");
            Assert.True(a.remainingDistance <= last + 1e-4f, $"the remaining distance grew at {a.node.position}");
            last = a.remainingDistance;
        }
        Assert.False(a.hasPath, $"stuck at {a.node.position} with {a.remainingDistance} left");
        Assert.Equal(0f, a.remainingDistance);
        Near(target, a.node.position, 1e-3f);
    }
}
