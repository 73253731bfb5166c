/*
 * Checks that the rig shortens the camera's distance when a wall blocks the view of the player,
 * restores it once the wall is gone, and keeps a minimum distance. The tests record the full
 * distance, turn the option on, place a slab with Wall and run enough frames for the easing to
 * settle.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class KeepInViewTests
{
    /// <summary>A slab across the line from the player's chest to the camera, half way up.</summary>
    static SceneObject Wall(RigFixture r, int layer, float along = 0.5f)
    {
        Vector3 pivot = r.player.node.position + new Vector3(0f, 1f, 0f), cam = r.vcam.position;
        var wall = new SceneObject("wall") { layer = layer };
        wall.node.position = Vector3.Lerp(pivot, cam, along);
        wall.AddComponent<BoxCollider>().size = new Vector3(30f, 0.2f, 30f);
        return wall;
    }

    [Theory]
    // turned on, the wall's layer, pulled in
    [InlineData(true, 0, true)]
    [InlineData(false, 0, false)]
    [InlineData(true, 12, false)]  // a character is no wall
    public void A_wall_between_the_player_and_the_camera_pulls_the_camera_in_while_turned_on(bool on, int layer, bool pulled)
    {
        using var r = new RigFixture(touch: false);
        r.rig.followLerpSpeed = 0f;
        float full = r.Distance;
        r.rig.keepPlayerInView = on;
        Wall(r, layer);
        r.Frames(30);
        Assert.Equal(pulled, r.rig.PulledIn);
        // The slab's lower face crosses the line at about 6.58 of 13.45, so a camera in front of
        // it is nearer than half.
        if (pulled) Assert.True(r.Distance < full * 0.5f, $"at {r.Distance} of {full}");
        else Assert.Equal(full, r.Distance, 3);
    }

    [Fact]
    public void Once_the_view_is_clear_the_camera_eases_back_out_to_the_zoom_it_had()
    {
        using var r = new RigFixture(touch: false);
        r.rig.followLerpSpeed = 0f;
        float full = r.Distance;
        r.rig.keepPlayerInView = true;
        SceneObject wall = Wall(r, 0);
        r.Frames(30);
        float pulled = r.Distance;
        SceneObject.Destroy(wall);
        r.Frames(10);
        // Being strictly between both distances after ten frames shows an ease rather than a jump.
        Assert.InRange(r.Distance, pulled + 0.1f, full - 0.5f);
        r.Frames(240);
        Assert.False(r.rig.PulledIn);
        Assert.Equal(full, r.Distance, 3);
    }

    [Fact]
    public void A_wall_right_behind_the_player_stops_the_pull_short_of_the_back_of_its_head()
    {
        using var r = new RigFixture(touch: false);
        r.rig.followLerpSpeed = 0f;
        float full = r.Distance;
        r.rig.keepPlayerInView = true;
        Wall(r, 0, along: 0.05f);
        r.Frames(30);
        Assert.True(r.rig.PulledIn);
        // The wall is only about half a unit from the pivot, so nearestPull must win over staying
        // in front of it.
        Assert.InRange(r.Distance, r.rig.nearestPull * 0.9f, full * 0.5f);
    }
}
