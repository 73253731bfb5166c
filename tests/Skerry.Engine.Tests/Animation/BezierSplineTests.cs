/*
 * Checks the points, velocities and directions that BezierSpline computes from its control points,
 * in single and joined segments, through a moved node, as a loop, and with too few points.
 * Neighbouring segments share an end point, so four points make one curve and seven make two.
 * Expected values come from the cubic formula worked by hand. The Spline helper creates a scene
 * object, so each test opens an AnimTestWorld before calling it.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Animation;

public class BezierSplineTests
{
    /// <summary>
    /// At t = 0.5 the weights are 1, 3, 3, 1 over 8: x = (0 + 0 + 3 + 1) / 8 = 0.5 and y = (0 + 3 +
    /// 3 + 0) / 8 = 0.75.
    /// </summary>
    static readonly Vector3[] Arch = { new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0) };

    static BezierSpline Spline(params Vector3[] points)
    {
        var s = new SceneObject("Spline").AddComponent<BezierSpline>();
        s.points = points;
        return s;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 3f, 0f)]
    [InlineData(0.5f, 0.5f, 0.75f, 1.5f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, -3f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f, 3f, 0f)]      // clamped
    [InlineData(2f, 1f, 0f, 0f, -3f, 0f)]
    public void One_segment_gives_the_cubic_s_points_and_derivatives(float t, float px, float py, float vx, float vy, float vz)
    {
        using var w = new AnimTestWorld();
        BezierSpline s = Spline(Arch);
        Assert.Equal(1, s.CurveCount);
        AnimTestWorld.Near(new Vector3(px, py, 0), s.GetPoint(t));
        AnimTestWorld.Near(new Vector3(vx, vy, vz), s.GetVelocity(t));
        AnimTestWorld.Near(Vector3.Normalize(new Vector3(vx, vy, vz)), s.GetDirection(t));
    }

    [Fact]
    public void Each_segment_takes_an_equal_share_of_t()
    {
        using var w = new AnimTestWorld();
        BezierSpline s = Spline(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new(1, -1, 0), new(2, -1, 0), new(2, 0, 0));
        Assert.Equal(2, s.CurveCount);
        AnimTestWorld.Near(new Vector3(1, 0, 0), s.GetPoint(0.5f));
        // With two segments, 0.75 is the middle of the second: x = (1 + 3 + 6 + 2) / 8 = 1.5.
        AnimTestWorld.Near(new Vector3(1.5f, -0.75f, 0), s.GetPoint(0.75f));
        AnimTestWorld.Near(new Vector3(2, 0, 0), s.GetPoint(1f));
        // Velocity is taken over the segment's own 0 to 1 range: 3 * (0 - -1) = 3, not doubled for
        // two segments.
        AnimTestWorld.Near(new Vector3(0, 3, 0), s.GetVelocity(1f));
    }

    [Fact]
    public void Points_and_vectors_come_out_through_the_node()
    {
        using var w = new AnimTestWorld();
        BezierSpline s = Spline(Arch);
        s.node.position = new Vector3(10, 0, 0);
        s.node.rotation = Rotations.Euler(0, 90, 0);
        s.node.localScale = new Vector3(2, 2, 2);
        // The local point (0.5, 0.75, 0) is scaled to (1, 1.5, 0), turned to (0, 1.5, -1), then
        // moved by 10 along x. Velocity takes scale and rotation but not the move, and direction
        // loses the scale by being normalized.
        AnimTestWorld.Near(new Vector3(10, 1.5f, -1), s.GetPoint(0.5f));
        AnimTestWorld.Near(new Vector3(0, 6, 0), s.GetVelocity(0f));
        AnimTestWorld.Near(new Vector3(0, 1, 0), s.GetDirection(0f));
        AnimTestWorld.Near(new Vector3(10, 0, -2), s.GetControlPoint(3));
    }

    [Fact]
    public void A_loop_wraps_t_and_ends_at_its_first_point()
    {
        using var w = new AnimTestWorld();
        // The last point is far off on purpose: in a loop the first point replaces it as the end.
        BezierSpline s = Spline(new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(-1, 1, 0), new(-1, 0, 0), new(9, 9, 9));
        s.loop = true;
        AnimTestWorld.Near(Vector3.Zero, s.GetPoint(1f));
        AnimTestWorld.Near(s.GetPoint(0.25f), s.GetPoint(1.25f));
        AnimTestWorld.Near(s.GetPoint(0.75f), s.GetPoint(-0.25f));
    }

    [Fact]
    public void Without_a_whole_segment_points_are_the_first_control_point_and_velocities_zero()
    {
        using var w = new AnimTestWorld();
        BezierSpline s = Spline(new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        Assert.Equal(0, s.CurveCount);
        AnimTestWorld.Near(new Vector3(1, 2, 3), s.GetPoint(0.5f));
        // Exact zero is expected; normalizing a zero velocity without a guard would give NaN.
        Assert.Equal(Vector3.Zero, s.GetVelocity(0.5f));
        Assert.Equal(Vector3.Zero, s.GetDirection(0.5f));
    }
}
