/*
 * Exercises Activable, an elevator that follows a list of legs when its signal changes, carrying
 * the characters and boxes on it. The world comes from LiftWorld: a test loads a scene with one or
 * more legs, sends values with Drive, runs frames and reads the position, the trip flags and
 * whether the characters are carried or free. A trip takes its passengers as it starts and gives
 * them back at the end, and if the walkable surface has to be rebuilt the return waits for that.
 * Much of the file is about overlaps: a value arriving during a trip, or a new trip beginning
 * before the previous one has handed its passengers back.
 */
using System.Numerics;
using Skerry.Game;
using static Skerry.Game.Tests.LiftWorld;

namespace Skerry.Game.Tests;

public class ActivableTests
{
    /// <summary>
    /// Ends of the first and second leg. The corner at B lets a test tell the legs apart by
    /// coordinate, since z stays 0 on the first one.
    /// </summary>
    static readonly Vector3 B = new(0, 2, 0), C = new(0, 2, 4);

    // Two legs: up 2 from the origin, then 4 along z.
    static string TwoLegs(string liftFields) => Scene(Leg("a", "b", 1f) + ", " + Leg("b", "c", 1f), liftFields, extra:
        Marker("a", Vector3.Zero) + Marker("b", B) + Marker("c", C));

    /// <summary>
    /// Read the triples as follows: (true, false, false) is travelling out, (false, true, true) at
    /// rest after an outward trip, (true, true, true) travelling back, and (false, false, false) at
    /// rest after the return.
    /// </summary>
    static (bool moving, bool readyForComeback, bool active) Flags(Activable a) => (a.moving, a.readyForComeback, a.active);

    /// <summary>
    /// For positions that come out of carrying or parenting. The platform's own resting point is
    /// compared exactly instead.
    /// </summary>
    static bool Near(Vector3 a, Vector3 b, float d = 1e-3f) => Vector3.Distance(a, b) < d;

    /// <summary>
    /// Enabling adds one listener and disabling removes one. The second off and on cycle would
    /// expose a listener left behind, because the count would then climb above its starting value
    /// and each signal would be handled twice.
    /// </summary>
    [Fact]
    public void An_elevator_enabled_again_listens_to_its_signal_once()
    {
        using var f = Load(TwoLegs(""));
        Activable lift = f.Lift();
        var signal = f.Get<Conditional>("Signal");
        int before = signal.conditionalListeners.Count;
        lift.enabled = false;
        Assert.Equal(before - 1, signal.conditionalListeners.Count);
        lift.enabled = true;
        lift.enabled = false;
        lift.enabled = true;
        Assert.Equal(before, signal.conditionalListeners.Count);
    }

