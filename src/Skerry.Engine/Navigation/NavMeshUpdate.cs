namespace Skerry.Engine;

/// <summary>A navigation bake in flight: the operation handed out, the data to fill and the bake's result.</summary>
/// <remarks>
/// Made and read on the main thread; a worker bake writes the result fields and then <see cref="done"/>. Kept in a
/// pool once completed, with a fresh operation each time it is used again.
/// </remarks>
internal sealed class NavMeshUpdate
{
    public AsyncOperation operation = new();
    public NavMeshData data = null!;
    public int sequence;
    public int requestFrame;
    public NavBakeInput? input;
    /// <summary>The mesh the bake fills (taken from the data's spare on the main thread).</summary>
    public NavRegionMesh target = null!;
    public NavRegionMesh? ready;
    public string? warning;
    public Exception? error;
    public volatile bool done;
}
