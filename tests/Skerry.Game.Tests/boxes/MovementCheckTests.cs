/*
 * Checks the speed and velocity that MovementCheck reads from the motion of its node relative to
 * the parent. The tests move a node by hand and then run a frame, so that each move shows up as
 * one sample. Steps are sized for frames of 1/60 second: 2/60 of a unit per frame reads as 2 units
 * per second.
 */
using System.Numerics;
using Skerry.Game;
using static Skerry.Game.Tests.LiftWorld;

namespace Skerry.Game.Tests;

public class MovementCheckTests
{
    static string Mover(string fields) => $$"""
        { "objects": [
            { "id": "base", "name": "Base" },
            { "id": "mover", "name": "Mover", "parent": "base",
              "components": [ { "type": "NavMeshAgent", "speed": 3.5, "enabled": false }, { "type": "MovementCheck" {{fields}} } ] },
        ] }
        """;

    [Theory]
    [InlineData("", 2f)]                                              // the highest speed seen
    [InlineData(""", "obtainAuto": false, "maxSpeed": 5 """, 5f)]     // as set
    [InlineData(""", "obtainFromAgent": true, "agent": "#mover" """, 3.5f)]
    public void A_node_walking_against_its_parent_reads_its_speed_and_a_velocity_against_the_motion(string fields, float maxSpeed)
    {
        using var f = new SceneFixture(Mover(fields));
        var check = f.Get<MovementCheck>("Mover");
        SceneNode mover = check.node;
        for (int i = 0; i < 10; i++)
        {
            mover.localPosition += new Vector3(2f / 60f, 0.5f, 0f);
            f.Frames(1);
        }
        Assert.Equal(2f, check.speed, 3);
        // The velocity points against the motion and includes height: 0.5 up in 1/60 second gives
        // -30, while the speed of 2 leaves the climb out.
        Assert.Equal(-2f, check.velocity.X, 3);
        Assert.Equal(-30f, check.velocity.Y, 2);
        Assert.Equal(maxSpeed, check.maxSpeed, 3);

        // The parent moving does not count.
        for (int i = 0; i < 5; i++)
        {
            SceneObject.Find("Base")!.node.position += new Vector3(0.5f, 0f, 0.5f);
            f.Frames(1);
        }
        Assert.Equal(0f, check.speed);
        Assert.Equal(Vector3.Zero, check.velocity);
    }

    [Fact]
    public void A_frame_that_took_no_time_takes_no_sample()
    {
        using var f = new SceneFixture(Mover(""));
        var check = f.Get<MovementCheck>("Mover");
        check.node.localPosition += new Vector3(1f / 60f, 0f, 0f);
        f.Frames(1);
        check.node.localPosition += new Vector3(1f, 0f, 0f);
        // The node has jumped a whole unit, but this tick lasts 0 seconds. Dividing by that time
        // would give an infinite speed, so the reading of 1 from the frame before has to stand.
        f.world.Tick(0f);
        Assert.Equal(1f, check.speed, 3);
        Assert.True(float.IsFinite(check.maxSpeed) && float.IsFinite(check.velocity.X));
    }

    [Fact]
    public void A_character_carried_by_an_elevator_reads_no_speed_while_it_rides()
    {
        using var f = Load(OneLeg());
        var check = f.Get<MovementCheck>("Player");
        f.Drive(true);
        f.Frames(2);
        Assert.True(f.Lift().moving);
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            // Checked after every frame, so a single frame that counted the climb of the lift as
            // walking fails the test.
            Assert.Equal(0f, check.speed);
        }
        Assert.True(SceneObject.Find("Player")!.node.position.Y > 0.3f, "the character rose");
    }
}
