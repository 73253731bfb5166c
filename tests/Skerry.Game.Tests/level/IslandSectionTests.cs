/*
 * Runs scripts of IslandSection and checks where the cursor lands, what state the companion's
 * PlayerAI is in and which dispatches were logged. The helpers from ScriptScene build the scene
 * text: an entry of the array given to Text is one section, and the actions inside it are joined
 * with commas. A section dispatches an action to the companion, and the end of that action leads
 * back to the section for the next one. The cursor currentAction starts at -1 and holds the index
 * of the dispatched action; currentAlternative does the same for an action's alternatives. A
 * duration of 50 keeps an action running for a whole test, and -1 makes it end after one frame.
 */
using System.Numerics;
using Skerry.Game;
using static Skerry.Game.Tests.ScriptScene;

namespace Skerry.Game.Tests;

public class IslandSectionTests
{
    /// <summary>
    /// Collects the main dispatches in log order, so callers can compare the whole sequence or read
    /// the latest with [^1]. The bracket in the prefix matters: it leaves out the "Called
    /// Alternative [" lines, which tests look up in the log themselves.
    /// </summary>
    static List<string> Called(SceneFixture f)
    {
        var calls = new List<string>();
        foreach (string t in f.log.Texts(LogLevel.Info))
            if (t.StartsWith("Called [", StringComparison.Ordinal)) calls.Add(t);
        return calls;
    }

    [Fact]
    public void A_gated_next_action_holds_leaves_the_cursor_and_starts_once_the_gate_opens()
    {
        using var f = new SceneFixture(Text(
            new[] { Act("\"type\": \"Idle\", \"duration\": -1") + "," + Act("\"type\": \"Idle\", \"duration\": 50, \"condition\": \"#gate\"") },
            Signal("gate")));
        var s = f.Get<IslandSection>("Section 0");
        var ai = f.Get<PlayerAI>("Companion");
        // Action 0 ends after a frame and asks for action 1, which the gate refuses. The refusal
        // shows as "Trying action 1" without a matching "Called [1]", and the cursor stays on 0
        // while the companion holds.
        f.Frames(10);
        Assert.Equal(0, s.currentAction);
        Assert.Contains("Trying action 1", f.log.Texts(LogLevel.Info));
        Assert.DoesNotContain("Called [1]: Idle", Called(f));
        Assert.Contains("Called [0]: Hold", Called(f));

        f.Get<Conditional>("gate").SetConditional(true);
        f.Frames(4); // the hold re-dispatches the one-frame idle, whose end finds the gate open
        Assert.Equal(1, s.currentAction);
        Assert.Equal(AIStates.Idle, ai.state);
        // Barely less than 50, so the running action is the gated one, started a few frames ago,
        // and not the one-frame idle.
        Assert.True(ai.timer > 49f);
        // The gate is used up: replaying the action later is not gated.
        Assert.Null(s.actions[1].mainAction.condition);
    }

