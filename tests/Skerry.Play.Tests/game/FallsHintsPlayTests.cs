/*
 * Plays the Falls through a simulated world and checks when each pointer's target is set and
 * cleared. A pointer counts as showing while its FollowAround has a target, so every check reads
 * that field, not anything drawn. The shared FallsSolution moves drive the puzzle, and they must
 * run in puzzle order because each pointer waits for the step before it. One test has hints always
 * on, one leaves the hint setting unset so a wait applies, and a last one checks that a pointer
 * appearing does not break a walk in progress.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The Falls' way-through pointers: one step at a time, each until its step is done, through the island's hint board.</summary>
public class FallsHintsPlayTests
{
    static FollowAround Pointer(string name) => SceneObject.Find(name)!.GetComponent<FollowAround>()!;

    /// <summary>
    /// Gives null when the board shows nothing or what it shows holds no Text, so a caller must
    /// check board.shown first if it expects words.
    /// </summary>
    static string? Shown(HintBoard board) => board.shown?.GetComponentInChildren<Text>()?.text;

    [Fact]
    public void The_pointers_lead_from_the_turning_pad_to_the_lane_box_to_the_brink_box_and_on_to_the_gate()
    {
        using ShoreWorld w = FallsSolution.Start(hintsAlways: true);
        var board = SceneObject.Find("Falls hints")!.GetComponent<HintBoard>()!;
        FollowAround turn = Pointer("fallsTurnPointer indicator"), lane = Pointer("fallsLanePointer indicator");
        FollowAround brink = Pointer("fallsBrinkPointer indicator"), gate = Pointer("fallsGatePointer indicator");
        var pad = SceneObject.Find("Falls pad")!.GetComponent<BoxDestinyTrigger>()!;
        MovingBox brinkBox = FallsSolution.Box("Brink box");

        w.Seconds(3f);
        Assert.Same(SceneObject.Find("Turning pad mark"), turn.target);
        Assert.Null(lane.target);
        // The board may have nothing up at this moment, so the wording is checked only when
        // something is shown; the pointer's target above is the firm check.
        if (board.shown != null) Assert.Equal("Stand on the sun pad to turn the crate", Shown(board));

        // Heading 0 points the lane box north, towards its pad. The call returns only once the
        // player has stepped off the turning pad and it has released.
        FallsSolution.TurnLaneBoxTo(w, 0f);
        Assert.Null(turn.target);
        Assert.Same(SceneObject.Find("Lane box mark"), lane.target);
        Assert.Null(brink.target);

        // This returns as soon as the pad is activated; the extra 1.5 s gives the next pointer
        // time to take its target.
        FallsSolution.LaneBoxOntoPad(w);
        w.Seconds(1.5f);
        Assert.True(pad.activated);
        Assert.Null(lane.target);
        Assert.Same(SceneObject.Find("Brink box mark"), brink.target);

        // Falling is enough to end the push, since the box can no longer be steered. The wait for
        // Disabled then makes sure it has landed before the gate pointer is checked.
        FallsSolution.Push(w, brinkBox, () => brinkBox.state is BoxState.Falling or BoxState.Disabled, 25f, "the brink box over the brink");
        w.RunUntil(() => brinkBox.state == BoxState.Disabled, 5f, "the brink box on the sunken box");
        w.Seconds(2f);
        Assert.Null(brink.target);
        Assert.Same(SceneObject.Find("Gate mark"), gate.target);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void When_stuck_a_puzzles_pointer_shows_only_after_a_while_on_its_step_and_goes_as_soon_as_the_step_is_done()
    {
        using ShoreWorld w = FallsSolution.Start();
        FollowAround turn = Pointer("fallsTurnPointer indicator"), lane = Pointer("fallsLanePointer indicator");
        // With the wait in force nothing may show at 6 s. The pointer must then come within 20 s
        // more, and later than 8 s on the clock, which brackets the delay without fixing its exact
        // length.
        w.Seconds(6f);
        Assert.Null(turn.target);
        w.RunUntil(() => turn.target != null, 20f, "the sun pad's pointer after the wait");
        Assert.True(Time.time > 8f, $"shown at {Time.time} s");

        FallsSolution.TurnLaneBoxTo(w, 0f);
        Assert.Null(turn.target);
        // The lane step has a wait of its own: 5 s after the turn is done its pointer is still
        // absent, so time spent on the first step does not count towards the second.
        w.Seconds(5f);
        Assert.Null(lane.target);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}

public class HintWalkPlayTests
{
    [Fact]
    public void A_pointer_that_shows_during_a_walk_leaves_the_walk_going()
    {
        using ShoreWorld w = FallsSolution.Start(hintsAlways: true);
        FollowAround turn = SceneObject.Find("fallsTurnPointer indicator")!.GetComponent<FollowAround>()!;
        // Short enough that the pointer has not come up yet, which the null check below confirms;
        // otherwise the walk would start after the pointer and prove nothing.
        w.Seconds(0.8f);
        Player p = Player.Instance!;
        Assert.Null(turn.target);
        Vector3 start = p.node.position;
        // Moves the wanted point onto the walkable surface, searching up to 2 units, so the click
        // and the final distance check use a spot the player can really reach.
        Assert.True(NavMesh.SamplePosition(FallsSolution.Island(3f, 0f, -3f), out NavMeshHit goal, 2f, NavMesh.AllAreas));
        Console.WriteLine($"start {start} goal {goal.position}");
        w.Click(goal.position);
        w.RunUntil(() => turn.target != null, 5f, "the pointer during the walk");
        // Checked in the very frame the pointer appears. The arrival check after 6 s more also
        // catches a walk that is cut short later.
        Assert.True(p.GetComponent<NavMeshAgent>()!.hasPath, "the walk stopped when the pointer showed");
        w.Seconds(6f);
        Assert.True(Utils.GetFlatDist(p.node.position, goal.position).Length() < 0.6f, $"stopped at {p.node.position}, short of {goal.position}");
    }
}
