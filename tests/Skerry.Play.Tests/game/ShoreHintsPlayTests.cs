using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The Shore's hints and moods in the real game scene, in the mouse and the touch build.</summary>
public class ShoreHintsPlayTests
{
    static SceneNode Hint(string name) => SceneObject.Find("Shore hints")!.node.Find(name)
        ?? throw new InvalidOperationException($"no hint node {name}");

    static bool Shown(string path) => Hint(path).sceneObject.activeInHierarchy;

    /// <summary>An arrow at the screen's edge, faded more than half in (it fades rather than pops in and out).</summary>
    static bool Edge(string path) => Shown(path) && Hint(path + "/Arrow").sceneObject.GetComponent<Image>()!.color.a > 0.5f;

    /// <summary>Shown, and its picture or words drawn in this build.</summary>
    static bool Drawn(string path) => Shown(path) && Hint(path).sceneObject.GetComponent<Graphic>() is { isActiveAndEnabled: true };

    /// <summary>Every graphic kept for one build and shown now is drawn only in that build, wherever it sits among the hints.</summary>
    static void OnlyThisBuildsGraphics(bool touch)
    {
        foreach (BuildOnly only in SceneObject.Find("Shore hints")!.GetComponentsInChildren<BuildOnly>())
            foreach (Graphic g in only.sceneObject.GetComponentsInChildren<Graphic>(true))
                Assert.True(g.enabled == (only.touchBuild == touch), $"{g.sceneObject.name} under {only.sceneObject.name}");
    }

    static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;

    /// <summary>Drags across the upper screen until the camera has turned about half a turn; the degrees turned at the end.</summary>
    static float TurnHalfWay(GameScene g, TutoSwipe swipe, List<float> turnedWhileWaiting)
    {
        float start = Heading(Camera.main!.node.forward);
        for (int i = 0; i < 60 && !swipe.IsTrue(); i++)
        {
            float turned = MathF.Abs(Mathf.DeltaAngle(start, Heading(Camera.main.node.forward)));
            turnedWhileWaiting.Add(turned);
            Drag(g, new Vector2(400, 500), new Vector2(60, 0));
        }
        return MathF.Abs(Mathf.DeltaAngle(start, Heading(Camera.main.node.forward)));
    }

