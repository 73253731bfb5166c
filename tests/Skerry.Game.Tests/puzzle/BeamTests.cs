/*
 * Runs small light puzzles frame by frame and checks where beams end, which faces they take and
 * what the lamps and rays show. Each test joins scene pieces from BeamWorld into one scene through
 * Load, which already runs one frame with the signals off, then switches emitters with Power and
 * advances the fixture. Results are read back by object id through Get, Look and Shown, so the ids
 * in a scene and in its assertions must agree. Frame counts carry meaning: 60 frames make a
 * second, and several tests check a state that lasts a single frame.
 */
using System.Numerics;
using Skerry.Game;
using static Skerry.Game.Tests.BeamWorld;

namespace Skerry.Game.Tests;

public class BeamTests
{
    static readonly Vector3 Origin = new(0, 1, 0);

    // A plate whose near side lies at distance d in front of the emitter's origin.
    static Vector3 Ahead(float d, float x = 0f) => new(x, 1, d + 0.1f);

    /// <summary>
    /// The pieces are plain text that Load places in one JSON array, so they can be joined with +
    /// here or passed as separate arguments.
    /// </summary>
    static string OneFace(string mode = "Or") => Emitter("e1", Origin) + Face("fA", Ahead(10)) + Receiver("rx", mode, new[] { "fA" }, new[] { "e1" });

    /// <summary>
    /// At 60 frames a second, 18 frames give 18 / 60 * 50 = 15 units, and 300 frames would give 250
    /// but stop at the full length of 100. Toward a free face, 6 frames give 6 / 60 * 100 = 10.
    /// </summary>
    [Theory]
    // what stands ahead (and where), frames after switching on, the beam's length
    [InlineData("nothing", 0f, 30, 25f)]
    [InlineData("nothing", 0f, 300, 100f)]
    [InlineData("wall", 20f, 18, 15f)]
    [InlineData("wall", 20f, 60, 20f)]
    [InlineData("box", 20f, 18, 15f)]          // a box body on the target layer: no faster growth
    [InlineData("face", 20f, 6, 10f)]          // toward a face it has not taken the beam grows twice
    [InlineData("face", 20f, 60, 20f)]
    public void A_beam_grows_at_50_units_a_second_until_it_meets_something(string ahead, float at, int frames, float length)
    {
        string piece = ahead switch
        {
            "wall" => Block("x", Ahead(at), 0),
            "box" => Block("x", Ahead(at), 10),
            "face" => Face("x", Ahead(at)),
            _ => "",
        };
        using var f = Load(Emitter("e1", Origin), piece, Receiver("rx", "Or", Array.Empty<string>(), new[] { "e1" }));
        Power(true);
        f.Frames(frames);
        Assert.Equal(length, Shown("e1Ray"), 3);
        Assert.Equal(length, Get<Transmitter>("e1").Length, 3);
    }

    /// <summary>
    /// The wall is looked up while active and the reference kept, so it can be taken away before
    /// the beam starts and put back later.
    /// </summary>
    [Fact]
    public void A_nearer_obstacle_shortens_the_beam_at_once_and_an_unlisted_emitter_never_shows_one()
    {
        using var f = Load(Emitter("e1", Origin), Emitter("e2", new Vector3(5, 1, 0)), Block("x", Ahead(5), 0),
            Receiver("rx", "Or", Array.Empty<string>(), new[] { "e1" }));
        SceneObject wall = SceneObject.Find("x")!;
        wall.SetActive(false);
        Power(true);
        // 150 frames would carry the beam 125 units, so it has surely reached its limit of 100
        // before the wall returns.
        f.Frames(150);
        Assert.Equal(100f, Shown("e1Ray"), 3);
        wall.SetActive(true);
        f.Frames(1);
        Assert.Equal(5f, Shown("e1Ray"), 3);
        // e2 shares the "power" signal and is therefore switched on too. It stays dark because no
        // receiver lists it as a start point, which leaves its index at -1.
        Assert.Equal(0f, Shown("e2Ray"));
        Assert.Equal(-1, Get<Transmitter>("e2").index);
    }

    [Theory]
    // the face turned by this many degrees: still head-on?
    [InlineData(0f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.7f, false)]
    [InlineData(5f, false)]
    [InlineData(45f, false)]
    [InlineData(180f, true)]    // a plate has two wide sides: turned round it shows the other one
    public void Only_a_head_on_hit_takes_a_face(float yaw, bool taken)
    {
        using var f = Load(Emitter("e1", Origin), Face("fA", Ahead(10), yaw), Receiver("rx", "Or", new[] { "fA" }, new[] { "e1" }));
        Power(true);
        f.Frames(60);
        // Receiver, face and lamp are checked together because a rejected hit must leave no trace
        // in any of them. The lamp then shows idle, not the lamp_off it was loaded with.
        Assert.Equal(taken, Get<Receiver>("rx").IsTrue());
        Assert.Equal(taken, Get<ActiveReceiver>("fA").activated);
        Assert.Equal(taken ? "lamp_on" : "lamp_idle", Look("fALamp"));
    }

