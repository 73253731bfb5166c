using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class LightPlayTests
{
    [Fact]
    public void Started_on_the_Light_the_player_solves_it_and_the_companion_reaches_the_pier()
    {
        using var w = LightSolution.Start();
        Assert.Equal(3, GenerateGround.Instance.currentIslandIndex);
        LightSolution.Play(w);
        var section = SceneObject.Find("Light: the beams")!.GetComponent<IslandSection>()!;
        Assert.Equal(section.actions.Length - 1, section.currentAction);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
