using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The Light's way-through pointers: one step at a time, each until its step is done, through the island's hint board.</summary>
public class LightHintsPlayTests
{
    static FollowAround Pointer(string name) => SceneObject.Find(name)!.GetComponent<FollowAround>()!;

    [Fact]
    public void The_pointers_lead_from_the_plate_to_the_turning_pad_and_the_mirror_boxes_then_through_the_gate_and_round_to_the_pier()
    {
        using ShoreWorld w = LightSolution.Start(hintsAlways: true);
        var board = SceneObject.Find("Light hints")!.GetComponent<HintBoard>()!;
        FollowAround plate = Pointer("lightPlatePointer indicator"), turn = Pointer("lightTurnPointer indicator");
        FollowAround boxes = Pointer("lightBoxPointer indicator"), gate = Pointer("lightGatePointer indicator");

        w.Seconds(3f);
        Assert.True(board.isActiveAndEnabled, "the Light's hint board is not shown");
        Assert.True(SceneObject.Find("On the court")!.GetComponent<PlayerReach>()!.IsTrue(), $"player at {Player.Instance!.node.position}");
        Assert.Same(SceneObject.Find("Plate mark"), plate.target);
        Assert.Equal("Step on the plate", board.shown?.GetComponentInChildren<Text>()?.text);
        Assert.Null(turn.target);

        ShoreSolution.WalkTo(w, LightSolution.At("Light plate") with { Y = LightSolution.At("Light").Y }, 15f, "the player on the plate");
        w.RunUntil(() => SceneObject.Find("Light plate")!.GetComponent<Trigger>()!.IsTrue(), 3f, "the plate on");
        w.Seconds(3.5f);
        Assert.Null(plate.target);
        Assert.Same(SceneObject.Find("Turning pad mark"), turn.target);

        LightSolution.PushToStop(w, "Mirror box W", "Face W");
        LightSolution.TurnEastBoxTo(w, 0f);
        Assert.Null(turn.target);
        Assert.Same(SceneObject.Find("Mirror box mark"), boxes.target);
        Assert.Null(gate.target);

        LightSolution.PushToStop(w, "Mirror box E", "Face E");
        w.Seconds(3f);
        Assert.Null(boxes.target);
        Assert.Same(SceneObject.Find("Gate mark"), gate.target);

        // The east walk's words go once the player is on it, not only on the far terrace (a player who kept to the
        // walk's east side never came near that and read them for minutes); then the pier.
        FollowAround walk = Pointer("lightWalkPointer indicator"), pier = Pointer("lightPierPointer indicator");
        ShoreSolution.WalkTo(w, LightSolution.Island(0f, 0f, 7.5f), 20f, "the player through the gate");
        w.Seconds(2.5f);
        Assert.Same(SceneObject.Find("East walk mark"), walk.target);
        ShoreSolution.WalkTo(w, LightSolution.Island(10.5f, 0f, 13f), 20f, "the player on the east walk");
        w.Seconds(1.5f);
        Assert.Null(walk.target);
        Assert.Same(SceneObject.Find("Pier mark"), pier.target);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
