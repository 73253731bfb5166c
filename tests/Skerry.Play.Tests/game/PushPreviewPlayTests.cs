using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>A push reads before it is tried: the pointer on a box shows the way it would go and where it would stop.</summary>
public class PushPreviewPlayTests
{
    [Fact]
    public void The_pointer_on_a_box_shows_where_a_push_would_take_it_and_the_push_ends_there()
    {
        using var w = ShoreWorld.Simulated(settings: StepsSolution.OnSteps());
        w.Seconds(1f);
        var preview = SceneObject.FindObjectOfType<PushPreview>()!;
        MovingBox box = StepsSolution.Box("West box");
        Vector2 top = w.ScreenOf(box.Root.position + new Vector3(0f, 0.9f, 0f));
        w.input.mousePosition = top;
        w.Frames(2);
        Assert.Same(box, preview.previewed);
        Assert.True(preview.arrow!.sceneObject.activeSelf && preview.stop!.sceneObject.activeSelf);
        Assert.False(preview.cross!.sceneObject.activeSelf);
        Vector3 predicted = preview.stopPoint;
        Assert.True(Vector3.Dot(predicted - box.Root.position, box.PushDirection) > 3f, $"predicted {predicted} from {box.Root.position}");

        // Away from every box the preview goes.
        w.input.mousePosition = new Vector2(5f, 5f);
        w.Frames(2);
        Assert.Null(preview.previewed);
        Assert.False(preview.arrow.sceneObject.activeSelf || preview.stop.sceneObject.activeSelf);

        StepsSolution.PushHome(w, box, "the west box");
        w.Seconds(2f);
        float off = Utils.GetFlatDist(box.Root.position, predicted).Length();
        Assert.True(off < 0.8f, $"the push ended at {box.Root.position}, {off} from the preview's {predicted}");

        // On its pad it takes no more pushes: a cross.
        w.input.mousePosition = w.ScreenOf(box.Root.position + new Vector3(0f, 0.9f, 0f));
        w.Frames(2);
        if (preview.previewed != null) Assert.True(preview.cross.sceneObject.activeSelf);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_arrow_of_a_box_turned_by_its_pad_swings_round_with_it_and_points_the_new_way_after()
    {
        using ShoreWorld w = FallsSolution.Start();
        w.Seconds(1f);
        var preview = SceneObject.FindObjectOfType<PushPreview>()!;
        MovingBox lane = FallsSolution.Box("Lane box");
        var turner = SceneObject.Find("Turning pad")!.GetComponent<BoxRotationTrigger>()!;
        ShoreSolution.WalkTo(w, FallsSolution.Island(-8.2f, 0f, -6.4f), 15f, "the player beside the turning pad");
        w.input.mousePosition = ShoreSolution.PressPoint(w, lane);
        w.Frames(2);
        Assert.Same(lane, preview.previewed);

        lane.Rotate(turner.rotation);
        var seen = new List<float>();
        while (lane.isRotating)
        {
            w.Frames(1);
            if (ShoreSolution.TryPressPoint(lane, out Vector2 at)) w.input.mousePosition = at;
            if (preview.previewed != lane || !lane.isRotating) continue;
            Assert.True(preview.arrow!.sceneObject.activeSelf, "the arrow went while the box turned");
            Assert.False(preview.cross!.sceneObject.activeSelf || preview.stop!.sceneObject.activeSelf);
            seen.Add(preview.arrow.localEulerAngles.Z);
        }
        w.Frames(2);
        Assert.NotEmpty(seen);
        // Facing its wall before the turn the box showed a cross, no arrow: the arrow comes as the turn starts.
        float before = seen[0], after = preview.arrow!.localEulerAngles.Z;
        float Turned(float z) => MathF.Abs(((z - before) % 360f + 540f) % 360f - 180f);
        // Some frames showed the arrow part of the way round: it swung rather than jumped.
        Assert.True(seen.Exists(z => Turned(z) > 15f && Turned(z) < Turned(after) - 15f),
            $"from {before} to {after} by {string.Join(", ", seen)}");
        Assert.True(Turned(after) > 45f, $"the arrow stayed at {after} from {before}");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
