/*
 * Exercises a floor pad that turns its boxes by a set angle when a character steps on it, and
 * shows the current and the next heading on a ring of arrows. World builds the scene, Step walks a
 * character on or off, FinishTurning waits for the box, and Arrows reduces the ring to a string
 * that can be compared. The tests pin down when a press counts, when the pad lets go, and that the
 * arrows follow the box and not the press.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class BoxRotationTriggerTests
{
    /// <summary>
    /// Copies the shared assets and adds three materials. Their names are what the tests read back
    /// from the renderers to tell which look is applied.
    /// </summary>
    static readonly Dictionary<string, string> Assets = new(BoxWorld.Assets)
    {
        ["materials/now.json"] = """{ "shader": "lit", "properties": { "_Color": "#ff0000" } }""",
        ["materials/next.json"] = """{ "shader": "lit", "properties": { "_Color": "#00ff00" } }""",
        ["materials/dark.json"] = """{ "shader": "lit", "properties": { "_Color": "#333333" } }""",
    };

    // A pad at (5, 0, 5) with a trigger volume 2 x 2 x 2, its arrows, a box at the origin heading `yaw`, and two
    // characters far away that the tests walk on and off the pad.
    static SceneFixture World(float yaw = 0f, int rotation = 90, int arrows = 8, bool deactivable = true, string boxes = "[\"#a/Body\"]")
    {
        var arrowIds = new List<string>();
        var arrowObjects = new List<string>();
        for (int i = 0; i < arrows; i++)
        {
            // Ids are listed in index order, so character i of the string made by Arrows stands
            // for entry i of the pad's own list.
            arrowIds.Add($"\"#arrow{i}\"");
            arrowObjects.Add($$"""{ "id": "arrow{{i}}", "name": "arrow{{i}}", "parent": "pad", "components": [ { "type": "MeshRenderer", "mesh": "cube", "material": "dark" } ] },""");
        }
        string pad = $$"""
        { "id": "pad", "name": "pad", "position": [5, 0, 5],
          "components": [ { "type": "BoxCollider", "isTrigger": true, "center": [0, 1, 0], "size": [2, 2, 2] },
                          { "type": "MeshRenderer", "mesh": "cube", "material": "now" },
                          { "type": "BoxRotationTrigger", "boxes": {{boxes.Replace("#a/Body", "#aBody")}}, "rotation": {{rotation}},
                            "arrows": [{{string.Join(", ", arrowIds)}}], "offMat": "dark", "activatedMat": "next", "deactivatedMat": "now",
                            "deactivable": {{(deactivable ? "true" : "false")}} } ] },
        """;
        // p and q carry the Player tag and can press the pad. r has the same collider but no such
        // tag, so it tests that the pad filters by tag.
        string walkers = """
        { "id": "p", "name": "p", "tag": "Player", "position": [-8, 1, -8], "components": [ { "type": "BoxCollider", "size": [0.5, 1, 0.5] } ] },
        { "id": "q", "name": "q", "tag": "Player", "position": [-8, 1, 8], "components": [ { "type": "BoxCollider", "size": [0.5, 1, 0.5] } ] },
        { "id": "r", "name": "r", "tag": "Untagged", "position": [8, 1, -8], "components": [ { "type": "BoxCollider", "size": [0.5, 1, 0.5] } ] },
        """;
        var f = new SceneFixture(BoxWorld.Scene(true, BoxWorld.Ground, BoxWorld.Box("a", new Vector3(0f, 1f, 0f), yaw), pad,
            string.Join("\n", arrowObjects), walkers), assets: Assets);
        // The first frame runs before the fixture is handed out, so the arrows are already set, or
        // the pad already switched off, when a test starts looking.
        f.Frames(1);
        return f;
    }

    static void Step(SceneFixture f, string who, bool on)
    {
        // Teleports onto the pad's centre or back to a parking place. Only q has a place of its
        // own; any other name goes to p's corner. The single frame lets the pad notice the entry
        // or exit.
        SceneObject.Find(who)!.node.position = on ? new Vector3(5f, 1f, 5f) : new Vector3(-8f, 1f, who == "q" ? 8f : -8f);
        f.Frames(1);
    }

    static string Arrows(int n)
    {
        var s = new char[n];
        for (int i = 0; i < n; i++)
        {
            string? m = SceneObject.Find("arrow" + i)!.GetComponent<MeshRenderer>()!.sharedMaterial?.name;
            // Anything but the three known materials, a missing one included, becomes '?', so a
            // wrong look shows in the compared string instead of throwing.
            s[i] = m == "now" ? 'C' : m == "next" ? 'N' : m == "dark" ? '.' : '?';
        }
        return new string(s);
    }

    static void FinishTurning(SceneFixture f, MovingBox box)
    {
        // Returns at once if no turn is under way, so it proves nothing about a turn having
        // happened; callers check the heading for that. The limit of 400 turns an endless rotation
        // into a failed assertion, and the 3 frames after it give the pad time to react.
        for (int i = 0; i < 400 && box.isRotating; i++) f.Frames(1);
        Assert.False(box.isRotating);
        f.Frames(3);
    }

    [Theory]
    // arrows, heading, rotation, current and next arrow, arrows' looks (C current, N next, . off)
    [InlineData(8, 270f, 90, 6, 0, "N.....C.")]
    [InlineData(4, 90f, 90, 2, 0, "N.C.")]
    [InlineData(8, 0f, -90, 0, 6, "C.....N.")]   // a negative turn wraps onto the ring
    [InlineData(8, 90f, -90, 2, 0, "N.C.....")]
    [InlineData(8, 0f, 45, 0, 1, "CN......")]
    [InlineData(8, 180f, 360, 4, 4, "....C...")]  // a full turn: the current heading wins the one arrow
    [InlineData(0, 270f, 90, 6, 8, "")]           // no arrows: the raw step counts
    public void The_arrows_show_the_current_and_the_next_heading(int arrows, float heading, int rotation, int now, int next, string looks)
    {
        using var f = World(heading, rotation, arrows);
        var pad = f.Get<BoxRotationTrigger>("pad");
        // One step is 45 degrees, taken modulo the number of arrows. Heading 270 is step 6, and 90
        // more gives 8, which wraps to 0 on 8 arrows. Heading 0 turned by -90 gives -2, which
        // wraps to 6. On 4 arrows heading 90 is step 2 and the next, 4, wraps to 0. Without arrows
        // nothing wraps and 8 stays.
        Assert.Equal(new[] { now, next }, pad.IndexOfRot.ToArray());
        Assert.Equal(looks, Arrows(arrows));
    }

    [Fact]
    public void A_press_turns_the_boxes_once_and_the_arrows_follow_when_the_box_turns()
    {
        using var f = World();
        var pad = f.Get<BoxRotationTrigger>("pad");
        MovingBox box = f.Get("a");
        var changes = new List<bool>();
        pad.conditionalListeners.Add(changes.Add);

        Step(f, "r", true); // not a character
        Assert.False(pad.activated);

        Step(f, "p", true);
        Assert.True(pad.activated);
        Assert.True(box.isRotating);
        // While pressed the pad wears the material given as deactivatedMat, and once let go the
        // one given as activatedMat.
        Assert.Equal("now", SceneObject.Find("pad")!.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
        // The arrows still show the old heading here, because they change with the box's turn and
        // not with the press.
        Assert.Equal("C.N.....", Arrows(8));
        FinishTurning(f, box);
        Assert.Equal(90f, box.GetRotation());
        Assert.Equal("..C.N...", Arrows(8));

        // Standing on it turns nothing more; leaving lets it go.
        f.Frames(200);
        Assert.Equal(90f, box.GetRotation());
        Step(f, "p", false);
        f.Frames(2);
        // r has not left the pad since the start of the test, so letting go also shows that an
        // untagged visitor does not hold it down.
        Assert.False(pad.activated);
        Assert.Equal("next", SceneObject.Find("pad")!.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
        Assert.Equal(new[] { true, false }, changes);

        Step(f, "p", true);
        FinishTurning(f, box);
        Assert.Equal(180f, box.GetRotation());
    }

    [Fact]
    public void No_second_press_until_the_boxes_have_turned_and_the_pad_is_empty()
    {
        using var f = World();
        var pad = f.Get<BoxRotationTrigger>("pad");
        MovingBox box = f.Get("a");

        // Off and on again while the box still turns: the pad stays on and the second step turns nothing.
        Step(f, "p", true);
        Step(f, "p", false);
        // An empty pad is not enough to let go: it stays on until its boxes have finished turning
        // too.
        Assert.True(pad.activated);
        Step(f, "p", true);
        FinishTurning(f, box);
        // A second accepted press would have ended at 180, so 90 shows that stepping back on was
        // ignored.
        Assert.Equal(90f, box.GetRotation());
        Assert.True(pad.activated);

        // Two characters: only the last one leaving lets it go.
        Step(f, "q", true);
        Step(f, "p", false);
        f.Frames(3);
        Assert.True(pad.activated);
        Step(f, "q", false);
        f.Frames(2);
        Assert.False(pad.activated);
        Assert.Equal(90f, box.GetRotation());
    }

    [Fact]
    public void A_pad_that_is_not_deactivable_turns_its_boxes_only_once()
    {
        using var f = World(deactivable: false);
        var pad = f.Get<BoxRotationTrigger>("pad");
        MovingBox box = f.Get("a");
        Step(f, "p", true);
        FinishTurning(f, box);
        Step(f, "p", false);
        Step(f, "p", true);
        FinishTurning(f, box);
        // Once on, this pad neither lets go when left nor accepts another press, so the heading
        // stays at 90 and the signal stays true.
        Assert.Equal(90f, box.GetRotation());
        Assert.True(pad.IsTrue());
    }

    [Fact]
    public void A_press_while_a_box_turns_switches_the_pad_on_but_turns_nothing()
    {
        using var f = World();
        var pad = f.Get<BoxRotationTrigger>("pad");
        MovingBox box = f.Get("a");
        // Turned directly, not through the pad, so the press finds a box already in motion. Its
        // own 90 degrees are dropped instead of queued; otherwise the heading would end at 180.
        box.Rotate(90f);
        Step(f, "p", true);
        Assert.True(pad.IsTrue());
        FinishTurning(f, box);
        Assert.Equal(90f, box.GetRotation());
        // The arrows follow the box whoever turned it.
        Assert.Equal("..C.N...", Arrows(8));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[null, \"#a/Body\"]")]
    public void A_pad_without_a_first_box_warns_and_switches_itself_off(string boxes)
    {
        using var f = World(boxes: boxes);
        // Find no longer returns the pad although the scene defines it, which is how the
        // switch-off shows. In the second case a valid box follows the null, so the first entry
        // alone decides.
        Assert.Null(SceneObject.Find("pad"));
        Assert.Contains("Deactivated Box Rotation Trigger \"pad\" because boxes.length == 0 or boxes[0] == null", f.log.Texts(LogLevel.Warning));
    }
}
