namespace Skerry.Engine;

/// <summary>The baked navigation mesh of a <see cref="NavMeshSurface"/>.</summary>
/// <remarks>
/// A bake replaces the contents at a frame boundary, on the main thread; agents standing on it find their place again
/// in the new contents. An older bake finishing after a newer one has been applied is dropped.
/// </remarks>
public sealed class NavMeshData
{
    internal NavRegionMesh? mesh;
    // Meshes replaced by swaps (or dropped bakes'), filled by later bakes so that bakes reuse arrays. A few, so that
    // two updates asked in one frame find one each.
    const int MaxSpares = 3;
    readonly Stack<NavRegionMesh> _spares = new(MaxSpares);
    int _applied;
    int _issued;

    /// <summary>Number of convex regions in the mesh (0 before the first bake or when nothing is walkable).</summary>
    public int regionCount => mesh?.rectCount ?? 0;

    /// <summary>True when no walkable ground has been baked.</summary>
    public bool isEmpty => regionCount == 0;

    /// <summary>A number for a bake being started; later bakes get larger numbers.</summary>
    internal int NextSequence() => ++_issued;

    /// <summary>A mesh for a bake to fill (main thread): the spare one, or a new one when a bake holds it.</summary>
    internal NavRegionMesh TakeSpare() => _spares.Count > 0 ? _spares.Pop() : new NavRegionMesh();

    void Keep(NavRegionMesh m)
    {
        if (_spares.Count < MaxSpares) _spares.Push(m);
    }

    /// <summary>Puts a finished bake in place unless a newer one already is; true when it was applied (main thread).</summary>
    /// <remarks>
    /// The replaced mesh becomes a spare at once: queries and agents read only the mesh in place, and agents find
    /// their place again after every swap before they read a mesh again. The first mesh put in place (the bake made
    /// while the scene loads) also makes two spares of its size, so that the re-bakes of play allocate nothing.
    /// </remarks>
    internal bool Apply(NavRegionMesh baked, int sequence)
    {
        if (sequence < _applied)
        {
            Keep(baked);
            return false;
        }
        _applied = sequence;
        NavRegionMesh? old = mesh;
        mesh = baked;
        if (old == null)
            while (_spares.Count < 2) _spares.Push(NavRegionMesh.SizedLike(baked));
        else if (old != baked) Keep(old);
        return true;
    }
}
