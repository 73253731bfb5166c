namespace Skerry.Engine;

/// <summary>A navigation bake in flight: the operation handed out, the data to fill and the worker's result.</summary>
internal sealed class NavMeshUpdate
{
    public readonly AsyncOperation operation = new();
    public NavMeshData data = null!;
    public int sequence;
    public int requestFrame;
    public Task<(NavRegionMesh mesh, string? warning)>? task;
    public NavRegionMesh? ready;
    public string? warning;
}
