/*
 * Tests sphere and box overlap queries on single shapes whose gaps are known by hand, then the
 * rules for result order, full buffers, filtering, point-sized queries and invalid input. Make
 * turns a setup name from the case tables into one collider at the origin, and the two theories
 * query around it. Cases mostly come in pairs just either side of contact, so a test that only
 * compared bounding boxes, or ignored scale or rotation, would fail. Each test builds its own
 * world, so nothing carries over.
 */
using System.Numerics;
using static Skerry.Engine.Tests.PhysicsScene;

namespace Skerry.Engine.Tests;

public class OverlapTests
{
    /// <summary>The colliders the cases name, all at the origin.</summary>
    static Collider Make(string setup)
    {
        switch (setup)
        {
            case "box rot45": return Add<BoxCollider>(Vector3.Zero, new Vector3(0, 45, 0));
            // Half extents in world: x 0.25, y 0.5, z 2.
            case "box scaled": return Add<BoxCollider>(Vector3.Zero, new Vector3(0, 90, 0), new Vector3(4, 1, 0.5f));
            case "capsule x":
            {
                // The quarter turn about z lays the capsule's y axis along x. Half the height less
                // the radius, 2 - 0.5, gives the segment end at 1.5.
                var c = Add<CapsuleCollider>(Vector3.Zero, new Vector3(0, 0, 90));
                c.height = 4f; // segment x in [-1.5, 1.5], radius 0.5
                return c;
            }
            // The radius takes the larger of the x and z scales, 0.5 * 2 = 1, and the height takes
            // y, 2 * 3 = 6, leaving 3 - 1 = 2 for the segment's half length.
            case "capsule scaled": return Add<CapsuleCollider>(Vector3.Zero, scale: new Vector3(2, 3, 1)); // segment y in [-2, 2], radius 1
            // A sphere stays round under uneven scale and takes the largest factor: 0.5 * 3.
            case "sphere scaled": return Add<SphereCollider>(Vector3.Zero, scale: new Vector3(1, 3, 1)); // radius 1.5
            case "mesh": return AddKind("mesh", Vector3.Zero);
            // Reached by "mesh scaled", and by any misspelt name as well. The flat quad reaches 3
            // along its long axis, which the turn points towards (1, 0, -1).
            default: return AddKind("mesh", Vector3.Zero, new Vector3(0, 45, 0), new Vector3(3, 1, 1));
        }
    }

    /// <summary>
    /// The sine and cosine of 45 degrees: multiplying by it places a point at a given distance
    /// along the turned quad's long axis.
    /// </summary>
    static readonly float D = 1f / MathF.Sqrt(2f);

