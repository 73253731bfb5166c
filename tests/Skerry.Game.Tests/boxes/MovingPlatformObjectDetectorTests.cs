/*
 * Checks which boxes and characters a MovingPlatformObjectDetector takes aboard its elevator, and
 * when it gives them back. Boxes are listed in objectsToMove and hung under the detector's node
 * while the platform stands; characters are picked up only as a ride starts and freed when it
 * ends. Most tests build a lift through LiftWorld, place a box by setting its root position, and
 * run a frame or two so that the detector can react.
 */
using System.Numerics;
using Skerry.Game;
using static Skerry.Game.Tests.LiftWorld;

namespace Skerry.Game.Tests;

public class MovingPlatformObjectDetectorTests
{
    /// <summary>
    /// An offset from the lift's node that puts a box on the platform, within the detector's reach.
    /// </summary>
    static readonly Vector3 Aboard = new(0, 1.2f, 1.5f);

    [Fact]
    public void A_box_comes_aboard_only_while_the_platform_stands()
    {
        using var f = Load(OneLeg(seconds: 2f, extra: BoxWorld.Box("box", new Vector3(0, 1f, 10f))));
        Activable lift = f.Lift();
        MovingPlatformObjectDetector d = f.Detector();
        MovingBox box = f.Get("box");
        f.Drive(true);
        f.Frames(1);
        for (int i = 0; i < 30; i++)
        {
            // The box is put back over the moving platform before each frame, so it stays within
            // reach and only the ride can be what keeps it off the list.
            box.Root.position = lift.node.position + Aboard;
            f.Frames(1);
        }
        Assert.True(lift.moving);
        Assert.Empty(d.objectsToMove);
        Assert.Null(box.Root.parent);
        f.UntilAtRest();
        box.Root.position = lift.node.position + Aboard;
        f.Frames(2);
        Assert.Equal(new[] { box.node }, d.objectsToMove);
        Assert.Same(d.node, box.Root.parent);
        Assert.Same(lift, box.activeAscensor);
    }

    [Fact]
    public void A_character_on_the_platform_becomes_its_passenger_only_when_a_ride_starts()
    {
        using var f = Load(OneLeg());
        f.Frames(30);
        Assert.True(f.Free("Player") && f.Free("Companion"));
        // Thirty frames of standing on a platform at rest leave the detector's player unset.
        Assert.Null(f.Detector().player);
        f.Drive(true);
        f.Frames(1);
        Assert.True(f.Carried("Player") && f.Carried("Companion"));
        Assert.Same(Player.Instance, f.Detector().player);
        Assert.Same(PlayerAI.Instance, f.Detector().playerAI);
    }

    [Theory]
    [InlineData("Box")]
    [InlineData("FallingBox")]   // a box falling off is given back as well
    [InlineData("Untagged")]
    public void A_listed_box_that_leaves_goes_back_to_its_home_parent_whatever_its_tag(string tag)
    {
        using var f = Load(OneLeg(detectorFields: "\"startObjects\": [\"#boxBody\"],", extra: BoxWorld.Box("box", Aboard)));
        MovingBox box = f.Get("box");
        MovingPlatformObjectDetector d = f.Detector();
        // A box named in startObjects is already aboard after loading, with no scan needed.
        Assert.Same(d.node, box.Root.parent);
        // Set directly on the object, so the state of the box stays as it was and only the tag
        // could mislead the detector.
        box.sceneObject.tag = tag;
        box.Root.position = new Vector3(0, 1f, 10f);
        f.Frames(2);
        Assert.Empty(d.objectsToMove);
        Assert.Same(box.startingParent, box.Root.parent);
        Assert.NotSame(d.node, box.Root.parent);
    }

