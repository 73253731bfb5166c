/*
 * Checks the folding settings menu and the probe that times three ways of finding components. The
 * menu tests share SettingsWorld, in which one component drives the main button, the column of
 * other buttons and the shield. They call its open and close methods directly, run 30 frames for
 * the movement to end and read sizes, scale and visibility. The probe test builds its own scene
 * and needs only one frame, after which the results and log lines are there.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class MenuPartsTests
{
    static SceneFixture SettingsWorld() => new("""
        { "objects": [
            { "id": "canvas", "rect": {}, "components": [ { "type": "Canvas" } ] },
            { "id": "main", "parent": "canvas", "rect": { "sizeDelta": [70, 70] }, "components": [ { "type": "Image" },
                { "type": "settingsHcAnim", "mainButton": "#main", "movement": "#column", "otherButtons": ["#a", "#b"], "scalingButtons": ["#shield"],
                  "soundUI": "#sound", "mainButtonCurve": [[0, 0], [0.4, 1], [0.8, 0]], "otherButtonCurve": [[0, 0], [0.5, 1], [1, 0]] } ] },
            { "id": "column", "parent": "canvas", "rect": { "sizeDelta": [70, 200] } },
            { "id": "a", "parent": "column", "rect": { "sizeDelta": [70, 70] } },
            { "id": "b", "parent": "column", "rect": { "sizeDelta": [70, 70] } },
            { "id": "shield", "parent": "canvas", "rect": {} },
            { "id": "sound", "components": [ { "type": "SoundMenuUI" } ] }
        ] }
        """);

    [Fact]
    public void OnlyCloseMain_folds_the_menu_only_while_the_sound_panel_is_open_too()
    {
        using var f = SettingsWorld();
        f.Frames(1);
        settingsHcAnim anim = f.Get<settingsHcAnim>("main");
        // Find passes over inactive objects, so null means that the shield is hidden while the
        // menu is folded.
        Assert.Null(SceneObject.Find("shield"));
        anim.OpenCloseMain();
        Assert.NotNull(SceneObject.Find("shield"));
        f.Frames(30);
        anim.OnlyCloseMain();
        Assert.True(anim.IsOpen, "the sound panel is closed: nothing changes");

        // Setting the flag by hand stands for an open sound panel, the condition OnlyCloseMain
        // looks at.
        f.Get<SoundMenuUI>("sound").isOpen = true;
        anim.OnlyCloseMain();
        Assert.False(anim.IsOpen);
        f.Frames(30);
        Assert.Null(SceneObject.Find("shield"));
        Assert.Equal(Vector3.Zero, SceneObject.Find("column")!.node.localScale);
    }

    [Fact]
    public void While_unfolding_the_other_buttons_bounce_once_and_end_at_the_main_buttons_size()
    {
        using var f = SettingsWorld();
        f.Frames(1);
        settingsHcAnim anim = f.Get<settingsHcAnim>("main");
        var a = (RectNode)SceneObject.Find("a")!.node;
        anim.OpenCloseMain();
        float most = 0f;
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            // The peak falls between the start and the end of the movement, so the size is sampled
            // after every frame. It must rise well above the resting 70 and then return to it
            // exactly.
            most = MathF.Max(most, a.sizeDelta.X);
        }
        Assert.InRange(most, 100f, 150f);
        Assert.Equal(new Vector2(70, 70), a.sizeDelta);
        Assert.Equal(new Vector2(70, 70), ((RectNode)anim.node).sizeDelta);
    }

    [Fact]
    public void The_timing_probe_finds_the_boxes_three_ways_and_logs_each_in_milliseconds()
    {
        using var f = new SceneFixture("""
            { "objects": [
                { "id": "father" },
                { "id": "one", "parent": "father", "components": [ { "type": "MovingBox" } ] },
                { "id": "two", "parent": "father" },
                { "id": "twoBox", "parent": "two", "components": [ { "type": "MovingBox" } ] },
                { "id": "empty" },
                { "id": "probe", "components": [ { "type": "FindComponentvs", "fatherOfComponents": "#father",
                    "individualComponentsParents": ["#two", "#empty"], "individualComponents": ["#one", "#two"] } ] }
            ] }
            """);
        f.Frames(1);
        FindComponentvs probe = f.Get<FindComponentvs>("probe");
        Assert.Equal(2, probe.boxesResultParent.Length);
        // A parent without a box keeps its place as null, so the results line up with the inputs.
        // "#two" has its box on a child, which this search finds.
        Assert.Equal(new[] { "twoBox", null }, probe.boxesResultIndividualParent.Select(b => b?.name));
        // This search looks only at the object itself: "#one" carries a box, while "#two" has one
        // only on its child and gives null.
        Assert.Equal(new[] { "one", null }, probe.boxesResultIndividual.Select(b => b?.name));
        string[] info = f.log.Texts(LogLevel.Info).ToArray();
        // The anchored pattern with " is " right after the name keeps "individual" from matching
        // the line for "individual parents".
        foreach (string what in new[] { "parent", "individual parents", "individual" })
            Assert.Contains(info, t => System.Text.RegularExpressions.Regex.IsMatch(t, $"^Elapsed Time for {what} is [0-9.]+ms$"));
    }
}
