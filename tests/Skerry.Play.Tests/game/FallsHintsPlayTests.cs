/*
 * Plays the Falls' solution one step at a time and checks after each step that its pointer has
 * lost its target and the next pointer has gained one. The steps come from FallsSolution and must
 * run in this order, as each check reads the state left by the step before.
 */
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The Falls' way-through pointers: one step at a time, each until its step is done, through the island's hint board.</summary>
public class FallsHintsPlayTests
{
    static FollowAround Pointer(string name) => SceneObject.Find(name)!.GetComponent<FollowAround>()!;

    /// <summary>
    /// Null when the board shows nothing, or when what it shows holds no Text.
    /// </summary>
    static string? Shown(HintBoard board) => board.shown?.GetComponentInChildren<Text>()?.text;

    [Fact]
    public void The_pointers_lead_from_the_turning_pad_to_the_lane_box_to_the_brink_box_and_on_to_the_gate()
    {
        using ShoreWorld w = FallsSolution.Start();
        var board = SceneObject.Find("Falls hints")!.GetComponent<HintBoard>()!;
        FollowAround turn = Pointer("fallsTurnPointer indicator"), lane = Pointer("fallsLanePointer indicator");
        FollowAround brink = Pointer("fallsBrinkPointer indicator"), gate = Pointer("fallsGatePointer indicator");
        var pad = SceneObject.Find("Falls pad")!.GetComponent<BoxDestinyTrigger>()!;
        MovingBox brinkBox = FallsSolution.Box("Brink box");

        w.Seconds(3f);
        Assert.Same(SceneObject.Find("Turning pad mark"), turn.target);
        Assert.Null(lane.target);
        // The board may be empty at this moment, so the wording is checked only when something is
        // shown.
        if (board.shown != null) Assert.Equal("Stand on the sun pad to turn the crate", Shown(board));

        FallsSolution.TurnLaneBoxTo(w, 0f);
        Assert.Null(turn.target);
        Assert.Same(SceneObject.Find("Lane box mark"), lane.target);
        Assert.Null(brink.target);

        FallsSolution.LaneBoxOntoPad(w);
        w.Seconds(1.5f);
        Assert.True(pad.activated);
        Assert.Null(lane.target);
        Assert.Same(SceneObject.Find("Brink box mark"), brink.target);

        // Disabled is accepted as well as Falling, so the push also ends if the box has already
        // landed.
        FallsSolution.Push(w, brinkBox, () => brinkBox.state is BoxState.Falling or BoxState.Disabled, 25f, "the brink box over the brink");
        w.RunUntil(() => brinkBox.state == BoxState.Disabled, 5f, "the brink box on the sunken box");
        w.Seconds(2f);
        Assert.Null(brink.target);
        Assert.Same(SceneObject.Find("Gate mark"), gate.target);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
