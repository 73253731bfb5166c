namespace Skerry.Engine.Tests.Input;

using Input = Skerry.Engine.Input;

public class InputSystemTests
{
    /// <summary>A later service that reads input in phase 1, as an event system does.</summary>
    sealed class PointerReader : EngineSystem
    {
        public int beginFrames;
        public override int Order => 50;

        public override void BeginFrame()
        {
            beginFrames++;
            Input.GetMouseButton(0);
        }
    }

    [Fact]
    public void InputMadeLazilyInsideAPhaseDoesNotRunAnotherServiceTwice()
    {
        using var world = new World(new WorldOptions { assetRoot = Path.GetTempPath() });
        PointerReader reader = world.System<PointerReader>();
        world.Tick(1f / 60f);
        world.Tick(1f / 60f);
        Assert.Equal(2, reader.beginFrames);
    }
}
