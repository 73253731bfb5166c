using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class FallsPlayTests
{
    [Fact]
    public void Started_on_the_Falls_the_player_solves_them_and_the_companion_reaches_the_lookout()
    {
        using var w = FallsSolution.Start();
        Assert.Equal(2, GenerateGround.Instance.currentIslandIndex);
        FallsSolution.Play(w);
        var gate = SceneObject.Find("Falls: the gate")!.GetComponent<IslandSection>()!;
        Assert.Equal(gate.actions.Length - 1, gate.currentAction);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
