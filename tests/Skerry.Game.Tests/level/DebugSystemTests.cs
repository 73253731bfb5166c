/*
 * Checks the debug menu that lets a tester jump to a level. DebugSystem copies a button template
 * into a list, one per level of the SaveSystemManager; a double press of Escape toggles the opener
 * button, the opener shows the list, and a numbered button stores its level and asks for a reload.
 * The tests run a frame first so that the list is built, then press keys through the fixture's
 * input or invoke onClick directly.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class DebugSystemTests
{
    // Three start points; the opener starts hidden, the button template sits outside the list, inactive.
    static string Scene(bool withSave = true) => $$"""
    { "objects": [
        { "id": "start0" }, { "id": "start1" }, { "id": "start2" },
        { "id": "save", "components": [ { "type": "SaveSystemManager", "levels": ["#start0", "#start1", "#start2"] } ] },
        { "id": "canvas", "rect": {}, "components": [ { "type": "Canvas" },
            { "type": "DebugSystem", "show": "#opener", "prefab": "#template", "parent": "#list"{{(withSave ? ", \"saveSystemManager\": \"#save\"" : "")}} } ] },
        { "id": "opener", "parent": "canvas", "active": false, "rect": { "sizeDelta": [80, 40] }, "components": [ { "type": "Image" }, { "type": "Button" } ] },
        { "id": "list", "parent": "canvas", "rect": {} },
        { "id": "template", "parent": "canvas", "active": false, "rect": { "anchoredPosition": [10, 0], "sizeDelta": [50, 40] },
          "components": [ { "type": "Image" }, { "type": "Button" } ] },
        { "id": "label", "parent": "template", "rect": {}, "components": [ { "type": "Text", "text": "?" } ] },
    ] }
    """;

    /// <summary>
    /// The opener changes between hidden and shown during a test, so it is looked up anew on each
    /// read, with the walk from the root objects as the fallback.
    /// </summary>
    static SceneObject Opener => SceneObject.Find("opener") ?? FindInactive("opener");

    static SceneObject FindInactive(string name)
    {
        foreach (SceneObject o in SceneManager.GetActiveScene().GetRootObjects())
        {
            SceneNode? n = o.node.Find(name);
            if (n != null) return n.sceneObject;
        }
        // Throwing here stops a test at the wrong name instead of at a null further on.
        throw new InvalidOperationException("no " + name);
    }

    /// <summary>
    /// The key is held for one frame, so two presses in a row lie 1 + framesAfter frames apart.
    /// </summary>
    static void Escape(SceneFixture f, int framesAfter)
    {
        f.input.PressKey(Key.Escape);
        f.Frames(1);
        f.input.ReleaseKey(Key.Escape);
        f.Frames(framesAfter);
    }

    [Fact]
    public void One_button_per_island_numbered_from_1_in_a_list_that_starts_hidden()
    {
        using var f = new SceneFixture(Scene());
        f.Frames(1);
        SceneNode list = FindInactive("list").node;
        Assert.False(list.sceneObject.activeSelf);
        Assert.Equal(3, list.childCount);
        for (int i = 0; i < 3; i++)
        {
            SceneObject b = list.GetChild(i).sceneObject;
            // The template is inactive, so each copy has to be switched on separately.
            Assert.True(b.activeSelf);
            Assert.Equal((i + 1).ToString(), b.GetComponentInChildren<Text>(true)!.text);
            // Positions start at the template's x of 10 and step by 58, which is 8 more than its
            // width of 50: 10, 68, 126.
            Assert.Equal(10f + i * 58f, ((RectNode)b.node).anchoredPosition.X);
        }
        // Switched on by hand in place of the double Escape, which has its own test.
        Opener.SetActive(true);
        Opener.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(list.sceneObject.activeSelf);
    }

    [Fact]
    public void A_numbered_button_reloads_at_its_island()
    {
        using var f = new SceneFixture(Scene());
        f.Frames(1);
        FindInactive("list").node.GetChild(1).sceneObject.GetComponent<Button>()!.onClick.Invoke();
        // Child 1 is the button labelled "2": labels count from 1, stored levels from 0.
        Assert.Equal(1, SaveSystemManager.StoredLevel);
        Assert.Contains("Saving level. Current level is : 1", f.log.Texts(LogLevel.Info));
        // This small world has no game scene to load: the flag must not wait for the next scene that does load.
        Assert.False(SaveSystemManager.loading);
    }

    [Fact]
    public void Escape_twice_within_0_4_seconds_toggles_the_opener_and_a_single_or_slow_pair_does_not()
    {
        using var f = new SceneFixture(Scene());
        f.Frames(1);
        Escape(f, 30);
        Assert.False(Opener.activeSelf);
        // This press comes 31 frames after the first, about 0.52 seconds, so it is too late to
        // pair and counts as a new first press. The next one follows 3 frames later and completes
        // the pair.
        Escape(f, 2);
        Assert.False(Opener.activeSelf, "0.5 s apart is two single presses");
        Escape(f, 10);
        Assert.True(Opener.activeSelf);
        // Only 11 frames after the press that completed a pair, yet it must not toggle: a finished
        // pair is used up. If it did count, these two presses would toggle twice and leave the
        // opener shown.
        Escape(f, 5);
        Escape(f, 5);
        Assert.False(Opener.activeSelf);
    }

    [Fact]
    public void Without_a_save_manager_it_logs_the_error_and_switches_itself_off()
    {
        using var f = new SceneFixture(Scene(withSave: false));
        f.Frames(1);
        Assert.Contains("Debug System is in the scene, but no SaveSystemManager has been applied. Deactivating", f.log.Texts(LogLevel.Error));
        Assert.False(f.Get<DebugSystem>("canvas").enabled);
        // The list stays empty, so the missing manager has to be noticed before any button is
        // made.
        Assert.Equal(0, FindInactive("list").node.childCount);
    }
}
