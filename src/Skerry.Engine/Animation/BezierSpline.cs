using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// A spline of cubic Bézier segments: control points in the node's local space, 3 per segment plus 1 (each
/// segment's end is the next one's start). Points and vectors come out in world space through the node.
/// </summary>
/// <remarks>
/// The parameter t runs 0..1 over the whole spline, each segment taking an equal share (so speed along it varies).
/// Outside 0..1 it is clamped, or wrapped when <see cref="loop"/> is set; a looping spline ends at its first point
/// (its last point is ignored). Points beyond the last whole segment are ignored; with fewer than 4 points there is
/// no segment: points are the first control point (or the node's position) and velocities are zero.
/// </remarks>
public sealed class BezierSpline : Behaviour
{
    /// <summary>Control points in local space: p0, c0, c1, p1, c2, c3, p2, ...</summary>
    public Vector3[] points = { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) };
    /// <summary>The spline closes: its end joins its start and t wraps.</summary>
    public bool loop;

    /// <summary>Number of cubic segments.</summary>
    public int CurveCount => points.Length < 4 ? 0 : (points.Length - 1) / 3;

    /// <summary>Number of control points.</summary>
    public int ControlPointCount => points.Length;

    /// <summary>A control point in world space.</summary>
    public Vector3 GetControlPoint(int index) => node.TransformPoint(points[index]);

    /// <summary>The point at t (0 start, 1 end), world space.</summary>
    public Vector3 GetPoint(float t)
    {
        if (CurveCount == 0) return points.Length > 0 ? node.TransformPoint(points[0]) : node.position;
        int i = Segment(t, out float u);
        Vector3 p0 = P(i), p1 = P(i + 1), p2 = P(i + 2), p3 = P(i + 3);
        float v = 1f - u;
        return node.TransformPoint(v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3);
    }

    /// <summary>
    /// The derivative at t with respect to the parameter of the segment t falls in, world space (rotation and scale
    /// of the node). Per unit of t over the whole spline it is <see cref="CurveCount"/> times longer.
    /// </summary>
    public Vector3 GetVelocity(float t)
    {
        if (CurveCount == 0) return Vector3.Zero;
        int i = Segment(t, out float u);
        Vector3 p0 = P(i), p1 = P(i + 1), p2 = P(i + 2), p3 = P(i + 3);
        float v = 1f - u;
        Vector3 d = 3f * v * v * (p1 - p0) + 6f * v * u * (p2 - p1) + 3f * u * u * (p3 - p2);
        return node.TransformVector(d);
    }

    /// <summary>The unit tangent at t, world space (zero where the velocity is zero).</summary>
    public Vector3 GetDirection(float t) => Vec.Normalized(GetVelocity(t));

    /// <summary>Warns about a point count that does not make whole segments.</summary>
    protected override void OnValidate()
    {
        if (points.Length < 4 || (points.Length - 1) % 3 != 0)
            Log.Warning($"BezierSpline on '{name}': {points.Length} points do not make whole cubic segments (4, 7, 10, ...); the extra points are ignored", this);
    }

    /// <summary>Index of the segment's first control point, and the parameter within the segment.</summary>
    int Segment(float t, out float u)
    {
        int n = CurveCount;
        if (float.IsNaN(t)) t = 0f;
        if (loop) t -= MathF.Floor(t);
        else t = Mathf.Clamp01(t);
        if (t >= 1f)
        {
            u = 1f;
            return (n - 1) * 3;
        }
        float s = t * n;
        int i = Math.Min((int)s, n - 1);
        u = s - i;
        return i * 3;
    }

    Vector3 P(int i) => loop && i == CurveCount * 3 ? points[0] : points[i];
}
