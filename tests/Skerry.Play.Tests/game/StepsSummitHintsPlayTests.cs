/*
 * Follows the way-on pointers through the Steps and the Summit with hints switched on in the
 * settings. The tests alternate between waiting for a pointer to take its target and doing the
 * step it asks for with StepsSolution or SummitSolution, after which that target must be null
 * again. Targets are compared with named mark objects, and some steps also check the text on the
 * hint board.
 */
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The Steps' and the Summit's way-on pointers, shown always here: one step at a time, each until its step is done.</summary>
public class StepsSummitHintsPlayTests
{
    static FollowAround Pointer(string name) => SceneObject.Find(name)!.GetComponent<FollowAround>()!;

    /// <summary>
    /// Gives null when the board shows nothing or the hint has no Text, so a missing hint fails the
    /// comparison instead of throwing.
    /// </summary>
    static string? Shown(string board) => SceneObject.Find(board)!.GetComponent<HintBoard>()!.shown?.GetComponentInChildren<Text>()?.text;

    [Fact]
    public void The_Steps_pointers_lead_from_the_west_box_to_the_lift_and_along_the_terrace()
    {
        MemorySettingsStore store = StepsSolution.OnSteps();
        // Stored before the world is made, because the store is handed over with the world's
        // options and the scene loads in the constructor.
        store.SetInt(HintMode.Key, 1);
        using var w = ShoreWorld.Simulated(settings: store);
        FollowAround west = Pointer("stepsWestPointer indicator"), lift = Pointer("stepsLiftPointer indicator"), on = Pointer("stepsOnPointer indicator");
        w.Seconds(3f);
        Assert.Same(SceneObject.Find("West box mark"), west.target);
        Assert.Equal("Push this box north onto its pad", Shown("Steps hints"));

        // The push is done here to see the first pointer clear. ToTheRide below then finds the
        // west pad ready or activated and skips its own push.
        StepsSolution.PushHome(w, StepsSolution.Box("West box"), "the west box");
        w.RunUntil(() => StepsSolution.Pads.IsTrue(), 60f, "both pads on");
        Assert.Null(west.target);
        // The next pointer does not have to appear at once: 2.5 s gives it 150 frames to take its
        // target.
        w.Seconds(2.5f);
        Assert.Same(SceneObject.Find("Steps lift mark"), lift.target);

        StepsSolution.ToTheRide(w);
        // ToTheRide returns as the lift sets off, so the pointer has to be cleared by the start of
        // the ride, not its end.
        Assert.Null(lift.target);
        StepsSolution.Ride(w);
        w.Seconds(2.5f);
        Assert.Same(SceneObject.Find("Terrace end mark"), on.target);
        StepsSolution.OnTheTerrace(w);
        Assert.Null(on.target);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_Summit_pointers_lead_into_the_circle_onto_the_lift_and_up_to_the_companion_at_the_wall()
    {
        var store = new MemorySettingsStore();
        store.SetInt(HintMode.Key, 1);
        using ShoreWorld w = SummitSolution.Start(settings: store);
        FollowAround circle = Pointer("summitCirclePointer indicator"), lift = Pointer("summitLiftPointer indicator");
        FollowAround edge = Pointer("summitEdgePointer indicator");
        w.Seconds(3f);
        Assert.Same(SceneObject.Find("Circle mark"), circle.target);
        Assert.Equal("Sit beside your companion in the stone circle", Shown("Summit hints"));

        SummitSolution.Sit(w);
        Assert.Null(circle.target);
        w.Seconds(2.5f);
        Assert.Same(SceneObject.Find("Summit lift mark"), lift.target);
        // Ride must follow Sit, and the lift pointer is checked only after the ride is over.
        SummitSolution.Ride(w);
        Assert.Null(lift.target);
        w.Seconds(2.5f);
        Assert.Same(SceneObject.Find("Peak wall mark"), edge.target);
        Assert.Equal("Walk up to your companion by the wall", Shown("Summit hints"));
        SummitSolution.ToTheEdge(w);
        Assert.Null(edge.target);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
