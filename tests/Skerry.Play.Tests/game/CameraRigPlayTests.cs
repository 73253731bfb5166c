/*
 * Plays the running game through simulated mouse and keys and checks the camera: turning by drag,
 * following the player, shaking, and the button that inverts the turn. Each test starts a world of
 * its own, sets input, steps frames or seconds so that the game can react, and then reads
 * positions and angles back from the scene. The order matters: a key or button has to be held over
 * at least one stepped frame before it is released, and the static lookups need a started world.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class CameraRigPlayTests
{
    /// <summary>
    /// Degrees from +Z towards +X, with height ignored: (0, 0, 1) gives 0 and (1, 0, 0) gives 90.
    /// The result jumps from 180 to -180, so two headings are compared through DeltaAngle, not
    /// subtracted.
    /// </summary>
    static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;

    [Fact]
    public void Dragging_turns_the_view_and_the_keys_then_walk_along_the_new_heading()
    {
        using var g = new GameScene();
        float before = Heading(Camera.main!.node.forward);
        g.Click(new Vector2(300, 500), 20, new Vector2(300, 0));
        g.Seconds(1f); // the spin coasts to a stop
        float turned = Mathf.DeltaAngle(before, Heading(Camera.main.node.forward));
        Assert.True(MathF.Abs(turned) > 20f, $"turned {turned} degrees");

        // Taken after the spin has stopped and flattened, since the walk is compared on the ground
        // only. The dot product limit of 0.98 below allows about 11 degrees between the two
        // directions.
        Vector3 forward = Vector3.Normalize(Utils.GetFlatVec3(Camera.main.node.forward));
        Vector3 start = g.player.node.position;
        g.input.PressKey(Key.W);
        g.Seconds(1f);
        g.input.ReleaseKey(Key.W);
        Vector3 moved = Vector3.Normalize(Utils.GetFlatDist(start, g.player.node.position));
        Assert.True(Vector3.Dot(moved, forward) > 0.98f, $"moved along {moved}, the view looks along {forward}");
    }

    [Fact]
    public void On_the_Light_the_view_keeps_the_heading_the_player_gave_it_through_a_walk_and_a_push()
    {
        using var w = LightSolution.Start();
        LightSolution.Arrive(w);
        CamRotation rig = SceneObject.FindObjectOfType<CamRotation>()!;
        // A quarter turn or so, dragged at a slow machine's frame rate, then left to coast out.
        w.input.mousePosition = new Vector2(300, 500);
        w.input.PressMouse(0);
        // Ten ticks of 0.05 s with 15 pixels to the left after each: 150 pixels in half a second.
        // The last move has no tick of its own before the release.
        for (int i = 0; i < 10; i++)
        {
            w.world.Tick(0.05f);
            w.input.mousePosition += new Vector2(-15f, 0f);
        }
        w.input.ReleaseMouse(0);
        w.Seconds(1f);
        float heading = rig.node.eulerAngles.Y;
        // Makes sure the drag did turn the view; without a real turn, the checks for a kept
        // heading would prove little.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(0f, heading)), 25f, 50f);

        var turns = new List<string>();
        void Check(string when)
        {
            float now = rig.node.eulerAngles.Y;
            // Collects up to five deviations instead of stopping at the first, so that a failure
            // shows when the heading changed and on which frames.
            if (MathF.Abs(Mathf.DeltaAngle(heading, now)) > 0.01f && turns.Count < 5) turns.Add($"{when} at frame {w.frame}: {now}");
        }
        w.Click(LightSolution.Island(0f, 0f, -7f));
        for (int i = 0; i < 120; i++) { w.Frames(1); Check("walking"); }
        MovingBox box = LightSolution.Box("Mirror box W");
        Vector3 was = box.Root.position;
        w.input.mousePosition = ShoreSolution.PressPoint(w, box);
        w.input.PressMouse(0);
        for (int i = 0; i < 300; i++) { w.Frames(1); Check("pressing and pushing"); }
        w.input.ReleaseMouse(0);
        w.Frames(30);
        Check("after the push");
        Assert.True(Utils.GetFlatDist(was, box.Root.position).Length() > 0.5f, "the box was pushed");
        Assert.Empty(turns);
    }

    [Fact]
    public void The_camera_follows_the_player_across_the_island()
    {
        using var g = new GameScene();
        Vector3 offset = Camera.main!.node.position - g.player.node.position;
        g.input.PressKey(Key.D);
        g.Seconds(1.5f);
        g.input.ReleaseKey(Key.D);
        // Time for the camera to catch up after the key is released, as the offset is compared
        // only once both are at rest.
        g.Seconds(3f);
        Vector3 now = Camera.main.node.position - g.player.node.position;
        Assert.True(Vector3.Distance(offset, now) < 0.05f, $"offset {offset} became {now}");
    }

    [Fact]
    public void A_shake_request_shakes_the_view_and_it_settles_where_it_was()
    {
        using var g = new GameScene();
        // The Shore's pile settles in its first seconds, and its landing shakes the view too.
        g.Seconds(3f);
        SceneNode cam = Camera.main!.node;
        Vector3 still = cam.position;
        ParentShake.StartShake(0.5f, 2f, 8f, null);
        float largest = 0f;
        // The largest distance over 30 frames counts, because on a single frame a shaking view may
        // be passing close to its rest position.
        for (int i = 0; i < 30; i++)
        {
            g.Frames(1);
            largest = MathF.Max(largest, Vector3.Distance(still, cam.position));
        }
        Assert.True(largest > 0.02f, $"the view moved at most {largest}");
        g.Frames(5);
        Assert.True(Vector3.Distance(still, cam.position) < 1e-4f);
    }

    [Fact]
    public void The_settings_button_inverts_the_turn_and_shows_it()
    {
        using var g = new GameScene();
        CamRotation rig = SceneObject.FindObjectOfType<CamRotation>()!;
        g.input.PressKey(Key.Escape);
        g.Frames(1);
        g.input.ReleaseKey(Key.Escape);
        g.Seconds(0.5f);
        Image icon = SceneObject.Find("Icon")!.GetComponent<Image>()!;
        Assert.Same(rig.nonInvertedSprite, icon.sprite);
        // The centre is read from the laid out button, so the click does not depend on fixed
        // screen coordinates.
        Vector2 button = ((RectNode)SceneObject.Find("Invert camera")!.node).screenRect.center;
        g.Click(button, 3);
        Assert.True(rig.inverted);
        Assert.Same(rig.invertedSprite, icon.sprite);
        // The second click has to undo the first, both in the flag and in the icon.
        g.Click(button, 3);
        Assert.False(rig.inverted);
        Assert.Same(rig.nonInvertedSprite, icon.sprite);
    }
}
