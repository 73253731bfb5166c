namespace Skerry.Engine;

/// <summary>Supplies each frame's input (the backend's devices, a replay file, a test's simulator).</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="state"/> (called in phase 1, main thread).</summary>
    void Fill(InputState state, float deltaTime);
}

/// <summary>Holds this frame's and last frame's input; the first engine system of every frame.</summary>
internal sealed class InputSystem : EngineSystem
{
    public readonly InputState current = new();
    public readonly InputState previous = new();
    public IInputSource? source;

    public override int Order => 0;

    public override void BeginFrame()
    {
        previous.CopyFrom(current);
        current.mouseScrollDelta = default;
        source?.Fill(current, Time.unscaledDeltaTime);
    }
}
