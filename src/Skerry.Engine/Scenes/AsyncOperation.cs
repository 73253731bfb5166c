namespace Skerry.Engine;

/// <summary>Asynchronous work that completes at a frame boundary: a scene load or unload, a navigation update.</summary>
/// <remarks><see cref="completed"/> runs on the main thread in phase 4 of the frame in which the work finishes.</remarks>
public class AsyncOperation
{
    Action<AsyncOperation>? _completed;

    /// <summary>0..1; a scene load waiting for activation stays at 0.9.</summary>
    public float progress { get; internal set; }
    /// <summary>True once finished.</summary>
    public bool isDone { get; private set; }
    /// <summary>A scene load activates only while this is true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Called once when the operation finishes (at once if it already has).</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        Action<AsyncOperation>? c = _completed;
        _completed = null;
        if (c == null) return;
        try { c(this); }
        catch (Exception e)
        {
            World.Current?.ReportException(e, this, "completed");
        }
    }
}
