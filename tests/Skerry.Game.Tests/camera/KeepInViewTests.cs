using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>
/// The camera's distance along its offset, limited by a sphere of the near plane's size swept from the pivot: the
/// pivot at (30, 0, 30) with the player under it, the camera 13.45 out along (0, 9, -10), the sphere 0.295 across
/// (a 32-degree 16:9 view with a 0.3 near plane, plus the margin).
/// </summary>
public class KeepInViewTests
{
    const float Full = 13.4536f;

    static RigFixture Rig()
    {
        var r = new RigFixture(touch: false);
        r.rig.followLerpSpeed = 0f;
        r.rig.node.position = new Vector3(30f, 0f, 30f);
        r.player.node.position = r.rig.node.position - r.rig.cameraAnchor;
        Assert.Equal(Full, r.Distance, 3);
        return r;
    }

    static SceneObject Block(Vector3 at, Vector3 size, int layer = 0)
    {
        var o = new SceneObject("block") { layer = layer };
        o.node.position = at;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    [Theory]
    // what stands round the line from the pivot to the camera, its centre and size, its layer, the distance it leaves
    [InlineData("nothing", 0f, -50f, 0f, 1f, 1f, 1f, 0, Full)]
    [InlineData("a wall behind the child", 30f, 4.5f, 25f, 30f, 30f, 0.2f, 0, 6.195f)]
    [InlineData("a roof high over the child", 30f, 7.5f, 25f, 4f, 0.3f, 30f, 0, 10.546f)]
    // Met 3.8 out, nearer than the camera comes for what it can see past: it stands in the open beyond the lintel,
    // which turns see-through while it covers the child.
    [InlineData("a lintel low over the child", 30f, 3f, 30f, 4f, 0.3f, 30f, 0, Full)]
    [InlineData("a box beside the line, clear of the near plane", 31.5f, 4.5f, 25f, 2f, 2f, 2f, 10, Full)]
    [InlineData("a box beside the line that a ray misses but the near plane would cut", 31.2f, 7.4f, 21.8f, 2f, 2f, 2f, 10, 9.424f)]
    [InlineData("a moving lift across the line", 30f, 4.5f, 25f, 30f, 30f, 0.2f, 21, 6.195f)]
    [InlineData("the companion across the line (it turns see-through instead)", 30f, 4.5f, 25f, 30f, 30f, 0.2f, 12, Full)]
    [InlineData("decor that ray casts ignore", 30f, 4.5f, 25f, 30f, 30f, 0.2f, 2, Full)]
    public void The_camera_stands_where_a_sphere_of_its_near_plane_swept_from_the_pivot_first_meets_something_solid(
        string what, float x, float y, float z, float sx, float sy, float sz, int layer, float distance)
    {
        using RigFixture r = Rig();
        Block(new Vector3(x, y, z), new Vector3(sx, sy, sz), layer);
        r.Frames(1); // in at once
        Assert.True(MathF.Abs(distance - r.Distance) < 0.02f, $"{what}: {r.Distance}, not {distance}");
        var slots = new Collider[4];
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(r.vcam.position, CamRotation.NearHalfSize(null), slots, CamRotation.SolidLayers));
    }

    [Fact]
    public void Past_a_kerb_right_behind_the_child_the_camera_stands_in_the_open_short_of_the_wall_farther_out()
    {
        using RigFixture r = Rig();
        Block(new Vector3(30f, 0f, 29.5f), new Vector3(30f, 0.6f, 0.2f));
        Block(new Vector3(30f, 4.5f, 22f), new Vector3(30f, 30f, 0.2f));
        r.Frames(1);
        Assert.True(MathF.Abs(10.228f - r.Distance) < 0.02f, $"at {r.Distance}");
        // Behind the kerb a block too deep to see past: it comes in to where the sweep first met something.
        Block(new Vector3(30f, 6.25f, 25.2f), new Vector3(1.5f, 11.5f, 8.4f));
        r.Frames(1);
        Assert.True(r.Distance < 1f, $"at {r.Distance}");
        var slots = new Collider[4];
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(r.vcam.position, CamRotation.NearHalfSize(null), slots, CamRotation.SolidLayers));
    }

    [Fact]
    public void Once_the_way_is_clear_the_camera_eases_back_out_to_the_zoom_it_had()
    {
        using RigFixture r = Rig();
        SceneObject wall = Block(new Vector3(30f, 4.5f, 25f), new Vector3(30f, 30f, 0.2f));
        r.Frames(2);
        float pulled = r.Distance;
        Assert.True(r.rig.PulledIn);
        SceneObject.Destroy(wall);
        r.Frames(10);
        Assert.InRange(r.Distance, pulled + 0.1f, Full - 0.5f);
        r.Frames(240);
        Assert.False(r.rig.PulledIn);
        Assert.Equal(Full, r.Distance, 3);
    }

    [Fact]
    public void A_pivot_trailing_the_child_through_a_crate_is_held_on_the_childs_side_so_the_camera_never_enters_it()
    {
        using RigFixture r = Rig();
        // The child has walked round a crate; the pivot, trailing, would be inside it.
        Block(r.rig.node.position, new Vector3(2f, 2f, 2f), 10);
        r.player.node.position = r.rig.node.position + new Vector3(2f, 0f, 0f) - r.rig.cameraAnchor;
        r.Frames(1);
        var slots = new Collider[4];
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(r.rig.node.position, r.rig.CastRadius, slots, CamRotation.SolidLayers));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(r.vcam.position, CamRotation.NearHalfSize(null), slots, CamRotation.SolidLayers));
    }

    [Fact]
    public void Where_a_zone_asks_for_it_a_wall_between_the_child_and_the_camera_pulls_it_in_but_never_into_the_wall()
    {
        using RigFixture r = Rig();
        r.rig.keepPlayerInView = true;
        // Right behind the child's chest: the zone's pull stops short of the back of its head, the sweep at the wall.
        Vector3 chest = r.player.node.position + new Vector3(0f, 1f, 0f);
        Block(Vector3.Lerp(chest, r.vcam.position, 0.05f), new Vector3(30f, 0.2f, 30f));
        r.Frames(30);
        Assert.True(r.rig.PulledIn);
        Assert.True(r.Distance < Full * 0.5f, $"at {r.Distance}");
        var slots = new Collider[4];
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(r.vcam.position, CamRotation.NearHalfSize(null), slots, CamRotation.SolidLayers));
    }
}