    [Fact]
    public void A_set_up_along_the_axes_meets_its_face_at_exactly_0_degrees()
    {
        using var f = Load(OneFace());
        Vector3 dir = SceneObject.Find("e1")!.node.forward;
        // The mask 1 << 10 limits the ray to layer 10, where Face puts its plate. The angle is
        // compared without a tolerance, so any rounding in an unrotated scene fails here.
        Assert.True(Physics.Raycast(Origin, dir, out RaycastHit hit, 100f, 1 << 10));
        Assert.Equal(0f, Beams.HitAngle(hit.normal, dir));
    }

    [Fact]
    public void A_switched_on_emitter_takes_a_free_face_on_arrival_and_every_beam_shows_on()
    {
        using var f = Load(OneFace(), Emitter("e2", new Vector3(5, 1, 0), signal: "p2"), Signal("p2"),
            Receiver("rx2", "Or", Array.Empty<string>(), Array.Empty<string>()));
        // e2 is not listed by rx: list it by hand as a second start point would be.
        var rx = Get<Receiver>("rx");
        Power(true);
        // 10 units at twice 50 a second: six frames to arrive, taken on the next.
        f.Frames(5);
        // After 5 frames the beam is about 8.3 units long and still short of the face at 10, so
        // nothing may have changed yet.
        Assert.False(rx.IsTrue());
        Assert.Equal("lamp_off", Look("rxLamp"));
        Assert.Equal("lamp_idle", Look("fALamp"));
        f.Frames(2);
        Assert.True(rx.IsTrue());
        Assert.Equal("lamp_on", Look("rxLamp"));
        Assert.Equal("lamp_on", Look("fALamp"));
        Assert.Equal("ray_on", Look("e1Ray"));
        Assert.True(Get<Transmitter>("e1").IsLocked);
    }

    /// <summary>
    /// In the first row emitter 2 is off, yet its beam shows on: a receiver that is on lights the
    /// beams of its listed emitters. In the "And" rows with one input the receiver stays off, so
    /// just the beam that holds a face shows on.
    /// </summary>
    [Theory]
    // mode, emitters switched on (1 and 2), receiver on, lamps of face A, face B and the receiver, beams of 1 and 2
    [InlineData("Or", true, false, true, "on idle on", "on on")]
    [InlineData("Or", true, true, true, "on on on", "on on")]
    [InlineData("And", true, false, false, "on idle off", "on off")]
    [InlineData("And", false, true, false, "idle on off", "off on")]
    [InlineData("And", true, true, true, "on on on", "on on")]
    public void Receivers_combine_their_inputs_by_their_mode(string mode, bool one, bool two, bool on, string lamps, string beams)
    {
        using var f = Load(Emitter("e1", Origin, signal: "p1"), Emitter("e2", new Vector3(5, 1, 0), signal: "p2"), Signal("p1"), Signal("p2"),
            Face("fA", Ahead(10)), Face("fB", Ahead(10, 5)), Receiver("rx", mode, new[] { "fA", "fB" }, new[] { "e1", "e2" }));
        Power(one, "p1");
        Power(two, "p2");
        f.Frames(60);
        Assert.Equal(on, Get<Receiver>("rx").IsTrue());
        Assert.Equal(lamps, Short(Look("fALamp")) + " " + Short(Look("fBLamp")) + " " + Short(Look("rxLamp")));
        Assert.Equal(beams, Short(Look("e1Ray")) + " " + Short(Look("e2Ray")));
    }

    /// <summary>
    /// Keeps what follows the first underscore, so "lamp_on" becomes "on". Without an underscore
    /// IndexOf gives -1 and the whole name is returned.
    /// </summary>
    static string Short(string material) => material[(material.IndexOf('_') + 1)..];

    [Fact]
    public void A_face_held_by_one_beam_is_ignored_by_another()
    {
        // The plate is 2 wide, so beams at x = 0 and x = 0.5 both strike it.
        using var f = Load(Emitter("e1", Origin), Emitter("e2", new Vector3(0.5f, 1, 0), signal: "p2"), Signal("p2"), Face("fA", Ahead(10)),
            Receiver("rx", "Or", new[] { "fA" }, new[] { "e1", "e2" }));
        Power(true);
        // The first beam needs time to take the face before the second is switched on, otherwise
        // the test would not settle which of them holds it.
        f.Frames(60);
        Power(true, "p2");
        f.Frames(60);
        Assert.Same(Get<ActiveReceiver>("fA"), Get<Transmitter>("e1").tempReceiver);
        Assert.Null(Get<Transmitter>("e2").tempReceiver);
    }

