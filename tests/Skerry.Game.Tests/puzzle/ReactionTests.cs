/*
 * Checks the components that react to a Conditional: ActivateObject, StartAnimation and
 * ConditionalLook. World places the reaction under test in a scene with the objects it may act on
 * and runs one frame; a test then flips the signal and reads the effect with no further frame.
 * DoorController also supplies DoorTests with its animator asset.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class ReactionTests
{
    /// <summary>
    /// Reads the controller from the asset folder on disk, so these tests depend on that file's
    /// states and parameters; a missing file throws here, before a scene exists.
    /// </summary>
    internal static Dictionary<string, string> DoorController() => new()
    {
        ["animators/door.json"] = File.ReadAllText(Path.Combine(AssetPaths.FindDefaultRoot(), "animators", "door.json")),
    };

    /// <summary>
    /// The reaction is the body of a JSON component list, while extra must end with a comma if
    /// given.
    /// </summary>
    static SceneFixture World(string reaction, string extra = "")
    {
        var f = new SceneFixture($$"""
        { "objects": [
            { "id": "signal", "components": [ { "type": "Conditional" } ] },
            { "id": "entry" }, { "id": "exit" },
            { "id": "door", "components": [ { "type": "Animator", "runtimeAnimatorController": "door" } ] },
            { "id": "head", "components": [ { "type": "HeadLook" } ] },
            { "id": "target" }, { "id": "glance" },
            { "id": "reaction", "components": [ {{reaction}} ] },
            {{extra}}
        ] }
        """, assets: DoorController());
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// Inactive objects are not found, so null here means hidden.
    /// </summary>
    static bool Active(string id) => SceneObject.Find(id) != null;

    [Theory]
    // stayActivated, signal values in order, entry active and exit active after each
    [InlineData(false, "10", "10 01")]
    [InlineData(true, "10", "10 10")]
    [InlineData(true, "101", "10 10 10")]
    public void ActivateObject_shows_the_entry_and_hides_the_exit_while_true(bool stay, string values, string shown)
    {
        using var f = World($$"""{ "type": "ActivateObject", "conditional": "#signal", "stayActivated": {{(stay ? "true" : "false")}}, "OnEntry": "#entry", "OnExit": "#exit" }""");
        var signal = f.Get<Conditional>("signal");
        // Both objects start active, so the entry is hidden first to make its appearance visible.
        // Without stayActivated, "10" gives "10" then "01"; with it, the false signal changes
        // nothing and "10" remains.
        SceneObject.Find("entry")!.SetActive(false);
        string[] expected = shown.Split(' ');
        for (int i = 0; i < values.Length; i++)
        {
            signal.SetConditional(values[i] == '1');
            Assert.Equal(expected[i], (Active("entry") ? "1" : "0") + (Active("exit") ? "1" : "0"));
        }
    }

    [Fact]
    public void ActivateObject_without_targets_and_a_disabled_reaction_still_follow_the_signal()
    {
        using var f = World("""{ "type": "ActivateObject", "conditional": "#signal", "OnExit": "#exit" }""");
        // Disabling the component does not cut it off from the signal: the exit is still hidden,
        // and the missing OnEntry causes no error.
        f.Get<ActivateObject>("reaction").enabled = false;
        f.Get<Conditional>("signal").SetConditional(true);
        Assert.False(Active("exit"));
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData("ActivateObject")]
    [InlineData("StartAnimation")]
    [InlineData("ConditionalLook")]
    public void A_reaction_without_a_signal_logs_an_error_and_stays_inert(string type)
    {
        using var f = World($$"""{ "type": "{{type}}" }""");
        // Equal compares the whole error list, so a second error from the same reaction would fail
        // the test too.
        Assert.Equal(new[] { "No conditional on Base Trigger Activated object" }, f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void StartAnimation_sets_its_parameter_on_true_and_never_clears_it()
    {
        using var f = World("""{ "type": "StartAnimation", "conditional": "#signal", "goalAnim": "#door", "boolName": "opened" }""");
        var signal = f.Get<Conditional>("signal");
        var anim = f.Get<Animator>("door");
        signal.SetConditional(true);
        Assert.True(anim.GetBool("opened"));
        // Cleared by hand so that a reaction setting the parameter on false would show, and so
        // that the second true has something to set.
        anim.SetBool("opened", false);
        signal.SetConditional(false);
        Assert.False(anim.GetBool("opened"));
        signal.SetConditional(true);
        Assert.True(anim.GetBool("opened"));
    }

    [Fact]
    public void ConditionalLook_drops_the_momentary_target_and_follows_its_target_on_true_only()
    {
        using var f = World("""{ "type": "ConditionalLook", "conditional": "#signal", "lookToChange": "#head", "target": "#target" }""");
        var signal = f.Get<Conditional>("signal");
        var head = f.Get<HeadLook>("head");
        SceneNode glance = SceneObject.Find("glance")!.node;
        head.momentaryTarget = glance;
        signal.SetConditional(true);
        Assert.Null(head.momentaryTarget);
        Assert.Same(SceneObject.Find("target")!.node, head.followTarget);
        // Moved off the target by hand; if the false signal also applied the target, the check
        // below would find it changed.
        head.followTarget = glance;
        signal.SetConditional(false);
        Assert.Same(glance, head.followTarget);
    }
}
