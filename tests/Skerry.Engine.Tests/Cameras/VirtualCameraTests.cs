/*
 * Checks how a camera brain picks a virtual camera and drives the real one, and how camera noise
 * behaves. Tests create virtual cameras with priorities, tick the world and compare the real
 * camera's pose and lens with those of the live one. The choice can be read at once from
 * ActiveVirtualCamera, while the pose is compared after a tick. The order in which cameras are
 * made or enabled matters, because it settles ties. The noise tests compare offsets frame by
 * frame.
 */
using System.Numerics;
using Skerry.Engine.Tests.Rendering;

namespace Skerry.Engine.Tests.Cameras;

public class VirtualCameraTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Adding the component to an active object enables it, so the order of calls to this method is
    /// also the order that breaks ties in priority.
    /// </summary>
    static VirtualCamera MakeVirtual(string name, int priority, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject(name);
        o.node.position = position;
        o.node.eulerAngles = euler;
        VirtualCamera v = o.AddComponent<VirtualCamera>();
        v.priority = priority;
        return v;
    }

    /// <summary>
    /// The brain sits on the same object as the camera it drives.
    /// </summary>
    static (Camera cam, CameraBrain brain) MakeRealCamera()
    {
        Camera cam = RenderTesting.MakeCamera("real", Vector3.Zero, Vector3.Zero);
        return (cam, cam.sceneObject.AddComponent<CameraBrain>());
    }

    [Fact]
    public void The_live_camera_is_the_enabled_one_of_highest_priority_and_ties_go_to_the_last_enabled()
    {
        using World world = RenderTesting.NewWorld();
        (_, CameraBrain brain) = MakeRealCamera();
        Assert.Null(brain.ActiveVirtualCamera);
        VirtualCamera low = MakeVirtual("low", 5, Vector3.Zero, Vector3.Zero);
        VirtualCamera a = MakeVirtual("a", 10, Vector3.Zero, Vector3.Zero);
        VirtualCamera b = MakeVirtual("b", 10, Vector3.Zero, Vector3.Zero);
        // Both a and b have priority 10; b was enabled last and wins.
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.True(b.isLive);
        Assert.False(a.isLive);

        // Switching a off and on makes it the latest enabled, so it overtakes b without a change
        // of priority.
        a.enabled = false;
        a.enabled = true;
        Assert.Same(a, brain.ActiveVirtualCamera);

        a.sceneObject.SetActive(false);
        Assert.Same(b, brain.ActiveVirtualCamera);
        b.enabled = false;
        Assert.Same(low, brain.ActiveVirtualCamera);
        low.priority = -1;
        // Only low and late are still enabled, and 0 beats the -1 just given to low.
        VirtualCamera late = MakeVirtual("late", 0, Vector3.Zero, Vector3.Zero);
        Assert.Same(late, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void The_brain_copies_pose_and_lens_of_the_live_camera_each_frame_and_cuts_without_a_blend()
    {
        using World world = RenderTesting.NewWorld();
        (Camera cam, _) = MakeRealCamera();
        VirtualCamera v = MakeVirtual("v", 10, new Vector3(1, 2, 3), new Vector3(10, 20, 0));
        v.fieldOfView = 40f;
        v.nearClipPlane = 0.1f;
        v.farClipPlane = 300f;
        world.Tick(Dt);
        Assert.Equal(new Vector3(1, 2, 3), cam.node.position, new Vec3Near(1e-5f));
        Assert.True(Rotations.Angle(v.node.rotation, cam.node.rotation) < 0.01f);
        Assert.Equal((40f, 0.1f, 300f), (cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane));

        v.node.position = new Vector3(5, 5, 5);
        VirtualCamera w = MakeVirtual("w", 20, new Vector3(-4, 0, 0), Vector3.Zero);
        world.Tick(Dt);
        // No blend time is set, so a single tick must land exactly on the new camera, which wins
        // by priority 20 over 10.
        Assert.Equal(w.node.position, cam.node.position);

        // Without a live virtual camera the real one stays where it was.
        w.enabled = false;
        v.enabled = false;
        world.Tick(Dt);
        Assert.Equal(new Vector3(-4, 0, 0), cam.node.position);
    }

    [Fact]
    public void The_brain_follows_a_rig_moved_in_LateUpdate_in_the_same_frame()
    {
        using World world = RenderTesting.NewWorld();
        (Camera cam, _) = MakeRealCamera();
        VirtualCamera v = MakeVirtual("v", 10, Vector3.Zero, Vector3.Zero);
        // This component moves the virtual camera by 1 along x during the tick. If the brain read
        // the pose before LateUpdate, the real camera would still be at 0 and lag one frame
        // behind.
        v.sceneObject.AddComponent<MovesInLateUpdate>();
        world.Tick(Dt);
        Assert.Equal(v.node.position, cam.node.position);
        Assert.Equal(1f, v.node.position.X);
    }

    [Fact]
    public void A_blend_eases_from_the_old_camera_to_the_new_one_over_the_blend_time()
    {
        using World world = RenderTesting.NewWorld();
        (Camera cam, CameraBrain brain) = MakeRealCamera();
        brain.defaultBlend = 1f;
        MakeVirtual("from", 10, new Vector3(0, 0, 0), Vector3.Zero).fieldOfView = 40f;
        // One tick makes the first camera live, so the blend has a pose to start from.
        world.Tick(0.1f);
        VirtualCamera to = MakeVirtual("to", 20, new Vector3(10, 0, 0), Vector3.Zero);
        to.fieldOfView = 80f;
        // Five ticks of 0.1 s are half of the one-second blend. An ease that is symmetric in time
        // is at one half there, which gives x = 5 and a field of view of 60, midway between 40 and
        // 80.
        for (int i = 0; i < 5; i++) world.Tick(0.1f);
        Assert.True(brain.isBlending);
        Assert.Equal(5f, cam.node.position.X, 3);
        Assert.Equal(60f, cam.fieldOfView, 3);
        // This makes 1.1 s in all; the extra tick keeps rounding of the summed steps from leaving
        // the blend unfinished.
        for (int i = 0; i < 6; i++) world.Tick(0.1f);
        Assert.False(brain.isBlending);
        Assert.Equal(to.node.position, cam.node.position);
    }

    [Fact]
    public void Noise_stays_within_gain_times_amplitude_scales_with_the_gain_and_repeats_for_a_seed()
    {
        using World world = RenderTesting.NewWorld();
        // No real camera or brain exists in this world, so the loop below advances the noise
        // itself by calling Step. The first two keep the same default seed, so they differ in gain
        // alone.
        CameraNoise one = MakeVirtual("one", 0, Vector3.Zero, Vector3.Zero).sceneObject.AddComponent<CameraNoise>();
        CameraNoise three = MakeVirtual("three", 0, Vector3.Zero, Vector3.Zero).sceneObject.AddComponent<CameraNoise>();
        CameraNoise otherSeed = MakeVirtual("seed", 0, Vector3.Zero, Vector3.Zero).sceneObject.AddComponent<CameraNoise>();
        one.amplitudeGain = 1f;
        three.amplitudeGain = 3f;
        otherSeed.amplitudeGain = 1f;
        otherSeed.seed = 7;
        // No gain is set on this one, and its offsets must stay exactly zero.
        CameraNoise still = MakeVirtual("still", 0, Vector3.Zero, Vector3.Zero).sceneObject.AddComponent<CameraNoise>();

        float maxPos = 0f, maxRot = 0f, maxStep = 0f, differs = 0f;
        Vector3 previous = Vector3.Zero;
        // 1200 frames are 20 seconds, long enough for the offsets to come near their extremes.
        for (int frame = 1; frame <= 1200; frame++)
        {
            world.Tick(Dt);
            one.Step(Dt);
            three.Step(Dt);
            otherSeed.Step(Dt);
            still.Step(Dt);
            Assert.Equal((Vector3.Zero, Vector3.Zero), (still.positionOffset, still.rotationOffset));
            Vector3 p = one.positionOffset, r = one.rotationOffset;
            Assert.True(Within(p, one.positionAmplitude) && Within(r, one.rotationAmplitude), $"frame {frame}: {p} {r}");
            // With the same seed, three times the gain must give three times the offset at each
            // frame, not merely a wider range.
            Assert.Equal(p * 3f, three.positionOffset, new Vec3Near(1e-5f));
            Assert.Equal(r * 3f, three.rotationOffset, new Vec3Near(1e-4f));
            maxPos = MathF.Max(maxPos, MathF.Abs(p.X));
            maxRot = MathF.Max(maxRot, MathF.Abs(r.Y));
            // The first frame has no earlier offset to compare with.
            if (frame > 1) maxStep = MathF.Max(maxStep, Vector3.Distance(p, previous));
            differs = MathF.Max(differs, Vector3.Distance(p, otherSeed.positionOffset));
            previous = p;
        }
        // The offsets use most of their range, move smoothly, and another seed gives another pattern.
        Assert.True(maxPos > 0.4f * one.positionAmplitude.X, $"largest x offset {maxPos}");
        Assert.True(maxRot > 0.4f * one.rotationAmplitude.Y, $"largest yaw offset {maxRot}");
        // Smooth means that no single frame moves the offset by more than a twentieth of the
        // amplitude's length.
        Assert.True(maxStep < 0.05f * one.positionAmplitude.Length(), $"largest step {maxStep}");
        Assert.True(differs > 0.01f);
    }

    [Fact]
    public void Noise_is_the_same_in_a_fresh_world_and_stops_moving_at_frequency_gain_zero()
    {
        // Builds a new world per call, so two runs agree only if the noise depends on nothing left
        // over from the first.
        Vector3[] Run()
        {
            using World world = RenderTesting.NewWorld();
            (Camera cam, _) = MakeRealCamera();
            VirtualCamera v = MakeVirtual("v", 10, new Vector3(0, 1, -5), new Vector3(10, 0, 0));
            CameraNoise n = v.sceneObject.AddComponent<CameraNoise>();
            n.amplitudeGain = 2f;
            n.frequencyGain = 3f;
            var seen = new Vector3[40];
            for (int i = 0; i < seen.Length; i++)
            {
                // From this frame on the pattern stands still but the amplitude gain stays, so the
                // camera holds its last offset rather than returning to rest.
                if (i == 30) n.frequencyGain = 0f;
                world.Tick(Dt);
                seen[i] = cam.node.position;
                // The offset is in the virtual camera's own axes, so it is turned by its rotation
                // before being added to its position.
                Assert.Equal(v.node.position + Vector3.Transform(n.positionOffset, v.node.rotation), cam.node.position, new Vec3Near(1e-5f));
            }
            return seen;
        }
        Vector3[] a = Run(), b = Run();
        Assert.Equal(a, b);
        // Guards against a pass with noise that never moves: neighbouring frames must differ
        // before frame 30, while frames 30 and 39 must match.
        Assert.NotEqual(a[10], a[11]);
        Assert.Equal(a[30], a[39]);
    }

    /// <summary>
    /// Each axis has its own limit, with a millionth added for rounding.
    /// </summary>
    static bool Within(Vector3 v, Vector3 limit)
        => MathF.Abs(v.X) <= limit.X + 1e-6f && MathF.Abs(v.Y) <= limit.Y + 1e-6f && MathF.Abs(v.Z) <= limit.Z + 1e-6f;

    /// <summary>
    /// Stands in for a rig that moves its camera late in the frame, one unit along x per tick.
    /// </summary>
    sealed class MovesInLateUpdate : Behaviour
    {
        protected override void LateUpdate() => node.position += Vector3.UnitX;
    }
}
