/*
 * Checks when a trigger volume switches on and off as tagged bodies enter and leave, and how a
 * dependency delays or cancels the switch-off. Each test composes its scene with Scene, loads it
 * with World and teleports bodies with Move, which runs a frame so that the contacts arrive before
 * the asserts. Without a dependency the last exit switches off at once. With one, the exit only
 * sets IsReadyToDeactivate, and a later frame step of the enabled trigger decides.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class TriggerTests
{
    // A 2 x 2 x 2 trigger volume at the origin and, far from it, two solid bodies that the tests move in and out.
    static string Scene(string triggerFields, string tagA = "Player", string tagB = "Player", string extra = "") => $$"""
    { "objects": [
        { "id": "trigger", "position": [0, 1, 0],
          "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 2, 2] },
                          { "type": "MeshRenderer", "mesh": "cube", "material": "off" },
                          { "type": "Trigger" {{triggerFields}} } ] },
        { "id": "a", "tag": "{{tagA}}", "position": [10, 1, 0], "components": [ { "type": "BoxCollider", "size": [0.5, 0.5, 0.5] } ] },
        { "id": "b", "tag": "{{tagB}}", "position": [-10, 1, 0], "components": [ { "type": "BoxCollider", "size": [0.5, 0.5, 0.5] } ] },
        {{extra}}
    ] }
    """;

    /// <summary>
    /// Runs one frame before returning, so a test starts with both bodies outside and the trigger
    /// already set up.
    /// </summary>
    static SceneFixture World(string scene)
    {
        var f = new SceneFixture(scene, assets: Materials);
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// Keys are paths under the asset folder; the scenes and the asserts use the bare names "off"
    /// and "on".
    /// </summary>
    static readonly Dictionary<string, string> Materials = new()
    {
        ["materials/off.json"] = """{ "shader": "lit", "properties": { "_Color": "#333333" } }""",
        ["materials/on.json"] = """{ "shader": "lit", "properties": { "_Color": "#ffffff" } }""",
    };

    /// <summary>
    /// The volume spans x from -1 to 1 and a body is 0.5 wide, so 0 and 0.5 are inside and 10 is
    /// well outside. The frame after the move is what delivers the enter or exit contact.
    /// </summary>
    static void Move(SceneFixture f, string id, float x, float z = 0f)
    {
        SceneObject.Find(id)!.node.position = new Vector3(x, 1f, z);
        f.Frames(1);
    }

    [Theory]
    [InlineData("PlayerAI", "Player", true)]
    [InlineData("PlayerAI", "PlayerAI", true)]
    [InlineData("PlayerAI", "Untagged", false)]
    [InlineData("Player", "PlayerAI", false)]    // the tag must occur in the text, not the other way round
    [InlineData("Box FallingBox", "FallingBox", true)]
    [InlineData("Box", "box", false)]            // case matters
    [InlineData("", "Player", false)]
    public void An_object_matches_when_its_tag_occurs_in_the_text(string tagToCheck, string tag, bool switchesOn)
    {
        // The fragment begins with a comma because Scene pastes it straight after the component's
        // type.
        using var f = World(Scene($$""", "tagToCheck": "{{tagToCheck}}", "activatedMat": "on" """, tagA: tag));
        var t = f.Get<Trigger>("trigger");
        Move(f, "a", 0f);
        Assert.Equal(switchesOn, t.IsTrue());
        Assert.Equal(switchesOn, t.activated);
        Assert.Equal(switchesOn ? "on" : "off", SceneObject.Find("trigger")!.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_two_objects_inside_only_the_last_one_leaving_can_switch_it_off(bool deactivable)
    {
        using var f = World(Scene($$""", "deactivable": {{(deactivable ? "true" : "false")}}, "activatedMat": "on" """));
        var t = f.Get<Trigger>("trigger");
        var changes = new List<bool>();
        // Records each announced change: b entering second and a leaving first must add nothing,
        // so the list holds one true and at most one false.
        t.conditionalListeners.Add(changes.Add);
        Move(f, "a", 0.5f);
        Move(f, "b", -0.5f);
        Move(f, "a", 10f);
        Assert.True(t.IsTrue());
        Move(f, "b", -10f);
        Assert.Equal(!deactivable, t.IsTrue());
        Assert.Equal(!deactivable, t.activated);
        Assert.Equal(deactivable ? new[] { true, false } : new[] { true }, changes);
        // The material the renderer had when the trigger was enabled comes back.
        Assert.Equal(deactivable ? "off" : "on", SceneObject.Find("trigger")!.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
        // The list is checked only for the deactivable trigger; the other case compares an empty
        // array and passes regardless.
        Assert.Empty(deactivable ? t.Colliders : Array.Empty<Collider>());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]   // a true dependency keeps the empty trigger on
    public void A_signal_dependency_decides_the_switch_off_in_the_frame_step(bool dependencyValue, bool stillOn)
    {
        using var f = World(Scene(""", "deactivable": true, "dependency": "#dep" """, extra: """{ "id": "dep", "components": [ { "type": "Conditional" } ] },"""));
        var t = f.Get<Trigger>("trigger");
        var dep = f.Get<Conditional>("dep");
        Move(f, "a", 0f);
        // Contacts still arrive while the behaviour is disabled; only its frame step waits.
        t.enabled = false;
        Move(f, "a", 10f);
        Assert.True(t.IsReadyToDeactivate);
        Assert.True(t.IsTrue());
        // While the trigger is disabled the dependency holds the opposite value, and a frame
        // passes to show that nothing is decided. The value under test is set before enabling, so
        // it is the one the first frame step reads.
        dep.SetConditional(!dependencyValue);
        f.Frames(1);
        Assert.True(t.IsReadyToDeactivate);
        dep.SetConditional(dependencyValue);
        t.enabled = true;
        f.Frames(1);
        // Both outcomes use up the pending switch-off: a false dependency lets it happen, a true
        // one drops it.
        Assert.False(t.IsReadyToDeactivate);
        Assert.Equal(stillOn, t.IsTrue());
        // A later change of the dependency does not come back to a dropped switch-off.
        dep.SetConditional(false);
        f.Frames(1);
        Assert.Equal(stillOn, t.IsTrue());
    }

    [Theory]
    [InlineData(true)]    // travelling: the switch-off waits until it stands
    [InlineData(false)]   // at rest after an arrival: its signal is true, and still the trigger switches off
    public void An_elevator_dependency_holds_the_switch_off_back_only_while_it_moves(bool travelling)
    {
        // The lift stands at x = 20, clear of the volume and both bodies, and needs one second for
        // its single trip once liftSignal is true.
        string lift = """
            { "id": "liftSignal", "components": [ { "type": "Conditional" } ] },
            { "id": "m0", "position": [20, 0, 0] }, { "id": "m1", "position": [20, 1, 0] },
            { "id": "lift", "name": "Lift", "position": [20, 0, 0],
              "components": [ { "type": "Activable", "conditional": "#liftSignal", "deactivable": true,
                                "transitionList": [ { "start": "#m0", "end": "#m1", "transitionTime": 1 } ] } ] },
            """;
        using var f = World(Scene(""", "deactivable": true, "dependency": "#lift" """, extra: lift));
        var t = f.Get<Trigger>("trigger");
        var elevator = f.Get<Activable>("Lift");
        var drive = SceneObject.Find("liftSignal")!.GetComponent<Conditional>()!;
        drive.SetConditional(true);
        // Not moving is also true before the start, so arrival needs the lift's own signal as
        // well. The cap of 200 frames, over three times the trip, makes a stuck lift fail an
        // assert instead of hanging the test.
        if (!travelling)
            for (int i = 0; i < 200 && (elevator.moving || !elevator.IsTrue()); i++) f.Frames(1);
        // In the travelling case no frame has run since the signal was set, so the lift must count
        // as moving from that call on.
        Assert.Equal(travelling, elevator.moving);
        Move(f, "a", 0f);
        Move(f, "a", 10f);
        // Gives the trigger a frame step after the exit; the travelling lift has then used only 3
        // of its roughly 60 frames.
        f.Frames(1);
        Assert.Equal(travelling, t.IsTrue());
        if (!travelling) return;
        Assert.True(t.IsReadyToDeactivate);
        for (int i = 0; i < 200 && elevator.moving; i++)
        {
            Assert.True(t.IsTrue());
            f.Frames(1);
        }
        // One more frame lets the trigger's step see the lift at rest.
        f.Frames(1);
        Assert.False(t.IsTrue());
        Assert.False(t.IsReadyToDeactivate);
    }

    [Fact]
    public void Without_a_dependency_the_last_exit_switches_off_in_the_same_step()
    {
        using var f = World(Scene(""", "deactivable": true """));
        var t = f.Get<Trigger>("trigger");
        Move(f, "a", 0f);
        Move(f, "a", 10f);
        Assert.False(t.IsTrue());
        // The exit contact did the whole switch-off, so nothing is left pending for a frame step.
        Assert.False(t.IsReadyToDeactivate);
    }

    [Fact]
    public void A_matching_collider_not_yet_listed_is_caught_while_it_stays()
    {
        // No tagToCheck is given, so this also relies on the trigger's default text matching
        // "Player".
        using var f = World(Scene("", tagA: "Untagged"));
        var t = f.Get<Trigger>("trigger");
        Move(f, "a", 0f);
        Assert.False(t.IsTrue());
        // Changing the tag causes no new entry; only the contact reported while the body stays can
        // list it, and it must do so once.
        SceneObject.Find("a")!.tag = "Player";
        f.Frames(1);
        Assert.True(t.IsTrue());
        Assert.Single(t.Colliders);
    }

    [Theory]
    // tag on entry, tag taken inside → on while inside (a deactivable trigger is off again once it has left)
    [InlineData("Player", "Untagged", true)]
    [InlineData("Player", "Box", true)]
    [InlineData("Untagged", "Player", true)]     // caught while it stays, counted out when it leaves
    [InlineData("Untagged", "Untagged", false)]
    public void What_entered_is_what_leaves_whatever_its_tag_became_inside(string entryTag, string insideTag, bool onInside)
    {
        using var f = World(Scene(""", "deactivable": true """, tagA: entryTag));
        var t = f.Get<Trigger>("trigger");
        Move(f, "a", 0f);
        SceneObject.Find("a")!.tag = insideTag;
        f.Frames(2);
        Assert.Equal(onInside, t.IsTrue());
        // The exit has to go by the listed collider, not its present tag; otherwise a body that
        // became Untagged inside would stay listed and hold the trigger on.
        Move(f, "a", 10f);
        Assert.False(t.IsTrue());
        Assert.Empty(t.Colliders);
    }

    [Fact]
    public void Enabling_again_clears_activated_but_keeps_the_signal_and_the_colliders_inside()
    {
        using var f = World(Scene(""", "deactivable": true """));
        var t = f.Get<Trigger>("trigger");
        Move(f, "a", 0f);
        t.enabled = false;
        t.enabled = true;
        // The body is still inside during these frames, yet being listed already it does not set
        // activated again.
        f.Frames(2);
        Assert.False(t.activated);
        Assert.True(t.IsTrue());
        Assert.Single(t.Colliders);
        // The collider list survived the toggle, so this exit still counts as the last one.
        Move(f, "a", 10f);
        Assert.False(t.IsTrue());
    }
}
