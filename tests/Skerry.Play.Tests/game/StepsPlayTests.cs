/*
 * Plays the lift ride on the Steps with simulated input and checks what it does to its two riders,
 * to the box it carries and to a lamp in the riders' starting place. Both tests open a world on
 * stored level 1 and take their moves from StepsSolution, which must run in the order ToTheRide,
 * Ride, OnTheTerrace. ToTheRide returns with the lift already moving, so the tests step the ride
 * themselves, frame by frame, and look at the state in between.
 */
using System.Numerics;
using Skerry.Game;
using static Skerry.Play.Tests.StepsSolution;

namespace Skerry.Play.Tests;

/// <summary>The Steps in the real game scene, restored there through the save system.</summary>
public class StepsPlayTests
{
    static SceneNode Passengers => SceneObject.Find("Passengers")!.node;

    /// <summary>
    /// The lift re-parents the node above an entity, not the entity's own node, so parent checks
    /// have to start from here.
    /// </summary>
    static SceneNode RootOf(Entity e) => e.node.parent!;

    [Fact]
    public void The_lift_carries_both_characters_and_its_box_up_locked_and_they_walk_on_the_terrace_after_it()
    {
        using var w = ShoreWorld.Simulated(settings: OnSteps());
        Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
        Player player = Player.Instance!;
        PlayerAI companion = PlayerAI.Instance!;
        SceneNode characters = SceneObject.Find("Characters")!.node;
        MovingBox box = Box("Lift box");
        Activable lift = Lift;
        SceneObject blocker = lift.blocker!;
        AudioSource hum = lift.midMoveSource!;
        // Vector3 is a value, so these two keep the positions from before the ride while the nodes
        // move on.
        Vector3 boxFrom = box.Root.position, departure = lift.node.position;
        // Both boxes were pushed onto the pads: by the player and by the companion.
        ToTheRide(w);
        Assert.True(SceneObject.Find("East pad")!.GetComponent<BoxDestinyTrigger>()!.activated);
        Assert.True(Box("East box").cantBeMovedByPlayer);

        // The signal set it off; the ride's start-of-trip work comes with its next step.
        w.Frames(1);
        // Counts the frame just run. A simulated frame lasts 1/60 s, so 240 frames would read as 4
        // s in the range check after the loop.
        int frames = 1;
        while (lift.moving)
        {
            Assert.False(player.myAgent!.enabled, "the player's agent is locked during the ride");
            Assert.False(companion.myAgent!.enabled, "the companion's agent is locked during the ride");
            Assert.Same(Passengers, RootOf(player).parent);
            Assert.Same(Passengers, RootOf(companion).parent);
            Assert.Equal(BoxState.OnElevator, box.state);
            Assert.Same(Passengers, box.Root.parent);
            Assert.True(blocker.activeSelf);
            // The blocker stays where the lift left from; it must not travel up with it.
            Assert.Equal(departure, blocker.node.position);
            Assert.True(hum.isPlaying);
            w.Frames(1);
            frames++;
        }
        Assert.InRange(frames / 60f, 3f, 6f);
        Assert.Contains("Regenerating", w.log.Texts(LogLevel.Info));
        Assert.False(blocker.activeSelf);
        Assert.False(hum.isPlaying);
        Assert.True(lift.IsTrue());
        // The lift has stopped, but Ride also waits for the player's agent to be enabled, which
        // the checks below depend on.
        Ride(w);

        Vector3 rise = new(0, 4, 0);
        Assert.Equal(lift.transitionList[0].end!.position, lift.node.position);
        Assert.True(Vector3.Distance(boxFrom + rise, box.Root.position) < 1e-3f, $"box at {box.Root.position}");
        Assert.Equal(BoxState.Idle, box.state);
        foreach (Entity e in new Entity[] { player, companion })
        {
            Assert.Same(characters, RootOf(e).parent);
            Assert.True(e.myAgent!.enabled && e.myAgent.isOnNavMesh, e.name + " on the new surface");
            // On turns the island's local height 4.2 into a world height; only Y is compared.
            Assert.True(e.node.position.Y > On(new Vector3(0, 4.2f, 0)).Y, e.name + " up on the terrace's height");
        }

        // Both walk on along the terrace: the surface there was rebuilt with the lift up.
        OnTheTerrace(w);
        // The walk aimed at local Z 10.6, so 9.5 leaves 1.1 for stopping short.
        Assert.True(player.node.position.Z > On(new Vector3(0, 0, 9.5f)).Z);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_lifts_lamp_stays_lit_while_the_lift_travels_though_its_riders_left_its_volume_and_goes_out_when_it_stands()
    {
        using var w = ShoreWorld.Simulated(settings: OnSteps());
        var lamp = SceneObject.Find("Lift lamp")!.GetComponent<Trigger>()!;
        MeshRenderer light = lamp.GetComponent<MeshRenderer>()!;
        ToTheRide(w);
        Assert.True(lamp.IsTrue());
        Activable lift = Lift;
        bool emptied = false;
        while (lift.moving)
        {
            w.Frames(1);
            if (lamp.Colliders.Count == 0) emptied = true;
            // Asked again after the frame, because that frame may have ended the ride and the lamp
            // may then go out.
            if (lift.moving) Assert.True(lamp.IsTrue(), "lit while the lift travels");
        }
        Assert.True(emptied, "the riders left the lamp's volume during the ride");
        // On the stopping frame the lamp may still be lit if it is ready to go out; two more
        // frames must settle it.
        Assert.True(lamp.IsReadyToDeactivate || !lamp.IsTrue());
        w.Frames(2);
        Assert.False(lamp.IsTrue());
        Assert.Equal("lamp_dim", light.sharedMaterial!.name);
    }
}
