/*
 * Steps through the Shore and the first-play prompt and checks the guidance a player sees:
 * pointers, hint words, the red cross and the words to begin. The pointer tests warp the player
 * from place to place and read a FollowAround's target, where null means that it points at
 * nothing. They switch the pad on directly, while the test of the pad itself has the box pushed
 * there. Tests of play run in a GameScene; those of the prompt build a World themselves, load
 * scene 3 and arm TapToBegin by hand.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>What the Shore shows beyond its first lessons: the way on after the pad, a tap out of reach, the prompt's words.</summary>
public class ShoreGuidancePlayTests
{
    static FollowAround Pointer(string name) => SceneObject.Find(name)!.GetComponent<FollowAround>()!;

    /// <summary>
    /// Puts the player at a spot without walking, so the places between are not visited, then runs
    /// three frames for the scene to take notice of the new position.
    /// </summary>
    static void Warp(GameScene g, Vector3 to)
    {
        g.player.myAgent!.Warp(to);
        g.Frames(3);
    }

    [Fact]
    public void Once_the_box_is_on_the_pad_the_pointers_lead_up_the_ramp_to_the_spot_before_the_door_and_through_it()
    {
        using var g = new GameScene();
        FollowAround ramp = Pointer("Ramp indicator"), spot = Pointer("Spot indicator"), door = Pointer("Door indicator");
        var board = SceneObject.Find("Shore hints")!.GetComponent<HintBoard>()!;
        // Switches the pad on without pushing a box there, which starts the wait for the ramp's
        // pointer.
        SceneObject.Find("Shore pad")!.GetComponent<BoxDestinyTrigger>()!.SetConditional(true);
        g.Seconds(3f);
        // The pointer comes between 3 and 4 seconds after the pad: still absent here, set by the
        // end of the next second.
        Assert.Null(ramp.target);
        g.Seconds(1f);
        Assert.Same(SceneObject.Find("Ramp mark"), ramp.target);
        Assert.Null(spot.target);
        // One more frame lets the hint board follow the target that was just set.
        g.Frames(1);
        // The words are checked only while the pointer's on-screen part is active; otherwise the
        // target checked above is the only proof.
        if (SceneObject.Find("Ramp indicator")!.node.Find("On screen")!.sceneObject.activeInHierarchy)
            Assert.Equal("Walk up the ramp", board.shown!.GetComponentInChildren<Text>()!.text);

        // Up on the shelf: the ramp's pointer goes, the spot's comes.
        Warp(g, new Vector3(10.5f, 3f, 2f));
        // The old pointer goes within the three frames of the warp, while the next one takes up to
        // a second to come.
        Assert.Null(ramp.target);
        g.Seconds(1f);
        Assert.Same(SceneObject.Find("Spot mark"), spot.target);
        Assert.Null(door.target);

        // On the spot: the door's pointer, some seconds later, until the player is through.
        Warp(g, ShoreSolution.At("Door spot"));
        Assert.Null(spot.target);
        g.Seconds(3f);
        Assert.Same(SceneObject.Find("Door mark"), door.target);
        Warp(g, ShoreSolution.At("Past the door"));
        Assert.Null(door.target);
        Assert.Empty(g.log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.TouchDevice)]
    public void The_Shore_shows_one_hints_words_at_a_time_on_the_screen_and_off_the_child(RuntimePlatform platform)
    {
        using var g = new GameScene(platform);
        // Passing true takes in labels on inactive objects too, so a hint that comes up later is
        // already in the array.
        HintLabel[] labels = SceneObject.Find("Shore hints")!.GetComponentsInChildren<HintLabel>(true);
        // Past the tap hint's time, the camera hint still up: two hints, one set of words.
        for (int second = 0; second < 18; second++)
        {
            g.Seconds(1f);
            HintLabel[] showing = Array.FindAll(labels, l => l.showing);
            // Exactly one: no words at all fail as well as two sets. It also makes the showing[0]
            // below valid.
            Assert.True(showing.Length == 1, $"at {second + 1} s: {string.Join(", ", Array.ConvertAll(showing, l => l.name))}");
            Rect r = ((RectNode)showing[0].node).screenRect;
            Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= 1280f && r.yMax <= 720f, $"{showing[0].name} at {r}");
            // The head is taken 1.2 above the feet. With the midpoint, these three points stand
            // for the child; the rest of the outline is not tested.
            Vector2 feet = g.ScreenOf(g.player.node.position), head = g.ScreenOf(g.player.node.position + new Vector3(0f, 1.2f, 0f));
            Vector2 middle = (feet + head) * 0.5f;
            Assert.False(r.Contains(feet) || r.Contains(head) || r.Contains(middle), $"{showing[0].name} at {r} covers the child at {feet}..{head}");
        }
        Assert.True(SceneObject.Find("Swipe hint")!.activeInHierarchy);
        Assert.Equal("Words", Array.Find(labels, l => l.showing)!.name);
    }

    [Fact]
    public void A_spot_reached_before_the_pad_is_not_pointed_at_again()
    {
        using var g = new GameScene();
        Warp(g, new Vector3(10.5f, 3f, 2f));
        // The spot is visited while the pad is still off, and that visit has to count once the pad
        // comes on.
        Warp(g, ShoreSolution.At("Door spot"));
        g.Seconds(1f);
        Assert.Null(Pointer("Spot indicator").target);
        SceneObject.Find("Shore pad")!.GetComponent<BoxDestinyTrigger>()!.SetConditional(true);
        // Covers the 3 to 4 seconds that a first pointer takes after the pad. The spot is skipped
        // and the door's pointer comes directly.
        g.Seconds(4f);
        Assert.Null(Pointer("Spot indicator").target);
        Assert.Same(SceneObject.Find("Door mark"), Pointer("Door indicator").target);
    }

    [Fact]
    public void A_click_on_a_spot_no_path_reaches_shows_a_red_cross_there_that_shakes_and_goes()
    {
        using var g = new GameScene();
        g.Seconds(1f);
        var marker = SceneObject.Find("Cannot go there")!.GetComponent<CantGoMarker>()!;
        SceneNode cross = SceneObject.Find("Cannot go there")!.node.Find("Cross")!;

        // The top of a rock: out of reach.
        var rockTop = new Vector3(6.5f, 1.8f, -7f);
        g.Click(g.ScreenOf(rockTop));
        // The count shows that the click was taken as out of reach; the message tells what was
        // hit, in case it was not the rock.
        Assert.True(1 == g.player.unreachableTaps, $"hit {g.player.LastHit.collider?.name} at {g.player.LastHit.point}");
        Assert.True(marker.showing);
        Assert.True(cross.sceneObject.activeInHierarchy);
        var xs = new List<float>();
        // Twenty frames are a third of a second. The spot is projected anew in each, so the check
        // holds even if the view moves: the cross keeps its height to within half a pixel and may
        // stray up to 9.5 sideways.
        for (int i = 0; i < 20; i++)
        {
            Vector2 at = g.ScreenOf(rockTop);
            Vector3 p = cross.position;
            Assert.True(MathF.Abs(p.Y - at.Y) < 0.5f && MathF.Abs(p.X - at.X) <= 9.5f, $"cross at {p}, the spot at {at}");
            xs.Add(p.X);
            g.Frames(1);
        }
        // A cross at rest would pass the bounds above too. A spread of more than 4 pixels, out of
        // the 19 they allow, proves that it moves.
        Assert.True(xs.Max() - xs.Min() > 4f, "the cross shakes");
        g.Seconds(1f);
        Assert.False(marker.showing);
        Assert.False(cross.sceneObject.activeInHierarchy);

        // A click on the sea beyond the island meets nothing: its cross is where the screen was clicked.
        var sea = new Vector2(30f, 30f);
        g.Click(sea);
        Assert.Null(g.player.LastHit.collider);
        // The count runs on from the tap on the rock, so this second miss makes 2.
        Assert.Equal(2, g.player.unreachableTaps);
        Assert.True(marker.showing);
        Assert.True(Vector2.Distance(sea, new Vector2(cross.position.X, cross.position.Y)) <= 9.5f);
        // Lets the cross over the sea run out, so that one showing after the next click could only
        // be new.
        g.Seconds(1.2f);

        // A spot the child can walk to shows no cross.
        g.Click(g.ScreenOf(g.player.node.position + new Vector3(1.5f, 0f, 0f)));
        Assert.Equal(2, g.player.unreachableTaps);
        Assert.False(marker.showing);
    }

    [Fact]
    public void The_Shores_pad_stays_on_when_its_box_leaves_it_again_so_the_door_stays_open()
    {
        using var g = new GameScene();
        var pad = SceneObject.Find("Shore pad")!.GetComponent<BoxDestinyTrigger>()!;
        var box = SceneObject.Find("Shore box")!.GetComponentInChildren<MovingBox>()!;
        // Checked first, as the rest of the test rests on this setting of the pad.
        Assert.False(pad.deactivable);
        Warp(g, new Vector3(-11f, 0f, 7f));
        g.input.mousePosition = g.ScreenOf(box.node.position);
        g.input.PressMouse(0);
        // Holds the button on the box for up to 900 frames, 15 seconds at 60 a second. Running out
        // of frames ends the loop as well, hence the check of the pad after it.
        for (int i = 0; i < 900 && !pad.activated; i++)
        {
            // The box moves as it is pushed, so the pointer is put back on it before the next
            // frame.
            g.input.mousePosition = g.ScreenOf(box.node.position);
            g.Frames(1);
        }
        g.input.ReleaseMouse(0);
        Assert.True(pad.activated, "the box on the pad");
        g.Seconds(2f);

        // However it leaves the pad afterwards (walked into with the stick, as the touch build does), the pad stays on.
        box.node.position = pad.node.position + new Vector3(2.5f, 0.9f, 0f);
        g.Seconds(1f);
        // Proves that the box, set down 2.5 to the side, is still beyond the pad's own minDistance
        // after a second. Had it come back, the next check would pass without showing anything.
        Assert.True(Utils.GetFlatDist(pad.node.position, box.node.position).Length() > pad.minDistance, $"the box off the pad, at {box.node.position}");
        Assert.True(pad.activated, $"the pad, its box at {box.node.position}");
        Assert.True(pad.IsTrue());
        Assert.Empty(g.log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, "Click to begin")]
    [InlineData(RuntimePlatform.TouchDevice, "Tap to begin")]
    public void The_first_plays_prompt_says_click_with_the_mouse_and_tap_on_a_touch_screen(RuntimePlatform platform, string words)
    {
        // No GameScene does the setup here: the component types are registered and any world left
        // over is disposed before a new one is made for the platform under test.
        ComponentTypes.Register(typeof(Conditional).Assembly);
        World.Current?.Dispose();
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions
        {
            screenWidth = 1280, screenHeight = 720, platform = platform, logSinks = new ILogSink[] { log }, deterministic = true,
        });
        Input.source = new InputSimulator();
        Assert.NotNull(SceneManager.LoadScene(3));
        // One tick runs the loaded scene before the prompt is armed, and another lets the arming
        // take effect before the texts are read.
        world.Tick(1f / 60f);
        SceneObject.FindObjectOfType<TapToBegin>()!.Arm();
        world.Tick(1f / 60f);
        SceneObject prompt = SceneObject.Find("Tap to begin")!;
        var drawn = new List<string>();
        // Texts that are inactive or disabled are left out, so only words the player can see are
        // judged.
        foreach (Text t in prompt.GetComponentsInChildren<Text>())
            if (t.isActiveAndEnabled) drawn.Add(t.text);
        // The main line has to be the first text drawn, so the order of the prompt's children
        // matters.
        Assert.Equal(words, drawn[0]);
        Assert.DoesNotContain(platform == RuntimePlatform.Desktop ? "Tap to begin" : "Click to begin", drawn);
        // Checked both ways: the line about Space must be there on the desktop and must be missing
        // on a touch screen.
        Assert.Equal(platform == RuntimePlatform.Desktop, drawn.Contains("or press Space"));
    }

    [Fact]
    public void Started_on_its_own_the_first_plays_prompt_leads_to_the_game()
    {
        ComponentTypes.Register(typeof(Conditional).Assembly);
        World.Current?.Dispose();
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { screenWidth = 1280, screenHeight = 720, logSinks = new ILogSink[] { log }, deterministic = true });
        var input = new InputSimulator();
        Input.source = input;
        Assert.NotNull(SceneManager.LoadScene(3));
        world.Tick(1f / 60f);
        SceneObject.FindObjectOfType<TapToBegin>()!.Arm();
        world.Tick(1f / 60f);
        // Space is pressed only after the prompt has been armed and has had a tick.
        input.PressKey(Key.Space);
        // Ten ticks, a sixth of a second, are the limit for reaching the game, the scene with
        // build index 2.
        for (int i = 0; i < 10; i++) world.Tick(1f / 60f);
        // No loader came with it (the menu scene brings one): before, the prompt was a dead end.
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
    }
}
