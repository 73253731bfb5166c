using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// A press and hold where a player presses on a box: on its lid, seen from the camera above, and on the mirror a Light
/// box carries on its lid (that mirror once hid its box from every press from above, so no box of the Light moved).
/// </summary>
public class BoxPressPlayTests
{
    public static TheoryData<int, string, string> Presses => new()
    {
        // island, box, where the press lands
        { 2, "Lane box", "lid" },
        { 3, "Mirror box W", "lid" },
        { 3, "Mirror box W", "mirror" },
        { 3, "Mirror box E", "mirror" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_and_hold_on_the_top_of_an_islands_first_box_pushes_it(int island, string boxName, string where)
    {
        using ShoreWorld w = island == 2 ? FallsSolution.Start() : LightSolution.Start();
        w.Seconds(1f);
        MovingBox box = island == 2 ? FallsSolution.Box(boxName) : LightSolution.Box(boxName);
        // Each lane box waiting to be turned is turned to face along its lane first.
        if (boxName == "Lane box") FallsSolution.TurnLaneBoxTo(w, 0f);
        if (boxName == "Mirror box E") LightSolution.TurnEastBoxTo(w, 0f);
        // Beside the lane, on the island's inner side, from where a player sees the box's top.
        Vector3 centre = SceneObject.Find(island == 2 ? "Falls" : "Light")!.node.position;
        Vector3 r = box.Root.position;
        ShoreSolution.WalkTo(w, new Vector3(r.X + (r.X < centre.X ? 2.5f : -2.5f), centre.Y, r.Z - 1.5f), 20f, "beside " + boxName);

        Vector3 from = box.Root.position;
        Vector3 Target() => where == "mirror" ? MirrorTop(box) : box.Root.position + new Vector3(0f, 1f, 0f);
        Collider? hit = PointerHit(w, Target());
        if (where == "mirror") Assert.Same(Mirror(box).sceneObject, hit?.sceneObject);
        Assert.Same(box, MovingBox.Owning(hit));
        w.input.mousePosition = w.ScreenOf(Target());
        w.input.PressMouse(0);
        for (int i = 0; i < 60 * 8 && Utils.GetFlatDist(from, box.Root.position).Length() < 1f; i++) w.Frames(1);
        w.input.ReleaseMouse(0);
        w.Frames(2);

        Vector3 moved = box.Root.position - from;
        Assert.True(moved.Z > 1f, $"{boxName} pressed on its {where} moved {moved}; player at {Player.Instance!.node.position} in {Player.Instance.eState}");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_Falls_lane_box_pressed_before_it_is_turned_brings_the_player_beside_the_turning_pad()
    {
        // Facing across its lane it cannot move; its pushing side is the one by the pad that turns it along the lane.
        using ShoreWorld w = FallsSolution.Start();
        w.Seconds(1f);
        MovingBox lane = FallsSolution.Box("Lane box");
        Vector3 from = lane.Root.position;
        w.input.mousePosition = w.ScreenOf(lane.Root.position + new Vector3(0f, 1f, 0f));
        w.input.PressMouse(0);
        w.Seconds(6f);
        w.input.ReleaseMouse(0);
        w.Frames(2);

        Assert.True(Utils.GetFlatDist(from, lane.Root.position).Length() < 0.05f, $"the lane box moved across its lane to {lane.Root.position}");
        Assert.False(lane.PushingLookOn, "the lane box lit as pushed against its wall");
        float toPad = Utils.GetFlatDist(Player.Instance!.node.position, FallsSolution.At("Turning pad")).Length();
        Assert.True(toPad < 2f, $"the player stands {toPad} from the turning pad");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Letting_go_of_a_press_whose_box_went_onto_its_pad_leaves_the_player_where_it_stands()
    {
        // The press held on where the box was, as a player's finger stays put; its release once read as a tap there.
        using ShoreWorld w = FallsSolution.Start();
        w.Seconds(1f);
        MovingBox lane = FallsSolution.Box("Lane box");
        var pad = SceneObject.Find("Falls pad")!.GetComponent<BoxDestinyTrigger>()!;
        FallsSolution.TurnLaneBoxTo(w, 0f);
        w.input.mousePosition = w.ScreenOf(lane.Root.position + new Vector3(0f, 1f, 0f));
        w.input.PressMouse(0);
        w.RunUntil(() => pad.activated, 25f, "the lane box on its pad");
        w.Seconds(1f);
        Vector3 stood = Player.Instance!.node.position;
        w.input.ReleaseMouse(0);
        w.Seconds(3f);

        Vector3 moved = Player.Instance.node.position - stood;
        Assert.True(moved.Length() < 0.3f, $"the player walked off by {moved} after letting go");
        Assert.True(pad.activated);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_brink_box_pressed_before_it_is_armed_is_not_lit_and_answers_with_the_cross()
    {
        // Its lip holds it back until the lane box is on its pad: a press brings the player to it, and nothing pretends
        // to push it.
        using ShoreWorld w = FallsSolution.Start();
        w.Seconds(1f);
        MovingBox brink = FallsSolution.Box("Brink box");
        Player p = Player.Instance!;
        int crosses = p.unreachableTaps;
        Vector3 from = brink.Root.position;
        w.input.mousePosition = ShoreSolution.PressPoint(w, brink);
        w.input.PressMouse(0);
        bool lit = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            w.Frames(1);
            lit |= brink.PushingLookOn;
        }
        w.input.ReleaseMouse(0);
        w.Frames(2);

        Assert.True(Utils.GetFlatDist(from, brink.Root.position).Length() < 0.05f, $"the brink box moved to {brink.Root.position}");
        Assert.False(lit, "the brink box lit as pushed");
        Assert.NotEqual(EntityState.Pushing, p.eState);
        Assert.Equal(crosses + 1, p.unreachableTaps);
        Assert.True(Utils.GetFlatDist(p.node.position, brink.GetPositionToBe(null)).Length() < 1f, $"the player stands at {p.node.position}");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_box_pressed_from_across_the_cleft_before_the_bridge_is_there_answers_with_the_cross_and_the_player_stays()
    {
        // No path leads from the north field to the lane box's pushing side: the player was once sent to the nearest
        // point of the cleft's edge with the box lit as if pushed.
        using ShoreWorld w = FallsSolution.Start();
        w.Seconds(1f);
        Player p = Player.Instance!;
        MovingBox lane = FallsSolution.Box("Lane box");
        FallsSolution.TurnLaneBoxTo(w, 0f);
        p.myAgent!.Warp(FallsSolution.Island(-5f, 0f, 5f));
        w.Frames(3);
        Vector3 stood = p.node.position;
        int crosses = p.unreachableTaps;
        w.input.mousePosition = ShoreSolution.PressPoint(w, lane);
        w.input.PressMouse(0);
        bool lit = false;
        for (int i = 0; i < 60 * 4; i++)
        {
            w.Frames(1);
            lit |= lane.PushingLookOn;
        }
        w.input.ReleaseMouse(0);
        w.Frames(2);

        Assert.Equal(crosses + 1, p.unreachableTaps);
        Assert.False(lit, "the lane box lit as pushed");
        Assert.True(Utils.GetFlatDist(stood, p.node.position).Length() < 0.3f, $"the player walked from {stood} to {p.node.position}");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    static Reflector Mirror(MovingBox box) => box.Root.sceneObject.GetComponentInChildren<Reflector>()!;

    static Vector3 MirrorTop(MovingBox box) => Mirror(box).node.position + new Vector3(0f, 0.45f, 0f);

    /// <summary>The collider the player's pointer ray meets at a world point's place on the screen.</summary>
    static Collider? PointerHit(ShoreWorld w, Vector3 point)
    {
        Player p = Player.Instance!;
        Vector2 s = w.ScreenOf(point);
        return p.PlayerRaycast(Camera.main!.ScreenPointToRay(new Vector3(s.X, s.Y, 0f)), 2000f, p.clickables) ? p.LastHit.collider : null;
    }
}
