using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class MenuPlayTests
{
    [Theory]
    [InlineData("click")]
    [InlineData("space")]
    [InlineData("touch")]
    public void The_menu_waits_for_a_press_then_starts_the_game(string how)
    {
        ComponentTypes.Register(typeof(Conditional).Assembly);
        World.Current?.Dispose();
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { logSinks = new ILogSink[] { log }, deterministic = true });
        var input = new InputSimulator();
        Input.source = input;
        Assert.NotNull(SceneManager.LoadScene(0));
        for (int i = 0; i < 30; i++) world.Tick(1f / 60f);
        Assert.Equal("menu", SceneManager.GetActiveScene().name);
        input.mousePosition = new Vector2(640, 360);
        if (how == "click") input.PressMouse(0);
        else if (how == "space") input.PressKey(Key.Space);
        else input.PressFinger(0, new Vector2(640, 360));
        for (int i = 0; i < 3; i++) world.Tick(1f / 60f);
        Assert.Equal("game", SceneManager.GetActiveScene().name);
        Assert.NotNull(Player.Instance);
        Assert.Empty(log.Texts(LogLevel.Error));
    }
}
