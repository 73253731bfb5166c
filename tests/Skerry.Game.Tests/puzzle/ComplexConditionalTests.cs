/*
 * Builds small scenes in which the Conditionals A and B feed ComplexConditional gates, then checks
 * what the gates answer and log. The tests flip an input with SetConditional and read IsTrue
 * straight after, with no frame in between, so a gate has to update inside that call. Log checks
 * go through Changes, which picks the "CO : " lines out of the fixture's log.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class ComplexConditionalTests
{
    /// <summary>
    /// Both arguments are pasted unquoted into the scene text, so they must be JSON arrays, with
    /// entries such as "#A" pointing at object ids.
    /// </summary>
    static SceneFixture World(string and, string or)
    {
        return new SceneFixture($$"""
        { "objects": [
            { "id": "A", "components": [ { "type": "Conditional" } ] },
            { "id": "B", "components": [ { "type": "Conditional" } ] },
            { "id": "gate", "name": "Gate", "components": [ { "type": "ComplexConditional", "AndList": {{and}}, "OrList": {{or}} } ] },
        ] }
        """);
    }

    /// <summary>
    /// Keeps Info lines with the gate's prefix; the empty-entry warnings share that prefix but are
    /// left out by their level.
    /// </summary>
    static List<string> Changes(SceneFixture f) => f.log.Texts(LogLevel.Info).FindAll(t => t.StartsWith("CO : ", StringComparison.Ordinal));

    [Theory]
    // lists, then a sequence of input changes ("A1" sets A true, "B0" sets B false) and the gate's value after each
    [InlineData("""["#A", "#B"]""", "[]", "A1 B1 A0 A1 B0", "01010")]
    [InlineData("[]", """["#A", "#B"]""", "A1 B1 A0 B0 B1", "11101")]
    [InlineData("""["#A"]""", """["#B"]""", "A1 B1 B0 A0 B1", "01000")]
    public void The_gate_is_true_when_all_of_the_and_list_and_one_of_the_or_list_are(string and, string or, string steps, string values)
    {
        using var f = World(and, or);
        var gate = f.Get<ComplexConditional>("Gate");
        // The gate needs a frame before the inputs move, because values set earlier do not count
        // until a later change.
        f.Frames(1);
        string[] s = steps.Split(' ');
        var expectedLog = new List<string>();
        bool last = false;
        for (int i = 0; i < s.Length; i++)
        {
            // A step such as "B0" splits into the object "B" and the digit for its new value. In
            // the first row B1 makes the gate true, A0 false, A1 true and B0 false, giving four
            // log lines from five steps.
            f.Get<Conditional>(s[i][..1]).SetConditional(s[i][1] == '1');
            bool v = values[i] == '1';
            Assert.Equal(v, gate.IsTrue());
            // A line is expected just when the value differs from the previous one, starting from
            // false, so a first step that leaves the gate false logs nothing. The text has no
            // space before the value: "Gate is nowTrue".
            if (v != last) expectedLog.Add("CO : Value Changed : Gate is now" + (v ? "True" : "False"));
            last = v;
        }
        Assert.Equal(expectedLog, Changes(f));
    }

    [Fact]
    public void A_gate_with_both_lists_empty_stays_false()
    {
        // With no members, "all of them are true" would hold trivially; the gate must answer false
        // instead.
        using var f = World("[]", "[]");
        f.Frames(3);
        Assert.False(f.Get<ComplexConditional>("Gate").IsTrue());
        Assert.Empty(Changes(f));
    }

    [Fact]
    public void Members_true_before_the_first_frame_count_only_from_the_next_change()
    {
        using var f = World("""["#A", "#B"]""", "[]");
        var gate = f.Get<ComplexConditional>("Gate");
        f.Get<Conditional>("A").SetConditional(true);
        f.Get<Conditional>("B").SetConditional(true);
        f.Frames(2);
        Assert.False(gate.IsTrue());
        // Setting a value it already has is no change: nothing reaches the gate.
        f.Get<Conditional>("A").SetConditional(true);
        Assert.False(gate.IsTrue());
        f.Get<Conditional>("A").SetConditional(false);
        Assert.False(gate.IsTrue());
        Assert.Empty(Changes(f));
        // B has not changed since before the first frame, yet its true value now counts: A's
        // change is enough to open the gate.
        f.Get<Conditional>("A").SetConditional(true);
        Assert.True(gate.IsTrue());
        Assert.Equal(new[] { "CO : Value Changed : Gate is nowTrue" }, Changes(f));
    }

    [Fact]
    public void An_empty_entry_is_reported_once_and_keeps_its_list_from_being_satisfied()
    {
        using var f = World("""["#A", null]""", """[null]""");
        var gate = f.Get<ComplexConditional>("Gate");
        f.Frames(1);
        // Both lists hold one null, so the same warning appears twice: once per entry, not once
        // per gate.
        Assert.Equal(new[] { "CO : Empty Value for Gate", "CO : Empty Value for Gate" }, f.log.Texts(LogLevel.Warning));
        f.Get<Conditional>("A").SetConditional(true);
        Assert.False(gate.IsTrue());
    }

    [Fact]
    public void Gates_chain_within_the_change_that_started_them()
    {
        using var f = new SceneFixture("""
        { "objects": [
            { "id": "A", "components": [ { "type": "Conditional" } ] },
            { "id": "inner", "name": "Inner", "components": [ { "type": "ComplexConditional", "OrList": ["#A"] } ] },
            { "id": "outer", "name": "Outer", "components": [ { "type": "ComplexConditional", "AndList": ["#inner"] } ] },
        ] }
        """);
        f.Frames(1);
        f.Get<Conditional>("A").SetConditional(true);
        // No frame runs after A changes, so Outer can be true only if Inner passed its change on
        // at once; the log order below shows Inner first.
        Assert.True(f.Get<ComplexConditional>("Outer").IsTrue());
        Assert.Equal(new[] { "CO : Value Changed : Inner is nowTrue", "CO : Value Changed : Outer is nowTrue" }, Changes(f));
    }
}