    /// <summary>
    /// Columns are setup, centre, radius and whether they touch. For "box rot45" an edge of the box
    /// points along x at 0.7071, leaving a gap of 0.2929 to x 1, so 0.3 touches and 0.28 does not.
    /// For "mesh" at (1.2, 0.1) the nearest point is the edge at x 1, sqrt(0.04 + 0.01) = 0.2236
    /// away, between 0.2 and 0.25.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> SphereCases => new()
    {
        { "box rot45", new(1, 0, 0), 0.3f, true },
        { "box rot45", new(1, 0, 0), 0.28f, false },
        // Inside the bounding box of the turned box, 0.3485 from its face.
        { "box rot45", new(0.6f, 0, 0.6f), 0.3f, false },
        { "box rot45", new(0.6f, 0, 0.6f), 0.36f, true },
        { "box scaled", new(0.5f, 0, 0), 0.2f, false },
        { "box scaled", new(0.5f, 0, 0), 0.3f, true },
        { "box scaled", new(0, 0, 2.1f), 0.2f, true },
        { "capsule x", new(1.9f, 0.3f, 0), 0.1f, true },
        { "capsule x", new(1.9f, 0.35f, 0), 0f, false },
        { "capsule x", new(0, 0.3f, 0), 0f, true },
        { "capsule scaled", new(0, 3.5f, 0), 0.4f, false },
        { "capsule scaled", new(0, 3.5f, 0), 0.6f, true },
        { "sphere scaled", new(2, 0, 0), 0.6f, true },
        { "sphere scaled", new(2, 0, 0), 0.4f, false },
        { "mesh", new(0, 0.4f, 0), 0.5f, true },
        { "mesh", new(0, 0.4f, 0), 0.3f, false },
        { "mesh", new(1.2f, 0.1f, 0), 0.2f, false },
        { "mesh", new(1.2f, 0.1f, 0), 0.25f, true },
        { "mesh scaled", new(2.5f * D, 0.1f, -2.5f * D), 0.2f, true },
        { "mesh scaled", new(3.5f * D, 0.1f, -3.5f * D), 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void Sphere_overlap_is_exact_for_each_shape(string setup, Vector3 centre, float radius, bool touches)
    {
        using var world = NewWorld();
        Collider c = Make(setup);
        // Two slots for one collider, so reporting it twice would show as a count of 2.
        var results = new Collider[2];
        int n = Physics.OverlapSphereNonAlloc(centre, radius, results);
        Assert.Equal(touches ? 1 : 0, n);
        if (touches) Assert.Same(c, results[0]);
    }

    /// <summary>
    /// Columns are setup, centre, half extents, Euler angles and whether they touch. A box of half
    /// size 0.5 turned by 45 degrees reaches 0.7071: from z 2.6 it gets to 1.893 and meets "box
    /// scaled", which ends at 2, while unturned it stops at 2.1. For "mesh" the turned 0.3 box is
    /// 0.4243 - 0.2 = 0.2243 wide to each side at y 0, so from x 1.2 it reaches 0.976 and touches
    /// the edge at 1, but from 1.3 only 1.076.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, bool> BoxCases => new()
    {
        { "box rot45", new(1.2f, 0, 0), new(0.5f), Vector3.Zero, true },
        { "box rot45", new(1.22f, 0, 0), new(0.5f), Vector3.Zero, false },
        { "box rot45", new(0.6f, 0, 0.6f), new(0.3f), Vector3.Zero, true },
        // Turned the same way, the query's near face stays parallel to and outside the box's.
        { "box rot45", new(0.6f, 0, 0.6f), new(0.3f), new(0, 45, 0), false },
        { "box scaled", new(0, 0, 2.6f), new(0.5f), Vector3.Zero, false },
        { "box scaled", new(0, 0, 2.45f), new(0.5f), Vector3.Zero, true },
        { "box scaled", new(0, 0, 2.6f), new(0.5f), new(45, 0, 0), true },
        { "capsule x", new(2.3f, 0, 0), new(0.25f), Vector3.Zero, false },
        { "capsule x", new(2.2f, 0, 0), new(0.25f), Vector3.Zero, true },
        { "capsule x", new(0, 0.9f, 0), new(0.3f), new(0, 0, 45), true },
        { "capsule x", new(0, 0.95f, 0), new(0.3f), new(0, 0, 45), false },
        { "capsule scaled", new(0, 3.4f, 0), new(0.3f), Vector3.Zero, false },
        { "capsule scaled", new(0, 3.4f, 0), new(0.3f), new(0, 0, 45), true },
        { "sphere scaled", new(0, 0, 2f), new(0.4f), Vector3.Zero, false },
        { "sphere scaled", new(0, 0, 2f), new(0.6f), Vector3.Zero, true },
        { "mesh", new(0, 0.3f, 0), new(0.5f, 0.2f, 0.5f), Vector3.Zero, false },
        { "mesh", new(0, 0.3f, 0), new(0.5f, 0.35f, 0.5f), Vector3.Zero, true },
        { "mesh", new(1.3f, 0.2f, 0), new(0.3f), new(0, 0, 45), false },
        { "mesh", new(1.2f, 0.2f, 0), new(0.3f), new(0, 0, 45), true },
        { "mesh scaled", new(2.5f * D, 0.1f, -2.5f * D), new(0.2f), Vector3.Zero, true },
        { "mesh scaled", new(3.5f * D, 0.1f, -3.5f * D), new(0.2f), Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Oriented_box_overlap_is_exact_for_each_shape(string setup, Vector3 centre, Vector3 half, Vector3 euler, bool touches)
    {
        using var world = NewWorld();
        Collider c = Make(setup);
        var results = new Collider[2];
        int n = Physics.OverlapBoxNonAlloc(centre, half, results, Rotations.Euler(euler));
        Assert.Equal(touches ? 1 : 0, n);
        if (touches) Assert.Same(c, results[0]);
    }

    [Fact]
    public void Results_come_in_creation_order_and_extra_slots_are_left_alone()
    {
        using var world = NewWorld();
        var a = Add<SphereCollider>(new Vector3(3, 0, 0), name: "a");
        var b = Add<BoxCollider>(new Vector3(-3, 0, 0), name: "b");
        var c = Add<CapsuleCollider>(new Vector3(0, 0, 0), name: "c");
        // Moved after all three exist, so order must follow creation and not the latest change; c,
        // at the query's centre, shows that distance does not matter either.
        b.node.position = new Vector3(0, 0, 2);
        var sentinel = Add<SphereCollider>(new Vector3(100, 0, 0), name: "sentinel");

        // The sentinel sits 100 away, out of reach, so finding it in the last slot proves that
        // slot was not written.
        var results = new Collider[] { sentinel, sentinel, sentinel, sentinel };
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, results));
        Assert.Equal(new Collider[] { a, b, c, sentinel }, results);

        // Three colliders match but two fit: the count is what was stored, and the earliest
        // created ones are kept.
        var two = new Collider[2];
        Assert.Equal(2, Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(5), two, Quaternion.Identity));
        Assert.Equal(new Collider[] { a, b }, two);
        Assert.Equal(2, Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(5), two));
    }

