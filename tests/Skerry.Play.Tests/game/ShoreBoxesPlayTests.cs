using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>Whatever the player does to the boxes of an island, the island can still be solved.</summary>
public class ShoreBoxesPlayTests
{
    static bool Near(Vector3 a, Vector3 b, float d) => Utils.GetFlatDist(a, b).Length() < d;

    /// <summary>
    /// The player walks behind the box and holds the mouse on it until it goes no further: blocked, on a pad, or
    /// refused. A box moves along its one push axis only, so "as far as it goes" covers every way it can be pushed;
    /// a box that falls is pushed on from where it lands.
    /// </summary>
    internal static void PushAsFarAsItGoes(ShoreWorld w, MovingBox box)
    {
        Player p = Player.Instance!;
        var path = new NavMeshPath();
        for (int round = 0; round < 3; round++)
        {
            if (box.state is BoxState.Disabled or BoxState.Hold or BoxState.OnElevator) return;
            Vector3 stand = box.GetPositionToBe(p.node);
            NavMesh.CalculatePath(p.node.position, stand, NavMesh.AllAreas, path);
            // Nowhere to stand behind it (a box that fell with its pushing side against the shelf): it goes no further.
            if (path.status != NavMeshPathStatus.PathComplete) return;
            ShoreSolution.WalkTo(w, stand, 20f, "behind " + box.name);

            Vector3 last = box.node.position;
            int still = 0, unselected = 0;
            w.input.mousePosition = ShoreSolution.PressPoint(w, box);
            w.input.PressMouse(0);
            for (int frame = 0; frame < 60 * 40 && still < 60 && unselected < 60; frame++)
            {
                // The held button follows the box while it can be seen; the push goes on when it cannot.
                if (ShoreSolution.TryPressPoint(box, out Vector2 at)) w.input.mousePosition = at;
                w.Frames(1);
                if (box.state is BoxState.Hold or BoxState.Falling) break;
                unselected = p.movingBox == null ? unselected + 1 : 0;
                still = Near(last, box.node.position, 1e-4f) ? still + 1 : 0;
                last = box.node.position;
            }
            w.input.ReleaseMouse(0);
            // A pad centres its box before handing it back: the ground settles after that.
            w.RunUntil(() => box.state != BoxState.Hold, 5f, box.name + " handed back by its pad");
            w.Seconds(0.5f);
            if (box.state != BoxState.Falling) return;
            w.RunUntil(() => box.state != BoxState.Falling, 5f, box.name + " lands");
        }
    }

    [Fact]
    public void Every_box_of_the_Shore_pushed_as_far_as_it_goes_leaves_the_Shore_solvable()
    {
        using var w = ShoreWorld.Simulated();
        w.RunUntil(() => PlayerAI.Instance!.state == AIStates.Following, 6f, "the companion follows");
        SceneNode shore = SceneObject.Find("Shore")!.node;
        // The companion's box first: pushed past its goal before the companion comes for it, it was lost for good.
        string[] boxes = { "Box open", "Box by the wall", "Pile bottom", "Shore box", "Box on the shelf" };
        foreach (string name in boxes)
        {
            MovingBox box = SceneObject.Find(name)!.GetComponentInChildren<MovingBox>()!;
            Assert.Same(shore, box.node.parent!.parent);
            PushAsFarAsItGoes(w, box);
        }
        // No box of the island was left out.
        foreach (MovingBox box in shore.sceneObject.GetComponentsInChildren<MovingBox>())
            Assert.True(Array.IndexOf(boxes, box.node.parent!.sceneObject.name) >= 0 || box.parentBox != null, box.node.parent!.sceneObject.name);

        ShoreSolution.FromTheGateway(w);
        Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Every_box_of_the_Steps_pushed_as_far_as_it_goes_leaves_the_Steps_solvable()
    {
        using var w = ShoreWorld.Simulated(settings: StepsSolution.OnSteps());
        w.RunUntil(() => PlayerAI.Instance!.state == AIStates.MovingTo, 3f, "the companion sets off");
        SceneNode steps = SceneObject.Find("Steps")!.node;
        // The one on the lift first (once the pads are on, stepping onto the lift beside the companion sets it off), then
        // the companion's (the player may not take it), then the player's.
        string[] boxes = { "Lift box", "East box", "West box" };
        foreach (string name in boxes)
        {
            MovingBox box = SceneObject.Find(name)!.GetComponentInChildren<MovingBox>()!;
            PushAsFarAsItGoes(w, box);
        }
        Assert.True(StepsSolution.Box("East box").node.IsChildOf(steps));
        foreach (MovingBox box in steps.sceneObject.GetComponentsInChildren<MovingBox>())
            Assert.True(Array.IndexOf(boxes, box.node.parent!.sceneObject.name) >= 0, box.node.parent!.sceneObject.name);
        // The lift's box is still aboard.
        Assert.Same(SceneObject.Find("Passengers")!.node, StepsSolution.Box("Lift box").Root.parent);

        StepsSolution.Play(w);
        Assert.True(StepsSolution.Lift.IsTrue());
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
