/*
 * Checks how colliders become a walkable mesh, and what queries and agents see while one mesh
 * replaces another. Each test opens its own NavTestWorld, places colliders, bakes, then reads the
 * result through path queries, point samples or agents. The order matters: a collider added after
 * a bake stays unseen until the next one. BuildNavMesh has its result in place when it returns,
 * while UpdateNavMesh hands back an operation that finishes during a later frame, so those tests
 * must run frames before they look. Expected positions and corner counts rest on the mesh ending
 * 0.5 short of walls and edges.
 */
using System.Diagnostics;
using System.Numerics;
using static Skerry.Engine.Tests.Navigation.NavTestWorld;

namespace Skerry.Engine.Tests.Navigation;

public class NavMeshSurfaceTests
{
    /// <summary>
    /// Records the first frame in which an Update sees the operation done, which shows whether
    /// completion comes before or after the behaviours run in that frame. Zero means not seen yet,
    /// so it only works for frames numbered from 1.
    /// </summary>
    sealed class DoneProbe : Behaviour
    {
        public AsyncOperation? op;
        public int firstFrameSeenDone;

        protected override void Update()
        {
            if (op != null && op.isDone && firstFrameSeenDone == 0) firstFrameSeenDone = Time.frameCount;
        }
    }

    /// <summary>
    /// Tells an open way from a walled one. A straight path has 2 corners, its start and its end,
    /// and one round a wall needs at least 4. A partial or failed path gives -1, which fails both
    /// the "equals 2" and the "at least 4" checks instead of passing as a short path.
    /// </summary>
    static int Corners(Vector3 a, Vector3 b)
    {
        var path = new NavMeshPath();
        NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
        return path.status == NavMeshPathStatus.PathComplete ? path.cornerCount : -1;
    }

    /// <summary>
    /// Runs with deterministic mode off, so the frame in which the bake ends is not known
    /// beforehand; the test bounds it by real time and checks the order of events rather than exact
    /// frame numbers.
    /// </summary>
    [Fact]
    public void An_update_bakes_off_the_main_thread_and_calls_back_on_it_while_frames_go_on()
    {
        using var t = new NavTestWorld(deterministic: false);
        Ground();
        NavMeshSurface s = Bake();
        NavMeshAgent walker = Agent(new Vector3(-8f, 0f, -8f));
        walker.SetDestination(new Vector3(8f, 0f, -8f));
        NavMeshAgent idle = Agent(new Vector3(4f, 0f, 6f));
        Vector3 a = new(0f, 0f, -4f), b = new(0f, 0f, 4f);
        Assert.Equal(2, Corners(a, b));

        // The wall reaches from x = -6 to 6 across the straight line from a to b, but clear of the
        // walker's line at z = -8 and of the idle agent at z = 6.
        Block(new Vector3(-6f, 0f, -0.5f), new Vector3(6f, 2f, 0.5f));
        int mainThread = Environment.CurrentManagedThreadId;
        AsyncOperation op = s.UpdateNavMesh(s.navMeshData);
        Assert.False(op.isDone);
        // The wall's collider exists by now, yet the old mesh still answers until the operation
        // completes.
        Assert.Equal(2, Corners(a, b));
        int callbackThread = -1, callbackFrame = -1, cornersInCallback = -1;
        op.completed += _ =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            callbackFrame = Time.frameCount;
            // Asking for a path inside the callback proves that the new mesh is already in use
            // when completed is raised, not just soon after.
            cornersInCallback = Corners(a, b);
        };
        int requested = Time.frameCount;
        var clock = Stopwatch.StartNew();
        // Frames have to be run here because the callback is expected on this thread. The sleep
        // gives the bake real time to work, and the ten second limit turns a bake that never ends
        // into a failed assertion instead of a hang.
        while (!op.isDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            t.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(op.isDone);
        Assert.Equal(mainThread, callbackThread);
        Assert.True(callbackFrame > requested);
        // The shortest way round has four corners: the start, two turns by one end of the wall
        // near x = 6.5 or -6.5 at z = -1 and z = 1, and the goal.
        Assert.True(cornersInCallback >= 4, $"{cornersInCallback}");
        Assert.True(walker.node.position.X > -8f, "the agent stood still while the bake ran");
        // The idle agent keeps its place on the new mesh; the walker walks on.
        Assert.True(idle.isOnNavMesh);
        // Compared exactly, with no tolerance: a swap of meshes must not nudge an agent that still
        // stands on walkable ground.
        Assert.Equal(new Vector3(4f, 0f, 6f), idle.node.position);
        for (int i = 0; i < 600 && walker.hasPath; i++) t.Frames(1);
        Near(new Vector3(8f, 0f, -8f), walker.node.position, 1e-4f);
    }

