/*
 * Runs short scripts and checks how the companion idles, holds, follows the player, walks to
 * destinations and hands over to the next action. Scenes come from the ScriptScene helpers as
 * text, and time passes only through Frames, at 60 frames a second. The section's currentAction
 * shows when an action has ended, the companion's state shows what it is doing, and the log shows
 * dispatches and the choice of path. A gate signal as the next action's condition keeps a follow
 * going for as long as a test needs it.
 */
using System.Numerics;
using Skerry.Game;
using static Skerry.Game.Tests.ScriptScene;

namespace Skerry.Game.Tests;

public class PlayerAITests
{
    /// <summary>
    /// Distance in the ground plane, so differences in height between agent, node and player do not
    /// count.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Utils.GetFlatDist(a, b).Length();

    /// <summary>
    /// Each row brackets the change: at the first frame count the script must still wait, and by
    /// the second it must have moved on. Three seconds are 180 frames, so the bracket is 175 to
    /// 185.
    /// </summary>
    [Theory]
    [InlineData(3f, 175, 185)]  // three seconds of frame time
    [InlineData(-1f, 1, 2)]     // one frame
    public void Idle_waits_its_duration_then_the_next_action_starts(float duration, int stillWaitingAfter, int nextBy)
    {
        string wait = Act("\"type\": \"Idle\", \"duration\": " + duration.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var f = new SceneFixture(Text(new[] { wait + "," + Act("\"type\": \"Idle\", \"duration\": 50") }));
        var s = f.Get<IslandSection>("Section 0");
        f.Frames(stillWaitingAfter);
        Assert.Equal(0, s.currentAction);
        // The frames add up, so only the difference is run here.
        f.Frames(nextBy - stillWaitingAfter);
        Assert.Equal(1, s.currentAction);
    }

    [Fact]
    public void Hold_waits_one_frame_then_dispatches_the_current_action_again()
    {
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"Idle\", \"duration\": 50") }));
        var ai = f.Get<PlayerAI>("Companion");
        f.Frames(1);
        ai.Hold(-1f);
        f.Frames(1);
        Assert.Equal(AIStates.Hold, ai.state);
        // The first frame takes 1 / 60 from the timer, giving about -1.0167, and still leaves the
        // companion holding. The dispatch comes one frame later, so a hold lets exactly one frame
        // pass even with a negative time.
        Assert.Equal(-1f - 1f / 60f, ai.timer, 5);
        // This one is the dispatch that started the section; the count of 2 below is the retry.
        Assert.Equal(1, f.log.Count(LogLevel.Info, "Called [0]: Idle"));
        f.Frames(1);
        Assert.Equal(2, f.log.Count(LogLevel.Info, "Called [0]: Idle"));
        Assert.Equal(AIStates.Idle, ai.state);
    }

    [Fact]
    public void Without_a_started_section_the_companion_does_nothing()
    {
        // The text must match what Text writes, or the section would start as usual.
        string scene = Text(new[] { Act("\"type\": \"Idle\", \"duration\": -1") }).Replace("\"activateAI\": true", "\"activateAI\": false");
        using var f = new SceneFixture(scene);
        var ai = f.Get<PlayerAI>("Companion");
        ai.Hold(-1f);
        f.Frames(10);
        Assert.Equal(AIStates.Hold, ai.state);
        // The timer is untouched after ten frames, unlike in the hold test, so without a section
        // the state is not run at all.
        Assert.Equal(-1f, ai.timer);
        Assert.DoesNotContain(f.log.Texts(LogLevel.Info), t => t.StartsWith("Called [", StringComparison.Ordinal));
    }

    [Fact]
    public void Follow_in_a_straight_line_slows_to_a_stop_short_of_the_player_and_keeps_following()
    {
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"FollowPlayer\", \"duration\": -1") + "," +
            Act("\"type\": \"Idle\", \"duration\": 50, \"condition\": \"#gate\"") }, Signal("gate"), player: new Vector3(0, 0, 6)));
        var ai = f.Get<PlayerAI>("Companion");
        var player = f.Get<Player>("Player");
        f.Frames(30);
        float early = Flat(ai.node.position, player.node.position);
        // Half a second in, the companion has come closer but has not reached its stopping
        // distance of 1.5.
        Assert.InRange(early, 1.6f, 4.5f);
        f.Frames(150);
        // Compared to one decimal place, as slowing down brings the companion close to the
        // distance rather than exactly onto it.
        Assert.Equal(1.5f, Flat(ai.node.position, player.node.position), 1);
        Assert.DoesNotContain("Using Smart follow", f.log.Texts(LogLevel.Info));
        // The companion turned to face the player while approaching.
        Assert.True(Vector3.Dot(ai.node.forward, Vector3.UnitZ) > 0.95f);

        // Moving the player after the companion has stopped shows that the stop was not the end of
        // the action.
        player.node.position = new Vector3(6, 0, 6);
        f.Frames(240);
        Assert.Equal(1.5f, Flat(ai.node.position, player.node.position), 1);
        // The duration of -1 ran out long ago; only the closed gate keeps the script on action 0.
        Assert.Equal(0, f.Get<IslandSection>("Section 0").currentAction);

        f.Get<Conditional>("gate").SetConditional(true);
        f.Frames(2);
        Assert.Equal(1, f.Get<IslandSection>("Section 0").currentAction);
    }

    [Fact]
    public void Follow_around_a_wall_takes_the_path_and_ends_near_the_player()
    {
        // The wall reaches from x = -6 to 6 and lies between the two, so the straight line is
        // blocked and the way leads round an end.
        const string wall = """{ "id": "wall", "position": [0, 1, 0], "scale": [12, 2, 0.6], "components": [ { "type": "BoxCollider" } ] },""";
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"FollowPlayer\", \"duration\": -1") },
            wall, player: new Vector3(0, 0, 4), companion: new Vector3(0, 0, -4)));
        var ai = f.Get<PlayerAI>("Companion");
        f.Frames(600);
        Assert.Contains("Using Smart follow", f.log.Texts(LogLevel.Info));
        Vector3 at = ai.node.position;
        // The far face of the wall is at z = 0.3, so 0.5 can only be reached by getting round it.
        Assert.True(at.Z > 0.5f, at.ToString());
        Assert.InRange(Flat(at, f.Get<Player>("Player").node.position), 1.2f, 2.2f);
    }

    // The follow target, 1.5 short of the player, lies inside a crate between the two (or just round its corner):
    // the companion comes up to the crate or round it, and stands, rather than giving up or pressing on.
    [Theory]
    [InlineData(0f, 3.8f)]
    [InlineData(0.5f, 3.6f)]
    [InlineData(2.4f, 3.2f)]
    [InlineData(2.6f, 2.5f)]
    public void Following_a_player_behind_a_crate_the_companion_comes_up_and_stands(float px, float pz)
    {
        // The crate covers x from -1.5 to 1.5 and z from 2 to 3. With the player at (0, 3.8), the
        // point 1.5 short of it is z = 2.3, inside the crate, where the companion cannot stand.
        const string crate = """{ "id": "crate", "position": [0, 1, 2.5], "scale": [3, 2, 1], "components": [ { "type": "BoxCollider" } ] },""";
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"FollowPlayer\", \"duration\": -1") + "," +
            Act("\"type\": \"Idle\", \"duration\": 50, \"condition\": \"#gate\"") }, crate + Signal("gate"), player: new Vector3(px, 0, pz), companion: new Vector3(0, 0, -2)));
        var ai = f.Get<PlayerAI>("Companion");
        // Four seconds to come up and settle before the movement is measured.
        f.Frames(240);
        Vector3 settled = ai.node.position;
        float travelled = 0f;
        Vector3 last = settled;
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            // Steps are summed frame by frame, so trembling back and forth is caught even when it
            // ends where it began.
            travelled += Flat(last, ai.node.position);
            last = ai.node.position;
        }
        float d = Flat(ai.node.position, f.Get<Player>("Player").node.position);
        Assert.True(travelled < 0.02f, $"{travelled} travelled in a second from {settled}");
        Assert.InRange(d, ai.followStopDistance, 2.5f);
    }

    [Fact]
    public void Follow_for_five_seconds_lasts_at_least_five_seconds()
    {
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"FollowPlayer\", \"duration\": 5") + "," + Act("\"type\": \"Idle\", \"duration\": 50") }));
        var s = f.Get<IslandSection>("Section 0");
        // Five seconds are 300 frames: at 298 the follow must still run, and by 304 it must have
        // ended.
        f.Frames(298);
        Assert.Equal(0, s.currentAction);
        f.Frames(6);
        Assert.Equal(1, s.currentAction);
    }

    [Fact]
    public void MoveTo_follows_a_moving_node_and_arrives_only_once_the_agent_has_stopped_there()
    {
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"MoveTo\", \"destination\": [\"#a\"]") + "," + Act("\"type\": \"Idle\", \"duration\": 50") },
            Point("a", new Vector3(-6, 0, -6))));
        var ai = f.Get<PlayerAI>("Companion");
        var s = f.Get<IslandSection>("Section 0");
        SceneNode a = SceneObject.Find("a")!.node;
        f.Frames(30);
        Assert.Equal(AIStates.MovingTo, ai.state);
        // The destination changes sides in mid-walk, so arriving at x = 6 proves that the node's
        // position is read again while walking.
        a.position = new Vector3(6, 0, -6);
        f.Frames(300);
        Assert.Equal(1, s.currentAction);
        Assert.True(Flat(ai.node.position, a.position) < 0.5f, ai.node.position.ToString());
    }

    [Fact]
    public void Arrival_is_false_where_no_walkable_point_lies_within_five_units()
    {
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"Idle\", \"duration\": 50") }));
        var ai = f.Get<PlayerAI>("Companion");
        f.Frames(1);
        Assert.True(ai.IsMoveToCompleted(new Vector3(0.2f, 0, 0.2f)));
        // A point at z = 30 is too far from the floor to be placed on it, and the answer is then
        // false instead of an arrival at the nearest edge.
        Assert.False(ai.IsMoveToCompleted(new Vector3(0, 0, 30)));
    }

    [Fact]
    public void An_unreachable_destination_tries_the_alternatives()
    {
        // Four walls of length 4 meet at their corners around (8, 10). The floor inside is
        // walkable, but no complete path leads there.
        const string walled = """
            { "id": "boxIn", "position": [8, 1, 8], "scale": [4, 2, 0.4], "components": [ { "type": "BoxCollider" } ] },
            { "id": "boxIn2", "position": [8, 1, 12], "scale": [4, 2, 0.4], "components": [ { "type": "BoxCollider" } ] },
            { "id": "boxIn3", "position": [6, 1, 10], "scale": [0.4, 2, 4], "components": [ { "type": "BoxCollider" } ] },
            { "id": "boxIn4", "position": [10, 1, 10], "scale": [0.4, 2, 4], "components": [ { "type": "BoxCollider" } ] },
            """;
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"MoveTo\", \"destination\": [\"#inside\"]", """[ { "type": "MoveTo", "destination": ["#b"] } ]""") + "," +
            Act("\"type\": \"Idle\", \"duration\": 50") }, walled + Point("inside", new Vector3(8, 0, 10)) + Point("b", new Vector3(-5, 0, 0)), debug: true));
        var ai = f.Get<PlayerAI>("Companion");
        f.Frames(3);
        Assert.Contains("Called Alternative [0,0]: MoveTo", f.log.Texts(LogLevel.Info));
        // An alternative stands in for action 0 and does not advance the script, so the index
        // stays at 0 while the companion walks to b.
        Assert.Equal(0, f.Get<IslandSection>("Section 0").currentAction);
        Assert.Equal(AIStates.MovingTo, ai.state);
    }

    [Fact]
    public void Among_pads_the_companion_stands_on_the_first_one_not_yet_pressed_until_a_forced_jump_moves_it_on()
    {
        string pads = Signal("padA") + Signal("padB");
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"MoveToMultipleConditionals\", \"conditionals\": [\"#padA\", \"#padB\"]") + "," +
            Act("\"type\": \"Idle\", \"duration\": 50, \"condition\": \"#padB\", \"forceOnCondition\": true") }, pads));
        // The pads are placed and the first one is set before any frame runs, so the companion's
        // first choice already sees them this way.
        SceneObject.Find("padA")!.node.position = new Vector3(-5, 0, 0);
        SceneObject.Find("padB")!.node.position = new Vector3(5, 0, 0);
        f.Get<Conditional>("padA").SetConditional(true); // someone already stands on the first pad
        var ai = f.Get<PlayerAI>("Companion");
        var s = f.Get<IslandSection>("Section 0");
        f.Frames(240);
        Assert.Equal(AIStates.MovingToMultipleConditionals, ai.state);
        Assert.True(Flat(ai.node.position, new Vector3(5, 0, 0)) < 0.5f, ai.node.position.ToString());
        // Standing at the pad does not end the action; the script waits for the signal that forces
        // action 1.
        Assert.Equal(0, s.currentAction);

        f.Get<Conditional>("padB").SetConditional(true);
        // No frame has run since the signal was set, so the forced jump happens inside
        // SetConditional.
        Assert.Equal(1, s.currentAction);
        Assert.Equal(AIStates.Idle, ai.state);

        // With no pads to choose from, the call returns false and leaves the current state as it
        // was.
        Assert.False(ai.MoveToMultipleConditionals(Array.Empty<Conditional?>()));
        Assert.Equal(AIStates.Idle, ai.state);
    }
}
