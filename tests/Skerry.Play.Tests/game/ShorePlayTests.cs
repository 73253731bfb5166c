using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class ShorePlayTests
{
    static MovingBox ShoreBox => SceneObject.Find("Shore box")!.GetComponentInChildren<MovingBox>()!;
    static BoxDestinyTrigger ShorePad => SceneObject.Find("Shore pad")!.GetComponent<BoxDestinyTrigger>()!;
    static Vector3 Target(BoxDestinyTrigger pad) => pad.node.position + pad.displacement;

    /// <summary>Presses on the box and holds the button until the player pushes it.</summary>
    static void PressUntilPushing(ShoreWorld w, MovingBox box)
    {
        w.input.mousePosition = ShoreSolution.PressPoint(w, box);
        w.input.PressMouse(0);
        w.RunUntil(() => Player.Instance!.eState == EntityState.Pushing, 8f, "the player pushes");
    }

    [Fact]
    public void Played_with_the_mouse_the_Shore_is_solved_and_play_moves_on()
    {
        using var w = ShoreWorld.Simulated();
        ShoreSolution.Play(w);
        Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
        Assert.True(ShorePad.activated);
        Assert.False(SceneObject.Find("Shore door")!.node.Find("Obstacle")!.sceneObject.activeSelf);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_box_pushed_onto_the_pad_is_held_slid_onto_its_target_and_handed_back_at_rest_and_the_player_lets_go()
    {
        using var w = ShoreWorld.Simulated();
        Player player = Player.Instance!;
        MovingBox box = ShoreBox;
        BoxDestinyTrigger pad = ShorePad;
        Vector3 target = Target(pad);
        w.Frames(2);
        ShoreSolution.WalkTo(w, new Vector3(-5.5f, 0f, 4.5f), 15f, "the player near the box");
        PressUntilPushing(w, box);

        // The push carries the box east until it is within reach of the pad, which takes it over.
        w.RunUntil(() => box.state == BoxState.Hold, 10f, "the pad holds the box");
        Vector3 held = box.Root.position;
        float reach = Utils.GetFlatDist(pad.node.position, box.node.position).Length();
        Assert.InRange(reach, 0.85f, pad.minDistance);
        Assert.Same(box, player.movingBox);
        Assert.True(pad.readyToActivate);

        var path = new List<Vector3>();
        while (!pad.activated && path.Count < 120)
        {
            w.Frames(1);
            path.Add(box.Root.position);
            if (!pad.activated) Assert.Same(box, player.movingBox); // the selection lasts until the pad is on
        }
        Assert.True(pad.activated);
        Assert.True(pad.IsTrue());
        Assert.InRange(path.Count, 60, 63);
        // Sideways first at the height it came, then down into the pad; it ends exactly on the target, at rest.
        int down = path.FindIndex(p => p.Y < held.Y - 1e-4f);
        Assert.True(down > 40, "the slide takes most of the time: " + down);
        for (int i = 0; i < down; i++) Assert.Equal(held.Y, path[i].Y, 1e-4f);
        for (int i = down; i < path.Count - 1; i++) Assert.True(Utils.GetFlatDist(path[i], target).Length() < 0.01f, path[i].ToString());
        Assert.Equal(target, box.Root.position);
        Assert.Equal(BoxState.Idle, box.state);
        Assert.Equal("Box", box.tag);
        Assert.Null(player.movingBox);
        Assert.False(player.boxTouched);
        Assert.Equal("pad_active", pad.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
        Assert.True(pad.GetComponent<AudioSource>()!.isPlaying);

        // Holding on does not take the box again.
        w.Seconds(1f);
        Assert.Null(player.movingBox);
        Assert.Equal(target, box.Root.position);
        w.input.ReleaseMouse(0);
        w.Frames(2);
        Assert.True(player.hasControl);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_deactivable_pad_turns_off_when_its_box_is_pushed_away_and_on_again_when_it_is_pushed_back()
    {
        using var w = ShoreWorld.Simulated();
        MovingBox box = ShoreBox;
        BoxDestinyTrigger pad = ShorePad;
        pad.deactivable = true;
        var values = new List<bool>();
        pad.conditionalListeners.Add(values.Add);
        w.Frames(2);
        ShoreSolution.WalkTo(w, new Vector3(-5.5f, 0f, 4.5f), 15f, "the player near the box");
        PressUntilPushing(w, box);
        w.RunUntil(() => pad.activated, 12f, "the pad on");
        w.input.ReleaseMouse(0);
        // The camera shows the door opening first, once the button is up.
        CameraBrain brain = Camera.main!.GetComponent<CameraBrain>()!;
        w.RunUntil(() => SceneObject.Find("Door shot") != null, 2f, "the camera on the door");
        w.RunUntil(() => SceneObject.Find("Door shot") == null && !brain.isBlending, 6f, "the camera back from the door");

        // Pushed on eastwards, off the pad: the signal turns false as soon as the box is out of reach, still pushed.
        PressUntilPushing(w, box);
        w.RunUntil(() => Utils.GetFlatDist(pad.node.position, box.node.position).Length() > pad.minDistance + 0.3f, 5f, "the box pushed off");
        Assert.False(pad.IsTrue());
        Assert.Equal(BoxState.Pushing, box.state);
        w.input.ReleaseMouse(0);
        w.Frames(2);
        Assert.False(pad.IsTrue());
        Assert.Same(box, pad.TrackedBox);
        Assert.False(pad.activated);

        // Turned round (as a rotation pad would), it is pushed back west: the pad centres it and switches on again.
        box.Rotate(180f);
        w.RunUntil(() => !box.isRotating, 5f, "the turn");
        PressUntilPushing(w, box);
        w.RunUntil(() => pad.activated, 12f, "the pad on again");
        w.input.ReleaseMouse(0);
        w.Frames(2);
        Assert.Equal(Target(pad), box.Root.position);
        Assert.Equal(new[] { true, false, true }, values);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void In_the_touch_build_the_companion_sets_off_only_once_the_player_has_tried_the_stick()
    {
        using var w = ShoreWorld.Simulated(platform: RuntimePlatform.TouchDevice);
        PlayerAI companion = PlayerAI.Instance!;
        Vector3 start = companion.node.position;
        w.Seconds(6f);
        Assert.Equal(AIStates.Hold, companion.state);
        Assert.True(Utils.GetFlatDist(start, companion.node.position).Length() < 0.01f);
        Assert.False(SceneObject.Find("Wait for the stick")!.GetComponent<WaitForClick>()!.IsTrue());

        // A short drag on the stick in the lower third of the screen.
        w.input.PressFinger(0, new Vector2(200f, 120f));
        w.Frames(2);
        w.input.MoveFinger(0, new Vector2(260f, 120f));
        w.Frames(10);
        w.input.ReleaseFinger(0);
        w.Frames(1);
        Assert.True(SceneObject.Find("Wait for the stick")!.GetComponent<WaitForClick>()!.IsTrue());
        Assert.Equal(AIStates.Idle, companion.state);
        w.RunUntil(() => companion.state == AIStates.Following, 3f, "the companion follows");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
