/*
 * Tests SimpleTrigger in its three modes: as a plain signal, as a signal tied to the player's
 * distance, and as a reporter of changes in its collider slots. World creates the detector and two
 * distant bodies, Put moves a body and runs frames so the detector can look again, and the test
 * then reads IsTrue, the slot arrays or the reports. Disabling the detector is checked in each
 * mode, since it must not leave a stale result behind.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class SimpleTriggerTests
{
    static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // A detector at the origin turned 45 degrees; bodies "a" (layer 12) and "b" (layer 10) start far away.
    static SceneFixture World(string fields, string extra = "")
    {
        // The fields follow the type directly, so they must start with a comma, while extra must
        // end with one.
        var f = new SceneFixture($$"""
        { "objects": [
            { "id": "detector", "rotation": [0, 45, 0], "components": [ { "type": "SimpleTrigger" {{fields}} } ] },
            { "id": "a", "layer": 12, "position": [20, 0, 0], "components": [ { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] },
            { "id": "b", "layer": 10, "position": [-20, 0, 0], "components": [ { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] },
            {{extra}}
        ] }
        """);
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// Finds the body by id or name, places it at height 0 and runs frames; without a frame the
    /// detector would still hold its previous result.
    /// </summary>
    static void Put(SceneFixture f, string id, float x, float z = 0f, int frames = 1)
    {
        SceneObject.Find(id)!.node.position = new Vector3(x, 0f, z);
        f.Frames(frames);
    }

    [Theory]
    // shape, mask layers, where "a" stands (x, z), expected signal
    [InlineData("Cube", "[12]", 1.3f, 0f, true)]       // in a corner of the turned box, outside its unturned shape
    [InlineData("Cube", "[12]", 0.95f, 0.95f, false)]  // outside the turned box although inside its unturned shape
    [InlineData("Cube", "[10]", 0f, 0f, false)]        // a layer the mask leaves out
    [InlineData("Cube", "[]", 0f, 0f, false)]          // an empty mask sees nothing
    [InlineData("Sphere", "[12]", 1.4f, 0f, true)]
    [InlineData("Sphere", "[12]", 1.8f, 0f, false)]
    public void As_a_signal_it_follows_the_query_every_frame(string shape, string mask, float x, float z, bool expected)
    {
        using var f = World($$""", "triggerMode": "{{shape}}", "detectionExtent": [1, 1, 1], "detectionRadius": 1.5, "mask": {{mask}} """);
        var t = f.Get<SimpleTrigger>("detector");
        // Seen from the box turned by 45 degrees, (1.3, 0) lies about 0.92 along both axes, inside
        // the half extent of 1. (0.95, 0.95) lies about 1.34 along one axis, and the body reaches
        // only 0.28 back towards the box. For the sphere, 1.8 less the body's 0.2 still exceeds
        // 1.5.
        Put(f, "a", x, z);
        Assert.Equal(expected, t.IsTrue());
        Put(f, "a", 20f);
        Assert.False(t.IsTrue());
    }

    [Theory]
    // mode, pool size, name test, error logged, pool size after the first frame
    [InlineData("Conditional", 3, false, true, 1)]
    [InlineData("PlayerRangedBasedConditional", 2, false, true, 1)]
    [InlineData("Conditional", 3, true, false, 3)]
    [InlineData("ComplexAction", 3, false, false, 3)]
    [InlineData("Conditional", 1, false, false, 1)]
    [InlineData("ComplexAction", 0, false, true, 1)]    // no slot at all would never see anything
    public void A_pool_size_other_than_one_is_reset_only_for_a_plain_signal(string mode, int pool, bool nameTest, bool error, int after)
    {
        using var f = World($$""", "sendThroughMode": "{{mode}}", "colliderPoolSize": {{pool}}, "useNameBaseCheck": {{(nameTest ? "true" : "false")}} """);
        var t = f.Get<SimpleTrigger>("detector");
        Assert.Equal(after, t.colliderPoolSize);
        Assert.Equal(after, t.data!.Length);
        // The array of previous slots exists in ComplexAction mode alone; -1 stands for null.
        Assert.Equal(mode == "ComplexAction" ? after : -1, t.old?.Length ?? -1);
        bool logged = f.log.Contains(LogLevel.Error, "Collider Pool Size Non Reglementary for simple conditional check. Reseting.");
        // A pool of 0 is also raised to 1 but logs a different message, so this text is expected
        // for positive sizes only. The count below matches "ool" to cover both messages, in either
        // case of the first letter.
        Assert.Equal(error && pool > 0, logged);
        Assert.Equal(error ? 1 : 0, f.log.Texts(LogLevel.Error).Count(e => e.Contains("ool")));
    }

    [Theory]
    [InlineData("b", true)]
    [InlineData("c", true)]
    [InlineData("a", false)]   // not inside
    [InlineData("C", false)]
    public void The_name_test_finds_the_named_collider_in_any_slot_the_query_filled(string nameCheck, bool expected)
    {
        using var f = World($$""", "triggerMode": "Sphere", "detectionRadius": 2, "mask": [10, 12], "colliderPoolSize": 3, "useNameBaseCheck": true, "nameCheck": "{{nameCheck}}" """,
            extra: """{ "id": "c", "layer": 10, "position": [0.5, 0, 0.5], "components": [ { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] },""");
        var t = f.Get<SimpleTrigger>("detector");
        Put(f, "b", -0.5f);
        Assert.Equal(expected, t.IsTrue());
        // "b" and "c" are inside while "a" is far away, so two of the three slots are filled from
        // the front and the last is null. A name found in either filled slot counts, and case
        // matters: "C" does not match "c".
        Assert.NotNull(t.data![1]);
        Assert.Null(t.data[2]);
    }

    [Fact]
    public void In_player_range_mode_a_sphere_tests_only_the_distance()
    {
        using var f = World(""", "sendThroughMode": "PlayerRangedBasedConditional", "triggerMode": "Sphere", "detectionRadius": 3 """,
            extra: """{ "id": "p", "name": "Player", "position": [10, 0, 0], "components": [ { "type": "Player" } ] },""");
        var t = f.Get<SimpleTrigger>("detector");
        // The radius is 3, so 2.9 and 3.1 fall just on either side of it.
        Put(f, "Player", 2.9f);
        Assert.True(t.IsTrue()); // no collider, no layer: the distance alone counts
        Put(f, "Player", 3.1f);
        Assert.False(t.IsTrue());
    }

    [Fact]
    public void In_player_range_mode_a_box_queries_only_once_the_player_is_within_its_largest_half_extent()
    {
        using var g = World(""", "sendThroughMode": "PlayerRangedBasedConditional", "detectionExtent": [1, 1, 3], "mask": [12] """,
            extra: """{ "id": "p", "name": "Player", "layer": 12, "position": [10, 0, 0], "components": [ { "type": "Player" }, { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] },""");
        var box = g.Get<SimpleTrigger>("detector");
        // About 0.71 from the centre along one axis of the turned box, so the player is inside
        // whichever half extent applies, 1 or 3.
        Put(g, "Player", 0.5f, 0.5f);
        Assert.True(box.IsTrue());
        // Within the largest half extent (3) but outside the box: the query decides.
        Put(g, "Player", 2.5f);
        Assert.False(box.IsTrue());
        // Beyond it nothing is queried: a body in the box does not count without the player near.
        Put(g, "a", 0f);
        Put(g, "Player", 3.5f);
        Assert.False(box.IsTrue());
    }

    [Fact]
    public void In_change_mode_each_change_of_the_slots_is_reported_once_and_disabling_reports_all_leaving()
    {
        using var f = World(""", "sendThroughMode": "ComplexAction", "triggerMode": "Sphere", "detectionRadius": 2, "mask": [10, 12], "colliderPoolSize": 2 """);
        var t = f.Get<SimpleTrigger>("detector");
        var reports = new List<string>();
        // The slots are turned into text inside the callback, so each report keeps the contents of
        // that moment even if the arrays change later.
        t.OnValueChange.Add(s => reports.Add(Slots(s.old!) + ">" + Slots(s.data!)));
        Assert.False(t.IsTrue());
        Put(f, "b", 0.5f);
        Put(f, "b", 0.6f, frames: 3); // same result: nothing
        Put(f, "a", -0.5f);           // "a" was created first: it takes slot 0 and pushes "b" to slot 1
        Put(f, "b", 20f);
        // Disabling must itself report the remaining "a" as leaving, giving the last entry
        // "a,->-,-" with no frame run. The empty first frame and the three frames without a change
        // add no entries.
        t.enabled = false;
        Assert.Equal(new[] { "-,->b,-", "b,->a,b", "a,b>a,-", "a,->-,-" }, reports);
        Assert.False(t.IsTrue());
    }

    /// <summary>
    /// Joins the slots in order with "-" for a null one, so both position and occupant show: "b,-"
    /// means slot 0 holds b.
    /// </summary>
    static string Slots(Collider?[] slots)
    {
        var parts = new string[slots.Length];
        for (int i = 0; i < slots.Length; i++) parts[i] = slots[i]?.sceneObject.name ?? "-";
        return string.Join(",", parts);
    }

    [Theory]
    [InlineData("Conditional")]
    [InlineData("PlayerRangedBasedConditional")]
    public void Disabled_as_a_signal_it_turns_false(string mode)
    {
        // One scene serves both modes: body "a" at the centre satisfies the plain query, and the
        // player at distance 0 satisfies the range test.
        using var f = World($$""", "sendThroughMode": "{{mode}}", "triggerMode": "Sphere", "detectionRadius": 2, "mask": [12] """,
            extra: """{ "id": "p", "name": "Player", "position": [0, 0, 0], "components": [ { "type": "Player" } ] },""");
        var t = f.Get<SimpleTrigger>("detector");
        Put(f, "a", 0f);
        Assert.True(t.IsTrue());
        // Nothing moves and no frame runs after this, so the signal must drop through the
        // disabling itself although the body and the player are still inside.
        t.enabled = false;
        Assert.False(t.IsTrue());
    }
}
