using System.Numerics;

namespace Skerry.Engine;

/// <summary>The values of a collider's shape fields when its world shape was last built, to see edits.</summary>
internal struct ShapeKey
{
    public Vector3 a, b;
    public object? r0, r1, r2;

    /// <summary>Same values (a NaN field never matches, so such a shape is rebuilt each step and stays None).</summary>
    public readonly bool Matches(in ShapeKey o)
        => a == o.a && b == o.b && ReferenceEquals(r0, o.r0) && ReferenceEquals(r1, o.r1) && ReferenceEquals(r2, o.r2);
}
