using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The walk to a box's pushing side keeps off the pad that turns the box: it once crossed the Falls' turning pad on its
/// way round the lane, turned the lane box back under the player, and sent the player round again, for minutes.
/// </summary>
public class PadDetourPlayTests
{
    public static TheoryData<float, string> Presses => new()
    {
        // the lane box's heading, where the player stands when it presses
        { 0f, "lane" },
        { 0f, "walk" },
        { 180f, "lane" },
        { 180f, "walk" },
        { 90f, "lane" },
        { 90f, "walk" },
        { 270f, "walk" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_on_the_lane_box_from_either_side_reaches_its_pushing_side_without_turning_it(float heading, string from)
    {
        using ShoreWorld w = FallsSolution.Start();
        w.Seconds(1f);
        MovingBox lane = FallsSolution.Box("Lane box");
        var turner = SceneObject.Find("Turning pad")!.GetComponent<BoxRotationTrigger>()!;
        if (lane.GetRotation() != heading) FallsSolution.TurnLaneBoxTo(w, heading);
        // In the lane north of the box, or on the walk behind the lane's west wall, by the turning pad.
        Vector3 start = from == "lane" ? FallsSolution.Island(-5f, 0f, -5.5f) : FallsSolution.Island(-8.2f, 0f, -6.4f);
        ShoreSolution.WalkTo(w, start, 15f, "the player at the " + from);

        Player p = Player.Instance!;
        w.input.mousePosition = ShoreSolution.PressPoint(w, lane);
        w.input.PressMouse(0);
        bool turned = false, padOn = false, reached = false;
        for (int i = 0; i < 60 * 25 && !reached; i++)
        {
            w.Frames(1);
            if (ShoreSolution.TryPressPoint(lane, out Vector2 at)) w.input.mousePosition = at;
            turned |= lane.GetRotation() != heading || lane.isRotating;
            padOn |= turner.activated;
            reached = p.eState == EntityState.Pushing || Utils.GetFlatDist(p.node.position, lane.GetPositionToBe(null)).Length() < 0.7f;
        }
        w.input.ReleaseMouse(0);
        w.Frames(2);

        Assert.False(padOn, "the walk stepped on the turning pad");
        Assert.False(turned, $"the lane box turned to {lane.GetRotation()}");
        Assert.True(reached, $"the player stands at {p.node.position}, not at the pushing side {lane.GetPositionToBe(null)}");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