    [Fact]
    public void A_first_action_gated_by_a_false_signal_keeps_the_cursor_before_the_script()
    {
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"Idle\", \"duration\": 50, \"condition\": \"#gate\"") }, Signal("gate")));
        var s = f.Get<IslandSection>("Section 0");
        f.Frames(30);
        // The refused first action never becomes current, so the cursor stays at -1, and the hold
        // is logged with that index.
        Assert.Equal(-1, s.currentAction);
        Assert.Equal(AIStates.Hold, f.Get<PlayerAI>("Companion").state);
        // The hold has no current action to dispatch again; without a forced jump nothing moves the script on.
        f.Get<Conditional>("gate").SetConditional(true);
        f.Frames(30);
        Assert.Equal(-1, s.currentAction);
        // Distinct folds repeated holds into one entry: the check is that nothing but the hold was
        // called, not how often.
        Assert.Equal(new[] { "Called [-1]: Hold" }, Called(f).Distinct());
    }

    [Fact]
    public void A_forced_action_two_ahead_is_jumped_to_when_its_signal_turns_true()
    {
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"Idle\", \"duration\": 50") + "," + Act("\"type\": \"Idle\", \"duration\": 50") + "," +
            Act("\"type\": \"Idle\", \"duration\": 7, \"condition\": \"#c\", \"forceOnCondition\": true") }, Signal("c")));
        var s = f.Get<IslandSection>("Section 0");
        f.Frames(2);
        Assert.Equal(0, s.currentAction);
        f.Get<Conditional>("c").SetConditional(true);
        // No frame has run since the signal changed, so the jump happens within SetConditional. It
        // goes from 0 straight to 2 and passes over action 1, which has no condition.
        Assert.Equal(2, s.currentAction);
        Assert.Equal("Called [2]: Idle", Called(f)[^1]);
        // Exactly 7, the action's own duration, because no frame has taken time off it yet.
        Assert.Equal(7f, f.Get<PlayerAI>("Companion").timer);
    }

    [Fact]
    public void A_forced_action_at_the_cursor_is_never_jumped_to_again()
    {
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"Idle\", \"duration\": 50") + "," +
            Act("\"type\": \"Idle\", \"duration\": 50, \"condition\": \"#c\", \"forceOnCondition\": true") + "," +
            Act("\"type\": \"Idle\", \"duration\": 50") }, Signal("c")));
        var s = f.Get<IslandSection>("Section 0");
        var c = f.Get<Conditional>("c");
        f.Frames(2);
        c.SetConditional(true);
        Assert.Equal(1, s.currentAction);
        // Lowering and raising the signal makes it turn true a second time. The cursor is already
        // on the forced action, so it must not be started again, and the log holds one "Called
        // [1]" line.
        c.SetConditional(false);
        c.SetConditional(true);
        f.Frames(2);
        Assert.Equal(1, s.currentAction);
        Assert.Single(Called(f), "Called [1]: Idle");
    }

    [Fact]
    public void Two_forced_actions_on_one_signal_make_one_jump_and_a_forced_action_without_signal_is_reported()
    {
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"Idle\", \"duration\": 50") + "," +
            Act("\"type\": \"Idle\", \"duration\": 50, \"condition\": \"#c\", \"forceOnCondition\": true") + "," +
            Act("\"type\": \"Idle\", \"duration\": 50, \"condition\": \"#c\", \"forceOnCondition\": true") + "," +
            Act("\"type\": \"Idle\", \"duration\": 50, \"forceOnCondition\": true") }, Signal("c")));
        f.Frames(2);
        // Action 3 asks to be forced but names no signal to wait for, so it is reported. The
        // message says "island" but carries the name of the section.
        Assert.Contains("forceOnCondition but no chosen condition at action 3 for island \"Section 0\"", f.log.Texts(LogLevel.Error));
        f.Get<Conditional>("c").SetConditional(true);
        // Actions 1 and 2 both wait for the signal. If one change served both, the cursor would
        // end on 2; it stops at the first.
        Assert.Equal(1, f.Get<IslandSection>("Section 0").currentAction);
    }

    [Fact]
    public void A_forced_jump_waits_while_its_section_is_not_the_current_one()
    {
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"Idle\", \"duration\": 50"),
            Act("\"type\": \"Idle\", \"duration\": 50") + "," + Act("\"type\": \"Idle\", \"duration\": 9, \"condition\": \"#c\", \"forceOnCondition\": true") },
            Signal("c")));
        f.Frames(2);
        // The forced action belongs to section 1 while play is in section 0. Both cursors must
        // stay: 0 where the long idle runs, and -1 where nothing has started.
        f.Get<Conditional>("c").SetConditional(true);
        Assert.Equal(-1, f.Get<IslandSection>("Section 1").currentAction);
        Assert.Equal(0, f.Get<IslandSection>("Section 0").currentAction);
    }

    [Fact]
    public void GetPreviousAction_as_the_second_action_dispatches_the_first_again()
    {
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"Idle\", \"duration\": -1") + "," + Act("\"type\": \"GetPreviousAction\"") + "," + Act("\"type\": \"Idle\", \"duration\": 50") }));
        f.Frames(2);
        // Action 0 ends, action 1 steps the cursor back, and action 0 is dispatched again. Two
        // frames are few enough that the second idle has not yet ended, which would add more
        // lines.
        Assert.Equal(new[] { "Called [0]: Idle", "Called [1]: GetPreviousAction", "Called [0]: Idle" }, Called(f));
        Assert.Equal(0, f.Get<IslandSection>("Section 0").currentAction);
        // The warning is logged although the step back was carried out. The text is compared as
        // logged, spelling included, so a change to the message has to be made here too.
        Assert.Contains("Action 1 of type GetPreviousAction is unimplemented, the Ai will instead will efectively use idle in Section 0",
            f.log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// In the second and third rows action 0 finishes as it starts and leads to action 1, which
    /// steps back to action 0, so the two would call each other without a frame passing. In the
    /// first row the step back is itself the first action, with nothing before it.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"GetPreviousAction\"", "\"type\": \"Idle\", \"duration\": 50")]
    [InlineData("\"type\": \"Player_GiveControl\"", "\"type\": \"GetPreviousAction\"")]
    [InlineData("\"type\": \"ActivateLookAt\"", "\"type\": \"GetPreviousAction\"")]
    public void A_loop_of_actions_that_start_each_other_is_cut_once_and_the_section_holds(string first, string second)
    {
        using var f = new SceneFixture(Text(new[] { Act(first) + "," + Act(second) }));
        f.Frames(3);
        List<string> errors = f.log.Texts(LogLevel.Error);
        // Assert.Single hands back the one error. Its start and end are checked separately because
        // the part in between differs from row to row.
        string error = Assert.Single(errors);
        Assert.StartsWith("Section \"Section 0\": action ", error);
        Assert.EndsWith("starts further actions without end; the section holds", error);
        Assert.Equal(AIStates.Hold, f.Get<PlayerAI>("Companion").state);
        int calls = Called(f).Count;
        // A loop that was taken up again in a later frame would add calls and errors here.
        // Unchanged counts after sixty more frames show that the hold lasts.
        f.Frames(60);
        Assert.Equal(calls, Called(f).Count);
        Assert.Single(f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Alternatives_cycle_in_order_and_start_again_at_the_first_after_a_main_dispatch()
    {
        const string alts = """[ { "type": "Idle" }, { "type": "FollowPlayer", "duration": 4 }, { "type": "Hold" } ]""";
        // Both actions carry the same three alternatives, so the restart of the alternative cursor
        // can be seen on action 1 with the same list.
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"Idle\", \"duration\": 50", alts) + "," + Act("\"type\": \"Idle\", \"duration\": 50", alts) }, debug: true));
        var s = f.Get<IslandSection>("Section 0");
        var ai = f.Get<PlayerAI>("Companion");
        f.Frames(1);
        var seen = new List<(int, AIStates)>();
        for (int i = 0; i < 4; i++)
        {
            s.GetNextAlternativeAction();
            seen.Add((s.currentAlternative, ai.state));
        }
        // Four asks over three alternatives give 0, 1, 2 and then 0 again. An alternative of type
        // Idle puts the companion in Hold, not in Idle, so the first and last entries read Hold
        // like the third.
        Assert.Equal(new[] { (0, AIStates.Hold), (1, AIStates.Following), (2, AIStates.Hold), (0, AIStates.Hold) }, seen);
        Assert.Contains("Called Alternative [0,1]: FollowPlayer", f.log.Texts(LogLevel.Info));
        Assert.Contains("Using hold state", f.log.Texts(LogLevel.Error));

        Assert.True(s.GetNextAction());
        // The loop left the alternative cursor at 0. The main dispatch sets it back to -1, so the
        // next ask gives 0; without that reset it would give 1.
        Assert.Equal(-1, s.currentAlternative);
        s.GetNextAlternativeAction();
        Assert.Equal(0, s.currentAlternative);
        Assert.Contains("Called Alternative [1,0]: Idle", f.log.Texts(LogLevel.Info));
    }

    // The alternative of the third of four actions; parameters come from the alternative itself, except the duration
    // that Player_RemoveControl takes from the main atom (12 here).
    [Theory]
    [InlineData("\"type\": \"GetPreviousAction\"", 1, AIStates.Idle, 40f, "Called [1]: Idle")]
    [InlineData("\"type\": \"GetNextAction\"", 3, AIStates.Idle, 20f, "Called [3]: Idle")]
    [InlineData("\"type\": \"MoveTo\", \"destination\": [\"#p\"]", 2, AIStates.MovingTo, 12f, null)]
    [InlineData("\"type\": \"Idle\", \"duration\": 5", 2, AIStates.Hold, -1f, null)]
    [InlineData("\"type\": \"FollowPlayer\", \"duration\": 4", 2, AIStates.Following, 4f, null)]
    [InlineData("\"type\": \"Player_RemoveControl\", \"duration\": 3", 3, AIStates.Idle, 20f, "Called [3]: Idle")]
    [InlineData("\"type\": \"PushMultipleBoxesTo\", \"destination\": [\"#p\"]", 2, AIStates.Hold, -1f, null)]
    public void An_alternative_dispatches_with_its_own_parameters(string alt, int cursor, AIStates state, float timer, string? lastCall)
    {
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"Idle\", \"duration\": 50") + "," + Act("\"type\": \"Idle\", \"duration\": 40") + "," +
            Act("\"type\": \"Idle\", \"duration\": 12", "[ { " + alt + " } ]") + "," + Act("\"type\": \"Idle\", \"duration\": 20") },
            Point("p", new Vector3(-6, 0, 3)), debug: true));
        var s = f.Get<IslandSection>("Section 0");
        var ai = f.Get<PlayerAI>("Companion");
        var player = f.Get<Player>("Player");
        f.Frames(1);
        // Two calls with no frame between them take the cursor from 0 to 2, so the timer stands at
        // exactly 12 when the alternative is asked for.
        s.GetNextAction();
        s.GetNextAction();
        Assert.Equal(2, s.currentAction);
        int calls = Called(f).Count;

        s.GetNextAlternativeAction();

        Assert.Equal(cursor, s.currentAction);
        Assert.Equal(state, ai.state);
        Assert.Equal(timer, ai.timer, 3);
        List<string> called = Called(f);
        // A null lastCall means the alternative dispatches no main action, so the number of
        // "Called [" lines must not grow.
        if (lastCall == null) Assert.Equal(calls, called.Count);
        else Assert.Equal(lastCall, called[^1]);
        if (state == AIStates.MovingTo) Assert.Equal(new Vector3(-6, 0, 3), ai.myAgent!.destination);
        if (alt.Contains("RemoveControl")) Assert.False(player.hasControl);
        if (alt.Contains("PushMultipleBoxesTo")) Assert.Contains("Using hold state", f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void An_action_without_alternatives_holds_when_asked_for_one()
    {
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"Idle\", \"duration\": 50") }, debug: true));
        var s = f.Get<IslandSection>("Section 0");
        f.Frames(1);
        s.GetNextAlternativeAction();
        // The ask moves the alternative cursor from -1 to 0 even though the list has nothing at
        // that index; the companion then holds.
        Assert.Equal(0, s.currentAlternative);
        Assert.Equal(AIStates.Hold, f.Get<PlayerAI>("Companion").state);
        Assert.Contains("No alternative actions Calling Hold -1", f.log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Three_immediate_actions_are_dispatched_in_one_call()
    {
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"Player_RemoveControl\", \"duration\": 0") + "," + Act("\"type\": \"Player_GiveControl\"") + "," +
            Act("\"type\": \"ActivateLookAt\"") + "," + Act("\"type\": \"Idle\", \"duration\": 5") }));
        var player = f.Get<Player>("Player");
        var ai = f.Get<PlayerAI>("Companion");
        // Both flags are cleared first, so finding them true at the end proves that ActivateLookAt
        // ran.
        player.useHeadLookAt = false;
        ai.useHeadLookAt = false;
        // A single frame covers four dispatches. The first three end as they start,
        // Player_RemoveControl because its duration is 0, and the chain stops at the Idle, which
        // takes time.
        f.Frames(1);
        Assert.Equal(new[] { "Called [0]: Player_RemoveControl", "Called [1]: Player_GiveControl", "Called [2]: ActivateLookAt", "Called [3]: Idle" },
            Called(f));
        Assert.Equal(3, f.Get<IslandSection>("Section 0").currentAction);
        Assert.True(player.hasControl);
        Assert.True(player.useHeadLookAt && ai.useHeadLookAt);
        Assert.Equal(AIStates.Idle, ai.state);
    }

    [Fact]
    public void The_script_runs_through_sections_and_islands_and_the_last_action_of_the_last_island_stops_the_companion()
    {
        // A second island with one section and a single one-frame action, so the end of the whole
        // script comes within a few frames.
        string second = """
            { "id": "isl2", "name": "Island 2", "components": [ { "type": "Island", "sections": ["#t0"] } ] },
            { "id": "t0", "name": "Last", "parent": "isl2", "components": [ { "type": "IslandSection",
              "actions": [ { "mainAction": { "type": "Idle", "duration": -1 } } ] } ] },
            """;
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"Idle\", \"duration\": -1"), Act("\"type\": \"MoveToNextSection\"") + "," +
            Act("\"type\": \"Idle\", \"duration\": 50") }, second, moreIslands: "\"#isl2\""));
        var driver = f.Get<GenerateGround>("Driver");
        var ai = f.Get<PlayerAI>("Companion");
        var last = f.Get<IslandSection>("Last");
        f.Frames(2);
        // Section 0 ended into section 1, whose MoveToNextSection left the island at once.
        Assert.Equal(1, driver.currentIslandIndex);
        Assert.Equal(0, last.currentAction);
        // Still on 0: the move to the next section left the long idle behind it undispatched.
        Assert.Equal(0, f.Get<IslandSection>("Section 1").currentAction);
        Assert.True(ai.enabled);
        // The last idle ends with no further action, section or island to go to. The companion and
        // the section are then switched off, and the island cursor stays at 1 instead of running
        // past the end.
        f.Frames(3);
        Assert.False(ai.enabled);
        Assert.False(last.enabled);
        Assert.Equal(1, driver.currentIslandIndex);
        int calls = Called(f).Count;
        f.Frames(10);
        Assert.Equal(calls, Called(f).Count);
    }

    /// <summary>
    /// A field can be left out or given as an empty list, and both count as missing. The second
    /// string is the field name that the warning must contain.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"MoveTo\"", "destination")]
    [InlineData("\"type\": \"LookAt\", \"duration\": 2, \"destination\": []", "destination")]
    [InlineData("\"type\": \"MoveToBox\"", "boxes")]
    [InlineData("\"type\": \"MoveToMultipleConditionals\", \"conditionals\": []", "conditionals")]
    [InlineData("\"type\": \"ActivateConditional\"", "activateCondition")]
    [InlineData("\"type\": \"PlayCurve\"", "curve")]
    public void An_atom_missing_a_field_its_type_needs_warns_once_and_holds(string main, string field)
    {
        using var f = new SceneFixture(Text(new[] { Act(main) + "," + Act("\"type\": \"Idle\", \"duration\": 1") }));
        // Twenty frames give a hold that tried the atom again time to repeat the warning; the
        // check at the end accepts exactly one match.
        f.Frames(20);
        var s = f.Get<IslandSection>("Section 0");
        // The unusable atom still becomes the current action, and the valid idle behind it is not
        // reached.
        Assert.Equal(0, s.currentAction);
        Assert.Equal(AIStates.Hold, f.Get<PlayerAI>("Companion").state);
        List<string> warnings = f.log.Texts(LogLevel.Warning);
        Assert.Single(warnings, w => w.StartsWith("Action 0 (", StringComparison.Ordinal) && w.Contains("of section \"Section 0\" has no " + field + "; holding"));
    }

    [Fact]
    public void Editing_derives_box_lists_and_reports_what_cannot_be_used()
    {
        using var f = new SceneFixture(Text(new[] {
            Act("\"type\": \"MoveToBox\", \"destination\": [\"#notABox\"]") + "," +
            Act("\"type\": \"MoveToMultipleConditionals\", \"conditionals\": [\"#gate\", null]") + "," +
            Act("\"type\": \"RotateBox\"") }, Signal("gate") + Point("notABox", Vector3.Zero)));
        var s = f.Get<IslandSection>("Section 0");
        // No frame has run, so the lists and messages come from loading. The box list gets an
        // entry for the destination even though that object is no box; the error then names the
        // index, 0.
        Assert.Single(s.actions[0].mainAction.boxes!);
        List<string> errors = f.log.Texts(LogLevel.Error);
        Assert.Contains("Destination 0 of action 0 is not a valid box", errors);
        Assert.Contains("Conditional 1 of action 1 is not a valid object : Section 0", errors);
        Assert.Contains("Action 2 of type RotateBox is unimplemented, the Ai will instead will efectively use idle in Section 0", f.log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void The_hold_atom_while_the_cursor_is_before_the_script_reads_no_action()
    {
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"Idle\", \"duration\": 1, \"condition\": \"#gate\"") }, Signal("gate")));
        var s = f.Get<IslandSection>("Section 0");
        // The atom is handed in directly while the cursor is at -1. There is no entry of actions
        // at that index, so the hold has to work from the atom alone.
        Assert.True(s.CallToAction(new AiActionAtom(ActionType.Hold, -1f)));
        Assert.Equal(-1, s.currentAction);
        Assert.Equal(AIStates.Hold, f.Get<PlayerAI>("Companion").state);
        // An atom can be used as a bool: one built without arguments counts as false, one built
        // with a type as true, even with a duration of 0.
        Assert.False(new AiActionAtom());
        Assert.True(new AiActionAtom(ActionType.Idle, 0f));
    }
}
