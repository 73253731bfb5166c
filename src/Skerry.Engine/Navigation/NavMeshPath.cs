using System.Numerics;

namespace Skerry.Engine;

/// <summary>A path over the navigation mesh: its corners and what it reaches. Made once and reused for every query.</summary>
/// <remarks>
/// <see cref="NavMesh.CalculatePath"/> overwrites the corners in place; the buffer grows only when a path has more
/// corners than any before, so repeated queries do not allocate. Main thread only.
/// </remarks>
public sealed class NavMeshPath
{
    Vector3[] _corners = new Vector3[16];
    int _count;

    /// <summary>Whether the path reaches its target, stops short of it, or is not a path.</summary>
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners from the start to the end point.</summary>
    /// <remarks>A view of the path's own buffer: valid until the path is computed again or cleared.</remarks>
    public ReadOnlySpan<Vector3> corners => new(_corners, 0, _count);

    /// <summary>Number of corners.</summary>
    public int cornerCount => _count;

    /// <summary>Copies the corners into a caller-owned array; returns how many were written (at most its length).</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        if (results == null) return 0;
        int n = Math.Min(results.Length, _count);
        Array.Copy(_corners, results, n);
        return n;
    }

    /// <summary>Removes every corner; the path becomes invalid.</summary>
    public void ClearCorners()
    {
        _count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners from corner <paramref name="from"/> to the end.</summary>
    internal float LengthFrom(int from)
    {
        float sum = 0f;
        for (int i = Math.Max(from, 0) + 1; i < _count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
        return sum;
    }

    internal Vector3 this[int i] => _corners[i];

    internal void Begin(int capacity)
    {
        _count = 0;
        if (_corners.Length < capacity) _corners = new Vector3[Math.Max(capacity, _corners.Length * 2)];
    }

    /// <summary>Appends a corner, skipping one that repeats the last.</summary>
    internal void Add(Vector3 p)
    {
        if (_count > 0 && Vector3.DistanceSquared(_corners[_count - 1], p) < 1e-10f) return;
        if (_count == _corners.Length) Array.Resize(ref _corners, _count * 2);
        _corners[_count++] = p;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        Begin(other._count);
        Array.Copy(other._corners, _corners, other._count);
        _count = other._count;
        status = other.status;
    }
}
