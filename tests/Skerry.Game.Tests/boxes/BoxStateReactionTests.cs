/*
 * Exercises components that change the state of boxes when a signal they listen to changes. World
 * builds two boxes, one signal and one reaction; a test then sets the signal and reads the boxes'
 * states, mostly without running a frame because the change arrives within the call. One group of
 * reactions acts on true only, while DeactivateBox also undoes its effect on false.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class BoxStateReactionTests
{
    // Two boxes and a signal; the reaction sits on `host` (a box's body, or an object of its own).
    static SceneFixture World(string reaction, string host = "reaction")
    {
        string signal = """{ "id": "signal", "name": "signal", "components": [ { "type": "Conditional" } ] },""";
        string own = host == "reaction" ? $$"""{ "id": "reaction", "name": "reaction", "components": [ {{reaction}} ] },""" : "";
        string boxA = BoxWorld.Box("a", new Vector3(-4f, 1f, 0f));
        // Splices the reaction into the box's component list by text. The gravity component is
        // closed early, the reaction follows without its last brace, and the brace left over from
        // gravity closes it. TrimEnd strips all trailing braces, so a reaction must not end in a
        // nested object. If the gravity text in BoxWorld.Box changes, nothing is replaced and the
        // reaction goes missing.
        if (host == "a") boxA = boxA.Replace("\"gravity\": 9.8", "\"gravity\": 9.8 }, " + reaction.TrimEnd('}').TrimEnd() + " ");
        var f = BoxWorld.Load(signal, own, boxA, BoxWorld.Box("b", new Vector3(4f, 1f, 0f)));
        f.Frames(1);
        return f;
    }

    [Theory]
    // reaction, its boxes, the state it puts them into on true
    [InlineData("ActivateFall", "", BoxState.ReadyToFall)]
    [InlineData("ChangeBoxState", ", \"goalState\": \"Hold\"", BoxState.Hold)]
    [InlineData("ChangeBoxState", ", \"goalState\": \"Disabled\"", BoxState.Disabled)]
    [InlineData("ChangeBoxState", ", \"goalState\": \"OnElevator\"", BoxState.OnElevator)]
    public void A_true_signal_puts_every_listed_box_into_the_state_and_false_changes_nothing(string type, string fields, BoxState goal)
    {
        // An empty entry in the list is passed over.
        using var f = World($$"""{ "type": "{{type}}", "conditional": "#signal", "boxToChange": ["#aBody", null, "#bBody"]{{fields}} }""");
        var signal = f.Get<Conditional>("signal");
        MovingBox a = f.Get("a"), b = f.Get("b");
        signal.SetConditional(true);
        Assert.Equal(goal, a.state);
        Assert.Equal(goal, b.state);
        // These reactions have no way back: false leaves the boxes in the goal state.
        signal.SetConditional(false);
        Assert.Equal(goal, a.state);
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_box_put_into_Hold_leaves_it_only_by_a_forced_change()
    {
        using var f = World("""{ "type": "ChangeBoxState", "conditional": "#signal", "boxToChange": ["#aBody"], "goalState": "Hold" }""");
        MovingBox a = f.Get("a");
        f.Get<Conditional>("signal").SetConditional(true);
        // With false as second argument the change is a request, which Hold refuses; true forces
        // it.
        a.ChangeState(BoxState.Idle, false);
        Assert.Equal(BoxState.Hold, a.state);
        a.ChangeState(BoxState.Idle, true);
        Assert.Equal(BoxState.Idle, a.state);
    }

    [Fact]
    public void An_armed_box_goes_over_the_ledge_it_is_pushed_to()
    {
        using var f = World("""{ "type": "ActivateFall", "conditional": "#signal", "boxToChange": ["#aBody"] }""");
        MovingBox a = f.Get("a");
        a.Root.position = new Vector3(0f, 1f, 8.5f);
        f.Frames(2);
        // Unarmed, the edge of the ground stops it.
        a.Push(0.1f, null, false);
        // No frames run between these pushes, so it is Push itself that stops the box short of the
        // edge at z = 10.
        for (int i = 0; i < 60; i++) a.Push(0.1f, null, false);
        Assert.True(a.Root.position.Z < 10f);
        Assert.Equal(BoxState.Pushing, a.state);
        f.Get<Conditional>("signal").SetConditional(true);
        // Arming replaces the Pushing state, and the box stays ReadyToFall while pushed until it
        // goes over. The limit of 60 ends the loop if it never does.
        for (int i = 0; i < 60 && a.state == BoxState.ReadyToFall; i++)
        {
            a.Push(0.1f, null, false);
            f.Frames(1);
        }
        Assert.Equal(BoxState.Falling, a.state);
    }

    [Theory]
    [InlineData("reaction")]
    [InlineData("a")]
    public void DeactivateBox_switches_its_box_off_while_the_signal_is_true(string host)
    {
        // On the box's own object no target is named, so the reaction has to find the box beside
        // it.
        string target = host == "a" ? "" : ", \"boxToDeactivate\": \"#aBody\"";
        using var f = World($$"""{ "type": "DeactivateBox", "conditional": "#signal"{{target}} }""", host);
        var signal = f.Get<Conditional>("signal");
        MovingBox a = f.Get("a");
        signal.SetConditional(true);
        Assert.Equal(BoxState.Disabled, a.state);
        Assert.False(a.face!.activeSelf);
        Assert.Equal("Untagged", a.sceneObject.tag);
        signal.SetConditional(false);
        Assert.Equal(BoxState.Idle, a.state);
        Assert.True(a.face.activeSelf);
        Assert.Equal("Box", a.sceneObject.tag);
    }

    [Theory]
    [InlineData(BoxState.Hold)]
    [InlineData(BoxState.ReadyToFall)]
    [InlineData(BoxState.Pushing)]
    public void DeactivateBox_turning_false_leaves_a_box_that_is_not_switched_off_alone(BoxState s)
    {
        using var f = World("""{ "type": "DeactivateBox", "conditional": "#signal", "boxToDeactivate": "#aBody" }""");
        var signal = f.Get<Conditional>("signal");
        MovingBox a = f.Get("a");
        signal.SetConditional(true);
        // Forces the box out of Disabled while the signal is still true. The later false then
        // finds nothing to undo, since only a Disabled box is set back to Idle.
        a.ChangeState(s, true);
        signal.SetConditional(false);
        Assert.Equal(s, a.state);
    }

    [Fact]
    public void DeactivateBox_without_a_box_does_nothing()
    {
        // The reaction has neither a named box nor one on its own object, and must accept the
        // signal without logging an error.
        using var f = World("""{ "type": "DeactivateBox", "conditional": "#signal" }""");
        f.Get<Conditional>("signal").SetConditional(true);
        Assert.Equal(BoxState.Idle, f.Get("a").state);
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }
}
