using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>Whatever the player does to the mirror boxes of the Light, it can still be solved; a beam turned away undoes the path.</summary>
public class LightBoxesPlayTests
{
    [Fact]
    public void The_mirror_boxes_pushed_as_far_as_they_go_each_way_leave_the_Light_solvable()
    {
        using var w = LightSolution.Start();
        w.RunUntil(() => PlayerAI.Instance!.state == AIStates.MovingTo, 3f, "the companion sets off");
        MovingBox east = LightSolution.Box("Mirror box E");
        // The east box turned each way it can be pushed across its lane, and pushed as far as it goes; the west box
        // only ever goes north. (Turned south it goes back down its lane to the south kerb, which leaves room behind
        // it to be pushed north again; at its stop a kerb stands between it and anyone north of it.)
        foreach (float heading in new[] { 270f, 90f })
        {
            LightSolution.TurnEastBoxTo(w, heading);
            ShoreBoxesPlayTests.PushAsFarAsItGoes(w, east);
        }
        ShoreBoxesPlayTests.PushAsFarAsItGoes(w, LightSolution.Box("Mirror box W"));
        // No box of the island was left out.
        Assert.Equal(2, SceneObject.Find("Light")!.GetComponentsInChildren<MovingBox>().Length);

        LightSolution.Play(w);
        var section = SceneObject.Find("Light: the beams")!.GetComponent<IslandSection>()!;
        Assert.Equal(section.actions.Length - 1, section.currentAction);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Turning_a_lit_mirror_away_undoes_the_path_and_shuts_the_gate_until_it_is_turned_back()
    {
        using var w = LightSolution.Start();
        w.RunUntil(() => PlayerAI.Instance!.state == AIStates.MovingTo, 3f, "the companion sets off");
        var receiver = SceneObject.Find("Light receiver")!.GetComponent<Receiver>()!;
        var gate = SceneObject.Find("Light gate")!.GetComponent<Door>()!;
        ShoreSolution.WalkTo(w, LightSolution.At("Light plate") with { Y = LightSolution.At("Light").Y }, 15f, "the player on the plate");
        LightSolution.PushToStop(w, "Mirror box W", "Face W");
        LightSolution.TurnEastBoxTo(w, 0f);
        LightSolution.PushToStop(w, "Mirror box E", "Face E");
        w.RunUntil(() => gate.IsOpened, 5f, "the gate open");

        // One step on the pad turns the east mirror a quarter away: its face lets go and the receiver is off.
        ShoreSolution.WalkTo(w, LightSolution.Island(8.6f, 0f, -7.5f), 15f, "the player on the turning pad");
        w.RunUntil(() => !receiver.IsTrue(), 5f, "the receiver off");
        Assert.False(LightSolution.Lit("Face E"));
        Assert.True(LightSolution.Lit("Face W"));
        Assert.Equal("lamp_off", SceneObject.Find("Receiver lamp")!.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
        Assert.Equal("beam_off", SceneObject.Find("Beam E")!.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
        w.RunUntil(() => !gate.IsOpened, 5f, "the gate shut");

        LightSolution.TurnEastBoxTo(w, 0f);
        w.RunUntil(() => receiver.IsTrue(), 5f, "the receiver on again");
        w.RunUntil(() => gate.IsOpened, 5f, "the gate open again");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
