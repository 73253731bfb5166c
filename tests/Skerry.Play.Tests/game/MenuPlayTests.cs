/*
 * Covers leaving the menu scene. With a loader, a press of any of four kinds starts a switch that
 * passes through the quality-check scene; without one, the press loads the game directly.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class MenuPlayTests
{
    [Theory]
    [InlineData("click")]
    [InlineData("space")]
    [InlineData("enter")]
    [InlineData("touch")]
    public void The_menu_waits_for_a_press_then_starts_the_switch_to_play(string how)
    {
        using var w = new FlowWorld();
        w.Frames(30);
        Assert.Equal("menu", w.scene);
        Assert.False(w.loader.isLoading);
        w.input.mousePosition = new Vector2(640, 360);
        if (how == "click") w.input.PressMouse(0);
        else if (how == "space") w.input.PressKey(Key.Space);
        else if (how == "enter") w.input.PressKey(Key.Enter);
        else w.input.PressFinger(0, new Vector2(640, 360));
        w.Frames(3);
        Assert.True(w.loader.isLoading);
        // The prompt is off as soon as loading starts, before the scene has changed.
        Assert.False(SceneObject.FindObjectOfType<StartPrompt>()!.enabled);
        w.RunUntil(() => w.scene == "quality", 4f, "the quality-check scene");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Without_a_loader_the_title_loads_the_game_at_once()
    {
        using var w = new FlowWorld();
        SceneObject.Destroy(w.loader.sceneObject);
        // Lets the destroyed loader go, so that Live is null before the press.
        w.Frames(1);
        Assert.Null(SceneLoading.Live);
        w.PressSpace();
        // Checked with no wait: the quality scene is skipped.
        Assert.Equal("game", w.scene);
    }
}
