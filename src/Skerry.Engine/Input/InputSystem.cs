namespace Skerry.Engine;

/// <summary>Holds this frame's and last frame's input; the first engine system of every frame.</summary>
internal sealed class InputSystem : EngineSystem
{
    public readonly InputState current = new();
    public readonly InputState previous = new();
    public IInputSource? source;
    public bool multiTouchEnabled = true;


    public void BeginFrame()
    {
        previous.CopyFrom(current);
        current.mouseScrollDelta = default;
        source?.Fill(current, Time.unscaledDeltaTime);
    }
}
