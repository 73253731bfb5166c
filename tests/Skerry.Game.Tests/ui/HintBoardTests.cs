using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class HintBoardTests
{
    // A view turned by its virtual camera (the real camera copies it at the frame's end), two targets in front of it,
    // and three hints' words on a board: "a" shown from the start, "b" and the more urgent "c" shown by the tests.
    const string Scene = """
    { "objects": [
        { "id": "vcam", "position": [0, 6, -10], "rotation": [30, 0, 0], "components": [ { "type": "VirtualCamera", "fieldOfView": 50 } ] },
        { "id": "cam", "tag": "MainCamera", "components": [ { "type": "Camera", "fieldOfView": 50 }, { "type": "CameraBrain" } ] },
        { "id": "ta", "position": [-2, 0, 0] },
        { "id": "tb", "position": [3, 0, 2] },
        { "id": "board", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "Canvas" }, { "type": "HintBoard", "keepClear": "#button" } ] },
        { "id": "button", "parent": "board", "active": false, "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "sizeDelta": [80, 80] } },
        { "id": "a", "parent": "board", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "sizeDelta": [300, 40] },
          "components": [ { "type": "HintLabel", "target": "#ta", "offset": [0, -60] } ] },
        { "id": "b", "parent": "board", "active": false, "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "sizeDelta": [300, 40] },
          "components": [ { "type": "HintLabel", "target": "#tb", "offset": [0, 70] } ] },
        { "id": "c", "parent": "board", "active": false, "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "sizeDelta": [300, 40] },
          "components": [ { "type": "HintLabel", "priority": 5 } ] },
    ] }
    """;

    static SceneFixture Board()
    {
        var f = new SceneFixture(Scene);
        Screen.SetSize(1280, 720);
        f.Frames(2);
        return f;
    }

    static Vector2 Centre(string name) => ((RectNode)SceneObject.Find(name)!.node).screenRect.center;

    static Vector2 ScreenOf(string target)
    {
        Vector3 p = Camera.main!.WorldToScreenPoint(SceneObject.Find(target)!.node.position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_words_stay_on_their_target_every_frame_while_the_view_turns()
    {
        using var f = Board();
        SceneNode vcam = SceneObject.Find("vcam")!.node;
        for (int i = 1; i <= 20; i++)
        {
            // The view turns fast between frames: words placed from the last frame's pose would trail it.
            vcam.rotation = Rotations.Euler(30f, 8f * MathF.Sin(i * 0.6f), 0f);
            f.Frames(1);
            Vector2 at = ScreenOf("ta") + new Vector2(0f, -60f);
            Assert.True(Vector2.Distance(at, Centre("a")) < 0.5f, $"frame {i}: words at {Centre("a")}, target's place {at}");
        }
    }

    [Theory]
    // where the target stands: the words stay wholly on the screen (12 pixels in), as near it as they can
    [InlineData(-9f, 0f)]
    [InlineData(9f, 0f)]
    [InlineData(0f, 12f)]
    [InlineData(-9f, -4f)]
    public void Words_of_a_target_near_an_edge_stay_wholly_on_the_screen(float x, float z)
    {
        using var f = Board();
        SceneObject.Find("ta")!.node.position = new Vector3(x, 0f, z);
        f.Frames(2);
        Rect r = ((RectNode)SceneObject.Find("a")!.node).screenRect;
        Assert.InRange(r.xMin, 11.9f, 1280f);
        Assert.InRange(r.xMax, 0f, 1268.1f);
        Assert.InRange(r.yMin, 11.9f, 720f);
        Assert.InRange(r.yMax, 0f, 708.1f);
    }

    [Fact]
    public void One_hints_words_at_a_time_the_most_urgent_then_the_latest()
    {
        using var f = Board();
        HintLabel[] all = SceneObject.Find("board")!.GetComponentsInChildren<HintLabel>(true);
        HintLabel a = Array.Find(all, l => l.name == "a")!, b = Array.Find(all, l => l.name == "b")!, c = Array.Find(all, l => l.name == "c")!;
        void Expect(HintLabel shown)
        {
            f.Frames(1);
            foreach (HintLabel l in new[] { a, b, c }) Assert.Equal(ReferenceEquals(l, shown), l.showing);
            Assert.Same(shown, f.Get<HintBoard>("board").shown);
        }
        Expect(a);
        b.sceneObject.SetActive(true);
        Expect(b);
        c.sceneObject.SetActive(true);
        Expect(c);
        b.sceneObject.SetActive(false);
        b.sceneObject.SetActive(true);
        Expect(c);
        c.sceneObject.SetActive(false);
        Expect(b);
        b.sceneObject.SetActive(false);
        Expect(a);
    }

    [Theory]
    // words (x, y, w, h), character (x, y, w, h), marker (x, y, w, h), button (x, y, w, h): the move that clears them
    [InlineData(100f, 100f, 200f, 40f, 500f, 300f, 40f, 100f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]        // apart: they stay
    [InlineData(380f, 320f, 200f, 40f, 500f, 300f, 40f, 100f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, -72f)]       // down is the least move
    [InlineData(380f, 350f, 200f, 40f, 500f, 300f, 40f, 100f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 62f)]        // up is
    [InlineData(480f, 330f, 200f, 40f, 500f, 300f, 40f, 100f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 72f, 0f)]        // sideways is
    [InlineData(380f, 320f, 200f, 40f, 500f, 300f, 40f, 100f, 400f, 240f, 96f, 96f, 0f, 0f, 0f, 0f, 0f, 92f)]  // down would cover the marker
    [InlineData(1000f, 5f, 200f, 40f, 1100f, 0f, 40f, 700f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, -112f, 0f)]       // only the left keeps them on the screen
    [InlineData(380f, 320f, 200f, 40f, 500f, 300f, 40f, 100f, 0f, 0f, 0f, 0f, 360f, 230f, 240f, 60f, 0f, 92f)] // down would cover the button
    [InlineData(380f, 320f, 200f, 40f, 500f, 300f, 40f, 100f, 0f, 0f, 0f, 0f, 0f, 0f, 1280f, 720f, 0f, 0f)]   // nowhere clears both: no move
    public void Words_move_off_the_characters_and_the_button_the_least_way_that_keeps_them_on_the_screen(float wx, float wy, float ww, float wh,
        float cx, float cy, float cw, float ch, float mx, float my, float mw, float mh, float bx, float by, float bw, float bh, float dx, float dy)
    {
        Rect[] keep = { new(cx, cy, cw, ch), new(bx, by, bw, bh), new(mx, my, mw, mh) };
        var words = new Rect(wx, wy, ww, wh);
        if (!HintBoard.ClearOf(words, keep, 12f, 1280f, 720f, out Vector2 d)) HintBoard.ClearOf(words, keep.AsSpan(0, 2), 12f, 1280f, 720f, out d);
        Assert.Equal(dx, d.X, 3);
        Assert.Equal(dy, d.Y, 3);
    }

    [Fact]
    public void Words_keep_off_a_button_shown_where_they_would_sit()
    {
        using var f = Board();
        Rect before = ((RectNode)SceneObject.Find("a")!.node).screenRect;
        SceneObject button = SceneObject.Find("board")!.GetComponent<HintBoard>()!.keepClear!; // inactive: found through the board
        button.SetActive(true);
        button.node.position = new Vector3(before.center.X + 100f, before.center.Y, 0f);
        f.Frames(2);
        Rect words = ((RectNode)SceneObject.Find("a")!.node).screenRect, b = ((RectNode)button.node).screenRect;
        bool meet = words.xMax > b.xMin && words.xMin < b.xMax && words.yMax > b.yMin && words.yMin < b.yMax;
        Assert.False(meet, $"words {words} over the button {b}");
    }
}
