using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>
/// The game's own framing against the player's hand: automatic turns limited to a quarter and held while a press is
/// on the world, pushes that keep the heading, shots swung near the player's heading, and the see-through fade of what
/// stands between the camera and the child.
/// </summary>
public class CameraFramingTests
{
    const string Turn = """
        { "id": "signal", "components": [ { "type": "Conditional" } ] },
        { "id": "target", "position": [40, 0, 30] },
        { "id": "turn", "components": [ { "type": "CameraTurn", "conditional": "#signal", "rig": "#rig", "target": "#target", "duration": 1 } ] },
        """;

    static RigFixture Still(bool touch = false, string extra = "")
    {
        var r = new RigFixture(touch, extra: extra);
        r.rig.followLerpSpeed = 0f;
        r.rig.node.position = new Vector3(30f, 0f, 30f);
        r.player.node.position = r.rig.node.position - r.rig.cameraAnchor;
        return r;
    }

    [Theory]
    // where the target stands from the pivot (heading, degrees), the turn the view makes
    [InlineData(45f, 45f)]
    [InlineData(-80f, -80f)]
    [InlineData(120f, 90f)]
    [InlineData(180f, 90f)]    // half a turn asked: a quarter made
    [InlineData(-150f, -90f)]
    public void An_automatic_turn_eases_toward_its_target_but_never_by_more_than_a_quarter(float heading, float turned)
    {
        using RigFixture r = Still(extra: Turn);
        float a = heading * Mathf.Deg2Rad;
        SceneObject.Find("target")!.node.position = r.rig.node.position + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 10f;
        float start = r.Yaw, largestStep = 0f, last = start;
        SceneObject.Find("signal")!.GetComponent<Conditional>()!.SetConditional(true);
        for (int i = 0; i < 90; i++)
        {
            r.Frames(1);
            largestStep = MathF.Max(largestStep, MathF.Abs(Mathf.DeltaAngle(last, r.Yaw)));
            last = r.Yaw;
        }
        Assert.Equal(turned, Mathf.DeltaAngle(start, r.Yaw), 1);
        // Eased: no frame jumps (a quarter turn over a second peaks near 2.3 degrees a frame).
        Assert.True(largestStep < 3f, $"a step of {largestStep} degrees");
    }

    [Fact]
    public void An_automatic_turn_waits_while_the_button_is_held_and_half_a_second_after_and_gives_way_to_a_new_press()
    {
        using RigFixture r = Still(extra: Turn);
        float start = r.Yaw;
        r.input.mousePosition = new Vector2(700, 600);
        r.input.PressMouse(0);
        r.Frames(1);
        SceneObject.Find("signal")!.GetComponent<Conditional>()!.SetConditional(true);
        r.Frames(60);
        Assert.Equal(start, r.Yaw, 3);
        r.input.ReleaseMouse(0);
        r.Frames(25); // under half a second
        Assert.Equal(start, r.Yaw, 3);
        r.Frames(20); // turning now
        float part = Mathf.DeltaAngle(start, r.Yaw);
        Assert.True(part > 1f, $"turned {part}");
        // A press in the middle of the turn stops it where it is.
        r.input.PressMouse(0);
        r.Frames(1);
        float held = r.Yaw;
        r.Frames(60);
        Assert.Equal(held, r.Yaw, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_that_picks_a_box_is_a_push_and_keeps_the_heading_a_press_elsewhere_turns_the_view(bool touch)
    {
        using RigFixture r = Still(touch);
        float start = r.Yaw;
        r.player.heldDown = true;
        r.player.movingBox = r.f.Get<MovingBox>("box");
        r.Drag(touch, 1, new Vector2(700, 600), new Vector2(12, 0), 20);
        Assert.True(r.rig.PushPress);
        r.Frames(30);
        Assert.Equal(start, r.Yaw, 3);
        r.Up(touch, 1);
        r.player.heldDown = false;
        r.player.movingBox = null;
        r.Frames(2);
        Assert.False(r.rig.PushPress);
        r.Drag(touch, 1, new Vector2(700, 600), new Vector2(12, 0), 20);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(start, r.Yaw)) > 10f);
    }

