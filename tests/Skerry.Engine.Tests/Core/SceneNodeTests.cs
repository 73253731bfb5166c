/*
 * Checks the geometry of scene nodes and the angle conversions in Rotations: axes, Euler order,
 * world and local poses under a parent, and path lookup. Tests on nodes first create a TestWorld,
 * while the pure rotation tests need none. No frame is advanced, so a pose has to be right as soon
 * as it is read after a change.
 */
using System.Numerics;

namespace Skerry.Engine.Tests;

public class SceneNodeTests
{
    /// <summary>
    /// Compares by distance, since rotations in float arithmetic leave tiny residues where the
    /// exact result is 0.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Plus_ninety_about_y_turns_forward_into_plus_x()
    {
        using var t = new TestWorld();
        var o = new SceneObject();
        o.node.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.node.forward);
        Near(-Vector3.UnitZ, o.node.right);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    [InlineData(0, 0, 45)]
    [InlineData(300, 15, 0)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        Quaternion q = Rotations.Euler(x, y, z);
        Vector3 e = Rotations.ToEuler(q);
        Assert.InRange(e.X, 0f, 360f);
        // Different angles can give one rotation, as (100, 0, 0) and (80, 180, 180) do, so the
        // rotation is compared first and the angles themselves after it.
        Assert.True(Rotations.Angle(q, Rotations.Euler(e)) < 0.01f, $"{e}");
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // z 90 then x 90: +x goes to +y, then stays +y... check a vector against the explicit composition.
        Quaternion composed = Rotations.AngleAxis(30, Vector3.UnitY) * Rotations.AngleAxis(20, Vector3.UnitX) * Rotations.AngleAxis(10, Vector3.UnitZ);
        // A quaternion product applies its right factor first, so the expression above turns about
        // z, then x, then y.
        Assert.True(Rotations.Angle(composed, Rotations.Euler(20, 30, 10)) < 0.01f);
    }

    [Fact]
    public void Child_world_pose_follows_a_rotated_scaled_parent_and_updates_after_parent_moves()
    {
        using var t = new TestWorld();
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.node.SetParent(p.node, false);
        p.node.localScale = new Vector3(2, 1, 1);
        p.node.eulerAngles = new Vector3(0, 90, 0);
        c.node.localPosition = new Vector3(1, 0, 0);
        // The child's local (1, 0, 0) is scaled to (2, 0, 0) and then turned by 90 degrees about y
        // to (0, 0, -2).
        Near(new Vector3(0, 0, -2), c.node.position);
        int v = c.node.worldVersion;
        Assert.Equal(v, c.node.worldVersion);
        // The version is compared before the position is read again: moving the parent alone must
        // change it, while a repeated read must not.
        p.node.position = new Vector3(10, 0, 0);
        Assert.NotEqual(v, c.node.worldVersion);
        Near(new Vector3(10, 0, -2), c.node.position);
        Near(new Vector3(1, 0, 0), c.node.InverseTransformPoint(c.node.TransformPoint(new Vector3(1, 0, 0))));
    }

    [Fact]
    public void SetParent_keeps_world_pose_by_default_and_local_pose_when_asked()
    {
        using var t = new TestWorld();
        var p = new SceneObject("p");
        p.node.position = new Vector3(5, 0, 0);
        p.node.eulerAngles = new Vector3(0, 45, 0);
        var a = new SceneObject("a");
        a.node.position = new Vector3(1, 2, 3);
        a.node.SetParent(p.node);
        Near(new Vector3(1, 2, 3), a.node.position);
        var b = new SceneObject("b");
        b.node.position = new Vector3(1, 2, 3);
        b.node.SetParent(p.node, false);
        Near(new Vector3(1, 2, 3), b.node.localPosition);
        // a is already a child of p, so this would close a cycle.
        Assert.Throws<InvalidOperationException>(() => p.node.SetParent(a.node));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        using var t = new TestWorld();
        var o = new SceneObject();
        o.node.position = new Vector3(1, 1, 1);
        o.node.LookAt(new Vector3(4, 5, 1));
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), o.node.forward);
        // Forward, here (0.6, 0.8, 0), leaves the roll open; this rules out an upside-down result.
        Assert.True(o.node.up.Y > 0);
    }

    [Fact]
    public void Find_walks_a_path_of_child_names()
    {
        using var t = new TestWorld();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        b.node.SetParent(a.node);
        c.node.SetParent(b.node);
        Assert.Same(c.node, a.node.Find("b/c"));
        Assert.Null(a.node.Find("b/x"));
    }
}