    // Paths of 0, 1 and 2 reflectors between the emitter and the face, all turned a quarter or half turn, so the
    // face's rounding shows whether the tolerance is needed.
    static string Path(int mirrors) => mirrors switch
    {
        0 => Emitter("e1", Origin) + Face("fA", Ahead(10)),
        1 => Emitter("e1", Origin) + Mirror("m1", new Vector3(0, 1, 10), 90) + Face("fA", new Vector3(10.1f, 1, 10), 90),
        _ => Emitter("e1", Origin) + Mirror("m1", new Vector3(0, 1, 10), 90) + Mirror("m2", new Vector3(10, 1, 10), 180)
             + Face("fA", new Vector3(10, 1, 4.9f)),
    };

    /// <summary>
    /// Listed in the order the light travels, so the index of a ray equals the number of reflectors
    /// before it.
    /// </summary>
    static readonly string[] Beam = { "e1Ray", "m1Ray", "m2Ray" };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Completion_runs_forward_one_link_a_frame(int mirrors)
    {
        using var f = Load(Path(mirrors), Receiver("rx", "Or", new[] { "fA" }, new[] { "e1" }));
        var rx = Get<Receiver>("rx");
        Power(true);
        // The arrival time depends on the path, so the loop waits for the receiver frame by frame
        // and stops on the very frame it turns on. The limit of 300 turns a path that never
        // completes into a failed assertion instead of an endless loop.
        int frames = 0;
        while (!rx.IsTrue() && frames++ < 300) f.Frames(1);
        Assert.True(rx.IsTrue());
        // With two reflectors the rays must read on off off on the completing frame, then on on
        // off, then on on on. The check comes before the frame advances, because the first link
        // already shows on when the receiver does.
        for (int link = 0; link <= mirrors; link++)
        {
            for (int i = 0; i <= mirrors; i++) Assert.Equal(i <= link ? "ray_on" : "ray_off", Look(Beam[i]));
            f.Frames(1);
        }
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Theory]
    // reflectors on the path, how the path is broken
    [InlineData(0, "wall")]
    [InlineData(1, "wall")]
    [InlineData(2, "wall")]
    [InlineData(0, "off")]
    [InlineData(2, "off")]
    public void Blocking_or_switching_off_undoes_the_path_one_link_a_frame(int mirrors, string how)
    {
        // The wall stands 5 units ahead, before the first reflector or face, so it cuts the
        // emitter's own beam.
        using var f = Load(Path(mirrors), Block("wall", Ahead(5), 0), Receiver("rx", "Or", new[] { "fA" }, new[] { "e1" }));
        SceneObject wall = SceneObject.Find("wall")!;
        wall.SetActive(false);
        var rx = Get<Receiver>("rx");
        Power(true);
        f.Frames(120);
        Assert.True(rx.IsTrue());
        if (how == "wall") wall.SetActive(true);
        else Power(false);
        // Each reflector delays the release by one frame. With two of them the receiver is still
        // on after frames 1 and 2 and goes off on frame 3; with none the loop is skipped and the
        // first frame releases it.
        for (int i = 0; i < mirrors; i++)
        {
            f.Frames(1);
            Assert.True(rx.IsTrue());
        }
        f.Frames(1);
        Assert.False(rx.IsTrue());
        Assert.False(Get<ActiveReceiver>("fA").activated);
        Assert.Equal("lamp_idle", Look("fALamp"));
        Assert.Equal("lamp_off", Look("rxLamp"));
        Assert.Equal("ray_off", Look("e1Ray"));
        Assert.False(Get<Transmitter>("e1").IsLocked);
        // Unblocked, or on again, the path comes back by itself.
        if (how == "wall") wall.SetActive(false);
        else Power(true);
        f.Frames(120);
        Assert.True(rx.IsTrue());
    }

    /// <summary>
    /// Layer 10 makes the difference here: a block on layer 0 at the same spot releases the face,
    /// as the test above shows.
    /// </summary>
    [Fact]
    public void A_box_body_in_a_locked_beam_shortens_it_but_releases_nothing()
    {
        using var f = Load(OneFace(), Block("box", Ahead(5), 10));
        SceneObject box = SceneObject.Find("box")!;
        box.SetActive(false);
        Power(true);
        f.Frames(60);
        box.SetActive(true);
        f.Frames(2);
        Assert.Equal(5f, Shown("e1Ray"), 3);
        Assert.True(Get<Receiver>("rx").IsTrue());
    }