    [Theory]
    // the rig's heading, the shot's heading toward the point it shows, the shot's heading once swung
    [InlineData(0f, 60f, 60f)]      // near enough: left as placed
    [InlineData(0f, 170f, 90f)]
    [InlineData(0f, -135f, -90f)]
    [InlineData(200f, 55.7f, 110f)] // the Shore's door shot seen from a view turned round
    public void A_shot_is_swung_about_what_it_shows_to_within_a_quarter_of_the_players_heading(float rigHeading, float shotHeading, float swung)
    {
        using RigFixture r = Still();
        r.rig.node.rotation = Rotations.Euler(0f, rigHeading, 0f);
        Vector3 at = new(5f, 1f, 5f);
        float a = shotHeading * Mathf.Deg2Rad;
        var shot = new SceneObject("shot").node;
        shot.position = at - new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 12f + new Vector3(0f, 4f, 0f);
        shot.LookAt(at);
        float height = shot.position.Y, flat = Utils.GetFlatDist(shot.position, at).Length();
        FocusOnSignal.Swing(shot, at, r.rig);
        Assert.Equal(swung, CameraTurn.HeadingTo(shot.position, at), 1);
        // Still looking at the point, from as high and as far.
        Vector3 look = Vector3.Normalize(at - shot.position);
        Assert.True(Vector3.Dot(look, shot.forward) > 0.999f);
        Assert.Equal(height, shot.position.Y, 3);
        Assert.Equal(flat, Utils.GetFlatDist(shot.position, at).Length(), 3);
    }

    const string Seen = """
        { "id": "seen", "components": [ { "type": "SeeThrough", "rig": "#rig" } ] },
        """;

    /// <summary>A block with a look, on the line from the camera to the child's middle at the given share of the way.</summary>
    static (Collider, MeshRenderer) Block(RigFixture r, float along)
    {
        Vector3 eye = Camera.main!.node.position;
        SeeThrough.CharacterPoints(r.player, out Vector3 middle, out _);
        var o = new SceneObject("block");
        o.node.position = Vector3.Lerp(eye, middle, along);
        var c = o.AddComponent<BoxCollider>();
        c.size = new Vector3(0.8f, 0.8f, 0.8f);
        return (c, o.AddComponent<MeshRenderer>());
    }

    [Fact]
    public void What_stands_between_the_camera_and_the_child_fades_to_see_through_in_a_fifth_of_a_second_and_back_once_it_moves_away()
    {
        using RigFixture r = Still(extra: Seen);
        // The sweep would bring the camera in front of blocks this close to its line: it stays behind them here.
        r.rig.solid = new LayerMask(0);
        r.Frames(2);
        var see = SeeThrough.Instance!;
        (Collider near, MeshRenderer nearLook) = Block(r, 0.4f);
        (Collider far, MeshRenderer farLook) = Block(r, 0.7f);
        r.Frames(1);
        // From the first frame the dots open, so the child is not counted hidden.
        Assert.False(see.Covers(near));
        Assert.InRange(nearLook.seeThrough, 0.01f, 0.2f);
        r.Frames(5);
        Assert.InRange(see.FadeOf(near), 0.45f, 0.55f);
        r.Frames(8);
        // Both, the one behind the other too.
        Assert.Equal(see.amount, nearLook.seeThrough, 3);
        Assert.Equal(see.amount, farLook.seeThrough, 3);
        Assert.Equal(2, see.FadedCount);

        near.node.position += new Vector3(20f, 0f, 0f);
        r.Frames(6);
        Assert.InRange(see.FadeOf(near), 0.4f, 0.6f);
        Assert.Equal(see.amount, farLook.seeThrough, 3);
        r.Frames(8);
        Assert.Equal(0f, nearLook.seeThrough);
        Assert.Equal(1, see.FadedCount);
        Assert.True(see.Covers(near), "solid again, it would hide the child where it stood");
    }

    [Fact]
    public void Nothing_in_the_way_nothing_fades_and_a_collider_that_draws_nothing_never_counts_as_covering()
    {
        using RigFixture r = Still(extra: Seen);
        r.Frames(2);
        var see = SeeThrough.Instance!;
        r.Frames(20);
        Assert.Equal(0, see.FadedCount);
        var o = new SceneObject("invisible");
        SeeThrough.CharacterPoints(r.player, out Vector3 middle, out _);
        o.node.position = Vector3.Lerp(Camera.main!.node.position, middle, 0.5f);
        Collider c = o.AddComponent<BoxCollider>();
        r.Frames(5);
        Assert.Equal(0, see.FadedCount);
        Assert.False(see.Covers(c));
    }
}