    [Fact]
    public void Layer_masks_triggers_and_inactive_colliders_filter_overlaps()
    {
        using var world = NewWorld();
        var l3 = Add<BoxCollider>(Vector3.Zero, layer: 3);
        Add<BoxCollider>(Vector3.Zero, layer: 4);
        var l5 = Add<BoxCollider>(Vector3.Zero, layer: 5);
        var ignore = Add<BoxCollider>(Vector3.Zero, layer: Physics.IgnoreRaycastLayer);
        // These three share layer 3 with l3, so if the trigger, the disabled or the inactive one
        // slipped through, the masked count below would exceed 2.
        Add<BoxCollider>(Vector3.Zero, layer: 3).isTrigger = true;
        Add<BoxCollider>(Vector3.Zero, layer: 3).enabled = false;
        Add<BoxCollider>(Vector3.Zero, layer: 3).sceneObject.SetActive(false);
        var results = new Collider[8];

        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, (1 << 3) | (1 << 5)));
        Assert.Equal(new Collider[] { l3, l5 }, results[..2]);
        // An empty mask selects no layer, so it finds nothing and does not fall back to the
        // default.
        Assert.Equal(0, Physics.OverlapBoxNonAlloc(Vector3.Zero, Vector3.One, results, Quaternion.Identity, 0));
        // Overlaps see every layer by default, layer 2 included.
        Assert.Equal(4, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results));
        Assert.Same(ignore, results[3]);
    }

    [Fact]
    public void Zero_sized_queries_test_a_point()
    {
        using var world = NewWorld();
        var box = Add<BoxCollider>(Vector3.Zero, new Vector3(0, 45, 0));
        var results = new Collider[1];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0.69f, 0, 0), 0f, results));
        // Within the turned box's bounding box, which reaches 0.7071 on x and z, but 0.8485 out
        // along a face normal where the face is at 0.5.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0.6f, 0, 0.6f), 0f, results));
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(new Vector3(0, 0.49f, 0), Vector3.Zero, results, Quaternion.Identity));
        Assert.Equal(0, Physics.OverlapBoxNonAlloc(new Vector3(0, 0.51f, 0), Vector3.Zero, results, Quaternion.Identity));
        // The last query found nothing and left the slot alone, so it still holds the box from the
        // earlier hits.
        Assert.Same(box, results[0]);
    }

    public static TheoryData<string> BadQueries => new()
    {
        "null results", "empty results", "nan centre", "infinite centre", "negative radius", "nan radius", "infinite radius",
        "negative half", "nan half", "zero rotation", "nan rotation",
    };

    [Theory]
    [MemberData(nameof(BadQueries))]
    public void Bad_queries_find_nothing_and_do_not_throw(string what)
    {
        using var world = NewWorld();
        // Reaches 5 from the origin on each axis, so a valid query here finds one collider and a
        // zero comes from the bad input, not from a gap in the scene.
        Add<BoxCollider>(Vector3.Zero, scale: new Vector3(10, 10, 10));
        Collider[]? results = what == "null results" ? null : what == "empty results" ? [] : new Collider[4];
        // Each name spoils one input and the rest keep valid values. Results and centre serve both
        // queries; radius, half extents and rotation serve one, so "negative radius" expects 0
        // from the sphere and still 1 from the box.
        Vector3 c = what == "nan centre" ? new Vector3(float.NaN) : what == "infinite centre" ? new Vector3(float.PositiveInfinity, 0, 0) : Vector3.Zero;
        float r = what switch { "negative radius" => -1f, "nan radius" => float.NaN, "infinite radius" => float.PositiveInfinity, _ => 1f };
        Vector3 h = what == "negative half" ? new Vector3(1, -1, 1) : what == "nan half" ? new Vector3(float.NaN) : Vector3.One;
        // default is the quaternion with four zeros, which is no rotation at all, unlike Identity.
        Quaternion q = what == "zero rotation" ? default : what == "nan rotation" ? new Quaternion(float.NaN, 0, 0, 1) : Quaternion.Identity;
        bool sphereBad = what is "null results" or "empty results" or "nan centre" or "infinite centre" or "negative radius" or "nan radius" or "infinite radius";
        bool boxBad = what is "null results" or "empty results" or "nan centre" or "infinite centre" or "negative half" or "nan half" or "zero rotation" or "nan rotation";

        Assert.Equal(sphereBad ? 0 : 1, Physics.OverlapSphereNonAlloc(c, r, results!));
        Assert.Equal(boxBad ? 0 : 1, Physics.OverlapBoxNonAlloc(c, h, results!, q));
    }
}