    [Fact]
    public void In_deterministic_mode_an_update_completes_at_the_start_of_the_next_frame()
    {
        using var t = new NavTestWorld(deterministic: true);
        Ground();
        NavMeshSurface s = Bake();
        var probe = new SceneObject("probe").AddComponent<DoneProbe>();
        t.Frames(3);
        Block(new Vector3(-6f, 0f, -0.5f), new Vector3(6f, 2f, 0.5f));
        // Passing null in place of the current data is accepted and still bakes for this surface.
        AsyncOperation op = s.UpdateNavMesh(null);
        probe.op = op;
        int completedIn = 0;
        op.completed += _ => completedIn = Time.frameCount;
        Assert.False(op.isDone);
        Assert.Equal(2, Corners(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f)));
        t.Frames(1);
        // Three frames have run, so the next is number 4. The probe's Update sees the operation
        // done in that same frame, so completion must come before the behaviours' Update.
        Assert.Equal(4, completedIn);
        Assert.Equal(4, probe.firstFrameSeenDone);
        Assert.True(Corners(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f)) >= 4);
    }

    /// <summary>
    /// Switches one wall on and off over four rounds, walled in rounds 0 and 2 and open in 1 and 3.
    /// Data left over from the replaced mesh would show as a region count or a path that differs
    /// from the earlier bake of the same layout.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bakes_back_and_forth_answer_as_fresh_ones_do_while_reusing_the_replaced_mesh(bool deterministic)
    {
        using var t = new NavTestWorld(deterministic);
        Ground();
        NavMeshSurface s = Bake();
        var a = new Vector3(0f, 0f, -4f);
        var b = new Vector3(0f, 0f, 4f);
        int openRegions = s.navMeshData!.regionCount;
        BoxCollider wall = Block(new Vector3(-6f, 0f, -0.5f), new Vector3(6f, 2f, 0.5f));
        int wallRegions = -1;
        for (int round = 0; round < 4; round++)
        {
            bool walled = round % 2 == 0;
            wall.enabled = walled;
            AsyncOperation op = s.UpdateNavMesh(s.navMeshData);
            var clock = Stopwatch.StartNew();
            while (!op.isDone && clock.Elapsed < TimeSpan.FromSeconds(10)) t.Frames(1);
            Assert.True(op.isDone);
            if (walled)
            {
                // The first walled round sets the count that the later walled round must repeat;
                // -1 marks it as not yet taken.
                if (wallRegions < 0) wallRegions = s.navMeshData.regionCount;
                Assert.Equal(wallRegions, s.navMeshData.regionCount);
                Assert.True(Corners(a, b) >= 4);
            }
            else
            {
                Assert.Equal(openRegions, s.navMeshData.regionCount);
                Assert.Equal(2, Corners(a, b));
            }
        }
        // If both layouts had the same number of regions, the counts compared above could not tell
        // a stale mesh from a right one.
        Assert.NotEqual(openRegions, wallRegions);
    }

    [Fact]
    public void A_warm_rebake_allocates_nothing()
    {
        using var t = new NavTestWorld();
        Ground();
        Block(new Vector3(-6f, 0f, -0.5f), new Vector3(6f, 2f, 0.5f));
        NavMeshSurface s = Bake();
        // These rounds let any buffers that are kept between bakes reach their full size before
        // measuring starts.
        for (int i = 0; i < 3; i++) s.BuildNavMesh();
        // Counts only what this thread allocates, so the check covers BuildNavMesh as far as it
        // works on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.BuildNavMesh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_bake_started_earlier_does_not_replace_a_newer_one()
    {
        using var t = new NavTestWorld();
        Ground();
        NavMeshSurface s = Bake();
        // Requested before the wall exists, so its result would be an open ground. The later
        // BuildNavMesh includes the wall; when the older operation then finishes it must report
        // done without putting its mesh in place.
        AsyncOperation stale = s.UpdateNavMesh(s.navMeshData);
        Block(new Vector3(-6f, 0f, -0.5f), new Vector3(6f, 2f, 0.5f));
        s.BuildNavMesh();
        t.Frames(1);
        Assert.True(stale.isDone);
        Assert.True(Corners(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f)) >= 4);
    }

    [Fact]
    public void An_agent_left_over_a_new_hole_moves_out_half_a_second_later()
    {
        using var t = new NavTestWorld();
        Ground();
        NavMeshSurface s = Bake();
        NavMeshAgent a = Agent(Vector3.Zero);
        Assert.True(a.isOnNavMesh);
        // The hole reaches 1.5 from the agent once the margin is added, inside the two units an
        // agent searches. The box is 3 high so that its top is out of that reach; a top only 1
        // above the agent would be nearer than the rim.
        Block(new Vector3(-1f, 0f, -1f), new Vector3(1f, 3f, 1f));
        s.UpdateNavMesh(s.navMeshData);
        t.Frames(2);
        Assert.False(a.isOnNavMesh);
        Assert.Equal(Vector3.Zero, a.node.position);
        t.Frames(30);
        Assert.True(a.isOnNavMesh);
        // The nearest rim point lies straight out from a side, at 1.5. A corner of the hole would
        // be about 2.12 away.
        Assert.Equal(1.5f, a.node.position.Length(), 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walk_goes_on_to_its_destination_through_a_rebake_even_one_that_leaves_the_walker_over_a_hole(bool hole)
    {
        // A step of play re-bakes the mesh; the walk under way once ended there, short of where the player had tapped.
        using var t = new NavTestWorld();
        Ground();
        NavMeshSurface s = Bake();
        NavMeshAgent a = Agent(new Vector3(-8f, 0f, 0f));
        var target = new Vector3(8f, 0f, 0f);
        Assert.True(a.SetDestination(target));
        t.Frames(30);
        Vector3 at = a.node.position;
        Assert.True(at.X > -8f);
        // The hole is centred on where the walker stands now, so it loses the mesh under it. The
        // other case puts a wall at z = 6 to 7, far from the walk along z = 0, so the mesh changes
        // but the way does not.
        if (hole) Block(at - new Vector3(0.6f, 0f, 0.6f), at + new Vector3(0.6f, 3f, 0.6f));
        else Block(new Vector3(-6f, 0f, 6f), new Vector3(6f, 2f, 7f));
        s.UpdateNavMesh(s.navMeshData);
        t.Frames(2);
        Assert.Equal(!hole, a.isOnNavMesh);
        Assert.Equal(!hole, a.hasPath);
        // Over the hole the agent has no path until it is moved back onto the mesh, so waiting on
        // hasPath alone would end the loop at once and fail the test.
        for (int i = 0; i < 600 && (a.hasPath || !a.isOnNavMesh); i++) t.Frames(1);
        Near(target, a.node.position, 1e-3f);
        Assert.Equal(target, a.destination);
    }

    [Fact]
    public void Several_surfaces_answer_queries_while_enabled_and_are_not_joined()
    {
        using var t = new NavTestWorld();
        var west = new SceneObject("west").node;
        var east = new SceneObject("east").node;
        west.position = new Vector3(-20f, 0f, 0f);
        east.position = new Vector3(20f, 0f, 0f);
        Block(new Vector3(-28f, -1f, -8f), new Vector3(-12f, 0f, 8f), parent: west);
        Block(new Vector3(12f, -1f, -8f), new Vector3(28f, 0f, 8f), parent: east);
        // Each island root carries its own surface over its own ground.
        NavMeshSurface w = west.sceneObject.AddComponent<NavMeshSurface>();
        NavMeshSurface e = east.sceneObject.AddComponent<NavMeshSurface>();
        // Limits each surface to the colliders under its own root. Without it both could take in
        // both islands, and the single region expected below would not hold.
        w.collectChildrenOnly = e.collectChildrenOnly = true;
        w.BuildNavMesh();
        e.BuildNavMesh();
        Assert.Equal(1, w.navMeshData!.regionCount);
        Assert.False(w.navMeshData!.isEmpty);
        Assert.True(OnMesh(new Vector3(-20f, 0f, 0f)));
        Assert.True(OnMesh(new Vector3(20f, 0f, 0f)));

        var path = new NavMeshPath();
        // A goal on the other mesh still gives true, with a partial path that stops at the nearest
        // reachable point: the west island ends at x = -12, less the 0.5 margin, so -12.5.
        Assert.True(NavMesh.CalculatePath(new Vector3(-20f, 0f, 0f), new Vector3(20f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Near(new Vector3(-12.5f, 0f, 0f), path.corners[^1]);

        NavMeshAgent a = Agent(new Vector3(20f, 0f, 3f));
        Assert.True(a.isOnNavMesh);
        // Disabling a surface takes its mesh out of use at once, with no frame run in between, and
        // enabling it again brings the same mesh back without a new bake.
        e.enabled = false;
        Assert.False(a.isOnNavMesh);
        Assert.False(OnMesh(new Vector3(20f, 0f, 0f)));
        Assert.True(OnMesh(new Vector3(-20f, 0f, 0f)));
        e.enabled = true;
        Assert.True(a.isOnNavMesh);
        Assert.True(a.SetDestination(new Vector3(25f, 0f, -3f)));
    }

    /// <summary>
    /// The first two rows are the ones that block; each later row changes one thing that must keep
    /// the box out of the bake. A mask of -1 means "leave the surface's own default", so rows with
    /// layers 2, 12 and 21 test that default, and ~(1 &lt;&lt; 8) collects every layer except 8.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, false, -1, true)]
    [InlineData(8, false, true, false, -1, true)]
    [InlineData(2, false, true, false, -1, false)]
    [InlineData(12, false, true, false, -1, false)]
    [InlineData(21, false, true, false, -1, false)]
    [InlineData(8, false, true, false, ~(1 << 8), false)]
    [InlineData(0, true, true, false, -1, false)]
    [InlineData(0, false, false, false, -1, false)]
    [InlineData(0, false, true, true, -1, false)]
    public void Only_enabled_solid_colliders_of_the_collected_layers_are_baked(int layer, bool trigger, bool enabled, bool agentBody, int mask, bool blocks)
    {
        using var t = new NavTestWorld();
        Ground();
        BoxCollider obstacle = Block(new Vector3(-1f, 0f, -1f), new Vector3(1f, 1f, 1f), layer);
        obstacle.isTrigger = trigger;
        obstacle.enabled = enabled;
        if (agentBody) obstacle.sceneObject.AddComponent<NavMeshAgent>();
        var s = new SceneObject("surface").AddComponent<NavMeshSurface>();
        if (mask != -1) s.collectLayers = mask;
        s.BuildNavMesh();
        // A baked box leaves a hole 1.5 wide on each side of the origin and a top 1 above it, both
        // beyond the 0.2 search, so finding a point means that the box was left out.
        Assert.Equal(!blocks, NavMesh.SamplePosition(Vector3.Zero, out _, 0.2f, NavMesh.AllAreas));
    }

    [Fact]
    public void Colliders_of_inactive_objects_are_not_baked()
    {
        using var t = new NavTestWorld();
        Ground();
        Block(new Vector3(-1f, 0f, -1f), new Vector3(1f, 1f, 1f)).sceneObject.SetActive(false);
        Bake();
        Assert.True(OnMesh(Vector3.Zero));
    }

    /// <summary>
    /// Places one obstacle over the origin, where the caller samples. There is no default case: a
    /// kind without a branch here gets no collider, and the test fails because the ground stays
    /// open.
    /// </summary>
    static void Obstacle(string kind)
    {
        var o = new SceneObject(kind);
        switch (kind)
        {
            case "sphere":
                o.node.position = new Vector3(0f, 0.5f, 0f);
                o.AddComponent<SphereCollider>().radius = 1f;
                break;
            case "capsule lying":
            {
                o.node.position = new Vector3(0f, 0.4f, 0f);
                var c = o.AddComponent<CapsuleCollider>();
                c.radius = 0.5f;
                c.height = 3f;
                c.direction = 2;
                break;
            }
            case "capsule standing":
            {
                o.node.position = new Vector3(0f, 1f, 0f);
                o.node.localScale = new Vector3(1.2f, 1f, 1.2f);
                o.AddComponent<CapsuleCollider>().radius = 0.5f;
                break;
            }
            case "turned box":
                o.node.position = new Vector3(0f, 1f, 0f);
                o.node.eulerAngles = new Vector3(0f, 45f, 0f);
                o.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 4f);
                break;
            case "scaled box under a turned parent":
            {
                var parent = new SceneObject("parent").node;
                parent.eulerAngles = new Vector3(0f, 30f, 0f);
                // The stretch along one axis acts on a child turned by 60 degrees, which skews the
                // box, so its shape cannot be described by a turn and a size alone.
                parent.localScale = new Vector3(2f, 1f, 1f);
                o.node.SetParent(parent, false);
                o.node.localPosition = new Vector3(0f, 1f, 0f);
                o.node.localEulerAngles = new Vector3(0f, 60f, 0f);
                o.AddComponent<BoxCollider>().size = new Vector3(0.5f, 2f, 3f);
                break;
            }
            case "thin wall":
                o.node.position = new Vector3(0f, 1f, 0f);
                // Only 0.03 thick, so the bake must not lose a shape that is much thinner than the
                // margin round it.
                o.AddComponent<BoxCollider>().size = new Vector3(0.03f, 2f, 6f);
                break;
            case "cube mesh":
                o.node.position = new Vector3(0f, 0.75f, 0f);
                o.node.localScale = new Vector3(1.5f);
                o.AddComponent<MeshCollider>().sharedMesh = Mesh.Create(PrimitiveType.Cube);
                break;
        }
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule lying")]
    [InlineData("capsule standing")]
    [InlineData("turned box")]
    [InlineData("scaled box under a turned parent")]
    [InlineData("thin wall")]
    [InlineData("cube mesh")]
    public void Every_collider_shape_is_an_obstacle_a_path_goes_round(string kind)
    {
        using var t = new NavTestWorld();
        Ground();
        Obstacle(kind);
        Bake();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.3f, NavMesh.AllAreas));
        Assert.True(OnMesh(new Vector3(0f, 0f, 4f)));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Three corners are enough, as a slanted or rounded shape may be passed with a single
        // turn.
        Assert.True(path.cornerCount >= 3, $"{kind}: the path goes straight through");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Mesh_ground_is_walkable_whichever_way_its_triangles_wind(bool reversed, bool withNormals)
    {
        using var t = new NavTestWorld();
        Mesh plane = Mesh.Create(PrimitiveType.Plane);
        if (reversed)
            for (int i = 0; i < plane.triangles.Length; i += 3)
                (plane.triangles[i + 1], plane.triangles[i + 2]) = (plane.triangles[i + 2], plane.triangles[i + 1]);
        // Without normals only the order of the triangles' corners is left to hint at which side
        // faces up, and the reversed rows turn that hint round.
        if (!withNormals) plane.normals = Array.Empty<Vector3>();
        var o = new SceneObject("ground");
        o.node.localScale = new Vector3(2f, 1f, 2f);
        o.AddComponent<MeshCollider>().sharedMesh = plane;
        Bake();
        Assert.True(OnMesh(new Vector3(3f, 0f, -2f)));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 8f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // A straight diagonal of two corners also shows that the seams between the plane's
        // triangles add no turns.
        Assert.Equal(2, path.cornerCount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(45f, 0f)]
    [InlineData(70f, 0f)]
    [InlineData(30f, 12f)]
    [InlineData(60f, -12f)]
    public void A_turned_wall_blocks_the_ground_along_its_whole_length_and_no_further(float yaw, float tilt)
    {
        using var t = new NavTestWorld();
        Ground(half: 12f);
        // 10 long, half a unit thick, its middle 1 above the ground; leaning over by the tilt about its length.
        Box(new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 0.5f), new Vector3(tilt, yaw, 0f));
        Bake();
        // The wall's long axis after the yaw; at 30 degrees it is about (0.87, 0, -0.5). The tilt
        // turns the wall about this same axis and so leaves it unchanged.
        var along = new Vector3(MathF.Cos(yaw * Mathf.Deg2Rad), 0f, -MathF.Sin(yaw * Mathf.Deg2Rad));
        // The wall's half length is 5, so 4.8 lies just inside its end, and 6.2 is past the end
        // plus the 0.5 margin. The 0.05 search is too small to reach open ground beside the wall.
        foreach (float d in new[] { 0f, 2.5f, 4.8f, -4.8f })
            Assert.False(NavMesh.SamplePosition(along * d, out _, 0.05f, NavMesh.AllAreas), $"open at {d} along the wall");
        foreach (float d in new[] { 6.2f, -6.2f })
            Assert.True(NavMesh.SamplePosition(along * d, out _, 0.05f, NavMesh.AllAreas), $"blocked at {d} along the wall");
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(65f, false)]
    public void Ground_steeper_than_the_slope_limit_is_not_walkable(float angle, bool walkable)
    {
        using var t = new NavTestWorld();
        Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 0.2f, 4f), new Vector3(angle, 0f, 0f));
        Bake();
        // The height of the tilted top face straight above the box's middle: half the thickness,
        // 0.1, measured vertically is 0.1 / cos(angle), so about 1.13 at 40 degrees. No other
        // ground is placed, so nothing else can answer the sample.
        var top = new Vector3(0f, 1f + 0.1f / MathF.Cos(angle * Mathf.Deg2Rad), 0f);
        bool found = NavMesh.SamplePosition(top, out NavMeshHit hit, 0.3f, NavMesh.AllAreas);
        Assert.Equal(walkable, found);
        if (walkable)
        {
            Assert.True(hit.distance < 0.03f, $"{hit.distance}");
            Assert.Equal(MathF.Cos(angle * Mathf.Deg2Rad), hit.normal.Y, 2);
        }
    }

    [Fact]
    public void A_ramp_joins_two_levels()
    {
        using var t = new NavTestWorld();
        Ground(12f);
        Block(new Vector3(4f, 0f, -12f), new Vector3(12f, 2f, 12f));
        // The ramp climbs 2 over a run of 6, from x = -2 to the platform's edge at x = 4, which is
        // about 18 degrees and well under the slope limit.
        float angle = MathF.Atan2(2f, 6f);
        var up = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        // Moving the middle down by half the thickness puts the top face, not the box's centre, on
        // the line between the levels. The slope is about 6.32 long, so a length of 6.8 overlaps
        // both levels a little and leaves no gap.
        Box(new Vector3(1f, 1f, 0f) - up * 0.1f, new Vector3(6.8f, 0.2f, 3f), new Vector3(0f, 0f, angle * Mathf.Rad2Deg));
        Bake();
        var path = new NavMeshPath();
        // Start and target both lie at z = 6, while the ramp covers only z = -1.5 to 1.5, so a
        // complete path has to turn aside to use it.
        var target = new Vector3(8f, 2f, 6f);
        Assert.True(NavMesh.CalculatePath(new Vector3(-8f, 0f, 6f), target, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Near(target, path.corners[^1]);
        // Half-way up the ramp the ground is at half the height.
        Assert.True(NavMesh.SamplePosition(new Vector3(1f, 1.5f, 0f), out NavMeshHit hit, 1f, NavMesh.AllAreas));
        Assert.Equal(1f, hit.position.Y, 1);
    }
}
