using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class ShorePlayTests
{
    [Fact]
    public void Played_with_the_mouse_the_Shore_is_solved_and_play_moves_on()
    {
        using var w = ShoreWorld.Simulated();
        ShoreSolution.Play(w);
        Assert.Equal(1, GenerateGround.Instance.currentIslandIndex);
        Assert.True(SceneObject.Find("Shore pad")!.GetComponent<BoxDestinyTrigger>()!.activated);
        Assert.False(SceneObject.Find("Shore door")!.node.Find("Obstacle")!.sceneObject.activeSelf);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
