using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class FallsPlayTests
{
    [Fact]
    public void Started_on_the_Falls_the_player_solves_them_and_the_companion_reaches_the_lookout()
    {
        using var w = FallsSolution.Start();
        Assert.Equal(2, GenerateGround.Instance!.currentIslandIndex);
        FallsSolution.Play(w);
        var gate = SceneObject.Find("Falls: the gate")!.GetComponent<IslandSection>()!;
        Assert.Equal(gate.actions.Length - 1, gate.currentAction);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Every_box_of_the_Falls_pushed_as_far_as_it_goes_every_way_it_turns_leaves_the_Falls_solvable()
    {
        using var w = FallsSolution.Start();
        w.RunUntil(() => PlayerAI.Instance!.state == AIStates.MovingTo, 3f, "the companion sets off");
        SceneNode falls = SceneObject.Find("Falls")!.node;
        MovingBox lane = FallsSolution.Box("Lane box"), brink = FallsSolution.Box("Brink box"), sunken = FallsSolution.Box("Sunken box");
        var pad = SceneObject.Find("Falls pad")!.GetComponent<BoxDestinyTrigger>()!;

        // Unarmed, the brink box will not go over; nobody can reach the sunken one.
        Assert.False(FallsSolution.PushAsFarAsItGoes(w, brink));
        Assert.Equal(BoxState.Idle, brink.state);
        w.Click(sunken.node.position);
        w.Frames(2);
        Assert.Null(Player.Instance!.movingBox);

        // The lane box every way: against the wall and the kerbs, and north past its pad, which goes off again. (Turned
        // east it has the wall behind it and nowhere to go.)
        var padValues = new List<bool>();
        pad.conditionalListeners.Add(padValues.Add);
        foreach (float heading in new[] { 270f, 180f, 0f })
        {
            FallsSolution.TurnLaneBoxTo(w, heading);
            FallsSolution.PushAsFarAsItGoes(w, lane);
            Assert.Equal(BoxState.Idle, lane.state);
            Assert.True(MathF.Abs(lane.Root.position.X - FallsSolution.Island(-5f, 0f, 0f).X) < 0.35f, $"the lane box left its lane: {lane.Root.position}");
        }
        Assert.Equal(new[] { true, false }, padValues);
        Assert.False(pad.activated);
        Assert.Equal(BoxState.ReadyToFall, brink.state);

        // No box of the island was left out.
        foreach (MovingBox box in falls.sceneObject.GetComponentsInChildren<MovingBox>())
            Assert.Contains(box, new[] { lane, brink, sunken });

        FallsSolution.Play(w);
        // The companion stood at the lookout, so the Falls are done and play has gone on to the next island.
        Assert.Equal(3, GenerateGround.Instance!.currentIslandIndex);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void When_the_Steps_are_done_the_Falls_show_and_both_characters_walk_over_onto_them()
    {
        using var w = ShoreWorld.Simulated(settings: StepsSolution.OnSteps());
        StepsSolution.Play(w);
        w.RunUntil(() => GenerateGround.Instance!.currentIslandIndex == 2, 10f, "play moves on to the Falls");
        Assert.Equal(2, SaveSystemManager.StoredLevel);
        Assert.NotNull(SceneObject.Find("Falls"));
        // The companion crosses the bridge to the brink; the player follows it over onto the south field.
        FallsSolution.Arrive(w);
        Assert.True(Utils.GetFlatDist(PlayerAI.Instance!.node.position, FallsSolution.At("Falls watch")).Length() < 0.6f);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
