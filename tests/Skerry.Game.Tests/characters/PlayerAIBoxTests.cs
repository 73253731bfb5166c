/*
 * Runs scripts in which the companion walks to boxes and pushes them to goals, including pushes
 * that are interrupted, impossible or contested by the player. PushScene builds the common case of
 * one box, one goal and a closing Idle; RunUntil steps frames until a condition holds, and Called
 * reads the script's dispatches back from the log. Progress is judged by the section's
 * currentAction, and ownership of a box by movedOrTargetedByAI on the companion's side and
 * movingBox on the player's.
 */
using System.Numerics;
using Skerry.Game;
using static Skerry.Game.Tests.ScriptScene;

namespace Skerry.Game.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because
/// AllocatedOver swaps the global log sinks while it measures.
/// </summary>
[Collection("Global log")]
public class PlayerAIBoxTests
{
    /// <summary>
    /// Height is ignored, since goals are given at y = 1 or higher while boxes are placed at y = 0.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Utils.GetFlatDist(a, b).Length();

    /// <summary>The dispatches, repeats written once and holds (retries while the ground is rebuilt) left out.</summary>
    static List<string> Called(SceneFixture f)
    {
        // Only neighbouring repeats are merged: A, A, B, A gives A, B, A, so a step back to an
        // earlier action still shows. Holds are skipped before the comparison, so PushBoxTo, Hold,
        // PushBoxTo gives a single PushBoxTo.
        var calls = new List<string>();
        foreach (string t in f.log.Texts(LogLevel.Info))
            if (t.StartsWith("Called [", StringComparison.Ordinal) && !t.EndsWith(": Hold", StringComparison.Ordinal) &&
                (calls.Count == 0 || calls[^1] != t))
                calls.Add(t);
        return calls;
    }

