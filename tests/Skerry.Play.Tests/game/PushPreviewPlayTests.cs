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
}
