/*
 * Runs scripted solutions in a simulated world, once starting on the Light and once finishing the
 * Falls first to test the passage between the two islands. Both runs must leave the error log
 * empty.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class LightPlayTests
{
    [Fact]
    public void Started_on_the_Light_the_player_solves_it_and_the_companion_reaches_the_pier()
    {
        using var w = LightSolution.Start();
        Assert.Equal(3, GenerateGround.Instance!.currentIslandIndex);
        LightSolution.Play(w);
        var section = SceneObject.Find("Light: the beams")!.GetComponent<IslandSection>()!;
        // The current action is an index, so a section of five actions has to stand at 4.
        Assert.Equal(section.actions.Length - 1, section.currentAction);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}

public class LightArrivalPlayTests
{
    [Fact]
    public void With_the_Falls_done_the_Light_shows_and_the_companion_crosses_its_bridge_to_the_plate()
    {
        using var w = FallsSolution.Start();
        FallsSolution.Play(w);
        // Waits for the island change first, so the Light's objects are looked up only once it is
        // current.
        w.RunUntil(() => GenerateGround.Instance!.currentIslandIndex == 3, 10f, "the Light current");
        Assert.NotNull(SceneObject.Find("Light"));
        // The companion goes to the plate and the player can follow over the bridge.
        LightSolution.Arrive(w);
        Assert.True(Utils.GetFlatDist(PlayerAI.Instance!.node.position, LightSolution.At("Light watch")).Length() < 0.5f);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
