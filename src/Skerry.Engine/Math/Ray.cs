using System.Numerics;

namespace Skerry.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    /// <summary>Start point.</summary>
    public Vector3 origin;
    /// <summary>Unit direction.</summary>
    public Vector3 direction;

    /// <summary>Makes a ray; the direction is normalised (zero stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = Vec.Normalized(direction);
    }

    /// <summary>The point at distance d along the ray.</summary>
    public readonly Vector3 GetPoint(float d) => origin + direction * d;
}
