namespace Skerry.Engine;

/// <summary>The baked navigation mesh of a <see cref="NavMeshSurface"/>.</summary>
/// <remarks>
/// A bake replaces the contents at a frame boundary, on the main thread; agents standing on it find their place again
/// in the new contents. An older bake finishing after a newer one has been applied is dropped.
/// </remarks>
public sealed class NavMeshData
{
    internal NavRegionMesh? mesh;
    // The mesh replaced by the last swap (or a dropped bake's), filled by the next bake so that bakes reuse arrays.
    NavRegionMesh? _spare;
    int _applied;
    int _issued;

    /// <summary>Number of convex regions in the mesh (0 before the first bake or when nothing is walkable).</summary>
    public int regionCount => mesh?.rectCount ?? 0;

    /// <summary>True when no walkable ground has been baked.</summary>
    public bool isEmpty => regionCount == 0;

    /// <summary>A number for a bake being started; later bakes get larger numbers.</summary>
    internal int NextSequence() => ++_issued;

    /// <summary>A mesh for a bake to fill (main thread): the spare one, or a new one when a bake holds it.</summary>
    internal NavRegionMesh TakeSpare()
    {
        NavRegionMesh? m = _spare;
        _spare = null;
        return m ?? new NavRegionMesh();
    }

    /// <summary>Puts a finished bake in place unless a newer one already is; true when it was applied (main thread).</summary>
    /// <remarks>
    /// The replaced mesh becomes the spare at once: queries and agents read only the mesh in place, and agents find
    /// their place again after every swap before they read a mesh again.
    /// </remarks>
    internal bool Apply(NavRegionMesh baked, int sequence)
    {
        if (sequence < _applied)
        {
            _spare ??= baked;
            return false;
        }
        _applied = sequence;
        NavRegionMesh? old = mesh;
        mesh = baked;
        if (old != null && old != baked) _spare = old;
        return true;
    }
}
