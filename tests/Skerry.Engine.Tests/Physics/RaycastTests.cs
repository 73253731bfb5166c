/*
 * Checks the ray query of the physics engine against box, sphere, capsule and mesh colliders whose
 * hit distance, point and normal can be worked out by hand. Each test opens its own world, places
 * colliders through the PhysicsScene helpers, casts with Physics.Raycast and compares the answer.
 * The world must exist before a collider is added, and its disposal at the end of the test keeps
 * its colliders out of the next one. Several tests change a node, layer or shape between two rays,
 * and whether a Step stands between them is part of what is being checked. Refused input, such as
 * NaN rays or zero-sized shapes, must give no hit.
 */
using System.Numerics;
using static Skerry.Engine.Tests.PhysicsScene;

namespace Skerry.Engine.Tests;

/// <summary>
/// The distance 4.5 recurs because a default box, sphere or upright capsule reaches 0.5 from its
/// centre along z, so one centred at z 5 is entered at 4.5 by a ray from the origin along +z.
/// </summary>
public class RaycastTests
{
    /// <summary>
    /// Expected values come from plain geometry. The box turned 30 degrees is entered at 5 − 0.5 /
    /// cos 30°, about 4.423. For the mirrored box the front face would be met 2 × 0.5 / cos 30° =
    /// 1.155 before the centre but the side face only 0.5 / sin 30° = 1 before it, so the side is
    /// entered last and gives 4. The capsule raised to y 0.8 has its lower cap centred at y 0.3, so
    /// the ray passes 0.3 below that centre and enters √(0.25 − 0.09) = 0.4 before it, at 4.6.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, float, Vector3> ShapeCases => new()
    {
        // kind, node position, node euler, node scale, ray origin, ray direction, expected distance, expected normal
        { "box", new(0, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "box", new(0, 0, 5), new(0, 30, 0), Vector3.One, Vector3.Zero, Vector3.UnitZ, 5f - 0.5f / MathF.Cos(MathF.PI / 6), new(-0.5f, 0, -MathF.Sqrt(3) / 2) },
        // Rotated 90 degrees about y with scale (4, 1, 0.5): local x (half 2) lies along world z, local z (half 0.25) along x.
        { "box", new(0, 0, 5), new(0, 90, 0), new(4, 1, 0.5f), Vector3.Zero, Vector3.UnitZ, 3f, -Vector3.UnitZ },
        { "box", new(0, 0, 5), new(0, 90, 0), new(4, 1, 0.5f), new(-5, 0, 5), Vector3.UnitX, 4.75f, -Vector3.UnitX },
        { "box", new(0, 0, 5), new(0, 90, 0), new(4, 1, 0.5f), new(-5, 0, 6.5f), Vector3.UnitX, 4.75f, -Vector3.UnitX },
        // A mirroring scale keeps the normal pointing out of the box; half depth 1 makes the ray enter by the side face.
        { "box", new(0, 0, 5), new(0, 30, 0), new(-1, 1, 2), Vector3.Zero, Vector3.UnitZ, 4f, new(MathF.Sqrt(3) / 2, 0, -0.5f) },
        { "sphere", new(0, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "sphere", new(0, 0, 5), new(10, 20, 30), Vector3.One, new(0, 0, -3), new(0, 0, 1), 7.5f, -Vector3.UnitZ },
        // Non-uniform scale: the largest axis (3) scales the radius to 1.5.
        { "sphere", new(0, 0, 5), Vector3.Zero, new(1, 3, 1), Vector3.Zero, Vector3.UnitZ, 3.5f, -Vector3.UnitZ },
        { "capsule", new(0, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "capsule", new(0, 0.8f, 5), Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.UnitZ, 4.6f, new(0, -0.6f, -0.8f) },
        // Lying along x after 90 degrees about z; a ray down at x 0.8 meets the end cap centred at x 0.5.
        { "capsule", new(0, 0, 5), new(0, 0, 90), Vector3.One, new(0, 5, 5), -Vector3.UnitY, 4.5f, Vector3.UnitY },
        { "capsule", new(0, 0, 5), new(0, 0, 90), Vector3.One, new(0.8f, 5, 5), -Vector3.UnitY, 4.6f, new(0.6f, 0.8f, 0) },
        // Scale (2, 3, 1): height 6 along y, radius 0.5 × max(2, 1) = 1.
        { "capsule", new(0, 0, 5), Vector3.Zero, new(2, 3, 1), Vector3.Zero, Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "capsule", new(0, 0, 5), Vector3.Zero, new(2, 3, 1), new(0, 10, 5), -Vector3.UnitY, 7f, Vector3.UnitY },
        { "mesh", Vector3.Zero, Vector3.Zero, Vector3.One, new(0.3f, 5, -0.2f), -Vector3.UnitY, 5f, Vector3.UnitY },
        // 90 degrees about x turns the quad's +y face to +z.
        { "mesh", Vector3.Zero, new(90, 0, 0), Vector3.One, new(0.5f, 0.5f, 5), -Vector3.UnitZ, 5f, Vector3.UnitZ },
        { "mesh", new(0, 0, 0), new(0, 45, 0), new(3, 1, 1), new(2.5f / MathF.Sqrt(2), 2, -2.5f / MathF.Sqrt(2)), -Vector3.UnitY, 2f, Vector3.UnitY },
    };

    /// <summary>
    /// The arguments follow the column order of ShapeCases, so a new row needs all eight values,
    /// with the distance in world units along the normalised direction.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Each_shape_is_hit_at_its_surface_when_rotated_and_scaled(string kind, Vector3 position, Vector3 euler, Vector3 scale,
        Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var world = NewWorld();
        Collider c = AddKind(kind, position, euler, scale);

        Assert.True(Physics.Raycast(origin, direction, out RaycastHit hit));
        Assert.Same(c, hit.collider);
        Assert.Same(c.node, hit.node);
        AssertNear(distance, hit.distance);
        // The expected normal is normalised here, so a row may give it at any length, while the
        // normal from the hit must already be a unit vector.
        AssertNear(Vector3.Normalize(normal), hit.normal);
        // The point is checked against the expected distance rather than the reported one, so a
        // point and a distance that are wrong in the same way can't agree with each other.
        AssertNear(origin + Vector3.Normalize(direction) * distance, hit.point);
    }

    /// <summary>
    /// Scaling a parent after the child's rotation shears the box, which no single position,
    /// rotation and scale can describe. The collider therefore has to be tested with the full
    /// matrix, and an approximation by a turned, scaled box would fail here.
    /// </summary>
    [Fact]
    public void A_box_under_a_non_uniformly_scaled_parent_is_the_exact_sheared_shape()
    {
        using var world = NewWorld();
        var parent = new SceneObject("parent");
        parent.node.localScale = new Vector3(2, 1, 1);
        BoxCollider box = Add<BoxCollider>(Vector3.Zero, new Vector3(0, 45, 0));
        box.node.SetParent(parent.node, false);
        // The local rotation is set again after parenting, so the box has exactly 45 degrees below
        // the parent's scale whatever the change of parent did to it.
        box.node.localEulerAngles = new Vector3(0, 45, 0);
        // In xz the box becomes a rhombus with corners (±√2, 0) and (0, ±√2/2).
        float s = MathF.Sqrt(2f);

        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out RaycastHit corner));
        // The ray runs into the corner at z −√2/2, so the distance is 5 − 0.707 = 4.293. The
        // parent's scale acts on x only and leaves this value alone.
        AssertNear(5f - s / 2f, corner.distance);

        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0.1f), Vector3.UnitX, out RaycastHit edge));
        // At z 0.1 the rhombus reaches (0.707 − 0.1) × 2 = 1.214 to each side, since x is
        // stretched by 2, so the ray from x −5 enters at 3.786.
        AssertNear(5f - (s / 2f - 0.1f) * 2f, edge.distance);
        // The edge runs from (−√2, 0) to (0, √2/2), along (s, s/2) in xz, and (−s/2, s) is
        // perpendicular to it and points outwards.
        AssertNear(Vector3.Normalize(new Vector3(-s / 2f, 0, s)), edge.normal);

        // Just outside the rhombus but inside its bounding box.
        Assert.False(Physics.Raycast(new Vector3(-1.2f, 5, -0.5f), -Vector3.UnitY, 10f));
        // A point is inside the rhombus when |x| / 2 + |z| is at most 0.707. Here it is 0.6 + 0.5
        // = 1.1, yet x and z each lie within the bounds of ±1.414 and ±0.707, so a hit would mean
        // that only the bounds were tested.
        Assert.True(box.bounds.Contains(new Vector3(-1.2f, 0, -0.5f)));
    }

    /// <summary>
    /// Under scale (1, 2, 1) the local normal (0, 1, −1) must be divided by the scale, giving (0,
    /// 0.5, −1), which is along (0, 1, −2). Multiplying by the scale as for a direction would give
    /// (0, 2, −1), which isn't perpendicular to the surface.
    /// </summary>
    [Fact]
    public void A_tilted_mesh_under_non_uniform_scale_gets_the_inverse_transpose_normal()
    {
        using var world = NewWorld();
        var slope = Add<MeshCollider>(Vector3.Zero, scale: new Vector3(1, 2, 1));
        slope.sharedMesh = Slope();

        // World plane y = 2z.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0.5f), -Vector3.UnitY, out RaycastHit hit));
        // At z 0.5 the plane y = 2z is at height 1, so the ray from y 10 travels 9.
        AssertNear(9f, hit.distance);
        AssertNear(Vector3.Normalize(new Vector3(0, 1, -2f)), hit.normal);
    }

    [Fact]
    public void Meshes_are_hit_from_the_front_only_and_solids_not_from_inside()
    {
        using var world = NewWorld();
        AddKind("mesh", Vector3.Zero);
        // The quad faces +y, so this ray from below meets its back and passes through.
        Assert.False(Physics.Raycast(new Vector3(0, -5, 0), Vector3.UnitY));

        // The box and sphere sit at y 10, away from the quad at y 0. The box reaches 1 from its
        // centre, so the next ray starts inside it.
        BoxCollider box = Add<BoxCollider>(new Vector3(0, 10, 0), scale: new Vector3(2, 2, 2));
        Add<SphereCollider>(new Vector3(0, 10, 5));
        // From inside the box: the box is not hit, the sphere behind it is.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitZ, out RaycastHit hit));
        Assert.IsType<SphereCollider>(hit.collider);
        AssertNear(4.5f, hit.distance);
        Assert.NotSame(box, hit.collider);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_ray_starting_inside_a_round_solid_does_not_hit_it(string kind)
    {
        using var world = NewWorld();
        AddKind(kind, Vector3.Zero);
        // The start is off the centre but well within the radius of 0.5, so the ray can only meet
        // the surface on its way out, which doesn't count as a hit.
        Assert.False(Physics.Raycast(new Vector3(0, 0.1f, 0.1f), Vector3.UnitZ));
        // The ray from outside proves that the collider is there, so the miss above comes from the
        // starting point alone.
        Assert.True(Physics.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ));
    }

    /// <summary>
    /// The colliders are added from far to near, so a query that kept the first one found would
    /// return "far".
    /// </summary>
    [Fact]
    public void The_nearest_hit_wins_whatever_the_creation_order_and_distance_is_in_world_units()
    {
        using var world = NewWorld();
        Add<BoxCollider>(new Vector3(0, 0, 20), name: "far");
        Add<SphereCollider>(new Vector3(0, 0, 10), name: "middle");
        Add<CapsuleCollider>(new Vector3(0, 0, 5), name: "near");

        // The direction has length 7. The distance must still be 4.5, not the 4.5 / 7 = 0.643 that
        // a ray parameter measured in direction lengths would give.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 7), out RaycastHit hit));
        Assert.Equal("near", hit.collider!.name);
        AssertNear(4.5f, hit.distance);
    }

    /// <summary>
    /// The square of these short lengths falls below the smallest normal float, about 1.18e-38:
    /// 1e-20 squared is 1e-40, which is held with fewer significant bits. Dividing by a length
    /// taken from such a square gives a direction that is slightly off unit length, and the
    /// distance and point would then drift.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1e-19f)]
    [InlineData(1e-20f)]
    [InlineData(3e-20f)]
    public void A_very_short_direction_is_made_a_unit_one_and_the_hit_lies_where_it_should(float length)
    {
        using var world = NewWorld();
        Add<BoxCollider>(new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, length), out RaycastHit hit, 10f));
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(4.5f, hit.point.Z, 4);
    }

    /// <summary>
    /// The front face is at exactly 4.5, so the middle case tests the boundary itself and 4.4 falls
    /// just short of it.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.5f, true)]
    [InlineData(100f, true)]
    public void Max_distance_bounds_the_ray_inclusively(float maxDistance, bool hits)
    {
        using var world = NewWorld();
        Add<BoxCollider>(new Vector3(0, 0, 5));
        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance));
        // The overload that takes a Ray must keep the same limit as the one that takes an origin
        // and a direction.
        Assert.Equal(hits, Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance));
    }

    /// <summary>
    /// Layer n is hit when bit n of the mask is set. The default mask lacks bit 2 but has bit 31,
    /// the sign bit of an int, so a mask test that asks for a result above zero would lose layer
    /// 31. A mask of 0 hits nothing.
    /// </summary>
    [Theory]
    [InlineData(0, Physics.DefaultRaycastLayers, true)]
    [InlineData(2, Physics.DefaultRaycastLayers, false)]
    [InlineData(2, Physics.AllLayers, true)]
    [InlineData(2, 1 << 2, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, 1 << 3, false)]
    [InlineData(31, Physics.DefaultRaycastLayers, true)]
    [InlineData(5, 0, false)]
    public void Layer_masks_filter_hits_and_the_default_leaves_out_layer_2(int layer, int mask, bool hits)
    {
        using var world = NewWorld();
        Add<BoxCollider>(new Vector3(0, 0, 5), layer: layer);
        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask));
    }

    /// <summary>
    /// No step runs between the change and the second ray, so the query has to see the current
    /// layer and not one noted when the collider was added.
    /// </summary>
    [Fact]
    public void A_layer_changed_at_run_time_applies_to_the_next_query()
    {
        using var world = NewWorld();
        BoxCollider box = Add<BoxCollider>(new Vector3(0, 0, 5), layer: 8);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 8));
        box.sceneObject.layer = 9;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 8));
    }

    /// <summary>
    /// The boxes stand in line at z 2, 4, 6 and 8, with the solid one last, so its name in the hit
    /// proves that all three before it were passed over.
    /// </summary>
    [Fact]
    public void Triggers_disabled_colliders_and_inactive_objects_are_not_hit()
    {
        using var world = NewWorld();
        BoxCollider trigger = Add<BoxCollider>(new Vector3(0, 0, 2), name: "trigger");
        trigger.isTrigger = true;
        BoxCollider disabled = Add<BoxCollider>(new Vector3(0, 0, 4), name: "disabled");
        disabled.enabled = false;
        BoxCollider inactive = Add<BoxCollider>(new Vector3(0, 0, 6), name: "inactive");
        inactive.sceneObject.SetActive(false);
        Add<BoxCollider>(new Vector3(0, 0, 8), name: "solid");

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("solid", hit.collider!.name);

        disabled.enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("disabled", hit.collider!.name);

        inactive.sceneObject.SetActive(true);
        // The box at z 4 is switched off again because it would otherwise hide the one at z 6 that
        // is now active.
        disabled.enabled = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("inactive", hit.collider!.name);
    }

    /// <summary>
    /// Destroy takes effect at the end of the frame, so the object still answers queries until the
    /// Step that completes it.
    /// </summary>
    [Fact]
    public void A_destroyed_collider_is_hit_until_the_end_of_its_frame_only()
    {
        using var world = NewWorld();
        BoxCollider box = Add<BoxCollider>(new Vector3(0, 0, 5));
        SceneObject.Destroy(box.sceneObject);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    /// <summary>
    /// No Step runs in this test, so each ray must work from the node's present world transform,
    /// including changes made only to its parent.
    /// </summary>
    [Fact]
    public void Queries_follow_a_moved_node_or_parent_at_once()
    {
        using var world = NewWorld();
        var parent = new SceneObject("parent");
        SphereCollider sphere = Add<SphereCollider>(Vector3.Zero);
        sphere.node.SetParent(parent.node);
        sphere.node.localPosition = new Vector3(0, 0, 5);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        AssertNear(4.5f, hit.distance);

        sphere.node.localPosition = new Vector3(0, 0, 8);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        AssertNear(7.5f, hit.distance);

        parent.node.position = new Vector3(0, 3, 0);
        // The parent's move lifts the sphere to y 3, far beyond its radius of 0.5 from a ray along
        // y 0.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(Physics.Raycast(new Vector3(0, 3, 0), Vector3.UnitZ, out hit));
        AssertNear(7.5f, hit.distance);

        // The halved z scale brings the centre from z 8 to 4. The radius stays 0.5 because it
        // follows the largest axis scale, which is still 1, so the hit is at 3.5 and not 3.75.
        parent.node.localScale = new Vector3(1, 1, 0.5f);
        Assert.True(Physics.Raycast(new Vector3(0, 3, 0), Vector3.UnitZ, out hit));
        AssertNear(3.5f, hit.distance);
    }

    [Fact]
    public void Shape_fields_set_after_adding_are_seen_and_later_edits_by_the_next_step()
    {
        using var world = NewWorld();
        BoxCollider box = Add<BoxCollider>(new Vector3(0, 0, 10));
        // A depth of 4 centred at z 10 puts the front face at 10 − 2 = 8, and the later depth of
        // 10 puts it at 10 − 5 = 5.
        box.size = new Vector3(1, 1, 4);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        AssertNear(8f, hit.distance);

        box.size = new Vector3(1, 1, 10);
        Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        AssertNear(5f, hit.distance);

        // A size of zero takes the collider out of queries even though it was hit before.
        box.size = Vector3.Zero;
        Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    /// <summary>A collider ahead on +z, hit first at one distance and, once edited, at another.</summary>
    public static TheoryData<string, float, float> ShapeEdits => new()
    {
        { "box size", 8f, 5f },
        { "box center", 8f, 6f },
        { "sphere radius", 9.5f, 8f },
        { "sphere center", 9.5f, 6.5f },
        { "capsule radius", 9.5f, 9f },
        { "capsule height", 9f, 7f },
        { "capsule direction", 9.5f, 9f },
        { "capsule center", 9.5f, 7.5f },
    };

    /// <summary>
    /// The first word of the edit picks the collider and the whole text picks the change, which is
    /// held in a delegate so that it can run between the two rays. A name without its own branch
    /// falls through to the centre edit of its shape.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeEdits))]
    public void An_edit_of_any_shape_property_is_seen_by_the_next_query_without_a_step(string edit, float before, float after)
    {
        using var world = NewWorld();
        var at = new Vector3(0, 0, 10);
        Action change;
        switch (edit.Split(' ')[0])
        {
            case "box":
            {
                var box = Add<BoxCollider>(at);
                box.size = new Vector3(1, 1, 4);
                // The front face starts at 10 − 2 = 8. Growing the depth to 10 moves it to 5, and
                // shifting the centre by −2 moves it to 6.
                change = edit == "box size" ? () => box.size = new Vector3(1, 1, 10) : () => box.center = new Vector3(0, 0, -2);
                break;
            }
            case "sphere":
            {
                var sphere = Add<SphereCollider>(at);
                change = edit == "sphere radius" ? () => sphere.radius = 2f : () => sphere.center = new Vector3(0, 0, -3);
                break;
            }
            default:
            {
                var capsule = Add<CapsuleCollider>(at);
                // The capsule must lie along z before its height is edited. Upright, it would show
                // the ray only its radius, and a new height would leave the distance at 9.5. Lying
                // down it goes from 10 − 1 = 9 to 10 − 3 = 7.
                if (edit == "capsule height") capsule.direction = 2;
                change = edit switch
                {
                    "capsule radius" => () => capsule.radius = 1f,
                    "capsule height" => () => capsule.height = 6f,
                    "capsule direction" => () => capsule.direction = 2,
                    _ => () => capsule.center = new Vector3(0, 0, -2),
                };
                break;
            }
        }
        // The steps and the first ray come before the edit, so any shape data kept from them is
        // out of date when the second ray runs.
        Step(2);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        AssertNear(before, hit.distance);
        change();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        AssertNear(after, hit.distance);
    }

    /// <summary>
    /// Each row spoils one argument and leaves the others good. The direction of length 1e-30
    /// counts as zero because its square, 1e-60, underflows to 0 in a float, unlike the short
    /// lengths accepted elsewhere in these tests.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> BadRays => new()
    {
        { new(float.NaN, 0, 0), Vector3.UnitZ, 100f },
        { new(0, float.PositiveInfinity, 0), Vector3.UnitZ, 100f },
        { Vector3.Zero, new(0, 0, float.NaN), 100f },
        { Vector3.Zero, new(0, 0, float.NegativeInfinity), 100f },
        { Vector3.Zero, Vector3.Zero, 100f },
        { Vector3.Zero, new(0, 0, 1e-30f), 100f },
        { Vector3.Zero, Vector3.UnitZ, -1f },
        { Vector3.Zero, Vector3.UnitZ, float.NaN },
        { Vector3.Zero, Vector3.UnitZ, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void Bad_rays_report_no_hit(Vector3 origin, Vector3 direction, float maxDistance)
    {
        using var world = NewWorld();
        // The box is 100 wide and high, so a ray with a usable direction along +z would hardly
        // miss it, and the missing hit must come from the bad value.
        Add<BoxCollider>(new Vector3(0, 0, 5), scale: new Vector3(100, 100, 1));
        Assert.False(Physics.Raycast(origin, direction, out RaycastHit hit, maxDistance));
        // A refused ray must also leave the hit empty, so that a caller who reads it finds no
        // collider.
        Assert.Null(hit.collider);
        Assert.False(Physics.Raycast(new Ray(origin, direction), maxDistance));
    }

    [Fact]
    public void A_tiny_direction_is_normalised_rather_than_refused()
    {
        using var world = NewWorld();
        Add<BoxCollider>(new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 1e-10f), out RaycastHit hit));
        AssertNear(4.5f, hit.distance);
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below. Only "nan" relies on the
    /// default branch, so a misspelt name would silently run the NaN test.
    /// </summary>
    public static TheoryData<string> ZeroSized => new() { "box size", "box scale", "sphere radius", "sphere scale", "capsule radius", "capsule direction", "mesh none", "mesh empty", "mesh bad indices", "nan" };

    [Theory]
    [MemberData(nameof(ZeroSized))]
    public void Zero_sized_and_invalid_colliders_are_never_hit(string what)
    {
        using var world = NewWorld();
        var p = new Vector3(0, 0, 5);
        switch (what)
        {
            // Only the height is zero. The ray along y 0 runs within the plane of the flattened
            // box, where a slab test that accepts equal bounds could still report a hit.
            case "box size": Add<BoxCollider>(p).size = new Vector3(1, 0, 1); break;
            case "box scale": Add<BoxCollider>(p, scale: new Vector3(1, 1, 0)); break;
            case "sphere radius": Add<SphereCollider>(p).radius = 0f; break;
            case "sphere scale": Add<SphereCollider>(p, scale: Vector3.Zero); break;
            case "capsule radius": Add<CapsuleCollider>(p).radius = -1f; break;
            // Directions 0 to 2 name the axes, so 3 names none and the capsule has no valid shape.
            case "capsule direction": Add<CapsuleCollider>(p).direction = 3; break;
            case "mesh none": Add<MeshCollider>(p); break;
            case "mesh empty": Add<MeshCollider>(p).sharedMesh = new Mesh(); break;
            // With a single vertex, index 5 is past the end and −1 is before the start, so the
            // triangle must be dropped without an exception.
            case "mesh bad indices": Add<MeshCollider>(p).sharedMesh = new Mesh { vertices = [Vector3.Zero], triangles = [0, 5, -1] }; break;
            default: Add<SphereCollider>(p).center = new Vector3(float.NaN, 0, 0); break;
        }
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        // The overlap query has to leave the collider out as well. Its sphere of radius 10 is
        // centred on the collider, so distance can't be the reason for the count of 0.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(p, 10f, new Collider[4]));
        // The ray is repeated after a step to show that the frame's update neither throws on the
        // invalid shape nor makes it hittable.
        Step();
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Without_a_world_or_colliders_nothing_is_hit()
    {
        // This is a precondition: a world left current by an earlier test would fail here, before
        // the queries without a world are tried.
        Assert.Null(World.Current);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, new Collider[1]));
        using var world = NewWorld();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    /// <summary>
    /// Each original gets a shape unlike the default, for which a copy at z 20 would be hit at
    /// 19.5. Copied properly, the box starts at 20 − 2 = 18, the sphere at 20 − 2 = 18 and the
    /// capsule lying along z at 20 − 3 = 17.
    /// </summary>
    [Theory]
    [InlineData("box", 18f)]
    [InlineData("sphere", 18f)]
    [InlineData("capsule", 17f)]
    public void An_instantiated_copy_keeps_its_shape_and_is_hit_where_it_was_placed(string kind, float distance)
    {
        using var world = NewWorld();
        Collider original;
        switch (kind)
        {
            case "box":
                var box = Add<BoxCollider>(new Vector3(0, 0, 5));
                box.size = new Vector3(1, 1, 4);
                original = box;
                break;
            case "sphere":
                var sphere = Add<SphereCollider>(new Vector3(0, 0, 5));
                sphere.radius = 2f;
                original = sphere;
                break;
            default:
                var capsule = Add<CapsuleCollider>(new Vector3(0, 0, 5));
                capsule.direction = 2;
                capsule.height = 6f;
                original = capsule;
                break;
        }
        SceneObject copy = SceneObject.Instantiate(original.sceneObject, new Vector3(0, 0, 20), Quaternion.Identity);
        // The original at z 5 stands in front of the copy and would take the hit. It is disabled
        // only after the copy is made, so the copy is taken from an enabled collider.
        original.enabled = false;

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(copy.GetComponent<Collider>(), hit.collider);
        AssertNear(distance, hit.distance);
    }
}
