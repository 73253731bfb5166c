using System.Diagnostics;
using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Invariant checks that exist only in a Debug build: each call, its arguments included, is removed from a Release
/// build, so they may stand on hot paths. A failed check throws <see cref="InvalidOperationException"/> naming what
/// broke, at the place the bad value entered rather than frames later where it shows.
/// </summary>
/// <remarks>
/// The tests run once in Debug so that every check fires where it should. Public entry points that promise to
/// tolerate bad input (<see cref="Physics"/>, <see cref="NavMesh"/>) validate it themselves first; these checks
/// guard what lies behind them.
/// </remarks>
public static class DebugCheck
{
    // The names are constant strings and the owner is formatted only on failure, so a Debug build allocates nothing
    // more on the paths these guard.

    /// <summary>A position or vector entering the engine is a number in every coordinate.</summary>
    [Conditional("DEBUG")]
    public static void Finite(Vector3 v, string what, object? where = null)
    {
        if (!Geometry.IsFinite(v)) throw Broken(where, $"{what} is not finite: {v}");
    }

    /// <summary>Every point of a path or polygon is a number in every coordinate.</summary>
    [Conditional("DEBUG")]
    public static void Finite(ReadOnlySpan<Vector3> points, string what, object? where = null)
    {
        for (int i = 0; i < points.Length; i++)
            if (!Geometry.IsFinite(points[i])) throw Broken(where, $"{what} {i} is not finite: {points[i]}");
    }

    /// <summary>A distance, time or size is a number.</summary>
    [Conditional("DEBUG")]
    public static void Finite(float f, string what, object? where = null)
    {
        if (!float.IsFinite(f)) throw Broken(where, $"{what} is not finite: {f}");
    }

    /// <summary>A rotation is finite and of unit length (within rounding).</summary>
    [Conditional("DEBUG")]
    public static void UnitRotation(Quaternion q, string what, object? where = null)
    {
        float l = q.LengthSquared();
        if (!float.IsFinite(l) || MathF.Abs(l - 1f) > 1e-3f) throw Broken(where, $"{what} is not a unit rotation: {q}");
    }

    /// <summary>A direction is finite and of unit length (within rounding).</summary>
    [Conditional("DEBUG")]
    public static void UnitDirection(Vector3 d, string what, object? where = null)
    {
        float l = d.LengthSquared();
        if (!float.IsFinite(l) || MathF.Abs(l - 1f) > 1e-3f) throw Broken(where, $"{what} is not a unit direction: {d}");
    }

    /// <summary>A rotation that will be normalised can be: finite and not zero.</summary>
    [Conditional("DEBUG")]
    public static void Rotation(Quaternion q, string what, object? where = null)
    {
        float l = q.LengthSquared();
        if (!float.IsFinite(l) || !(l > 1e-12f)) throw Broken(where, $"{what} is not a rotation: {q}");
    }

    static InvalidOperationException Broken(object? where, string message) =>
        new(where == null ? message : $"{where}: {message}");
}