    /// <summary>
    /// A full round trip over two legs. The elevator's own signal turns true on reaching the end
    /// and is not withdrawn by the return, so things that depend on it stay triggered.
    /// </summary>
    [Fact]
    public void A_deactivable_two_leg_elevator_goes_out_and_back_with_its_passengers_and_its_signal_stays_true()
    {
        using var f = Load(TwoLegs("\"deactivable\": true,"));
        Activable lift = f.Lift();
        SceneObject body = SceneObject.Find("Body")!;
        var signal = new List<bool>();
        // Records each value the elevator sends on, so the later checks cover how often it fires
        // as well as what it says.
        lift.conditionalListeners.Add(signal.Add);

        f.Drive(true);
        f.Frames(1);
        Assert.True(f.Carried("Player") && f.Carried("Companion"));
        // The platform's body is on layer 21 once the trip begins and back on layer 8 at rest.
        Assert.Equal(21, body.layer);
        bool passedB = false;
        // The cap of 600 frames ends the loop if the elevator never arrives; the position check
        // after it then fails instead of the test hanging.
        for (int i = 0; i < 600 && lift.moving; i++)
        {
            f.Frames(1);
            if (lift.pointIndex == 1) passedB = true;
            // Up the first leg, then along the second: the platform lags behind the chased point and cuts the corner.
            Assert.True(lift.node.position.X == 0f && lift.node.position.Y <= 2f && (passedB || lift.node.position.Z == 0f), $"at {lift.node.position}");
            // Asked only while moving, because the frame that ends the trip may already have
            // released the passengers.
            if (lift.moving) Assert.True(f.Carried("Player") && f.Carried("Companion"));
        }
        Assert.True(passedB);
        // Exact equality: although the platform lags behind its target on the way, it has to
        // finish precisely on the end point.
        Assert.Equal(C, lift.node.position);
        Assert.Equal((false, true, true), Flags(lift));
        // The index stays on the last leg at rest, ready for the way back, rather than running
        // past the end of the list.
        Assert.Equal(1, lift.pointIndex);
        Assert.Equal(new[] { true }, signal);
        Assert.True(f.Free("Player") && f.Free("Companion"));
        Assert.Equal(8, body.layer);
        // The characters rode along: they stand where they stood on the platform, now at its end.
        Assert.True(Near(SceneObject.Find("Player")!.node.position, C + new Vector3(-2, 0.2f, -2), 0.05f));

        f.Drive(false);
        f.Frames(1);
        Assert.True(f.Carried("Player") && f.Carried("Companion"));
        f.UntilAtRest();
        Assert.Equal(Vector3.Zero, lift.node.position);
        Assert.Equal((false, false, false), Flags(lift));
        Assert.Equal(0, lift.pointIndex);
        Assert.True(lift.IsTrue());
        // Still one entry after the return: the way back sends neither a false nor a second true.
        Assert.Equal(new[] { true }, signal);
        Assert.True(f.Free("Player") && f.Free("Companion"));
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// Turning round keeps the platform where it is and mirrors the progress, as progress is
    /// counted from the start of the current direction. At 0.5 with a step of 1/120 a frame, the
    /// turning frame first reaches 0.5083 and then becomes 0.4917.
    /// </summary>
    [Fact]
    public void A_false_value_half_way_out_turns_it_back_on_the_spot_and_a_true_one_on_the_way_back_turns_it_again()
    {
        using var f = Load(OneLeg("\"deactivable\": true,", seconds: 2f));
        Activable lift = f.Lift();
        f.Drive(true);
        f.Frames(60);
        float p = lift.transitionLerp;
        // The leg takes 2 seconds and a frame adds 1/120 of it, so 60 frames give about 0.5. The
        // range allows for a frame or so of difference in when the trip starts.
        Assert.InRange(p, 0.45f, 0.55f);
        Vector3 at = lift.node.position;

        f.Drive(false);
        f.Frames(1);
        // The step of the current frame is added before the progress is mirrored, which is why the
        // 1/120 sits inside the subtraction.
        Assert.Equal(1f - (p + 1f / 120f), lift.transitionLerp, 4);
        Assert.Equal((true, true, true), Flags(lift));
        // The chased point stays where it was: the platform does not jump, it eases on and then heads back.
        Assert.True(Vector3.Distance(at, lift.node.position) < 0.1f);
        // The platform trails the point it chases, so it takes some frames before the reversal
        // shows in its height.
        f.Frames(30);
        Assert.True(lift.node.position.Y < at.Y, "on its way back down");

        float q = lift.transitionLerp;
        f.Drive(true);
        f.Frames(1);
        // The same mirroring applies on the way back, and the flags return to those of an outward
        // trip.
        Assert.Equal(1f - (q + 1f / 120f), lift.transitionLerp, 4);
        Assert.Equal((true, false, false), Flags(lift));
        f.UntilAtRest();
        Assert.Equal(new Vector3(0, 4, 0), lift.node.position);
        Assert.True(f.Free("Player"));
    }

    /// <summary>
    /// In this mode true values alone count, and only at rest: one sends the elevator out, the next
    /// brings it back.
    /// </summary>
    [Fact]
    public void With_reactivate_to_retract_each_true_value_sends_it_the_other_way_and_false_values_do_nothing()
    {
        using var f = Load(OneLeg("\"deactivable\": true, \"reactivateToRetract\": true,"));
        Activable lift = f.Lift();
        f.Drive(true);
        f.Frames(10);
        f.Drive(false);
        f.Drive(true);          // during the trip: the direction stays
        f.UntilAtRest();
        Assert.Equal(new Vector3(0, 4, 0), lift.node.position);

        // A false at rest must not start the return, which is how this mode differs from a plain
        // deactivable elevator.
        f.Drive(false);
        f.Frames(10);
        Assert.False(lift.moving);
        f.Drive(true);
        f.Frames(1);
        Assert.Equal((true, true, true), Flags(lift));
        f.UntilAtRest();
        Assert.Equal(Vector3.Zero, lift.node.position);
    }

    /// <summary>
    /// Without deactivable the first true decides everything: values sent during the trip leave the
    /// flags as they were, and none sent after the arrival moves the platform.
    /// </summary>
    [Fact]
    public void A_non_deactivable_elevator_makes_one_outward_trip_and_ignores_every_value_after_it_began()
    {
        using var f = Load(OneLeg());
        Activable lift = f.Lift();
        f.Drive(true);
        f.Frames(10);
        f.Drive(false);
        f.Frames(1);
        f.Drive(true);
        Assert.Equal((true, false, false), Flags(lift));
        f.UntilAtRest();
        Assert.Equal(new Vector3(0, 4, 0), lift.node.position);
        Assert.Equal((false, true, true), Flags(lift));
        // Both values are tried twice, so a change in either direction is covered as well as the
        // value itself.
        foreach (bool v in new[] { false, true, false, true })
        {
            f.Drive(v);
            f.Frames(5);
            Assert.False(lift.moving);
        }
        Assert.Equal(new Vector3(0, 4, 0), lift.node.position);
    }

    /// <summary>
    /// The elevator has never left, yet a false still counts as an order to return. Start and end
    /// coincide, so nothing moves, but the passengers are taken and released, the sounds play, and
    /// the signal ends up true.
    /// </summary>
    [Fact]
    public void A_false_value_at_rest_at_the_start_runs_a_trip_of_no_length_with_all_its_start_and_end_work()
    {
        string sounds = """
            { "id": "start", "name": "Start sound", "components": [ { "type": "AudioSource", "clip": "slide", "playOnAwake": false } ] },
            { "id": "mid", "name": "Travel sound", "components": [ { "type": "AudioSource", "clip": "slide", "loop": true, "playOnAwake": false } ] },
            { "id": "end", "name": "End sound", "components": [ { "type": "AudioSource", "clip": "slide", "playOnAwake": false } ] },
            """;
        using var f = Load(OneLeg("\"deactivable\": true, \"startMoveSource\": \"#start\", \"midMoveSource\": \"#mid\", \"endMoveSource\": \"#end\",", extra: sounds));
        Activable lift = f.Lift();
        AudioSource mid = f.Get<AudioSource>("Travel sound");
        // Called directly rather than through the signal, which has not been true yet at this
        // point.
        lift.UpdateStates(false);
        f.Frames(1);
        Assert.True(f.Carried("Player") && f.Carried("Companion"));
        Assert.True(f.Get<AudioSource>("Start sound").isPlaying);
        Assert.True(mid.isPlaying);
        f.UntilAtRest(10);
        Assert.Equal(Vector3.Zero, lift.node.position);
        Assert.True(lift.IsTrue());
        Assert.Equal((false, false, false), Flags(lift));
        Assert.True(f.Get<AudioSource>("End sound").isPlaying);
        // The travel sound loops and would go on for ever by itself, so arriving has to stop it.
        Assert.False(mid.isPlaying);
        Assert.True(f.Free("Player") && f.Free("Companion"));
    }

    /// <summary>
    /// With startAtEnd the load must leave the state an outward trip would: last leg, end position,
    /// signal true, passengers free. The box listed as aboard is moved along and becomes Idle
    /// although its scene state is OnElevator.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Starting_at_the_end_puts_it_at_the_last_legs_end_with_its_signal_true_and_its_boxes_idle(bool deactivable)
    {
        string box = BoxWorld.Box("box", new Vector3(0, 1.2f, 1.5f), fields: "\"state\": \"OnElevator\"");
        using var f = Load(Scene(Leg("a", "b", 1f) + ", " + Leg("b", "c", 1f), $"\"startAtEnd\": true, \"deactivable\": {(deactivable ? "true" : "false")},",
            "\"startObjects\": [\"#boxBody\"],", Marker("a", Vector3.Zero) + Marker("b", B) + Marker("c", C) + box));
        Activable lift = f.Lift();
        MovingBox mb = f.Get("box");
        Assert.Equal(C, lift.node.position);
        Assert.Equal(1, lift.pointIndex);
        Assert.True(lift.IsTrue());
        // readyForComeback depends on the setting here: true for an elevator that cannot be
        // deactivated, false for one that can. That differs from a deactivable elevator that
        // travelled to its end, which rests with the flag true.
        Assert.Equal((false, !deactivable, true), Flags(lift));
        Assert.Equal(BoxState.Idle, mb.state);
        Assert.Same(f.Detector().node, mb.Root.parent);
        // The box keeps its offset from the platform: it was placed at (0, 1.2, 1.5) by the start
        // and ends up at (0, 3.2, 5.5).
        Assert.True(Near(mb.Root.position, C + new Vector3(0, 1.2f, 1.5f)));
        Assert.True(f.Free("Player") && f.Free("Companion"));
    }

    /// <summary>
    /// Partway up, the elevator changes from its home parent to NextParent, showing the new one and
    /// hiding the old. With one leg this falls on leg 0 and with three on leg 1, in both cases just
    /// past that leg's middle.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    public void The_half_way_hand_over_happens_once_past_the_middle_of_the_middle_leg(int legs, int handOverLeg)
    {
        string markers = "", list = "";
        for (int i = 0; i <= legs; i++) markers += Marker("m" + i, new Vector3(0, 2 * i, 0));
        for (int i = 0; i < legs; i++) list += (i > 0 ? ", " : "") + Leg("m" + i, "m" + (i + 1), 1f);
        string parents = """
            { "id": "home", "name": "Home" },
            { "id": "next", "name": "Next", "active": false },
            """;
        using var f = Load(Scene(list, "\"deactivable\": true, \"NextParent\": \"#next\",", extra: markers + parents, liftParent: "home"));
        Activable lift = f.Lift();
        SceneObject home = SceneObject.Find("Home")!;
        SceneNode next = f.Lift().NextParent!;
        f.Drive(true);
        int leg = -1;
        float progress = -1f;
        for (int i = 0; i < 1200 && lift.moving; i++)
        {
            f.Frames(1);
            // The test on leg keeps only the first frame after the change of parent, so the
            // recorded progress is that of the hand-over itself.
            if (leg < 0 && lift.node.parent == next)
            {
                leg = lift.pointIndex;
                progress = lift.transitionLerp;
            }
        }
        Assert.Equal(handOverLeg, leg);
        // The change is noticed on the first frame at or past 0.5, so the recorded value lies
        // slightly above it by up to a frame's step.
        Assert.InRange(progress, 0.5f, 0.55f);
        Assert.True(next.sceneObject.activeSelf);
        Assert.False(home.activeSelf);
        Assert.Equal(new Vector3(0, 2 * legs, 0), lift.node.position);

        // Back and out again: no second hand-over, the home parent stays hidden.
        home.SetActive(true);
        f.Drive(false);
        f.UntilAtRest();
        f.Drive(true);
        f.UntilAtRest();
        Assert.Same(next, lift.node.parent);
        // Home was shown again by hand before the second round trip, so a repeated hand-over would
        // have hidden it.
        Assert.True(home.activeSelf);
    }

    /// <summary>
    /// The distance that counts runs from the point of departure to the point of arrival, not from
    /// the world's origin. Going from x 5 to (0, 0, 0.05) is a move of about 5 and rebuilds,
    /// although it ends next to the origin; going from x 10 up by 0.05 does not, although it ends
    /// far from it.
    /// </summary>
    [Theory]
    // From, to, blocker: the re-bake follows how far the platform went from where it left, with or without a blocker.
    [InlineData(0f, 0f, 0f, 4f, false, true)]
    [InlineData(0f, 0f, 0f, 0.05f, false, false)]
    [InlineData(5f, 0f, 0.05f, 0f, false, true)]
    [InlineData(5f, 0f, 0.05f, 0f, true, true)]
    [InlineData(10f, 10f, 0f, 0.05f, false, false)]
    public void After_a_trip_that_moved_it_the_surface_is_rebuilt_and_the_characters_go_free_only_once_it_is(
        float fromX, float toX, float toZ, float toY, bool blocker, bool regenerates)
    {
        // The row gives z before y for the target, so the fourth number of a row is the height.
        Vector3 from = new(fromX, 0, 0), to = new(toX, toY, toZ);
        string extra = Marker("a", from) + Marker("b", to) + """{ "id": "blocker", "name": "Blocker" },""";
        using var f = Load(Scene(Leg("a", "b", 1f), "\"reBuildNavMesh\": true," + (blocker ? " \"blocker\": \"#blocker\"," : ""), extra: extra, liftAt: from));
        Activable lift = f.Lift();
        f.Drive(true);
        f.Frames(1);
        // The departure point is recorded as the trip begins, and the distance on arrival is
        // measured from it.
        Assert.Equal(from, lift.DeparturePoint);
        f.UntilAtRest();
        Assert.Equal(regenerates ? 1 : 0, f.log.Count(LogLevel.Info, "Regenerating"));
        if (regenerates)
        {
            // The lift's line comes first, then the driver's naming the island it re-bakes.
            List<string> lines = f.log.Texts(LogLevel.Info).ToList();
            // Matches whole lines only, so the driver's longer line beginning with the same word
            // is not mistaken for the elevator's.
            int at = lines.LastIndexOf("Regenerating");
            Assert.True(at >= 0 && at + 1 < lines.Count && lines[at + 1].StartsWith("Regenerating at ", StringComparison.Ordinal), string.Join(" | ", lines));
        }
        // Arrived this frame: the hand-back waits for the re-bake, or for a physics step and the end of a frame.
        Assert.True(f.Carried("Player") && f.Carried("Companion"));
        // One frame is enough in both cases, be it the rebuild finishing or the wait for a physics
        // step and the end of the frame.
        f.Frames(1);
        Assert.True(f.Free("Player") && f.Free("Companion"));
        Assert.Null(lift.PendingRebake);
        // With no blocker in the scene the left side is null and counts as inactive, so the rows
        // without one pass here by definition.
        Assert.False(lift.blocker?.activeSelf ?? false);
    }

    /// <summary>
    /// A completed rebuild may release passengers only if it belongs to the current trip. Otherwise
    /// a late completion would let the characters go in the middle of the next ride.
    /// </summary>
    [Fact]
    public void A_re_bake_that_completes_after_the_elevator_set_off_again_leaves_the_new_trips_passengers_alone()
    {
        using var f = Load(OneLeg("\"deactivable\": true, \"reBuildNavMesh\": true,"));
        Activable lift = f.Lift();
        f.Drive(true);
        f.UntilAtRest();
        // Taken right on arrival, while the first trip's rebuild is still pending; a frame later
        // the property may no longer hold it.
        AsyncOperation first = lift.PendingRebake!;
        Assert.NotNull(first);
        // Sent back before the re-bake is in: the new trip takes its passengers as it starts.
        f.Drive(false);
        f.Frames(2);
        Assert.True(lift.moving);
        Assert.True(f.Carried("Player") && f.Carried("Companion"));
        // However late the first trip's completion comes, it is not this trip's.
        lift.ReActivateAgent(first);
        // Handing in the old operation by hand stands for the latest possible completion. It must
        // change nothing, as the characters now belong to the second trip.
        Assert.True(f.Carried("Player") && f.Carried("Companion"));
        f.UntilAtRest();
        f.Frames(1);
        Assert.True(f.Free("Player") && f.Free("Companion"));
    }

    /// <summary>
    /// The same overlap as with a pending rebuild, for the other way of waiting. Start and end
    /// coincide, so nothing is rebuilt and the release is merely postponed to the end of a frame.
    /// </summary>
    [Fact]
    public void A_hand_back_waiting_for_the_end_of_a_frame_is_dropped_when_the_elevator_sets_off_again_first()
    {
        // A trip of no length, so the hand-back waits for a physics step and the end of the next frame; the elevator's
        // own signal sends it back within the arrival frame.
        using var f = Load(Scene(Leg("a", "a2", 1f), "\"deactivable\": true, \"reBuildNavMesh\": true,", extra: Marker("a", Vector3.Zero) + Marker("a2", Vector3.Zero)));
        Activable lift = f.Lift();
        // The listener runs as the elevator reports its arrival and at once sends the value that
        // starts the return, before the postponed release can take place.
        lift.conditionalListeners.Add(arrived => { if (arrived) f.Drive(false); });
        f.Drive(true);
        for (int i = 0; i < 120 && !lift.IsTrue(); i++) f.Frames(1);
        Assert.True(lift.IsTrue());
        Assert.True(lift.moving, "sent back in its arrival frame");
        // Longer than the postponed release needs, so if it had survived the new departure the
        // characters would be free by now.
        f.Frames(3);
        Assert.True(lift.moving);
        Assert.True(f.Carried("Player") && f.Carried("Companion"));
        f.UntilAtRest();
        // Lets the second trip's own release go through, which shows that dropping the first one
        // does not leave the characters attached.
        f.Frames(2);
        Assert.True(f.Free("Player") && f.Free("Companion"));
    }

    /// <summary>
    /// Without a surface there is nothing to rebuild or wait for, so the characters are free with
    /// no further frame after the arrival, and no rebuild is logged although reBuildNavMesh is set.
    /// </summary>
    [Fact]
    public void Without_a_current_walkable_surface_the_characters_go_free_on_arrival()
    {
        // Takes the shared surface away from the driver by replacing its field in the scene text.
        using var f = Load(OneLeg("\"reBuildNavMesh\": true,").Replace("\"navMeshSurface\": \"#nav\"", "\"useNewNavMeshSystem\": false"));
        Activable lift = f.Lift();
        f.Drive(true);
        f.UntilAtRest();
        Assert.True(f.Free("Player") && f.Free("Companion"));
        Assert.Equal(0, f.log.Count(LogLevel.Info, "Regenerating"));
    }

    /// <summary>
    /// A box that is Disabled still travels as part of the platform's load, but its state is left
    /// alone at both ends. Were it set to OnElevator and then Idle like the others, one ride would
    /// switch it on.
    /// </summary>
    [Fact]
    public void Switched_off_boxes_aboard_are_never_put_on_the_elevator_nor_back_at_rest()
    {
        string boxes = BoxWorld.Box("on", new Vector3(-1.5f, 1.2f, 1.5f)) + BoxWorld.Box("off", new Vector3(1.5f, 1.2f, 1.5f), fields: "\"state\": \"Disabled\"");
        using var f = Load(OneLeg(detectorFields: "\"startObjects\": [\"#onBody\", \"#offBody\"],", extra: boxes));
        MovingBox on = f.Get("on"), off = f.Get("off");
        f.Drive(true);
        f.Frames(2);
        Assert.Equal(BoxState.OnElevator, on.state);
        Assert.Equal(BoxState.Disabled, off.state);
        // The leg rises by 4 and the boxes start at y 1.2, so both should come to rest near 5.2,
        // above the limit of 5 checked at the end.
        f.UntilAtRest();
        Assert.Equal(BoxState.Idle, on.state);
        Assert.Equal(BoxState.Disabled, off.state);
        // Both rode up.
        Assert.True(on.Root.position.Y > 5f && off.Root.position.Y > 5f);
    }

    /// <summary>
    /// Each row breaks the list in one way: no legs, a time of 0, a negative time on the second
    /// leg, or a missing end. A time of 0 or less cannot serve as the length of a trip, so one bad
    /// leg disables the whole elevator rather than just that leg.
    /// </summary>
    [Theory]
    [InlineData("", "no legs")]
    [InlineData("""{ "start": "#a", "end": "#b", "transitionTime": 0 }""", "leg 0 has a transitionTime of 0, not above 0")]
    [InlineData("""{ "start": "#a", "end": "#b", "transitionTime": 1 }, { "start": "#b", "end": "#a", "transitionTime": -1 }""", "leg 1 has a transitionTime of -1, not above 0")]
    [InlineData("""{ "start": "#a", "transitionTime": 1 }""", "leg 0 has no end")]
    public void An_elevator_with_unusable_legs_is_reported_when_loaded_and_by_validate_and_never_moves(string legs, string reason)
    {
        string scene = Scene(legs, extra: Marker("a", Vector3.Zero) + Marker("b", new Vector3(0, 4, 0)));
        // A block rather than a using declaration, so the loaded scene is disposed before the
        // validator works on the same text.
        using (var f = Load(scene))
        {
            Activable lift = f.Lift();
            Assert.Contains(f.log.Texts(LogLevel.Error), t => t.StartsWith("Elevator 'Lift' field 'transitionList': " + reason, StringComparison.Ordinal));
            f.Drive(true);
            f.Frames(30);
            // The direct call goes past the signal, so the refusal to move has to hold in the
            // elevator itself as well.
            lift.UpdateStates(false);
            f.Frames(30);
            Assert.False(lift.moving);
            Assert.Equal(Vector3.Zero, lift.node.position);
            Assert.True(f.Free("Player"));
            // Any other error would mean that the bad legs were used after all and failed
            // somewhere further on.
            Assert.DoesNotContain(f.log.Texts(LogLevel.Error), t => !t.StartsWith("Elevator 'Lift'", StringComparison.Ordinal));
        }

        // The random part of the name keeps runs that overlap from sharing a folder.
        string root = Path.Combine(Path.GetTempPath(), "skerry-lift-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            File.WriteAllText(Path.Combine(root, "scenes", "build.json"), "{ \"scenes\": [\"lift\"] }");
            File.WriteAllText(Path.Combine(root, "scenes", "lift.scene.json"), scene);
            // Clears any world still current, so the validator does not start on top of leftovers.
            World.Current?.Dispose();
            List<string> problems = AssetValidator.Validate(root, out _);
            // The reason must read the same as in the loaded game, while the prefix differs: the
            // validator gives the scene file and the object's id, lift, where the game gives its
            // name, Lift.
            Assert.Contains(problems, p => p.StartsWith("scenes/lift.scene.json: object 'lift' component 'Activable' field 'transitionList': " + reason, StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assert fails, and removes the folder with everything in it.
            Directory.Delete(root, true);
        }
    }
}
