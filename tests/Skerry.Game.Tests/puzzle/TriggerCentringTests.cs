/*
 * Checks how a centring trigger treats a character standing inside it, one walking through, and
 * another matching object. Each test loads a fresh scene through World, runs frames of 1/60 s,
 * then reads the trigger's signal and the hero's position or facing. World also bakes the walkable
 * ground, which the hero's agent needs before it can be walked anywhere.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class TriggerCentringTests
{
    // A 4 x 2 x 4 centring trigger at the origin on baked ground; the character starts inside at (x, 0, 0).
    static SceneFixture World(float x, float distanceToCenter = 1f, string extra = "")
    {
        // The hero's tag "Player" occurs in the trigger's text "PlayerAI", so both it and an
        // object tagged PlayerAI match. Numbers are written in the invariant culture, because a
        // decimal comma would turn 0.6 into two array entries.
        string scene = $$"""
        { "objects": [
            { "id": "nav", "components": [ { "type": "NavMeshSurface" } ] },
            { "id": "ground", "layer": 8, "position": [0, -0.5, 0], "scale": [30, 1, 30], "components": [ { "type": "BoxCollider" } ] },
            { "id": "spot", "rotation": [0, 90, 0] },
            { "id": "trigger", "parent": "spot", "position": [0, 1, 0],
              "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [4, 2, 4] },
                              { "type": "Trigger", "tagToCheck": "PlayerAI", "centerPlayerOnEnter": true,
                                "distanceToCenter": {{distanceToCenter.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "forceLookForward": true } ] },
            { "id": "hero", "tag": "Player", "layer": 12, "position": [{{x.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 0, 0],
              "components": [ { "type": "NavMeshAgent", "speed": 3, "acceleration": 20, "radius": 0.3 },
                              { "type": "CapsuleCollider", "center": [0, 0.7, 0], "radius": 0.3, "height": 1.4 },
                              { "type": "Entity" } ] },
            {{extra}}
        ] }
        """;
        var f = new SceneFixture(scene);
        f.Get<NavMeshSurface>("nav").BuildNavMesh();
        return f;
    }

    /// <summary>
    /// Looked up again on each read, so it gives the position after the frames run so far.
    /// </summary>
    static Vector3 Hero => SceneObject.Find("hero")!.node.position;

    [Theory]
    // start x, centring distance, switched on, ends on the centre
    [InlineData(0.6f, 1f, true, true)]
    [InlineData(0.05f, 1f, true, false)]   // already within 0.1: switched on where it stands
    [InlineData(1.5f, 1f, false, false)]   // too far to be walked there
    [InlineData(1.5f, 2f, true, true)]
    public void A_still_character_close_enough_is_walked_to_the_centre_and_switches_it_on_there(float x, float distance, bool on, bool centred)
    {
        using var f = World(x, distance);
        var t = f.Get<Trigger>("trigger");
        f.Frames(4);
        // After 4 frames a hero that has to walk must not have switched it on yet; the start at
        // 0.05 is let through because it may be on already.
        Assert.False(t.IsTrue() && x > 0.1f);
        f.Frames(120);
        Assert.Equal(on, t.IsTrue());
        // The centre is the origin, so a hero that was not moved still has its start x as its flat
        // distance.
        float d = Utils.GetFlatDist(Hero, Vector3.Zero).Length();
        if (centred) Assert.True(d < 0.1f, Hero.ToString());
        else Assert.Equal(x, d, 0.01f);
    }

    [Fact]
    public void While_centred_the_character_turns_against_the_parents_forward()
    {
        using var f = World(0.6f);
        f.Frames(180);
        // The parent faces +x, so the character ends facing -x.
        Vector3 facing = SceneObject.Find("hero")!.node.forward;
        Assert.True(Vector3.Dot(facing, -Vector3.UnitX) > 0.95f, facing.ToString());
    }

    [Fact]
    public void A_character_walking_through_is_not_stopped_and_leaves_it_off()
    {
        // The hero starts outside the volume, which spans x from -2 to 2, and its way to x = 5
        // leads through the centre.
        using var f = World(-4f);
        var agent = f.Get<NavMeshAgent>("hero");
        f.Frames(1);
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        f.Frames(180);
        Assert.False(f.Get<Trigger>("trigger").IsTrue());
        Assert.True(Utils.GetFlatDist(Hero, new Vector3(5f, 0f, 0f)).Length() < 0.3f, Hero.ToString());
    }

    [Theory]
    [InlineData(true, false)]   // comes in while the character is being centred: no switch-on
    [InlineData(false, true)]   // nobody is being centred: it switches on at once
    public void Another_matching_object_is_never_centred(bool characterInside, bool switchesOn)
    {
        // At 1.5 the hero is inside but beyond the default distance of 1; at 8 it is outside,
        // which leaves friend as the only match.
        using var f = World(characterInside ? 1.5f : 8f, extra: """{ "id": "friend", "tag": "PlayerAI", "position": [12, 1, 0], "components": [ { "type": "BoxCollider", "size": [0.5, 0.5, 0.5] } ] },""");
        var t = f.Get<Trigger>("trigger");
        f.Frames(3);
        SceneObject.Find("friend")!.node.position = new Vector3(-1f, 1f, 0f);
        f.Frames(3);
        Assert.Equal(switchesOn, t.IsTrue());
    }
}
