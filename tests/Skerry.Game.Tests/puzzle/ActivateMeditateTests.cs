/*
 * Loads a small scene in which an ActivateMeditate is wired to a sphere detector of radius 2 at
 * the origin, then checks the setup, the effect on forceMeditate and the error it logs. Both
 * characters start 10 units away, so the circle begins without them. Put moves one and runs a
 * frame, so the flags read after it reflect the new position.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class ActivateMeditateTests
{
    // A detector left as a plain signal with one slot and no layer: the reaction makes it what it needs.
    const string Scene = """
    { "objects": [
        { "id": "circle", "components": [ { "type": "SimpleTrigger", "triggerMode": "Sphere", "detectionRadius": 2 } ] },
        { "id": "meditate", "components": [ { "type": "ActivateMeditate", "conditional": "#circle" } ] },
        { "id": "player", "name": "Player", "layer": 12, "position": [10, 0, 0],
          "components": [ { "type": "Player" }, { "type": "CapsuleCollider", "center": [0, 0.7, 0], "radius": 0.3, "height": 1.4 } ] },
        { "id": "companion", "name": "Companion", "layer": 12, "position": [-10, 0, 0],
          "components": [ { "type": "PlayerAI" }, { "type": "CapsuleCollider", "center": [0, 0.7, 0], "radius": 0.3, "height": 1.4 } ] },
        { "id": "rock", "name": "Rock", "position": [0, 0, 0], "components": [ { "type": "BoxCollider" } ] },
    ] }
    """;

    static void Put(SceneFixture f, string name, float x)
    {
        SceneObject.Find(name)!.node.position = new Vector3(x, 0f, 0f);
        f.Frames(1);
    }

    /// <summary>
    /// Runs no frame of its own, so the setup has to be done by the time the fixture is built. Mask
    /// 4096 is 1 &lt;&lt; 12, the layer of both characters.
    /// </summary>
    [Fact]
    public void The_detector_is_set_up_for_both_characters_on_their_layer()
    {
        using var f = new SceneFixture(Scene);
        var circle = f.Get<SimpleTrigger>("circle");
        Assert.Equal(SendThroughMode.ComplexAction, circle.sendThroughMode);
        Assert.Equal(2, circle.colliderPoolSize);
        Assert.Equal(4096, circle.mask.value);
    }

    [Fact]
    public void A_character_leaving_stops_meditating_while_the_one_staying_goes_on()
    {
        using var f = new SceneFixture(Scene);
        var player = f.Get<Player>("Player");
        var companion = f.Get<PlayerAI>("Companion");
        f.Frames(1);
        Put(f, "Player", 0.5f);
        Put(f, "Companion", -0.5f);
        Assert.True(player.forceMeditate);
        Assert.True(companion.forceMeditate);
        // Only one of the two leaves, so clearing the flag for both on any exit would fail the
        // second assert.
        Put(f, "Player", 10f);
        Assert.False(player.forceMeditate);
        Assert.True(companion.forceMeditate);
        // The rock sits in the circle the whole time, on a layer the detector does not see.
        Put(f, "Companion", 10f);
        Assert.False(companion.forceMeditate);
    }

    /// <summary>
    /// There is neither a conditional nor a detector on the object. Comparing the whole error list
    /// also demands that the message comes exactly once.
    /// </summary>
    [Fact]
    public void Without_a_detector_it_logs_an_error()
    {
        using var f = new SceneFixture("""{ "objects": [ { "id": "m", "components": [ { "type": "ActivateMeditate" } ] } ] }""");
        f.Frames(1);
        Assert.Equal(new[] { "No Simple trigger on Base Trigger Activated object" }, f.log.Texts(LogLevel.Error));
    }
}
