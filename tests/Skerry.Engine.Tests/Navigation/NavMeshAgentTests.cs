using System.Numerics;
using static Skerry.Engine.Tests.Navigation.NavTestWorld;

namespace Skerry.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    const float Dt = 1f / 60f;

    /// <summary>Ground of 20 x 20 with a wall across the middle (x in [-3, 3], z in [-0.5, 0.5]).</summary>
    static void WalledGround()
    {
        Ground();
        Block(new Vector3(-3f, 0f, -0.5f), new Vector3(3f, 2f, 0.5f));
        Bake();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_the_wall_and_arrives_with_exactly_zero_remaining(float stopping)
    {
        using var t = new NavTestWorld();
        WalledGround();
        NavMeshAgent a = Agent(new Vector3(0f, 0f, -4f));
        a.stoppingDistance = stopping;
        var target = new Vector3(1f, 0f, 4f);
        Assert.True(a.SetDestination(target));
        Assert.True(a.hasPath);
        float first = a.remainingDistance;
        Assert.True(first > 8f, $"{first}");

        float last = first;
        int frames = 0;
        while (a.hasPath && frames++ < 600)
        {
            t.Frames(1);
            Vector3 p = a.node.position;
            Assert.True(OnMesh(p), $"left the mesh at {p}");
            Assert.True(a.velocity.Length() <= a.speed + 1e-3f);
            if (a.hasPath)
            {
                Assert.True(a.remainingDistance <= last + 1e-4f, "the remaining distance grew");
                Assert.True(a.remainingDistance > 0f);
            }
            last = a.remainingDistance;
        }
        Assert.False(a.hasPath);
        Assert.Equal(0f, a.remainingDistance);
        Assert.Equal(Vector3.Zero, a.velocity);
        if (stopping == 0f) Near(target, a.node.position, 1e-4f);
        else Assert.InRange(Vector3.Distance(target, a.node.position), stopping - 0.01f, stopping + 0.01f);
        // Asking again from where it stands changes nothing.
        Assert.True(a.SetDestination(target));
        Assert.Equal(0f, a.remainingDistance);
    }

    [Fact]
    public void An_agent_speeds_up_by_its_acceleration_and_turns_at_its_angular_speed()
    {
        using var t = new NavTestWorld();
        Ground();
        Bake();
        NavMeshAgent a = Agent(new Vector3(0f, 0f, 0f));
        a.acceleration = 6f;
        a.angularSpeed = 90f;
        a.node.rotation = Quaternion.Identity;
        a.SetDestination(new Vector3(8f, 0f, 0f));
        t.Frames(1);
        Assert.Equal(6f * Dt, a.velocity.Length(), 4);
        Assert.Equal(90f * Dt, Rotations.Angle(Quaternion.Identity, a.node.rotation), 2);
        t.Frames(60);
        Assert.Equal(a.speed, a.velocity.Length(), 3);
        Near(Vector3.UnitX, a.node.forward, 1e-3f);

        a.updateRotation = false;
        Quaternion before = a.node.rotation;
        a.SetDestination(new Vector3(8f, 0f, 8f));
        t.Frames(10);
        Assert.Equal(before, a.node.rotation);
    }

    public static TheoryData<Vector3, Vector3> Moves => new()
    {
        // Into the wall at a slant: stopped at its eroded face, the rest slides along it.
        { new Vector3(1f, 0f, 5f), new Vector3(1f, 0f, -1f) },
        { new Vector3(-2f, 0f, 2.5f), new Vector3(-2f, 0f, -1f) },
        // A move that misses the wall is not changed.
        { new Vector3(5f, 0f, 1f), new Vector3(5f, 0f, -2f) },
        // Off the edge of the ground: held a radius inside it.
        { new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -9.5f) },
        { new Vector3(30f, 0f, -30f), new Vector3(9.5f, 0f, -9.5f) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Move_slides_along_walls_and_edges_and_never_leaves_the_mesh(Vector3 offset, Vector3 end)
    {
        using var t = new NavTestWorld();
        WalledGround();
        NavMeshAgent a = Agent(new Vector3(0f, 0f, -3f));
        a.Move(offset);
        Near(end, a.node.position, 1e-3f);
        Assert.True(a.isOnNavMesh);
    }

    [Fact]
    public void Small_moves_into_a_wall_each_frame_slide_along_it()
    {
        using var t = new NavTestWorld();
        WalledGround();
        NavMeshAgent a = Agent(new Vector3(-2f, 0f, -3f));
        Vector3 dir = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        for (int i = 0; i < 150; i++)
        {
            a.Move(dir * a.speed * Dt);
            t.Frames(1);
            Vector3 p = a.node.position;
            if (p.X < 3.4f) Assert.True(p.Z <= -1f + 1e-4f, $"into the wall at {p}");
        }
        // Pressed against the wall it slid along it, and past its end it went on round it.
        Vector3 end = a.node.position;
        Assert.True(end.X > 3.5f && end.Z > -1f, $"{end}");
    }

    [Fact]
    public void An_agent_on_a_low_rise_goes_on_past_a_corner_straight_below_it()
    {
        // A path may cross a rise an agent can step onto and turn at a corner on its edge, given at the ground's
        // height; the agent walks on the rise's top, 0.3 above that corner, and must not stall over it.
        using var t = new NavTestWorld();
        Ground();
        Block(new Vector3(-1f, 0f, 3f), new Vector3(4f, 0.3f, 8f));
        Bake();
        NavMeshAgent a = Agent(new Vector3(-3f, 0f, 5.6f));
        a.acceleration = 16f;
        var path = new NavMeshPath();
        path.Begin(3);
        path.Add(new Vector3(-3f, 0f, 5.6f));
        path.Add(new Vector3(3.5f, 0f, 3f));
        path.Add(new Vector3(4.4f, 0f, 1.75f));
        path.status = NavMeshPathStatus.PathComplete;
        Assert.True(a.SetPath(path));
        t.Frames(240);
        Assert.False(a.hasPath);
        Near(new Vector3(4.4f, 0f, 1.75f), a.node.position);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Move_climbs_a_step_and_stops_at_a_ledge(float height, bool climbs)
    {
        using var t = new NavTestWorld();
        Ground();
        Block(new Vector3(2f, 0f, -8f), new Vector3(9f, height, 8f));
        Bake();
        NavMeshAgent a = Agent(new Vector3(-2f, 0f, 0f));
        a.Move(new Vector3(6f, 0f, 0f));
        Near(climbs ? new Vector3(4f, height, 0f) : new Vector3(1.5f, 0f, 0f), a.node.position, 1e-3f);
    }

    [Fact]
    public void Warp_jumps_onto_the_mesh_and_fails_off_it()
    {
        using var t = new NavTestWorld();
        WalledGround();
        NavMeshAgent a = Agent(new Vector3(0f, 0f, -3f));
        a.SetDestination(new Vector3(0f, 0f, 3f));
        Assert.True(a.Warp(new Vector3(5f, 0.5f, 5f)));
        Near(new Vector3(5f, 0f, 5f), a.node.position);
        Assert.False(a.hasPath);
        Assert.True(a.isOnNavMesh);

        Assert.False(a.Warp(new Vector3(30f, 0f, 0f)));
        Near(new Vector3(30f, 0f, 0f), a.node.position);
        Assert.False(a.isOnNavMesh);
        Assert.False(a.Warp(new Vector3(float.NaN, 0f, 0f)));

        a.enabled = false;
        Assert.False(a.Warp(new Vector3(5f, 0f, 5f)));
        Near(new Vector3(30f, 0f, 0f), a.node.position);
    }

    [Fact]
    public void A_disabled_agent_does_nothing_and_enabled_again_stays_where_its_node_is()
    {
        using var t = new NavTestWorld();
        WalledGround();
        NavMeshAgent a = Agent(new Vector3(0f, 0f, -3f));
        a.SetDestination(new Vector3(5f, 0f, -3f));
        t.Frames(5);
        a.enabled = false;
        Vector3 stopped = a.node.position;
        Assert.False(a.isOnNavMesh);
        Assert.False(a.hasPath);
        Assert.False(a.SetDestination(new Vector3(-5f, 0f, -3f)));
        a.Move(new Vector3(1f, 0f, 0f));
        t.Frames(30);
        Assert.Equal(stopped, a.node.position);

        // Moved by code while off, then enabled within a step above the ground: it stands on the ground there.
        a.node.position = new Vector3(-4f, 0.3f, 4f);
        a.enabled = true;
        Assert.True(a.isOnNavMesh);
        Near(new Vector3(-4f, 0f, 4f), a.node.position);
        Assert.False(a.hasPath);
    }

    [Fact]
    public void An_agent_goes_on_from_wherever_code_puts_its_node()
    {
        using var t = new NavTestWorld();
        WalledGround();
        NavMeshAgent a = Agent(new Vector3(-6f, 0f, -3f));
        var target = new Vector3(6f, 0f, 3f);
        a.SetDestination(target);
        t.Frames(20);
        a.node.position = new Vector3(-5f, 0f, 5f);
        t.Frames(1);
        Assert.True(Vector3.Distance(a.node.position, new Vector3(-5f, 0f, 5f)) < a.speed * Dt * 1.01f);
        for (int i = 0; i < 600 && a.hasPath; i++) t.Frames(1);
        Near(target, a.node.position, 1e-4f);
        Assert.Equal(0f, a.remainingDistance);
    }

    public static TheoryData<Vector3, Vector3?> OffMeshStarts => new()
    {
        // A metre above the ground: down onto it.
        { new Vector3(0f, 1f, -5f), new Vector3(0f, 0f, -5f) },
        // In the eroded rim by the ground's edge: in to the edge of the mesh.
        { new Vector3(2f, 0f, 9.8f), new Vector3(2f, 0f, 9.5f) },
        // Three metres up: nothing within two units, it stays off.
        { new Vector3(0f, 3f, -5f), null },
    };

    [Theory]
    [MemberData(nameof(OffMeshStarts))]
    public void Half_a_second_off_the_mesh_moves_the_agent_to_the_nearest_point_within_two_units(Vector3 start, Vector3? landing)
    {
        using var t = new NavTestWorld();
        WalledGround();
        NavMeshAgent a = Agent(start);
        Assert.False(a.isOnNavMesh);
        t.Frames(29);
        Assert.False(a.isOnNavMesh);
        Assert.Equal(start, a.node.position);
        t.Frames(2);
        if (landing is Vector3 l)
        {
            Assert.True(a.isOnNavMesh);
            Near(l, a.node.position);
        }
        else
        {
            Assert.False(a.isOnNavMesh);
            Assert.Equal(start, a.node.position);
        }
    }

    [Fact]
    public void Bad_input_to_an_agent_is_ignored()
    {
        using var t = new NavTestWorld();
        WalledGround();
        NavMeshAgent a = Agent(new Vector3(0f, 0f, -3f));
        Assert.False(a.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        a.Move(new Vector3(float.PositiveInfinity, 0f, 0f));
        Assert.Equal(new Vector3(0f, 0f, -3f), a.node.position);
        Assert.False(a.SetPath(new NavMeshPath()));
#if DEBUG
        // A Debug build stops a position that is not a number where it enters.
        Assert.Throws<InvalidOperationException>(() => a.node.position = new Vector3(float.NaN, 0f, 0f));
#else
        a.node.position = new Vector3(float.NaN, 0f, 0f);
        t.Frames(40);
        Assert.False(a.isOnNavMesh);
#endif
    }

    [Fact]
    public void SetPath_follows_a_path_computed_elsewhere()
    {
        using var t = new NavTestWorld();
        WalledGround();
        NavMeshAgent a = Agent(new Vector3(0f, 0f, -3f));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(a.node.position, new Vector3(0f, 0f, 3f), NavMesh.AllAreas, path));
        Assert.True(a.SetPath(path));
        Assert.Equal(new Vector3(0f, 0f, 3f), a.destination);
        Assert.Equal(path.cornerCount, a.path.cornerCount);
        Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus);
        for (int i = 0; i < 600 && a.hasPath; i++) t.Frames(1);
        Near(new Vector3(0f, 0f, 3f), a.node.position, 1e-4f);
        a.SetDestination(new Vector3(0f, 0f, -3f));
        a.ResetPath();
        Assert.False(a.hasPath);
        Assert.Equal(0f, a.remainingDistance);
    }
}

public class NavMeshAgentCrowdTests
{
    [Fact]
    public void Agents_crossing_a_field_of_turned_obstacles_arrive_without_stalling_or_leaving_the_mesh()
    {
        using var t = new NavTestWorld();
        Ground(15f);
        uint s = 12345;
        float Next(float min, float max)
        {
            s = s * 1664525u + 1013904223u;
            return min + (max - min) * ((s >> 8) / 16777216f);
        }
        for (int i = 0; i < 25; i++)
            Box(new Vector3(Next(-12f, 12f), 1f, Next(-12f, 12f)), new Vector3(Next(0.5f, 3f), 2f, Next(0.5f, 3f)), new Vector3(0f, Next(0f, 90f), 0f));
        Bake();

        var path = new NavMeshPath();
        var agents = new List<(NavMeshAgent agent, Vector3 goal, float length)>();
        while (agents.Count < 12)
        {
            var from = new Vector3(Next(-14f, 14f), 0f, Next(-14f, 14f));
            var to = new Vector3(Next(-14f, 14f), 0f, Next(-14f, 14f));
            if (!NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path) || path.status != NavMeshPathStatus.PathComplete) continue;
            float length = 0f;
            for (int i = 1; i < path.cornerCount; i++) length += Vector3.Distance(path.corners[i - 1], path.corners[i]);
            NavMeshAgent a = NavTestWorld.Agent(from);
            Assert.True(a.SetDestination(to));
            // A goal within a few centimetres of the mesh is taken onto it.
            agents.Add((a, path.corners[^1], length));
        }
        for (int frame = 1; frame <= 900; frame++)
        {
            t.Frames(1);
            foreach ((NavMeshAgent a, Vector3 goal, float length) in agents)
            {
                Assert.True(NavTestWorld.OnMesh(a.node.position), $"left the mesh at {a.node.position}");
                if (!a.hasPath) continue;
                // Walking at 3.5 after a short speed-up: a stalled or sliding agent falls behind this.
                Assert.True(frame <= (length / a.speed + 1f) * 60f, $"still walking to {goal} after {frame} frames ({length} long)");
            }
        }
        foreach ((NavMeshAgent a, Vector3 goal, _) in agents)
        {
            NavTestWorld.Near(goal, a.node.position, 1e-3f);
            Assert.Equal(0f, a.remainingDistance);
        }
    }
}
