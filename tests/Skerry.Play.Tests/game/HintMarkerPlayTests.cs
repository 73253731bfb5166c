/*
 * Plays the islands with hints switched on and checks the hint markers on screen. The first class
 * plays each island's scripted solution at two window widths and, through a callback on each
 * frame, compares the projected screen positions of ring, words, button and characters, collecting
 * faults to report at the end. The second class clicks one marker per island and waits until the
 * player has walked to where that step is done. Both start on an island by storing its level in
 * the settings before the world is built.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// Every island's markers, watched through a whole solved play with hints shown always: each shown hint's ring lies
/// on its target's top, and its words keep off their own marker and arrow, the settings button and both characters.
/// </summary>
public class HintMarkerPlayTests
{
    /// <summary>
    /// Turns the island's name into the saved level the world starts from; a name outside the four
    /// listed falls through to the Summit, as it does in Play, so the two switches must agree.
    /// </summary>
    static ShoreWorld Open(string island, int width)
    {
        var store = new MemorySettingsStore();
        store.SetInt(HintMode.Key, 1);
        int level = island switch { "Shore" => 0, "Steps" => 1, "Falls" => 2, "Light" => 3, _ => SummitSolution.Index };
        store.SetInt(SaveSystemManager.LevelKey, level);
        return ShoreWorld.Simulated(settings: store, width: width, height: 720);
    }

    static void Play(string island, ShoreWorld w)
    {
        switch (island)
        {
            case "Shore": ShoreSolution.Play(w); break;
            case "Steps": StepsSolution.Play(w); break;
            case "Falls": FallsSolution.Play(w); break;
            case "Light": LightSolution.Play(w); break;
            default: SummitSolution.Play(w); break;
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not meet: spans 0 to 10
    /// and 10 to 20 fail on 10 &gt; 10.
    /// </summary>
    static bool Meet(Rect a, Rect b) => a.xMax > b.xMin && a.xMin < b.xMax && a.yMax > b.yMin && a.yMin < b.yMax;

    /// <summary>
    /// Projects the feet and a point 1.2 units above them, and takes a quarter of that screen
    /// height to each side, but at least 8 pixels. A figure 100 pixels tall gets a box 50 wide; one
    /// 20 pixels tall gets 16 instead of 10.
    /// </summary>
    static Rect Body(ShoreWorld w, SceneObject who)
    {
        Vector3 feet = Camera.main!.WorldToScreenPoint(who.node.position), head = Camera.main.WorldToScreenPoint(who.node.position + new Vector3(0f, 1.2f, 0f));
        float half = MathF.Max(MathF.Abs(head.Y - feet.Y) * 0.25f, 8f);
        return Rect.MinMaxRect(feet.X - half, MathF.Min(feet.Y, head.Y), feet.X + half, MathF.Max(feet.Y, head.Y));
    }

    [Theory]
    [InlineData("Shore", 1280)]
    [InlineData("Shore", 1560)]
    [InlineData("Steps", 1280)]
    [InlineData("Steps", 1560)]
    [InlineData("Falls", 1280)]
    [InlineData("Falls", 1560)]
    [InlineData("Light", 1280)]
    [InlineData("Light", 1560)]
    [InlineData("Summit", 1280)]
    [InlineData("Summit", 1560)]
    public void Each_shown_ring_lies_on_its_target_and_its_words_keep_clear(string island, int width)
    {
        using ShoreWorld w = Open(island, width);
        var faults = new List<string>();
        var seen = new HashSet<string>();
        HintBoard[] boards = SceneObject.FindObjectsOfType<HintBoard>();
        RectNode settings = (RectNode)SceneObject.Find("Settings button")!.node;
        // Faults are gathered rather than asserted here, so the play runs to its end and the
        // message can show how many there were.
        w.eachFrame = () =>
        {
            // Searched anew in each call, so boards that become active later in the play are
            // checked too.
            foreach (HintBoard board in SceneObject.FindObjectsOfType<HintBoard>())
            {
                if (board.shown is not { } label || label.target is not { } target || label.follow is not { } follow) continue;
                if (follow.target == null || follow.marker == null) continue;
                string name = label.GetComponentInChildren<Text>()!.text;
                seen.Add(name);
                Rect words = ((RectNode)label.node).screenRect;
                Vector3 at = Camera.main!.WorldToScreenPoint(target.node.position);
                float inset = 120f * 720f / 720f;
                // The target must be in front of the camera and more than 120 pixels from each
                // edge. On a 1280 by 720 screen that is x from 120 to 1160 and y from 120 to 600.
                // Outside it the ring and marker checks are skipped, while the button and
                // character checks still apply.
                bool inside = at.Z > 0f && at.X > inset && at.X < Screen.width - inset && at.Y > inset && at.Y < Screen.height - inset;
                Vector3 ring = follow.marker.position;
                if (inside && Vector2.Distance(new Vector2(ring.X, ring.Y), new Vector2(at.X, at.Y)) > 3f)
                    faults.Add($"frame {w.frame}: '{name}' ring at {ring} off its target at {at}");
                if (inside && Meet(words, board.markerRect)) faults.Add($"frame {w.frame}: '{name}' words {words} over their marker {board.markerRect}");
                if (Meet(words, settings.screenRect)) faults.Add($"frame {w.frame}: '{name}' words {words} over the settings button");
                if (Meet(words, Body(w, Player.Instance!.sceneObject))) faults.Add($"frame {w.frame}: '{name}' words {words} over the child");
                if (PlayerAI.Instance is { } c && Meet(words, Body(w, c.sceneObject))) faults.Add($"frame {w.frame}: '{name}' words {words} over the companion");
            }
        };
        Play(island, w);
        w.eachFrame = null;
        // With no hint seen there would be no faults either, and the test would pass without
        // having checked anything.
        Assert.NotEmpty(seen);
        Assert.True(faults.Count == 0, $"{faults.Count} faults in [{string.Join(" | ", seen)}]; first: {string.Join("\n", faults.Take(8))}");
    }
}

/// <summary>A click on a shown marker walks the child to where its step gets done.</summary>
public class HintMarkerClickPlayTests
{
    static ShoreWorld Open(int level)
    {
        var store = new MemorySettingsStore();
        store.SetInt(HintMode.Key, 1);
        store.SetInt(SaveSystemManager.LevelKey, level);
        return ShoreWorld.Simulated(settings: store);
    }

    [Theory]
    // island, its first pointer, and what shows its step done
    [InlineData(1, "stepsWestPointer indicator", "behind the west box")]
    [InlineData(2, "fallsTurnPointer indicator", "Turning pad")]
    [InlineData(3, "lightPlatePointer indicator", "Light plate")]
    [InlineData(4, "summitCirclePointer indicator", "Player in the circle")]
    public void A_click_on_the_marker_walks_the_child_to_where_the_step_is_done(int level, string pointer, string done)
    {
        using ShoreWorld w = Open(level);
        FollowAround marker = SceneObject.Find(pointer)!.GetComponent<FollowAround>()!;
        // The ring's position means something only once target, marker and a showing label are all
        // there.
        w.RunUntil(() => marker.target != null && marker.marker != null && marker.GetComponentInChildren<HintLabel>() is { showing: true }, 10f, "the pointer shown");
        w.Frames(2);
        Vector3 ring = marker.marker!.position;
        Assert.True(ring.X > 0f && ring.Y > 0f && ring.X < Screen.width && ring.Y < Screen.height, $"ring off the screen at {ring}");
        w.input.mousePosition = new Vector2(ring.X, ring.Y);
        // Press and release each get a frame of their own, so the game can see the button go down
        // and come up.
        w.input.PressMouse(0);
        w.Frames(1);
        w.input.ReleaseMouse(0);
        w.Frames(1);
        Player p = Player.Instance!;
        Assert.True(p.myAgent!.hasPath, "the click on the marker started no walk");
        if (done == "behind the west box")
        {
            // This step is judged by distance instead of a Conditional: once the path is gone or
            // under 0.05 remains, the player must be within 0.8, measured flat, of the place the
            // box gives for pushing it.
            MovingBox box = StepsSolution.Box("West box");
            w.RunUntil(() => !p.myAgent.hasPath || p.myAgent.remainingDistance < 0.05f, 20f, "the walk ends");
            float off = Utils.GetFlatDist(p.node.position, box.GetPositionToBe(p.node)).Length();
            Assert.True(off < 0.8f, $"the child stopped {off} from the box's pushing side");
        }
        else w.RunUntil(() => SceneObject.Find(done)!.GetComponent<Conditional>()!.IsTrue(), 20f, done + " on");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