    static void RunUntil(SceneFixture f, Func<bool> done, int maxFrames, string what)
    {
        // The condition is tested before each frame, so one that already holds costs no frame and
        // the scene is left exactly as the condition found it.
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            f.Frames(1);
        }
        // On failure the message carries the companion's state, its agent and the dispatches so
        // far, as a frame count alone would not show where the script got stuck.
        PlayerAI ai = PlayerAI.Instance!;
        Assert.Fail("not within " + maxFrames + " frames: " + what + " companion " + ai.node.position + " " + ai.state + " sel " + ai.SelectedBox +
            " agent " + ai.myAgent!.enabled + " " + ai.myAgent.hasPath + " " + ai.myAgent.remainingDistance + " nav " + ai.isUsingNavmesh + "\n" + string.Join("\n", Called(f)));
    }

    // The box stands at (0, 0, 4) and is pushed along +z; its pusher stands at z = 2.3.
    static SceneFixture PushScene(Vector3 goal) => new(Text(new[] {
        Act("\"type\": \"MoveToBox\", \"destination\": [\"#b\"]") + "," + Act("\"type\": \"PushBoxTo\", \"destination\": [\"#goal\"]") + "," +
        Act("\"type\": \"Idle\", \"duration\": 50") }, Box("b", new Vector3(0, 0, 4)) + StandTop + Point("goal", goal)));

    [Fact]
    public void The_companion_walks_behind_the_box_and_pushes_it_to_its_destination()
    {
        using var f = PushScene(new Vector3(0.4f, 1, 8)); // a little off the axis: the push lines it up
        var ai = f.Get<PlayerAI>("Companion");
        var s = f.Get<IslandSection>("Section 0");
        MovingBox box = f.Get<MovingBox>("b body");
        f.Frames(2);
        // The destination box list came from the destination's first child when the scene was read.
        Assert.Same(box, s.actions[0].mainAction.boxes![0]);
        // The box is marked as soon as the companion sets out for it, not only when it starts to
        // push.
        Assert.True(box.movedOrTargetedByAI);
        RunUntil(f, () => ai.state == AIStates.PushingBox, 200, "the push starts");
        // The pusher stands 1.7 behind the centre of the box: 4 - 1.7 = 2.3. The same gap gives z
        // = 6.3 once the box is at 8.
        Assert.True(Flat(ai.node.position, new Vector3(0, 0, 2.3f)) < 0.5f, ai.node.position.ToString());
        // The companion enters PushingBox before the box moves, so the start of the movement is
        // awaited separately, through the states of both.
        RunUntil(f, () => ai.eState == EntityState.Pushing && box.state == BoxState.Pushing, 30, "the box moves");
        Assert.False(ai.myAgent!.enabled);
        RunUntil(f, () => s.currentAction == 2, 200, "the box arrives");

        Assert.True(Flat(box.node.position, new Vector3(0, 0, 8)) < 0.1f, box.node.position.ToString());
        // Lining up moves the goal and not the box: the goal's x goes from 0.4 to 0, the axis the
        // box is pushed along.
        Assert.Equal(0f, SceneObject.Find("goal")!.node.position.X, 3);
        Assert.True(Flat(ai.node.position, new Vector3(0, 0, 6.3f)) < 0.2f, ai.node.position.ToString());
        Assert.Equal(BoxState.Idle, box.state);
        Assert.False(box.movedOrTargetedByAI);
        // The agent was off during the push and must be on again, or the next walk could not
        // start.
        Assert.True(ai.myAgent.enabled && ai.isUsingNavmesh);
        // The exact list also shows that the script never stepped back or took another action on
        // the way.
        Assert.Equal(new[] { "Called [0]: MoveToBox", "Called [1]: PushBoxTo", "Called [2]: Idle" }, Called(f));
    }

    [Fact]
    public void PushBoxTo_on_a_box_already_at_its_destination_completes_at_once()
    {
        // The goal is only 0.05 from the box, close enough to count as reached.
        using var f = PushScene(new Vector3(0.05f, 1, 4));
        var ai = f.Get<PlayerAI>("Companion");
        var s = f.Get<IslandSection>("Section 0");
        MovingBox box = f.Get<MovingBox>("b body");
        RunUntil(f, () => s.currentAction >= 1, 200, "the companion reaches the box");
        // The wait ends at index 1 or later, and finding 2 straight away means PushBoxTo was
        // dispatched and completed within the same frame.
        Assert.Equal(2, s.currentAction);
        Assert.Equal(AIStates.Idle, ai.state);
        Assert.Equal(BoxState.Idle, box.state);
        // The box is not nudged over the remaining 0.05 either.
        Assert.True(Flat(box.node.position, new Vector3(0, 0, 4)) < 1e-4f);
    }

    [Fact]
    public void A_companion_knocked_from_behind_its_box_steps_the_script_back_and_walks_to_the_box_again()
    {
        using var f = PushScene(new Vector3(0, 1, 10));
        var ai = f.Get<PlayerAI>("Companion");
        var s = f.Get<IslandSection>("Section 0");
        MovingBox box = f.Get<MovingBox>("b body");
        RunUntil(f, () => ai.eState == EntityState.Pushing && Flat(box.node.position, new Vector3(0, 0, 4)) > 0.5f, 300, "the push is under way");
        // Puts the companion 2.5 to the side and 1 back, out of its place behind the box, without
        // telling it.
        ai.node.position += new Vector3(2.5f, 0, -1f);
        f.Frames(1);
        // One frame is enough to notice the loss, step back from action 1 and dispatch action 0
        // again. The step back is logged under the index it leaves.
        Assert.Equal(new[] { "Called [0]: MoveToBox", "Called [1]: PushBoxTo", "Called [1]: GetPreviousAction", "Called [0]: MoveToBox" }, Called(f));
        Assert.Equal(0, s.currentAction);
        Assert.True(ai.isUsingNavmesh && ai.myAgent!.enabled);
        Assert.Equal(BoxState.Idle, box.state); // let go: it rests where it stopped

        // The second approach starts from wherever the box was let go, so the walk and the rest of
        // the push get a larger frame limit.
        RunUntil(f, () => s.currentAction == 2, 600, "the box arrives after all");
        Assert.True(Flat(box.node.position, new Vector3(0, 0, 10)) < 0.1f, box.node.position.ToString());
    }

    /// <summary>
    /// The fixture's log keeps its lines for the assertions, and keeping them allocates; with this
    /// sink the measurement sees only what the game code and the logging call allocate.
    /// </summary>
    sealed class DiscardSink : ILogSink
    {
        public void Write(in LogEntry entry) { }
        public void Flush() { }
    }

    /// <summary>Bytes allocated by the frames, with every line logged at information level into a sink that keeps nothing.</summary>
    static long AllocatedOver(SceneFixture f, int frames)
    {
        // Install hands back the sinks it replaces, and the finally block puts them back even if a
        // frame throws, so later assertions can still read the fixture's log.
        ILogSink[] old = Log.Install(new DiscardSink());
        try
        {
            // Frames run before measuring let first-use allocations happen outside the windows.
            f.Frames(30);
            // The smaller of two windows: what the script allocates every frame shows in both, a one-off (a pool's
            // first growth) in one at most.
            long least = long.MaxValue;
            for (int window = 0; window < 2; window++)
            {
                // The counter covers the current thread alone, so work on other threads does not
                // disturb the result.
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.Frames(frames);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }
        finally { Log.Install(old); }
    }

    [Fact]
    public void The_script_allocates_nothing_while_the_companion_follows_or_retries_a_push()
    {
        // Following with the next action gated: "Trying action 1" every other frame.
        using (var f = new SceneFixture(Text(new[] { Act("\"type\": \"FollowPlayer\", \"duration\": -1") + "," +
            Act("\"type\": \"Idle\", \"duration\": 50, \"condition\": \"#gate\"") }, Signal("gate"), player: new Vector3(0, 0, 6))))
        {
            f.Frames(60);
            Assert.Equal(AIStates.Following, f.Get<PlayerAI>("Companion").state);
            Assert.Equal(0, AllocatedOver(f, 120));
            // The measured frames log into the discarding sink, so this counts the 60 frames
            // before them: a line every other frame makes about 30. It proves that the retries,
            // whose cost is being measured, really take place.
            Assert.True(f.log.Count(LogLevel.Info, "Trying action 1") > 20);
        }
        // A push to a destination far above the box: "Called [1]: PushBoxTo" and "INVALID DESTINATION" every frame.
        using (var f = PushScene(new Vector3(0, 6, 10)))
        {
            var s = f.Get<IslandSection>("Section 0");
            RunUntil(f, () => s.currentAction == 1, 200, "the companion reaches the box");
            f.Frames(30);
            Assert.Equal(AIStates.Hold, f.Get<PlayerAI>("Companion").state);
            // The companion is held and retrying here, so the zero covers the failed dispatch
            // together with its two log lines.
            Assert.Equal(0, AllocatedOver(f, 120));
            Assert.Equal(1, s.currentAction);
        }
    }

    [Fact]
    public void A_companion_waits_for_the_box_the_player_pushes_then_takes_it_and_keeps_it_marked_while_it_pushes()
    {
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"Idle\", \"duration\": 0.3") + "," + Act("\"type\": \"MoveToBox\", \"destination\": [\"#b\"]") + "," +
            Act("\"type\": \"PushBoxTo\", \"destination\": [\"#goal\"]") + "," + Act("\"type\": \"Idle\", \"duration\": 50") },
            Box("b", new Vector3(0, 0, 4)) + StandTop + Point("goal", new Vector3(0, 1, 12)), player: new Vector3(0, 0, 2.3f), companion: new Vector3(4, 0, 0)));
        var ai = f.Get<PlayerAI>("Companion");
        var s = f.Get<IslandSection>("Section 0");
        var player = f.Get<Player>("Player");
        MovingBox box = f.Get<MovingBox>("b body");
        f.Frames(1);
        player.CheckAndSetBox(box);
        Assert.Same(box, player.movingBox);
        // The loop below moves the player's node directly, and an active agent would compete with
        // it for the position.
        player.DeactivateAgent();

        // Two seconds of the player's push, through the companion's turn to take the box: as a pusher does, one step a frame.
        int stutters = 0, marked = 0;
        // 120 frames are two seconds, while the Idle before MoveToBox lasts 0.3 seconds, about 18
        // frames. The companion's turn therefore comes early in the push and is refused for the
        // rest of it.
        for (int i = 0; i < 120; i++)
        {
            // Push returns how far to move, and adding that to the player keeps it in place behind
            // the box. A step is 3.5 / 60, about 0.058 units.
            if (!player.CantMoveBox()) player.node.position += box.Push(3.5f / 60f, null, false);
            f.Frames(1);
            // The first three frames are left out to let the push get going; after that a single
            // frame out of the pushing state counts as the companion having disturbed the player.
            if (i > 2 && (box.state != BoxState.Pushing || !box.PushingLookOn)) stutters++;
            if (box.movedOrTargetedByAI) marked++;
        }
        Assert.True(s.currentAction >= 1, "the companion's turn came during the push");
        Assert.Equal(0, stutters);
        // The companion must not mark a box that the player is pushing, even while it is waiting
        // for it.
        Assert.Equal(0, marked);
        Assert.True(box.node.position.Z > 7f, box.node.position.ToString());
        Assert.Equal(AIStates.Hold, ai.state);

        // The player lets go of the box before its agent may come back, which frees the box for
        // the waiting companion.
        player.ResetPushing();
        player.AllowActivateAgent();
        bool pushed = false;
        // The condition also carries assertions, run before each frame in which the companion is
        // pushing. The flag pushed shows afterwards that they were reached at all.
        RunUntil(f, () =>
        {
            if (ai.state == AIStates.PushingBox)
            {
                pushed = true;
                Assert.True(box.movedOrTargetedByAI, "marked while the companion pushes");
                // The player cannot take the box the companion pushes.
                player.CheckAndSetBox(box);
                Assert.Null(player.movingBox);
            }
            return s.currentAction == 3;
        }, 900, "the companion pushes the box to its goal");
        Assert.True(pushed);
        // The push lined the goal up ahead of the box; the box stands on it.
        Assert.True(Flat(box.node.position, SceneObject.Find("goal")!.node.position) < 0.1f, box.node.position.ToString());
        Assert.False(box.movedOrTargetedByAI);
    }

    [Fact]
    public void A_push_the_box_cannot_make_holds_and_retries()
    {
        using var f = PushScene(new Vector3(6, 1, 4)); // to the side: not along the push axis
        var ai = f.Get<PlayerAI>("Companion");
        var s = f.Get<IslandSection>("Section 0");
        RunUntil(f, () => s.currentAction == 1, 200, "the companion reaches the box");
        f.Frames(10);
        Assert.Equal(1, s.currentAction);
        // Ten frames with at least five messages means a retry at least every other frame.
        Assert.True(f.log.Count(LogLevel.Info, "INVALID DESTINATION FOR \"PushBoxTo\"") >= 5);
        Assert.Equal(AIStates.Hold, ai.state);
        Assert.Equal(BoxState.Idle, f.Get<MovingBox>("b body").state);
    }

    [Fact]
    public void A_set_of_boxes_is_pushed_box_by_box_and_a_box_the_player_takes_is_given_up_for_another()
    {
        string objects = Box("b0", new Vector3(-3, 0, 4)) + Box("b1", new Vector3(3, 0, 4)) + StandTop +
                         Point("g0", new Vector3(-3, 1, 8)) + Point("g1", new Vector3(3, 1, 8));
        // The same text is used for two actions, one for each box to be placed: action 0 walks, 1
        // and 2 push, and 3 is the closing Idle.
        string push = Act("\"type\": \"PushMultipleBoxesTo\", \"destination\": [\"#g0\", \"#g1\"]");
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"MoveToMultipleBoxes\", \"destination\": [\"#b0\", \"#b1\"]") + "," + push + "," + push + "," +
            Act("\"type\": \"Idle\", \"duration\": 50") }, objects));
        var ai = f.Get<PlayerAI>("Companion");
        var player = f.Get<Player>("Player");
        var s = f.Get<IslandSection>("Section 0");
        MovingBox b0 = f.Get<MovingBox>("b0 body"), b1 = f.Get<MovingBox>("b1 body");
        f.Frames(2);
        Assert.Same(b0, ai.SelectedBox);
        Assert.Equal(AIStates.MovingToMultipleBoxes, ai.state);
        RunUntil(f, () => ai.eState == EntityState.Pushing && Flat(b0.node.position, new Vector3(-3, 0, 4)) > 0.3f, 400, "the first push is under way");

        // The player takes the box being pushed: the companion turns to the other.
        player.movingBox = b0;
        f.Frames(1);
        // One frame moves the selection and the mark to the other box and turns the agent back on
        // for the walk there.
        Assert.Same(b1, ai.SelectedBox);
        Assert.False(b0.movedOrTargetedByAI);
        Assert.True(b1.movedOrTargetedByAI);
        Assert.True(ai.myAgent!.enabled);
        RunUntil(f, () => s.currentAction == 2, 900, "the second box is placed");
        // The second box goes to the goal ahead of it, g1, although the first push was aimed at
        // g0.
        Assert.True(Flat(b1.node.position, new Vector3(3, 0, 8)) < 0.1f, b1.node.position.ToString());
        Assert.Equal(8f, SceneObject.Find("g1")!.node.position.Z, 3); // a placed box's destination stays where it is

        // While the player holds the first box, the next push waits.
        f.Frames(30);
        // Only b0 is left to place and the player has it, so action 2 can neither finish nor be
        // skipped.
        Assert.Equal(2, s.currentAction);
        player.movingBox = null;
        b0.UpdateMatAndFloor(); // what the player's release does
        RunUntil(f, () => s.currentAction == 3, 900, "the first box is placed");
        Assert.True(Flat(b0.node.position, new Vector3(-3, 0, 8)) < 0.1f, b0.node.position.ToString());
        f.Frames(2);
        Assert.False(b0.movedOrTargetedByAI || b1.movedOrTargetedByAI);
        // The script's own box list is kept whole.
        Assert.Equal(new[] { b0, b1 }, s.actions[0].mainAction.boxes!);
    }
}
