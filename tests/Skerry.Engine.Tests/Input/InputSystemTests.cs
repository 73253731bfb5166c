/*
 * Checks that a single mouse press reaches both the interface's pointer events and a behaviour's
 * Update, in the same frame and only once, whichever of the two is set up first.
 */
namespace Skerry.Engine.Tests.Input;

using Skerry.Engine.Tests.Interface;
using Input = Skerry.Engine.Input;

public class InputSystemTests
{
    /// <summary>Reads the button each Update and notes the frames a press began.</summary>
    sealed class PressReader : Behaviour
    {
        public readonly List<int> downFrames = new();

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) downFrames.Add(Time.frameCount);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_reaches_the_interface_and_Update_in_its_frame_once_whichever_service_was_made_first(bool inputFirst)
    {
        using var ui = new UiWorld();
        // Touching Input before any canvas exists is what changes the creation order between the
        // two cases.
        if (inputFirst) Input.GetMouseButton(0);
        Canvas canvas = ui.Canvas();
        var probe = UiWorld.Element<PointerProbe>(canvas.node, "probe", 0, 0, 100, 100);
        var reader = new SceneObject("reader").AddComponent<PressReader>();
        ui.Frame();
        ui.Frame();
        ui.MouseDown(50, 50);
        // MouseDown has already run the frame, as the probe's log shows, so this count must equal
        // the one PressReader noted in Update.
        int pressed = Time.frameCount;
        Assert.Equal("down", probe.Log);
        ui.Frame();
        ui.MouseUp(50, 50);
        Assert.Equal("down,up,click", probe.Log);
        Assert.Equal(new[] { pressed }, reader.downFrames);
    }
}
