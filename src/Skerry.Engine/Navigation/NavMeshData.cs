namespace Skerry.Engine;

/// <summary>The baked navigation mesh of a <see cref="NavMeshSurface"/>.</summary>
/// <remarks>
/// A bake replaces the contents at a frame boundary, on the main thread; agents standing on it find their place again
/// in the new contents. An older bake finishing after a newer one has been applied is dropped.
/// </remarks>
public sealed class NavMeshData
{
    internal NavRegionMesh? mesh;
    int _applied;
    int _issued;

    /// <summary>Number of convex regions in the mesh (0 before the first bake or when nothing is walkable).</summary>
    public int regionCount => mesh?.rectCount ?? 0;

    /// <summary>True when no walkable ground has been baked.</summary>
    public bool isEmpty => regionCount == 0;

    /// <summary>A number for a bake being started; later bakes get larger numbers.</summary>
    internal int NextSequence() => ++_issued;

    /// <summary>Puts a finished bake in place unless a newer one already is; true when it was applied.</summary>
    internal bool Apply(NavRegionMesh baked, int sequence)
    {
        if (sequence < _applied) return false;
        _applied = sequence;
        mesh = baked;
        return true;
    }
}