    /// <summary>A short drag with the mouse, or with a finger in the touch build.</summary>
    static void Drag(GameScene g, Vector2 from, Vector2 by)
    {
        if (Application.platform != RuntimePlatform.TouchDevice)
        {
            g.Click(from, 10, by);
            return;
        }
        g.input.PressFinger(0, from);
        g.Frames(1);
        for (int i = 1; i <= 9; i++)
        {
            g.input.MoveFinger(0, from + by * (i / 9f));
            g.Frames(1);
        }
        g.input.ReleaseFinger(0);
        g.Frames(1);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.TouchDevice)]
    public void The_swipe_hint_shows_until_half_a_turn_then_the_tap_hint_sits_between_the_lanterns_until_the_player_passes(RuntimePlatform platform)
    {
        using var g = new GameScene(platform);
        bool touch = platform == RuntimePlatform.TouchDevice;
        Assert.True(Shown("Swipe hint"));
        Assert.False(Shown("Tap hint/On screen") || Edge("Tap hint at the edge"));
        // The mouse build says what to do with the mouse; the touch build shows the finger.
        Assert.Equal(!touch, Drawn("Swipe hint/Text"));
        Assert.Equal(touch, Drawn("Swipe hint/Text (touch)"));
        Assert.Equal(touch, Drawn("Swipe hint/Gesture/Finger/Picture"));
        // The touch build shows the stick until it has been tried: the companion waits for that.
        Assert.Equal(touch, Shown("Stick hint"));
        if (touch)
        {
            g.input.PressFinger(1, new Vector2(180, 120));
            g.Frames(1);
            g.input.MoveFinger(1, new Vector2(180, 150));
            g.Frames(3);
            g.input.ReleaseFinger(1);
            g.Frames(2);
            Assert.False(Shown("Stick hint"));
        }

        var swipe = SceneObject.Find("Shore lessons")!.GetComponent<TutoSwipe>()!;
        var turns = new List<float>();
        float turned = TurnHalfWay(g, swipe, turns);
        Assert.True(swipe.IsTrue(), $"turned {turned} degrees");
        Assert.True(turned > 150f, $"true after {turned} degrees");
        Assert.All(turns, t => Assert.True(t < 170f, $"still waiting at {t} degrees"));
        g.Seconds(1.5f);
        Assert.False(Shown("Swipe hint"));

        // The tap hint: on the gateway while it is on the screen (an arrow at the edge otherwise); the lanterns glow.
        Assert.True(Shown("Tap hint/On screen") ^ Edge("Tap hint at the edge"));
        Assert.NotNull(SceneObject.Find("Glow A"));
        Assert.Equal(!touch, Drawn("Tap hint/On screen/Words/Text backing/Text") || Edge("Tap hint at the edge"));
        OnlyThisBuildsGraphics(touch);
        if (Shown("Tap hint/On screen"))
        {
            Vector2 at = g.ScreenOf(SceneObject.Find("Gateway mark")!.node.position);
            Vector3 marker = Hint("Tap hint").position;
            Assert.True(Vector2.Distance(at, new Vector2(marker.X, marker.Y)) < 1f);
        }

        // Passing between the posts takes the hint and the glow away.
        g.player.myAgent!.Warp(SceneObject.Find("Gateway")!.node.position);
        g.Frames(3);
        Assert.Null(SceneObject.Find("Glow A"));
        Assert.False(Shown("Tap hint/On screen"));
        Assert.False(Edge("Tap hint at the edge"));
        Assert.Empty(g.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_player_who_does_not_turn_the_camera_gets_the_tap_hint_all_the_same_some_seconds_in()
    {
        using var g = new GameScene();
        g.Seconds(10f);
        Assert.False(Shown("Tap hint/On screen") || Edge("Tap hint at the edge"));
        g.Seconds(6f);
        Assert.True(Shown("Tap hint/On screen"));
        Assert.True(Shown("Swipe hint"));
    }

    [Fact]
    public void After_the_companions_push_the_hold_hint_shows_and_the_indicator_points_at_the_pad_in_plain_view_then_the_door_is_shown()
    {
        using var w = ShoreWorld.Simulated();
        var pushed = SceneObject.Find("Companion's push shown")!.GetComponent<SimpleTrigger>()!;
        var pointer = SceneObject.Find("Pad indicator")!.GetComponent<FollowAround>()!;
        var pad = SceneObject.Find("Shore pad")!.GetComponent<BoxDestinyTrigger>()!;
        // The player has done as the swipe hint says: the view looks back south, away from the pad.
        var swipe = SceneObject.Find("Shore lessons")!.GetComponent<TutoSwipe>()!;
        for (int i = 0; i < 60 && !swipe.IsTrue(); i++)
        {
            w.input.mousePosition = new Vector2(400, 500);
            w.input.PressMouse(0);
            for (int k = 1; k <= 10; k++)
            {
                w.Frames(1);
                w.input.mousePosition = new Vector2(400 + 6 * k, 500);
            }
            w.input.ReleaseMouse(0);
            w.Frames(1);
        }
        Assert.True(swipe.IsTrue());
        w.RunUntil(() => PlayerAI.Instance!.state == AIStates.Following, 6f, "the companion follows");
        ShoreSolution.WalkTo(w, ShoreSolution.At("Gateway"), 10f, "the player at the gateway");
        w.RunUntil(() => pushed.IsTrue(), 40f, "the companion's box at its goal");
        Assert.True(Shown("Hold hint"));
        Assert.True(Drawn("Hold words/Text backing/Text"));
        Assert.False(Drawn("Hold words/Text (touch) backing/Text (touch)"));
        Assert.False(Drawn("Hold words/Text (touch) backing"));
        OnlyThisBuildsGraphics(touch: false);
        Assert.Null(pointer.target);

        // Some seconds later the indicator points at the pad, which the player sees with nothing in front of it.
        w.Seconds(5f);
        Assert.Null(pointer.target);
        w.RunUntil(() => pointer.target != null, 2f, "the indicator on the pad");
        Assert.Same(SceneObject.Find("Pad mark"), pointer.target);
        w.Frames(1);
        Assert.True(Shown("Pad indicator/On screen"), "the pad is on the screen");
        Camera cam = Camera.main!;
        Vector3 padAt = pad.node.position;
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(cam.WorldToScreenPoint(padAt)), out RaycastHit hit, 2000f, Player.Instance!.clickables));
        Assert.True(Vector3.Distance(hit.point, padAt) < 0.6f, $"the ray to the pad stops at {hit.collider?.name}");

        // The box on the pad takes the hold hint and the indicator down and turns the camera to the door for a moment.
        w.RunUntil(() => Player.Instance!.hasControl, 30f, "control back");
        var box = SceneObject.Find("Shore box")!.GetComponentInChildren<MovingBox>()!;
        ShoreSolution.WalkTo(w, new Vector3(-5.5f, 0f, 4.5f), 15f, "the player near the box");
        w.input.mousePosition = w.ScreenOf(box.node.position);
        w.input.PressMouse(0);
        w.RunUntil(() => pad.activated, 15f, "the box on the pad");
        w.input.ReleaseMouse(0);
        w.Frames(1);
        Assert.Null(pointer.target);
        Assert.False(Shown("Hold hint/On screen") || Edge("Hold hint/Off screen"));
        Assert.False(Shown("Hold words"));
        // The door is shown once the button has been up for half a second, not while the player's hand is on the world.
        Assert.Null(SceneObject.Find("Door shot"));
        w.Seconds(0.6f);
        Assert.True(SceneObject.Find("Door shot")!.GetComponent<VirtualCamera>()!.isLive);
        w.Seconds(3.2f);
        Assert.Null(SceneObject.Find("Door shot"));
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_spot_before_the_door_glows_while_the_companion_waits_up_there_and_goes_out_when_the_player_stands_on_it()
    {
        using var w = ShoreWorld.Simulated();
        var up = SceneObject.Find("Companion up by the door")!.GetComponent<SimpleTrigger>()!;
        var spot = SceneObject.Find("Door spot")!.GetComponent<Trigger>()!;
        Assert.Null(SceneObject.Find("Spot glow"));
        w.RunUntil(() => PlayerAI.Instance!.state == AIStates.Following, 6f, "the companion follows");
        ShoreSolution.WalkTo(w, ShoreSolution.At("Gateway"), 10f, "the player at the gateway");
        w.RunUntil(() => up.IsTrue(), 60f, "the companion up by the door");
        Assert.NotNull(SceneObject.Find("Spot glow"));
        w.RunUntil(() => Player.Instance!.hasControl, 10f, "control back");
        ShoreSolution.WalkTo(w, new Vector3(11f, 3f, 5.2f), 25f, "the player on the shelf near the door");
        w.Click(ShoreSolution.At("Door spot"));
        w.RunUntil(() => spot.IsTrue(), 10f, "the player on the spot");
        Assert.Null(SceneObject.Find("Spot glow"));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    public void The_atmosphere_starts_on_the_palette_of_the_island_play_starts_on(int? stored, int island)
    {
        var store = new MemorySettingsStore();
        if (stored is int s) store.SetInt(SaveSystemManager.LevelKey, s);
        using var g = new GameScene(settings: store, framesFirst: 1);
        Assert.Equal(island, GenerateGround.Instance!.currentIslandIndex);
        var zones = SceneObject.FindObjectOfType<ZoneLerp>()!;
        Assert.Equal(zones.backgroundPalette[island], Camera.main!.backgroundColor);
        Assert.Equal(zones.lightPalette[island].skyColor, RenderSettings.ambientSkyColor);
        Assert.Equal(zones.lightPalette[island].groundColor, SceneObject.Find("Look")!.GetComponent<SceneLighting>()!.ambientGroundColor);
        Color haze = SceneObject.Find("Haze")!.GetComponent<MeshRenderer>()!.material!.GetColor("_Color");
        Assert.Equal(zones.fogPalette[island].verticalFog, haze);
        // And it stays there: the island's own zone blends to what is already shown.
        g.Seconds(6f);
        Assert.Equal(zones.backgroundPalette[island], Camera.main.backgroundColor);
    }

    [Fact]
    public void Reaching_the_Steps_blends_its_palette_in_over_the_zones_time()
    {
        using var g = new GameScene();
        var zones = SceneObject.FindObjectOfType<ZoneLerp>()!;
        Color shore = zones.backgroundPalette[0], stepsColor = zones.backgroundPalette[1];
        Assert.Equal(shore, Camera.main!.backgroundColor);
        // Play moves on to the Steps (as the Shore's end does) and the player arrives there.
        Island steps = GenerateGround.Instance!.GetNextIsland()!;
        steps.sceneObject.SetActive(true);
        g.Frames(2);
        g.player.myAgent!.Warp(steps.node.Find("Start 1")!.position);
        g.Frames(2);
        g.Seconds(2.5f);
        Color mid = Camera.main.backgroundColor;
        Assert.True(mid != shore && mid != stepsColor, $"half way: {mid}");
        g.Seconds(3f);
        Assert.Equal(stepsColor, Camera.main.backgroundColor);
    }
}
