/*
 * Checks that HeadLook turns a head towards a target within its angle limits and eases between
 * poses. Character builds the rig, a test sets followTarget or momentaryTarget, Settle runs the
 * world until the easing has died down, and the result is read both from currentAngles and from
 * the head node. Angles are in degrees as (pitch, yaw), with positive pitch looking down and
 * positive yaw turning right. The last two tests cover a head that has a rest pose or an animation
 * of its own.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Animation;

public class HeadLookTests
{
    /// <summary>A character at the origin facing +z with Body/Head at eye height, and a target object.</summary>
    static (HeadLook look, SceneNode head, SceneNode target) Character()
    {
        var root = new SceneObject("Character");
        SceneNode head = AnimTestWorld.Part(root.node, "Body/Head");
        // Body at 1 and head 0.6 above it put the eyes at y = 1.6, so a target at that height
        // needs no pitch.
        head.parent!.localPosition = new Vector3(0, 1, 0);
        head.localPosition = new Vector3(0, 0.6f, 0);
        var look = root.AddComponent<HeadLook>();
        return (look, head, new SceneObject("Target").node);
    }

    /// <summary>
    /// Four seconds at 60 frames per second, long enough for the easing to come within the 0.05
    /// degree tolerance.
    /// </summary>
    static void Settle(AnimTestWorld t) => t.Frames(240, 1f / 60f);

    /// <summary>
    /// The target 0.5 below and 2 ahead gives atan(0.5 / 2) = 14.04 degrees. One up and one ahead
    /// would be -45 but stops at -35, and the target beside the body would be about -89 but stops
    /// at -70.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.6f, 1f, 0f, 45f)]        // to the right
    [InlineData(-1f, 1.6f, 1f, 0f, -45f)]      // to the left
    [InlineData(0f, 2.6f, 1f, -35f, 0f)]       // far up: clamped to the vertical limit
    [InlineData(0f, 1.1f, 2f, 14.04f, 0f)]     // a little down
    [InlineData(-5f, 1.6f, 0.1f, 0f, -70f)]    // beside: clamped to the side limit
    [InlineData(0f, 1.6f, 10f, 0f, 0f)]        // beyond maxLookDistance: neutral
    public void The_head_turns_towards_the_target_within_its_limits(float x, float y, float z, float pitch, float yaw)
    {
        using var t = new AnimTestWorld();
        var (look, head, target) = Character();
        target.position = new Vector3(x, y, z);
        look.followTarget = target;
        Settle(t);
        AnimTestWorld.Near(pitch, look.currentAngles.X, 0.05f);
        AnimTestWorld.Near(yaw, look.currentAngles.Y, 0.05f);
        // Rebuilds the facing from the expected angles, so the node itself must have turned and
        // not just the reported numbers.
        Vector3 expected = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(pitch, yaw, 0));
        AnimTestWorld.Near(expected, head.forward, 1e-3f);
    }

    [Fact]
    public void The_turn_is_measured_from_the_body_s_own_facing()
    {
        using var t = new AnimTestWorld();
        var (look, head, target) = Character();
        // The target lies at a world yaw of 90 degrees, but relative to the turned body it is
        // straight ahead, so the look angle must be 0.
        look.node.localRotation = Rotations.Euler(0, 90, 0);   // facing +x
        target.position = new Vector3(5, 1.6f, 0);
        look.followTarget = target;
        Settle(t);
        AnimTestWorld.Near(0f, look.currentAngles.Y, 0.05f);
        AnimTestWorld.Near(Vector3.UnitX, head.forward, 1e-3f);
    }

    [Fact]
    public void The_momentary_target_wins_and_without_a_target_the_head_eases_back()
    {
        using var t = new AnimTestWorld();
        var (look, head, target) = Character();
        SceneNode other = new SceneObject("Other").node;
        target.position = new Vector3(1, 1.6f, 1);
        other.position = new Vector3(-1, 1.6f, 1);
        look.followTarget = target;
        look.momentaryTarget = other;
        Settle(t);
        AnimTestWorld.Near(-45f, look.currentAngles.Y, 0.05f);
        look.momentaryTarget = null;
        t.world.Tick(1f / 60f);
        // The goal has jumped from -45 to 45; a single frame must start the move without crossing
        // the middle.
        Assert.True(look.currentAngles.Y > -45f && look.currentAngles.Y < 0f, "eases rather than jumps");
        look.followTarget = null;
        Settle(t);
        AnimTestWorld.Near(Vector3.UnitZ, head.forward, 1e-3f);
    }

    [Fact]
    public void Disabling_puts_the_head_back_at_once()
    {
        using var t = new AnimTestWorld();
        var (look, head, target) = Character();
        // A rest pose other than identity tells restoring the pose apart from merely zeroing the
        // rotation.
        head.localRotation = Rotations.Euler(10, 0, 0);
        target.position = new Vector3(1, 1.6f, 1);
        look.followTarget = target;
        Settle(t);
        look.enabled = false;
        // No tick runs after disabling, so the restore has to happen within the enabled change
        // itself.
        Assert.True(Rotations.Angle(Rotations.Euler(10, 0, 0), head.localRotation) < 0.01f);
    }

    [Fact]
    public void On_an_animated_head_the_look_adds_to_each_frame_s_pose_without_piling_up()
    {
        using var t = new AnimTestWorld();
        var (look, head, target) = Character();
        Animator animator = look.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimTestWorld.Controller("""
            { "clips": { "nod": { "curves": [ { "path": "Body/Head", "property": "rotation", "keys": [[0, [20, 0, 0]]] } ] } },
              "layers": [ { "states": { "Nod": { "clip": "nod", "loop": true } } } ] }
            """);
        // The offset is turned by the same 20 degree nod as the animated head, so seen from that
        // pose the target lies at yaw 45 and pitch 0.
        target.position = head.position + Vector3.Transform(new Vector3(1, 0, 1), Rotations.Euler(20, 0, 0));
        look.followTarget = target;
        Settle(t);
        Quaternion settled = head.localRotation;
        // Another 240 frames must change nothing. If the look were added on top of the previous
        // frame's result, the head would keep turning.
        Settle(t);
        Assert.True(Rotations.Angle(settled, head.localRotation) < 0.01f);
        AnimTestWorld.Near(45f, look.currentAngles.Y, 0.1f);
        // In this product the right factor applies first, so the look turns the head within its
        // nodded frame, not the body's.
        Assert.True(Rotations.Angle(Rotations.Euler(20, 0, 0) * Rotations.Euler(look.currentAngles.X, 45, 0), head.localRotation) < 0.2f);
    }
}
