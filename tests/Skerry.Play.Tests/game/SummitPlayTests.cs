using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class SummitPlayTests
{
    static SceneObject Part(string name) => SceneObject.Find("Summit")!.node.Find(name)!.sceneObject;

    [Fact]
    public void Started_on_the_Summit_both_grow_up_in_the_circle_ride_to_the_peak_and_the_end_screen_shows()
    {
        var settings = new MemorySettingsStore();
        using var w = SummitSolution.Start(settings: settings);
        Player player = Player.Instance!;
        PlayerAI companion = PlayerAI.Instance!;
        Assert.Equal("Summit", GenerateGround.Instance!.GetCurrentIsland()!.name);
        Assert.Equal(SummitSolution.Index, GenerateGround.Instance!.currentIslandIndex);
        Assert.Equal(("child", "child"), (Body(player), Body(companion)));
        Assert.False(Part("Upper").activeSelf);
        // The Summit's own dusk, blue above.
        w.Seconds(5f);
        Assert.True(RenderSettings.ambientSkyColor.b > RenderSettings.ambientSkyColor.r);

        SummitSolution.Sit(w);
        // Grown: the adult and the elder bodies, walking at the adult's pace.
        Assert.Equal(("adult", "adult"), (Body(player), Body(companion)));
        Assert.Equal((4.2f, 20f), (player.myAgent!.speed, player.myAgent.acceleration));
        Assert.Equal((4.2f, 4.2f, 20f), (companion.speed, companion.myAgent!.speed, companion.myAgent.acceleration));
        // The dawn: the sky's ambient light has turned warm.
        Color sky = RenderSettings.ambientSkyColor;
        Assert.True(sky.r > 0.8f && sky.r > sky.b + 0.1f, $"sky {sky}");
        // The companion has left the circle and stopped meditating; the player still sits in it.
        Assert.False(companion.forceMeditate);
        Assert.True(player.forceMeditate);
        // The bodies shown are the ones animated: the grown player sits on, the old companion has stood up.
        Assert.Equal(AnimationState.Meditating, player.adultObject!.GetComponent<AnimPlayer>()!.CurrentState);
        Assert.True(player.adultObject.GetComponent<Animator>()!.GetBool("Meditation"));
        Assert.False(companion.adultObject!.GetComponent<Animator>()!.GetBool("Meditation"));

        // Half-way up the lift moves over to the peak's part, which shows as the lower part hides, in the same step.
        var lift = SceneObject.Find("Summit lift")!.GetComponent<Activable>()!;
        float handedOverAt = -1f;
        bool bothShown = false;
        SummitSolution.Ride(w, () =>
        {
            bool upper = Part("Upper").activeSelf, lower = Part("Lower").activeSelf;
            bothShown |= upper && lower;
            if (handedOverAt < 0f && upper) handedOverAt = lift.node.localPosition.Y;
        });
        Assert.False(bothShown);
        Assert.False(Part("Lower").activeSelf);
        Assert.Same(Part("Upper").node, lift.node.parent);
        Assert.InRange(handedOverAt, 11.7f * 0.3f, 11.7f * 0.7f);
        // Both rode up: their roots are back under the characters' parent, on the peak.
        Assert.Same(SceneObject.Find("Characters")!.node, player.node.parent!.parent);
        Assert.True(player.node.position.Y > SummitSolution.At("Summit").Y + 11.9f);
        Assert.True(companion.node.position.Y > SummitSolution.At("Summit").Y + 11.9f);

        Assert.Equal(0, settings.GetInt("Finished", 0));
        SummitSolution.ToTheEdge(w);
        Assert.Equal(1, settings.GetInt("Finished", 0));
        w.RunUntil(() => Utils.GetFlatDist(companion.node.position, SummitSolution.At("Peak spot")).Length() < 0.6f, 15f, "the companion at the edge");
        Assert.Empty(w.log.Texts(LogLevel.Error));
        Assert.Empty(w.log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void From_the_title_at_the_Summit_the_end_screen_leads_back_to_the_title_where_the_finished_mark_shows()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SaveSystemManager.LevelKey, SummitSolution.Index);
        using var w = ShoreWorld.FromTitle(settings);
        w.Frames(2);
        Assert.Null(SceneObject.Find("Finished mark"));
        w.input.mousePosition = ((RectNode)SceneObject.Find("Play")!.node).screenRect.center;
        w.input.PressMouse(0);
        w.Frames(1);
        w.input.ReleaseMouse(0);
        w.RunUntil(() => SceneManager.GetActiveScene().name == "game" && Player.Instance is { } p && p.isActiveAndEnabled
            && Utils.GetFlatDist(PlayerAI.Instance!.node.position, SummitSolution.At("Circle seat")).Length() > 0.1f, 60f, "the game at the Summit");
        Assert.Equal(SummitSolution.Index, GenerateGround.Instance!.currentIslandIndex);

        SummitSolution.Play(w);
        Assert.Equal(1, settings.GetInt("Finished", 0));
        // A click before the wait is over does nothing.
        w.input.mousePosition = new Vector2(640, 360);
        w.input.PressMouse(0);
        w.Frames(1);
        w.input.ReleaseMouse(0);
        w.Seconds(1f);
        Assert.Equal("game", SceneManager.GetActiveScene().name);
        // The prompt shows when a press will be taken, in the device's words; Enter then works like a click, and the
        // Enter held through the switch does not press the title's Play.
        SceneObject prompt = SceneObject.Find("End screen")!.GetComponent<OnClickFinish>()!.prompt!;
        Assert.False(prompt.activeInHierarchy);
        w.Seconds(OnClickFinish.Wait);
        Assert.True(prompt.activeInHierarchy);
        Assert.Equal("Click to return to the title", prompt.GetComponent<Text>()!.text);
        w.input.PressKey(Key.Enter);
        w.RunUntil(() => SceneManager.GetActiveScene().name == "menu" && SceneObject.Find("Play") != null, 30f, "back at the title");
        w.Seconds(1f);
        w.input.ReleaseKey(Key.Enter);
        w.Seconds(1f);
        Assert.Equal("menu", SceneManager.GetActiveScene().name);
        Assert.False(SceneLoading.Live is { isLoading: true }, "the held Enter pressed the title's Play");
        Assert.NotNull(SceneObject.Find("Finished mark"));
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    static string Body(Entity e) => (e.childObject!.activeSelf ? "child" : "") + (e.adultObject!.activeSelf ? "adult" : "");
}

public class SummitArrivalPlayTests
{
    [Fact]
    public void With_the_Light_done_the_Summit_shows_and_the_companion_walks_over_the_pier_to_the_circle()
    {
        using var w = LightSolution.Start();
        LightSolution.Play(w);
        w.RunUntil(() => GenerateGround.Instance!.currentIslandIndex == SummitSolution.Index, 10f, "the Summit current");
        Assert.NotNull(SceneObject.Find("Summit"));
        PlayerAI companion = PlayerAI.Instance!;
        w.RunUntil(() => companion.forceMeditate
            && Utils.GetFlatDist(companion.node.position, SummitSolution.At("Circle seat")).Length() < 0.5f, 40f, "the companion sits in the circle");
        // The player can follow over the pier and the walkway.
        SummitSolution.Arrive(w);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
