/*
 * Checks what navigation path and sampling queries answer on small worlds made of boxes. A typical
 * test opens a NavTestWorld, adds colliders, calls Bake and then queries through the static
 * NavMesh class, so the geometry has to be in place before the bake. The expected numbers follow
 * from the shapes grown by a radius of 0.5: a face at x = 2 puts the nearest walkable point at
 * 1.5. Results are read as a status plus corners: complete reaches the target, partial ends at the
 * nearest reachable point, and invalid has no corners. The last test goes below that interface and
 * drives the region search portal by portal.
 */
using System.Numerics;
using static Skerry.Engine.Tests.Navigation.NavTestWorld;

namespace Skerry.Engine.Tests.Navigation;

public class NavMeshPathTests
{
    /// <summary>
    /// Adds up the straight pieces between neighbouring corners. The loop starts at the second
    /// corner, so an empty or single-corner path has length 0.
    /// </summary>
    static float Length(ReadOnlySpan<Vector3> c)
    {
        float sum = 0f;
        for (int i = 1; i < c.Length; i++) sum += Vector3.Distance(c[i - 1], c[i]);
        return sum;
    }

    /// <summary>Distance in the ground plane from p to the rectangle [-hx, hx] x [-hz, hz].</summary>
    static float RectDistance(Vector2 p, float hx, float hz)
    {
        // Each axis counts only the part beyond the half extent, so a point inside the rectangle
        // has distance 0. With half extents 4 and 0.5, the point (4.5, 1) gives dx = dz = 0.5 and
        // a distance of about 0.707.
        float dx = MathF.Max(0f, MathF.Abs(p.X) - hx), dz = MathF.Max(0f, MathF.Abs(p.Y) - hz);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void A_path_round_a_wall_turns_at_the_walls_corners_eroded_by_the_radius(float yaw)
    {
        using var t = new NavTestWorld();
        Ground(12f);
        var centre = new Vector3(0f, 1f, 0f);
        Box(centre, new Vector3(8f, 2f, 1f), new Vector3(0f, yaw, 0f));
        Bake();
        Quaternion turn = Rotations.Euler(0f, yaw, 0f);
        // World and Local convert between the wall's own axes and the world. The expectations are
        // written once for an unturned wall and hold for the four yaw values.
        Vector3 World(float x, float z) => Vector3.Transform(new Vector3(x, 0f, z), turn);
        Vector2 Local(Vector3 w)
        {
            Vector3 l = Vector3.Transform(w, Quaternion.Inverse(turn));
            return new Vector2(l.X, l.Z);
        }

        var path = new NavMeshPath();
        // Both ends lie towards the wall's +X end, which makes that way round the shorter one:
        // about 9.5 against 16.8 round the other end. The check on p.X below depends on this.
        Vector3 start = World(2.5f, -4f), target = World(2f, 4f);
        Assert.True(NavMesh.CalculatePath(start, target, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        ReadOnlySpan<Vector3> c = path.corners;
        Near(start, c[0], 0.01f);
        Near(target, c[^1], 0.01f);
        // Cells turn a wall's edges into steps, so a corner may sit up to a couple of cells further out.
        Assert.InRange(c.Length, 4, 8);
        for (int i = 1; i < c.Length - 1; i++)
        {
            Vector2 p = Local(c[i]);
            // An inner corner sits about one radius from the wall: 0.02 less is tolerated, and up
            // to 0.25 more for the stepped outline. The square corner of the eroded wall, at
            // 0.707, still fits.
            Assert.InRange(RectDistance(p, 4f, 0.5f), 0.48f, 0.75f);
            Assert.True(p.X >= 4f - 0.05f, $"corner {p} is not round the wall's end");
        }
        for (int i = 1; i < c.Length; i++)
            for (int k = 0; k <= 50; k++)
            {
                // Good corners do not prove a good path, since a segment between two of them could
                // still cut across the wall. Each segment is therefore sampled at 51 points
                // including both ends, with a looser limit of 0.4 for chords that pass a corner.
                Vector2 p = Local(Vector3.Lerp(c[i - 1], c[i], k / 50f));
                Assert.True(RectDistance(p, 4f, 0.5f) >= 0.4f, $"the path passes {p} next to the wall");
            }
        // No longer than the way through the square corners of the eroded wall.
        float bound = Vector2.Distance(new Vector2(2.5f, -4f), new Vector2(4.5f, -1f)) + 2f +
                      Vector2.Distance(new Vector2(4.5f, 1f), new Vector2(2f, 4f));
        // The bound is √(2² + 3²) + 2 + √(2.5² + 3²), about 3.61 + 2 + 3.91 = 9.51. It catches a
        // path that clears the wall but wanders.
        Assert.True(Length(c) <= bound + 0.05f, $"length {Length(c)} > {bound}");
    }

    [Theory]
    [InlineData(0.2f, false, true)]
    [InlineData(0.4f, false, true)]
    [InlineData(0.4f, true, true)]
    [InlineData(0.45f, false, false)]
    [InlineData(0.6f, false, false)]
    [InlineData(0.6f, true, false)]
    public void A_step_up_to_the_climb_height_is_walked_and_a_higher_ledge_is_not(float height, bool fromTop, bool climbed)
    {
        using var t = new NavTestWorld();
        Ground(12f);
        // The block fills x from 2 to 9, so its ledge at x = 2 lies between the two endpoints. The
        // cases place the climb limit from 0.4, which is still walked, to below 0.45, and expect
        // the same limit going down as going up.
        Block(new Vector3(2f, 0f, -8f), new Vector3(9f, height, 8f));
        Bake();
        var low = new Vector3(-5f, 0f, 0f);
        var high = new Vector3(5f, height, 0f);
        var path = new NavMeshPath();
        // The call returns true for a partial path as well, so only the status tells a climbed
        // ledge from a blocked one.
        Assert.True(NavMesh.CalculatePath(fromTop ? high : low, fromTop ? low : high, NavMesh.AllAreas, path));
        if (climbed)
        {
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            Near(fromTop ? low : high, path.corners[^1], 1e-3f);
        }
        else
        {
            Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
            // It stops at the foot (or the brink) of the ledge, a radius back from it.
            Vector3 end = path.corners[^1];
            // The ledge is at x = 2, so the upper level ends at 2.5 and the lower one at 1.5. Both
            // endpoints have z = 0, which keeps the nearest point at z = 0 too.
            Near(fromTop ? new Vector3(2.5f, height, 0f) : new Vector3(1.5f, 0f, 0f), end, 0.02f);
        }
    }

    /// <summary>
    /// Pairs of a target and the point where the path should end. The start island spans x from -10
    /// to -1, so its walkable part runs from -9.5 to -1.5. The target's z carries over to the end
    /// point because it lies within the island's range.
    /// </summary>
    public static TheoryData<Vector3, Vector3> UnreachableTargets => new()
    {
        // On the other island: the nearest reachable point is at this island's edge, a radius in.
        { new Vector3(5f, 0f, 2f), new Vector3(-1.5f, 0f, 2f) },
        // High in the air over the gap.
        { new Vector3(0f, 50f, -3f), new Vector3(-1.5f, 0f, -3f) },
        // Off every mesh beyond the far end.
        { new Vector3(-30f, 0f, 1f), new Vector3(-9.5f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(UnreachableTargets))]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_reachable_point(Vector3 target, Vector3 end)
    {
        using var t = new NavTestWorld();
        // Two slabs with their tops at height 0 and a gap two units wide between them. No ground
        // joins them, so the second can be seen by a query but not reached from the first.
        Block(new Vector3(-10f, -1f, -10f), new Vector3(-1f, 0f, 10f));
        Block(new Vector3(1f, -1f, -10f), new Vector3(10f, 0f, 10f));
        Bake();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6f, 0f, 0f), target, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Near(end, path.corners[^1], 0.01f);
    }

    /// <summary>
    /// The starts are far away, one unit beyond the slab's edge, three units below it, and at z =
    /// 9.8. The last is over the slab but inside the rim lost to the radius, which begins at 9.5,
    /// so a start 0.3 off the mesh is not pulled onto it.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 50f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-5f, -3f, 0f)]
    [InlineData(-5f, 0f, 9.8f)]
    public void A_start_off_the_mesh_gives_an_invalid_path(float x, float y, float z)
    {
        using var t = new NavTestWorld();
        Block(new Vector3(-10f, -1f, -10f), new Vector3(-1f, 0f, 10f));
        Bake();
        var path = new NavMeshPath();
        // The target is on the mesh in all cases, so the failure can only come from the start.
        Assert.False(NavMesh.CalculatePath(new Vector3(x, y, z), new Vector3(-5f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.cornerCount);
    }

    [Fact]
    public void A_bake_without_walkable_ground_gives_an_empty_mesh()
    {
        using var t = new NavTestWorld();
        var trigger = Ground();
        // The ground, the block and the tilted plate each drop out for a different reason: a
        // trigger, a layer that is not collected by default, and a slope of 70 degrees. If any one
        // of them were baked, the mesh would not be empty.
        trigger.isTrigger = true;
        Block(new Vector3(-2f, 0f, -2f), new Vector3(2f, 1f, 2f), layer: 2);
        Box(new Vector3(0f, 1f, 0f), new Vector3(3f, 0.2f, 3f), new Vector3(70f, 0f, 0f));
        NavMeshSurface s = Bake();
        Assert.True(s.navMeshData!.isEmpty);
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, new Vector3(1f, 0f, 1f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out NavMeshHit hit, 100f, NavMesh.AllAreas));
        Assert.False(hit.hit);
    }

    [Fact]
    public void Queries_with_no_surface_at_all_fail_quietly()
    {
        using var t = new NavTestWorld();
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 10f, NavMesh.AllAreas));
    }

    /// <summary>
    /// Two points and a sampling distance. The last row has finite points and only a negative
    /// distance, so it constrains the sampling and not the path.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> BadQueries => new()
    {
        { new Vector3(float.NaN, 0f, 0f), Vector3.One, 5f },
        { Vector3.Zero, new Vector3(0f, float.PositiveInfinity, 0f), 5f },
        { new Vector3(float.NegativeInfinity), Vector3.Zero, float.NaN },
        { Vector3.Zero, Vector3.One, -1f },
    };

    [Theory]
    [MemberData(nameof(BadQueries))]
    public void Input_that_is_not_finite_fails_without_throwing(Vector3 a, Vector3 b, float distance)
    {
        using var t = new NavTestWorld();
        Ground();
        Bake();
        var path = new NavMeshPath();
        // Both queries run before anything is asserted, so an exception from either fails the test
        // whichever of the conditions below apply to the row.
        bool pathFound = NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
        bool sampled = NavMesh.SamplePosition(a, out _, distance, NavMesh.AllAreas);
        if (!NavMesh.Finite(a) || !NavMesh.Finite(b)) Assert.False(pathFound);
        // Written as a negated comparison because NaN >= 0 is false: a NaN distance is caught
        // here, where distance < 0 would let it through.
        if (!NavMesh.Finite(a) || !(distance >= 0f)) Assert.False(sampled);
    }

    [Fact]
    public void Sampling_finds_the_nearest_point_within_reach_on_the_walkable_ground()
    {
        using var t = new NavTestWorld();
        Ground();
        Block(new Vector3(-1f, 0f, -1f), new Vector3(1f, 3f, 1f));
        Bake();
        Assert.True(NavMesh.SamplePosition(new Vector3(4f, 1.5f, 2f), out NavMeshHit hit, 2f, NavMesh.AllAreas));
        Assert.True(hit.hit);
        Near(new Vector3(4f, 0f, 2f), hit.position);
        Assert.Equal(1.5f, hit.distance, 3);
        Near(Vector3.UnitY, hit.normal);
        // The same point is 1.5 above the ground, so a reach of 2 finds it and a reach of 1 does
        // not. The next query shows that an area mask of 0 matches nothing, even for a point on
        // the mesh.
        Assert.False(NavMesh.SamplePosition(new Vector3(4f, 1.5f, 2f), out _, 1f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(4f, 0f, 2f), out _, 1f, 0));
        // Inside the pillar's eroded rim the nearest ground is a radius from its face.
        Assert.True(NavMesh.SamplePosition(new Vector3(0.2f, 0f, 1.2f), out hit, 2f, NavMesh.AllAreas));
        Near(new Vector3(0.2f, 0f, 1.5f), hit.position);
    }

    [Fact]
    public void A_path_object_is_reused_and_its_corners_copy_out()
    {
        using var t = new NavTestWorld();
        Ground();
        Block(new Vector3(-3f, 0f, -0.5f), new Vector3(3f, 2f, 0.5f));
        Bake();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f), NavMesh.AllAreas, path));
        int n = path.cornerCount;
        // The start, at least two turns round one end of the wall, and the target.
        Assert.True(n >= 4);
        var few = new Vector3[2];
        // An array that is too short gets the first corners, and the return value is the number
        // written, not the number the path has.
        Assert.Equal(2, path.GetCornersNonAlloc(few));
        Assert.Equal(path.corners[1], few[1]);
        var all = new Vector3[10];
        Assert.Equal(n, path.GetCornersNonAlloc(all));
        // This second route runs beside the wall and is straight. A count of 2 shows that corners
        // of the longer first path do not linger in the reused object.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0f, -4f), new Vector3(-5f, 0f, -2f), NavMesh.AllAreas, path));
        Assert.Equal(2, path.cornerCount);
        path.ClearCorners();
        Assert.Equal(0, path.corners.Length);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }
    /// <summary>
    /// A point within the on-mesh slack of a neighbouring region is located there and clamped onto it: the search then
    /// crosses a shared edge from a start lying on it to a goal lying on it too.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0.95f, 0f)]
    [InlineData(0.5f, 0.01f)]
    [InlineData(0.5f, -0.01f)]
    public void A_path_along_a_shared_edge_into_the_neighbour_goes_straight(float along, float shift)
    {
        using var t = new NavTestWorld();
        Ground(8f);
        Block(new Vector3(-1f, 0f, -1.5f), new Vector3(1.5f, 2f, 1f));
        Block(new Vector3(3f, 0f, 2f), new Vector3(4f, 2f, 5f));
        NavRegionMesh mesh = Bake().navMeshData!.mesh!;
        var path = new NavMeshPath();
        int checkedPortals = 0;
        for (int r = 0; r < mesh.rectCount; r++)
        {
            NavRect rect = mesh.rects[r];
            // A region's portals are one consecutive run in the shared array, starting at
            // firstPortal.
            for (int k = rect.firstPortal; k < rect.firstPortal + rect.portalCount; k++)
            {
                NavPortal p = mesh.portals[k];
                float c = mesh.SideCoordinate(r, p.side);
                float u = p.lo + (p.hi - p.lo) * along;
                // Even sides have a constant x and run along z; odd sides are the other way round.
                // That decides which axis takes the side's coordinate c and which takes the
                // position u along the portal.
                bool xSide = (p.side & 1) == 0;
                var start = xSide ? new Vector3(c, 0f, u) : new Vector3(u, 0f, c);
                Vector3 goal = start + (xSide ? new Vector3(0f, 0f, shift) : new Vector3(shift, 0f, 0f));
                mesh.search.Compute(r, start, p.neighbor, goal, goal, path);
                float length = Length(path.corners);
                // The path may be no longer than the shift itself, or practically zero when start
                // and goal coincide. A detour by way of a portal's end would exceed this.
                Assert.True(length < MathF.Abs(shift) + 1e-4f, $"region {r} side {p.side}: {string.Join(" ", path.corners.ToArray())}");
                checkedPortals++;
            }
        }
        // Guards against passing without checking anything: the two blocks must split the ground
        // into enough regions to give at least five portals.
        Assert.True(checkedPortals > 4);
    }
}