    [Fact]
    public void A_box_another_elevator_took_since_is_only_struck_off_the_list_when_it_leaves()
    {
        string other = Marker("o0", new Vector3(10, 0, 0)) + Marker("o1", new Vector3(10, 1, 0)) + """
            { "id": "other", "name": "Other lift", "components": [ { "type": "Activable", "transitionList": [ { "start": "#o0", "end": "#o1", "transitionTime": 1 } ] } ] },
            """;
        using var f = Load(OneLeg(detectorFields: "\"startObjects\": [\"#boxBody\"],", extra: BoxWorld.Box("box", Aboard) + other));
        MovingBox box = f.Get("box");
        MovingPlatformObjectDetector d = f.Detector();
        // The box now names another lift as its own, so this detector may forget it but must not
        // change its parent. That is why the old parent is still in place at the end.
        box.activeAscensor = f.Get<Activable>("Other lift");
        box.Root.position = new Vector3(0, 1f, 10f);
        f.Frames(2);
        Assert.Empty(d.objectsToMove);
        Assert.Same(d.node, box.Root.parent);
    }

    [Fact]
    public void A_detector_without_an_elevator_says_so_once_and_takes_nothing_aboard()
    {
        // The parent, "Stand", has no Activable, so the search there finds nothing. The box stands
        // within the radius of 3 and would be taken if there were an elevator.
        string scene = $$"""
            { "objects": [
                { "id": "ground", "layer": 8, "position": [0, -0.5, 0], "scale": [30, 1, 30], "components": [ { "type": "BoxCollider" } ] },
                { "id": "stand", "name": "Stand" },
                { "id": "detector", "name": "Detector", "parent": "stand",
                  "components": [ { "type": "BoxCollider", "isTrigger": true, "center": [0, 1, 0], "size": [6, 2, 6] },
                                  { "type": "MovingPlatformObjectDetector", "radius": 3 } ] },
                {{BoxWorld.Box("box", new Vector3(0, 1f, 1.5f))}}
            ] }
            """;
        using var f = new SceneFixture(scene, assets: BoxWorld.Assets);
        // Many frames are run so that a message repeated on each of them would break the counts of
        // one below.
        f.Frames(60);
        MovingPlatformObjectDetector d = f.Detector();
        Assert.Null(d.ascensor);
        Assert.Empty(d.objectsToMove);
        Assert.Null(f.Get("box").Root.parent);
        Assert.Equal(1, f.log.Count(LogLevel.Info, "No ascensor was defined, recupering parent... Add the variable in editor to avoid longer loading time"));
        Assert.Single(f.log.Texts(LogLevel.Error), t => t.StartsWith("Platform detector 'Detector' has no elevator", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_set_elevator_the_parents_is_used()
    {
        // With the field set to null the detector looks to its parent, which here is the lift, and
        // logs no error.
        using var f = Load(OneLeg(detectorFields: "\"ascensor\": null,"));
        Assert.Same(f.Lift(), f.Detector().ascensor);
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(1, true, false)]    // only the first character found rides
    [InlineData(2, true, true)]     // every slot filled: it cannot tell whether a third was left out
    [InlineData(3, false, true)]
    public void A_scan_that_fills_every_result_slot_warns_naming_the_detector(int slots, bool warns, bool companionRides)
    {
        // The slot count is changed by replacing text in the scene, which does nothing if the
        // wording there differs; the rows for 1 and 2 would then fail. Two characters stand on the
        // platform, so 3 slots leave one empty and there is no warning.
        using var f = Load(OneLeg().Replace("\"maxMovableObject\": 3", "\"maxMovableObject\": " + slots));
        f.Drive(true);
        f.Frames(1);
        Assert.True(f.Carried("Player"));
        Assert.Equal(companionRides, f.Carried("Companion"));
        Assert.Equal(warns, f.log.Texts(LogLevel.Warning).Exists(t => t.StartsWith("Platform detector 'Detector' filled all " + slots + " of its scan slots", StringComparison.Ordinal)));
        f.UntilAtRest();
        Assert.True(f.Free("Player") && f.Free("Companion"));
    }
}
