/*
 * Exercises a floor pad that takes over a box within its reach, slides it onto a target and
 * switches a signal on. Each test builds a small world from JSON fragments, writes box positions
 * directly, advances the world by whole frames and then compares box, pad and signal. A placement
 * has no effect on the pad until a frame has run, so the order is place, step, check. The cases
 * cover centring and instant switching, pads that wait for partners, pads that switch off again,
 * and boxes that leave, fall, compete for a pad or are selected by the player.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>
/// Timing used throughout: one frame takes hold of the box, then 60 to 62 more measure and centre
/// it with the default timeToCenter, so centring ends 61 to 63 frames after arrival. Frames(70) or
/// Frames(90) therefore means "surely finished", and 55 means "surely not yet". A change to the
/// default time breaks these counts.
/// </summary>
public class BoxDestinyTriggerTests
{
    /// <summary>
    /// Teleports the box without touching its state, so a test can put an Idle box on the pad with
    /// no push involved. The pad reacts only in the next frame.
    /// </summary>
    static void Place(MovingBox box, Vector3 rootPosition) => box.Root.position = rootPosition;

    static string MaterialName(BoxDestinyTrigger pad) => pad.GetComponent<MeshRenderer>()!.sharedMaterial!.name;

    [Fact]
    public void An_arriving_box_is_held_slid_horizontally_then_vertically_and_handed_back_at_rest_exactly_on_the_target()
    {
        // The box is parked at x = 8, outside the pad's volume, so that its arrival is a real
        // entry and not an overlap present from the start.
        using var w = new PadWorld(PadWorld.Pad("pad", 0f, 0f) + PadWorld.Box("box", 8f, 0f));
        BoxDestinyTrigger pad = w.PadOf("pad");
        MovingBox box = w.BoxOf("box");
        Vector3 target = PadWorld.Target(pad);
        // Off the target on both horizontal axes and above it, so the slide runs diagonally and
        // the later descent can be told apart from it by height.
        var start = new Vector3(0.6f, 1f, -0.3f);
        Place(box, start);
        w.Frames(1);
        Assert.Equal(BoxState.Hold, box.state);
        Assert.True(pad.readyToActivate);
        Assert.True(box.moveSource!.isPlaying);
        Assert.False(pad.IsTrue());

        var path = new List<Vector3>();
        int steps = 0;
        // The limit of 200 makes a pad that never finishes fail at the range check below instead
        // of hanging the run.
        while (!pad.activated && steps < 200)
        {
            w.Frames(1);
            steps++;
            path.Add(box.Root.position);
        }
        // One step measures, then timeToCenter (1 s) of steps.
        Assert.InRange(steps, 60, 62);
        // Exact equality is meant: stepping alone would leave rounding errors, and only a final
        // assignment of the target gives the same floats.
        Assert.Equal(target, box.Root.position);
        Assert.Equal(BoxState.Idle, box.state);
        Assert.Equal("Box", box.tag);
        Assert.True(pad.IsTrue());
        Assert.Equal("pad_active", MaterialName(pad));
        Assert.True(pad.GetComponent<AudioSource>()!.isPlaying);

        // Horizontal first, along the straight line and at the same height; then straight down. Each part takes its
        // share of the time by whole steps, so the slide may pass the target by a hair before the final snap.
        int turn = path.FindIndex(p => p.Y < start.Y - 1e-5f);
        // This also guards the loops below. FindIndex gives -1 when the box never descends, and a
        // turn of at least 45 ensures that path[i - 1] exists in the second loop.
        Assert.InRange(turn, 45, 58);
        for (int i = 0; i < turn; i++)
        {
            Vector3 done = Utils.GetFlatDist(start, path[i]);
            Vector3 whole = Utils.GetFlatDist(start, target);
            // The cross product of parallel vectors has zero length, so a tiny length means the
            // box is on the line from start to target. The length check after it then limits
            // overshoot to 1 percent of the distance.
            Assert.True(Vector3.Cross(done, whole).Length() < 1e-4f, $"off the line at step {i}: {path[i]}");
            Assert.True(done.Length() <= whole.Length() * 1.01f);
        }
        for (int i = turn; i < path.Count; i++)
        {
            // The small allowance accepts a step that keeps its height, but not one that climbs
            // noticeably.
            Assert.True(path[i].Y < path[i - 1].Y + 1e-5f);
            Assert.True(Utils.GetFlatDist(path[i], target).Length() < 2e-3f, $"still sliding at step {i}: {path[i]}");
        }
        Assert.True(SceneObject.Find("Settle") != null, "the settle ring shows with the vertical part");
        Assert.False(box.moveSource.isPlaying);
    }

    [Fact]
    public void With_no_time_to_centre_the_first_step_measures_and_the_second_places_and_switches_on()
    {
        // The third argument adds fields to the pad's JSON. With a time of 0 the sequence shrinks
        // to three frames: hold, measure without moving, then place and switch on.
        using var w = new PadWorld(PadWorld.Pad("pad", 0f, 0f, "\"timeToCenter\": 0") + PadWorld.Box("box", 8f, 0f));
        BoxDestinyTrigger pad = w.PadOf("pad");
        MovingBox box = w.BoxOf("box");
        var start = new Vector3(0.5f, 1f, 0.2f);
        Place(box, start);
        w.Frames(1);
        Assert.Equal(BoxState.Hold, box.state);
        w.Frames(1);
        Assert.Equal(start, box.Root.position);
        Assert.False(pad.IsTrue());
        w.Frames(1);
        Assert.Equal(PadWorld.Target(pad), box.Root.position);
        Assert.True(pad.IsTrue());
        Assert.Equal(BoxState.Idle, box.state);
    }

    [Fact]
    public void A_box_already_on_the_target_does_not_move_until_the_final_snap()
    {
        using var w = new PadWorld(PadWorld.Pad("pad", 0f, 0f) + PadWorld.Box("box", 8f, 0f));
        BoxDestinyTrigger pad = w.PadOf("pad");
        MovingBox box = w.BoxOf("box");
        Vector3 target = PadWorld.Target(pad);
        Place(box, target);
        // 55 frames stop short of the 61 that centring needs at least, and the 10 after the loop
        // carry the total to 65, past the 63 it needs at most. With no distance to cover, the pad
        // still takes its full time before the signal comes on.
        for (int i = 0; i < 55; i++)
        {
            w.Frames(1);
            Assert.Equal(target, box.Root.position);
            Assert.False(pad.IsTrue());
        }
        w.Frames(10);
        Assert.True(pad.IsTrue());
        Assert.Equal(target, box.Root.position);
    }

    [Theory]
    // deactivateBox → the state the box is handed back in
    [InlineData(false, BoxState.Idle, "Box")]
    [InlineData(true, BoxState.Disabled, "Untagged")]
    public void A_pad_that_does_not_centre_switches_on_at_the_first_contact_within_reach(bool deactivateBox, BoxState after, string tag)
    {
        using var w = new PadWorld(PadWorld.Pad("pad", 0f, 0f, $"\"center\": false, \"deactivateBox\": {(deactivateBox ? "true" : "false")}") + PadWorld.Box("box", 8f, 0f));
        BoxDestinyTrigger pad = w.PadOf("pad");
        MovingBox box = w.BoxOf("box");
        // In the volume but out of reach: tracked, nothing else.
        Place(box, new Vector3(1.5f, 1f, 0f));
        // At 1.5 the box is tracked and at 0.9 it triggers, so tracking depends on the volume and
        // switching on a shorter reach that lies between the two.
        w.Frames(3);
        Assert.Same(box, pad.TrackedBox);
        Assert.False(pad.IsTrue());
        Place(box, new Vector3(0.9f, 1f, 0f));
        w.Frames(1);
        Assert.True(pad.IsTrue());
        Assert.Equal(after, box.state);
        Assert.Equal(tag, box.tag);
        // The box stays exactly where it was put, which shows that switching on without centring
        // never snaps it to the target.
        Assert.Equal(new Vector3(0.9f, 1f, 0f), box.Root.position);
    }

    [Fact]
    public void Grouped_pads_wait_blinking_for_each_other_and_centre_in_the_same_notification()
    {
        // Each pad names the other as a partner, so neither may start centring until both are
        // ready. The boxes wait 8 units away along z, clear of both volumes.
        using var w = new PadWorld(
            PadWorld.Pad("padA", 0f, 0f, "\"necesaryTriggers\": [\"#padB\"]") + PadWorld.Pad("padB", 10f, 0f, "\"necesaryTriggers\": [\"#padA\"]")
            + PadWorld.Box("boxA", 0f, 8f) + PadWorld.Box("boxB", 10f, 8f));
        BoxDestinyTrigger padA = w.PadOf("padA"), padB = w.PadOf("padB");
        MovingBox boxA = w.BoxOf("boxA"), boxB = w.BoxOf("boxB");
        Place(boxA, new Vector3(0.4f, 1f, 0.4f));
        w.Frames(1);
        Assert.True(padA.readyToActivate);
        // Being ready does not mean taking hold: a waiting pad leaves its box Idle, so it can
        // still be moved away.
        Assert.Equal(BoxState.Idle, boxA.state);
        var emissions = new HashSet<Color>();
        for (int i = 0; i < 90; i++)
        {
            w.Frames(1);
            emissions.Add(padA.GetComponent<MeshRenderer>()!.sharedMaterial!.GetColor("_EmissionColor"));
        }
        // A set keeps distinct colours only, so more than 30 within 90 frames demands a gradual
        // fade. A blink that flips between two colours would give 2.
        Assert.True(emissions.Count > 30, "the waiting pad blinks");
        Assert.Equal(BoxState.Idle, boxA.state);
        Assert.True(SceneObject.Find("padA")!.node.Find("Glow")!.sceneObject.activeSelf);
        Assert.False(padA.IsTrue());

        var seen = new List<string>();
        padB.conditionalListeners.Add(_ => seen.Add("B on"));
        Place(boxB, new Vector3(10.3f, 1f, -0.2f));
        w.Frames(1);
        // A single frame after the second arrival both boxes are held, so the partner that was
        // already waiting starts together with the newcomer.
        Assert.Equal(BoxState.Hold, boxA.state);
        Assert.Equal(BoxState.Hold, boxB.state);
        w.Frames(70);
        Assert.True(padA.IsTrue());
        Assert.True(padB.IsTrue());
        Assert.Equal(PadWorld.Target(padA), boxA.Root.position);
        Assert.Equal(PadWorld.Target(padB), boxB.Root.position);
    }

    [Fact]
    public void A_grouped_pad_that_does_not_centre_waits_on_entry_but_switches_on_at_the_next_stay()
    {
        // padB stays empty and unready for the whole test. The group therefore delays padA on the
        // entry frame only, and the following frame, when the box is merely staying, switches it
        // on regardless.
        using var w = new PadWorld(
            PadWorld.Pad("padA", 0f, 0f, "\"center\": false, \"necesaryTriggers\": [\"#padB\"]") + PadWorld.Pad("padB", 10f, 0f)
            + PadWorld.Box("boxA", 0f, 8f));
        BoxDestinyTrigger padA = w.PadOf("padA");
        Place(w.BoxOf("boxA"), new Vector3(0.4f, 1f, 0f));
        w.Frames(1);
        Assert.False(padA.IsTrue());
        Assert.True(padA.readyToActivate);
        w.Frames(1);
        Assert.True(padA.IsTrue());
    }

    [Fact]
    public void A_grouped_pad_with_no_box_asked_to_switch_on_does_so_without_handing_a_box_back()
    {
        using var w = new PadWorld(
            PadWorld.Pad("padA", 0f, 0f, "\"necesaryTriggers\": [\"#padB\"]") + PadWorld.Pad("padB", 10f, 0f, "\"center\": false, \"necesaryTriggers\": [\"#padA\"]")
            + PadWorld.Box("boxA", 0f, 8f));
        BoxDestinyTrigger padA = w.PadOf("padA"), padB = w.PadOf("padB");
        Place(w.BoxOf("boxA"), new Vector3(0.4f, 1f, 0f));
        // Set by hand, this makes the group look complete although no box ever touches padB.
        // Because padB does not centre, it switches on at once when asked.
        padB.readyToActivate = true;
        w.Frames(1);
        // padA's group is complete: it starts centring and asks padB, which switches on with nothing to hand back.
        Assert.True(padB.IsTrue());
        Assert.Null(padB.TrackedBox);
        // The error log is checked as well, because a failure while handing back the missing box
        // might not show in the pad's own state.
        Assert.Empty(w.f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_deactivable_pad_switches_off_when_its_box_is_pushed_away_and_on_again_when_it_comes_back()
    {
        using var w = new PadWorld(PadWorld.Pad("pad", 0f, 0f, "\"deactivable\": true") + PadWorld.Box("box", 8f, 0f));
        BoxDestinyTrigger pad = w.PadOf("pad");
        MovingBox box = w.BoxOf("box");
        var values = new List<bool>();
        // Records each notification in order, so the final comparison also catches a repeated or
        // missing one, which reading IsTrue at the end would not.
        pad.conditionalListeners.Add(values.Add);
        Place(box, new Vector3(0.5f, 1f, 0f));
        w.Frames(70);
        Assert.True(pad.IsTrue());
        // The shift starts from the target, where centring left the box. 1.2 takes it out of reach
        // but not out of the volume, so the pad switches off yet keeps tracking it.
        box.Root.position += new Vector3(1.2f, 0f, 0f);
        w.Frames(1);
        Assert.False(pad.IsTrue());
        Assert.False(pad.activated);
        Assert.Same(box, pad.TrackedBox);
        Assert.Equal("pad", MaterialName(pad));
        // Going back 1.0 after 1.2 leaves the box 0.2 off the target, so it is in reach but has to
        // be centred a second time.
        box.Root.position -= new Vector3(1.0f, 0f, 0f);
        w.Frames(70);
        Assert.True(pad.IsTrue());
        Assert.Equal(PadWorld.Target(pad), box.Root.position);
        Assert.Equal(new[] { true, false, true }, values);
    }

    static bool Glowing(BoxDestinyTrigger pad) => pad.node.Find("Glow")!.sceneObject.activeSelf;

    [Theory]
    // how the box leaves: the state it is in while it goes, where it ends (x; the volume reaches 3.4 for a box),
    // and in how many steps it gets there
    [InlineData(BoxState.Pushing, 5f, 40)]   // one push from the target out of the volume
    [InlineData(BoxState.Pushing, 2f, 20)]   // pushed off the pad, still inside the volume, still pushed
    [InlineData(BoxState.Idle, 2f, 1)]
    [InlineData(BoxState.Idle, 8f, 1)]       // out of the volume at once
    [InlineData(BoxState.Disabled, 5f, 10)]
    public void A_deactivable_pad_switches_off_however_its_box_leaves_its_reach_and_stops_blinking_and_glowing(BoxState moving, float endX, int steps)
    {
        using var w = new PadWorld(PadWorld.Pad("pad", 0f, 0f, "\"deactivable\": true") + PadWorld.Box("box", 8f, 0f));
        BoxDestinyTrigger pad = w.PadOf("pad");
        MovingBox box = w.BoxOf("box");
        var values = new List<bool>();
        pad.conditionalListeners.Add(values.Add);
        Place(box, new Vector3(0.5f, 1f, 0f));
        w.Frames(70);
        Assert.True(pad.IsTrue());
        Assert.True(Glowing(pad));

        box.ChangeState(moving, true);
        Vector3 from = box.Root.position, to = new(endX, 1f, 0f);
        for (int i = 1; i <= steps; i++)
        {
            // Many small steps let the pad see the box cross its reach while still inside the
            // volume: 40 steps to x = 5 are about 0.125 each. With a single step to x = 8 the pad
            // gets no frame in between and has only the exit to go by.
            Place(box, Vector3.Lerp(from, to, (float)i / steps));
            w.Frames(1);
        }
        // Idle is forced so that each case ends in the same state, and the extra frame lets the
        // pad see the box at rest.
        box.ChangeState(BoxState.Idle, true);
        w.Frames(1);
        Assert.False(pad.IsTrue());
        Assert.False(pad.activated);
        Assert.False(pad.readyToActivate);
        Assert.Equal(new[] { true, false }, values);
        // Blinking could look normal at a single moment, so material and glow are checked in each
        // of 90 frames. That is also long enough for an unwanted centring to drag the box from
        // where it was left.
        for (int i = 0; i < 90; i++)
        {
            w.Frames(1);
            Assert.Equal("pad", MaterialName(pad));
            Assert.False(Glowing(pad));
        }
        Assert.Equal(to, box.Root.position);
        Assert.Equal(BoxState.Idle, box.state);
    }

    [Fact]
    public void A_grouped_pad_whose_box_left_its_radius_is_no_longer_ready_and_the_partner_filling_leaves_the_box_alone()
    {
        using var w = new PadWorld(
            PadWorld.Pad("padA", 0f, 0f, "\"necesaryTriggers\": [\"#padB\"]") + PadWorld.Pad("padB", 10f, 0f, "\"necesaryTriggers\": [\"#padA\"]")
            + PadWorld.Box("boxA", 0f, 8f) + PadWorld.Box("boxB", 10f, 8f));
        BoxDestinyTrigger padA = w.PadOf("padA"), padB = w.PadOf("padB");
        MovingBox boxA = w.BoxOf("boxA"), boxB = w.BoxOf("boxB");
        Place(boxA, new Vector3(0.4f, 1f, 0f));
        w.Frames(30);
        Assert.True(padA.readyToActivate);
        Assert.True(Glowing(padA));

        var away = new Vector3(2f, 1f, 0f);
        Place(boxA, away);
        // Leaving the reach clears readiness, glow and blinking, although the box is still in the
        // volume and still tracked.
        w.Frames(2);
        Assert.Same(boxA, padA.TrackedBox);
        Assert.False(padA.readyToActivate);
        Assert.False(Glowing(padA));
        Assert.Equal("pad", MaterialName(padA));

        Place(boxB, new Vector3(10.3f, 1f, 0f));
        // Were padA's readiness stale, padB's box would complete the group here and boxA would be
        // pulled in from x = 2. 90 frames leave time for that to show.
        w.Frames(90);
        Assert.Equal(away, boxA.Root.position);
        Assert.Equal(BoxState.Idle, boxA.state);
        Assert.Equal(BoxState.Idle, boxB.state);
        Assert.True(padB.readyToActivate);
        Assert.False(padA.IsTrue() || padB.IsTrue());

        // Brought back within reach, it is ready again and both centre.
        Place(boxA, new Vector3(0.4f, 1f, 0.2f));
        w.Frames(90);
        Assert.True(padA.IsTrue() && padB.IsTrue());
        Assert.Equal(PadWorld.Target(padA), boxA.Root.position);
    }

    [Fact]
    public void A_box_leaving_the_volume_resets_the_pad_but_not_its_signal()
    {
        // This pad is not deactivable, so its signal outlives the box that set it, while tracking
        // and material are reset for the next box.
        using var w = new PadWorld(PadWorld.Pad("pad", 0f, 0f) + PadWorld.Box("box", 8f, 0f) + PadWorld.Box("other", 8f, 8f));
        BoxDestinyTrigger pad = w.PadOf("pad");
        MovingBox box = w.BoxOf("box"), other = w.BoxOf("other");
        Place(box, new Vector3(0.5f, 1f, 0f));
        w.Frames(70);
        Place(box, new Vector3(8f, 1f, 0f));
        w.Frames(1);
        Assert.Null(pad.TrackedBox);
        Assert.True(pad.IsTrue());
        Assert.Equal("pad", MaterialName(pad));
        // A box pushed in while the pad is on is not centred again.
        Place(other, new Vector3(2.5f, 1f, 0.3f));
        // The second box first enters out of reach and only then moves within it, so both its
        // entry and its later stay are tried against a pad that is already on.
        w.Frames(1);
        Place(other, new Vector3(0.5f, 1f, 0.3f));
        w.Frames(70);
        Assert.Same(other, pad.TrackedBox);
        Assert.Equal(new Vector3(0.5f, 1f, 0.3f), other.Root.position);
    }

    [Fact]
    public void A_second_box_entering_while_one_is_tracked_is_ignored()
    {
        using var w = new PadWorld(PadWorld.Pad("pad", 0f, 0f, "\"deactivable\": true") + PadWorld.Box("box", 8f, 0f) + PadWorld.Box("other", 8f, 8f));
        BoxDestinyTrigger pad = w.PadOf("pad");
        MovingBox box = w.BoxOf("box"), other = w.BoxOf("other");
        Place(box, new Vector3(1.8f, 1f, 0f)); // tracked, out of reach
        w.Frames(2);
        Place(other, new Vector3(-0.6f, 1f, 0.5f)); // within reach, beside the first
        // Long enough to centre the second box had the pad accepted it. Tracking belongs to the
        // first box even though it is the one out of reach.
        w.Frames(70);
        Assert.Same(box, pad.TrackedBox);
        Assert.Equal(BoxState.Idle, other.state);
        Assert.False(pad.IsTrue());
    }

    [Fact]
    public void A_box_falling_onto_the_pad_is_tracked_while_it_falls_and_taken_over_once_it_has_landed()
    {
        using var w = new PadWorld(PadWorld.Pad("pad", 0f, 0f) + PadWorld.Box("box", 8f, 0f));
        BoxDestinyTrigger pad = w.PadOf("pad");
        MovingBox box = w.BoxOf("box");
        Place(box, new Vector3(0.3f, 2.2f, 0.2f));
        box.ChangeState(BoxState.Falling, true);
        w.Frames(1);
        Assert.Same(box, pad.TrackedBox);
        var states = new List<BoxState>();
        // Stops at the signal, or after 120 frames if it never comes, in which case the check
        // below fails.
        for (int i = 0; i < 120 && !pad.IsTrue(); i++)
        {
            w.Frames(1);
            states.Add(box.state);
        }
        Assert.True(pad.IsTrue());
        int landed = states.IndexOf(BoxState.Hold);
        // Requires at least one recorded frame before Hold, and only Falling or Idle until then,
        // so the pad cannot have caught the box in mid-air. On failure the message lists the
        // recorded states.
        Assert.True(landed > 0 && states.GetRange(0, landed).TrueForAll(s => s == BoxState.Falling || s == BoxState.Idle), string.Join(",", states));
        Assert.Equal(PadWorld.Target(pad), box.Root.position);
    }

    [Fact]
    public void The_player_selecting_the_box_loses_the_selection_when_the_pad_switches_on()
    {
        using var w = new PadWorld(PadWorld.Pad("pad", 0f, 0f) + PadWorld.Box("box", 8f, 0f)
            + """{ "id": "player", "name": "Player", "tag": "Player", "layer": 12, "position": [-6, 0, 0], "components": [ { "type": "NavMeshAgent" }, { "type": "Player" } ] },""");
        var player = w.f.Get<Player>("Player");
        MovingBox box = w.BoxOf("box");
        player.CheckAndSetBox(box);
        Assert.Same(box, player.movingBox);
        Place(box, new Vector3(0.5f, 1f, 0f));
        // After 30 frames the box is still being centred and the selection survives. The next 40
        // pass the switch-on, which is when the player loses it.
        w.Frames(30);
        Assert.Same(box, player.movingBox);
        w.Frames(40);
        Assert.True(w.PadOf("pad").IsTrue());
        Assert.Null(player.movingBox);
        Assert.False(player.boxTouched);
    }
}