    [Fact]
    public void A_box_body_in_a_reflected_beam_makes_the_reflector_let_go()
    {
        using var f = Load(Path(1), Block("box", new Vector3(5, 1, 10), 10), Receiver("rx", "Or", new[] { "fA" }, new[] { "e1" }));
        SceneObject box = SceneObject.Find("box")!;
        box.SetActive(false);
        Power(true);
        f.Frames(120);
        Assert.True(Get<Receiver>("rx").IsTrue());
        // The reflected beam runs along +x, so the thin block is turned a quarter to put its wide
        // side across it. This happens while it is inactive, so the beam first meets it already
        // turned.
        box.node.rotation = Rotations.Euler(0, 90, 0);
        box.SetActive(true);
        f.Frames(1);
        Assert.False(Get<Receiver>("rx").IsTrue());
        Assert.Null(Get<Reflector>("m1").HeldFace);
    }

    [Fact]
    public void In_OR_mode_an_input_let_go_shows_idle_while_another_keeps_the_receiver_on()
    {
        using var f = Load(Emitter("e1", Origin, signal: "p1"), Emitter("e2", new Vector3(5, 1, 0), signal: "p2"), Signal("p1"), Signal("p2"),
            Face("fA", Ahead(10)), Face("fB", Ahead(10, 5)), Receiver("rx", "Or", new[] { "fA", "fB" }, new[] { "e1", "e2" }));
        Power(true, "p1");
        Power(true, "p2");
        f.Frames(60);
        Power(false, "p1");
        f.Frames(1);
        Assert.True(Get<Receiver>("rx").IsTrue());
        // The number in the message is the slot counted from zero: fA is 0 and has been let go, fB
        // is 1 and still holds.
        Assert.Contains("Canceled full deactivation, receiver 1 is still ON in OR mode", f.log.Texts(LogLevel.Info));
        Assert.Equal("lamp_idle", Look("fALamp"));
        Assert.Equal("lamp_on", Look("fBLamp"));
        Assert.Equal("lamp_on", Look("rxLamp"));
        Assert.Equal("ray_off", Look("e1Ray"));
    }

    [Fact]
    public void A_reflected_beam_swung_from_one_face_to_another_lets_the_first_go()
    {
        // The reflector first sends the beam along +x to fA. Unturned, it sends it along +z, where
        // the near side of fB lies at z = 20, while the emitter keeps hitting the same cube.
        using var f = Load(Path(1), Face("fB", new Vector3(0, 1, 20.1f)), Receiver("rx", "Or", new[] { "fA", "fB" }, new[] { "e1" }));
        Power(true);
        f.Frames(120);
        Assert.True(Get<ActiveReceiver>("fA").activated);
        SceneObject.Find("m1")!.node.rotation = Quaternion.Identity;
        f.Frames(60);
        Assert.False(Get<ActiveReceiver>("fA").activated);
        Assert.Equal("lamp_idle", Look("fALamp"));
        Assert.True(Get<ActiveReceiver>("fB").activated);
        Assert.Same(Get<ActiveReceiver>("fB"), Get<Reflector>("m1").HeldFace);
        Assert.True(Get<Receiver>("rx").IsTrue());
    }

    [Fact]
    public void An_empty_start_point_is_an_error_on_the_first_frame_and_again_when_the_receiver_switches_on()
    {
        // The replaced text must match what BeamWorld.Receiver writes, spaces included. Otherwise
        // Replace changes nothing, the scene has no empty entry and the error below is missing.
        using var f = Load(OneFace().Replace("\"startPoints\": [\"#e1\"]", "\"startPoints\": [null, \"#e1\"]"));
        f.Frames(1);
        Assert.Single(f.log.Texts(LogLevel.Error), t => t == "Start point not setup on receiver. FAIL");
        Power(true);
        f.Frames(60);
        Assert.True(Get<Receiver>("rx").IsTrue());
        // The empty entry keeps its place in the list, so e1 gets index 1 and not 0.
        Assert.Equal(1, Get<Transmitter>("e1").index);
        Assert.Equal(2, f.log.Texts(LogLevel.Error).Count(t => t == "Start point not setup on receiver. FAIL"));
        Assert.DoesNotContain(f.log.Texts(LogLevel.Warning), t => t.Contains("Start point not setup"));
    }

    /// <summary>
    /// The receiver lists e1 but no face, so the emitter works while fA belongs to no slot. The
    /// beam arrives early in the 60 frames, so a warning repeated on each frame would break the
    /// single match.
    /// </summary>
    [Fact]
    public void A_face_with_no_receiver_is_held_with_one_warning()
    {
        using var f = Load(Emitter("e1", Origin), Face("fA", Ahead(10)), Receiver("rx", "Or", Array.Empty<string>(), new[] { "e1" }));
        Power(true);
        f.Frames(60);
        Assert.Same(Get<ActiveReceiver>("fA"), Get<Transmitter>("e1").tempReceiver);
        Assert.Single(f.log.Texts(LogLevel.Warning),
            t => t == "Transmitter e1 activated with no event linked. This transmitter will not affect anything");
    }
}
