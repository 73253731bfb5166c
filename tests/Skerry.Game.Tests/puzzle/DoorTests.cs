/*
 * Drives a door in a walled scene through its signal and checks that animation, sounds, obstacle
 * and walkable surface stay in step. World builds the scene, tests change the Conditional or the
 * Door's fields, and Seconds advances the frames. The static accessors search the current scene on
 * each use, so they need a World to be loaded first. Most waits are chosen to land just before or
 * after a point of the 1.2 s movements, so a change to the clip length or to the thresholds must
 * be carried into them.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class DoorTests
{
    // The shipped door controller: "DoorOpen" and "DoorClose" last 1.2 s each.
    const float Clip = 1.2f;

    // A wall with a doorway across baked ground: the door's obstacle fills the doorway.
    static SceneFixture World(string doorFields = """ "conditionForActivation": "#signal" """)
    {
        // The walls cover x from -10 to -2 and from 2 to 10 on ground 20 wide, and the obstacle
        // covers -2 to 2. With the obstacle in place there is no way round, so a complete path
        // proves that the doorway is clear.
        var f = new SceneFixture($$"""
        { "objects": [
            { "id": "gen", "components": [ { "type": "GenerateGround", "navMeshSurface": "#nav" } ] },
            { "id": "nav", "components": [ { "type": "NavMeshSurface" } ] },
            { "id": "ground", "layer": 8, "position": [0, -0.5, 0], "scale": [20, 1, 20], "components": [ { "type": "BoxCollider" } ] },
            { "id": "wallL", "position": [-6, 1, 0], "scale": [8, 2, 0.5], "components": [ { "type": "BoxCollider" } ] },
            { "id": "wallR", "position": [6, 1, 0], "scale": [8, 2, 0.5], "components": [ { "type": "BoxCollider" } ] },
            { "id": "signal", "components": [ { "type": "Conditional" } ] },
            { "id": "door", "components": [ { "type": "Animator", "runtimeAnimatorController": "door" },
                                           { "type": "AudioSource", "playOnAwake": false },
                                           { "type": "AudioSource", "playOnAwake": false },
                                           { "type": "Door", "anim": "#door", "obstacle": "#obstacle",
                                             "openSource": "#door:AudioSource", {{doorFields}} } ] },
            { "id": "leaf", "name": "Leaf", "parent": "door" },
            { "id": "obstacle", "name": "Obstacle", "parent": "door", "position": [0, 1, 0], "scale": [4, 2, 0.5], "components": [ { "type": "BoxCollider" } ] },
        ] }
        """, assets: ReactionTests.DoorController());
        // The door carries two sources: the first is wired as openSource in the scene, the second
        // is assigned as closeSource below. The clips hold three seconds of samples, so a sound
        // outlasts a 1.2 s movement and does not end by itself during the checks.
        AudioSource[] sources = SceneObject.Find("door")!.GetComponents<AudioSource>();
        foreach (AudioSource s in sources) s.clip = new AudioClip("tone", new float[AudioClip.DefaultFrequency * 3]);
        f.Get<Door>("door").closeSource = sources[1];
        return f;
    }

    /// <summary>
    /// The doorway counts as blocked for as long as Find returns the obstacle, so clearing it means
    /// that the lookup gives null.
    /// </summary>
    static bool Blocked => SceneObject.Find("Obstacle") != null;
    static Animator Anim => SceneObject.Find("door")!.GetComponent<Animator>()!;
    static Door Door => SceneObject.Find("door")!.GetComponent<Door>()!;
    static AudioSource Sound(int i) => SceneObject.Find("door")!.GetComponents<AudioSource>()[i];

    /// <summary>
    /// Converts seconds to frames at 60 a second. Rounding keeps a product just below a whole
    /// number from losing a frame: 0.15 s gives 9 frames and 0.17 s gives 10.
    /// </summary>
    static void Seconds(SceneFixture f, float s) => f.Frames((int)MathF.Round(s * 60f));

    [Fact]
    public void A_true_signal_opens_with_its_sound_and_clears_the_doorway_only_once_fully_open()
    {
        using var f = World();
        f.Frames(2);
        f.Get<Conditional>("signal").SetConditional(true);
        f.Frames(1);
        Assert.True(Anim.GetBool("opened"));
        Assert.True(Sound(0).isPlaying);
        Assert.False(Sound(1).isPlaying);
        // With the frame above this makes 67 frames, about 1.12 s, so the opening is not finished.
        // The 9 frames that follow bring it to about 1.27 s, past the 1.2 s clip.
        Seconds(f, Clip - 0.1f);
        Assert.True(Blocked);
        Assert.False(Door.IsOpened);
        Seconds(f, 0.15f);
        Assert.False(Blocked);
        Assert.True(Door.IsOpened);
    }

    [Fact]
    public void A_false_signal_closes_with_its_sound_and_blocks_from_a_tenth_of_the_closing_on()
    {
        using var f = World();
        var signal = f.Get<Conditional>("signal");
        signal.SetConditional(true);
        Seconds(f, Clip + 0.2f);
        // The opening sound would still be playing after 1.4 s, so it is stopped by hand. The
        // check below then shows that closing does not start it again.
        Sound(0).Stop();
        signal.SetConditional(false);
        f.Frames(2);
        Assert.False(Anim.GetBool("opened"));
        Assert.True(Sound(1).isPlaying);
        Assert.False(Sound(0).isPlaying);
        Assert.False(Blocked);
        // A tenth of the closing is 0.12 s. The 2 frames above reach about 0.03 s, when the
        // doorway is still clear, and these 10 more reach 0.2 s, when it must be blocked.
        Seconds(f, 0.1f * Clip + 0.05f);
        Assert.True(Blocked);
        Assert.True(Door.IsOpened); // until the closing has played through
        Seconds(f, Clip);
        Assert.False(Door.IsOpened);
    }

    [Theory]
    // a change during opening shows once the door is fully open; during closing, once it is fully closed
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_in_the_middle_of_a_movement_waits_for_its_end(bool duringOpening)
    {
        using var f = World();
        var signal = f.Get<Conditional>("signal");
        signal.SetConditional(true);
        if (!duringOpening)
        {
            Seconds(f, Clip + 0.2f);
            signal.SetConditional(false);
        }
        Seconds(f, 0.5f);
        // Reverses the last signal half a second into the movement. At 1.0 s the old state must
        // still run, and at 1.5 s the 1.2 s clip is over and the opposite one plays.
        signal.SetConditional(!duringOpening);
        Seconds(f, 0.5f);
        Assert.Equal(duringOpening ? "DoorOpen" : "DoorClose", StateName());
        Seconds(f, 0.5f);
        // The first movement has ended and the second one started at once.
        Assert.Equal(duringOpening ? "DoorClose" : "DoorOpen", StateName());
        // The second movement began about 0.3 s ago, so another 1.4 s lets it finish before the
        // end state is read.
        Seconds(f, Clip + 0.2f);
        Assert.Equal(duringOpening, Blocked);
        Assert.Equal(!duringOpening, Door.IsOpened);
    }

    /// <summary>
    /// Reads layer 0 and gives "other" for any state but the two movements, which is what a door
    /// that has not moved yet reports.
    /// </summary>
    static string StateName()
    {
        AnimatorStateInfo s = Anim.GetCurrentAnimatorStateInfo(0);
        return s.IsName("DoorOpen") ? "DoorOpen" : s.IsName("DoorClose") ? "DoorClose" : "other";
    }

    [Theory]
    // start opened, signal, door open at the end, doorway clear at the end
    [InlineData(true, false, false, false)]   // opens, then closes the moment it is fully open
    [InlineData(true, true, true, true)]
    public void A_door_that_starts_opened_follows_its_signal_once_open(bool startOpened, bool signal, bool open, bool clear)
    {
        // The value is written out as lower-case text because JSON does not accept the "True" and
        // "False" that C# prints for a bool.
        using var f = World($$""" "conditionForActivation": "#signal", "startOpened": {{(startOpened ? "true" : "false")}} """);
        f.Get<Conditional>("signal").SetConditional(signal);
        f.Frames(2);
        Assert.Equal("DoorOpen", StateName());
        // 2.9 s leaves room for a full opening and a full closing, 2.4 s together, so both rows
        // are read at rest.
        Seconds(f, 2 * Clip + 0.5f);
        Assert.Equal(open, Door.IsOpened);
        Assert.Equal(clear, !Blocked);
    }

    [Theory]
    // start opened → open and passable for good; otherwise closed and blocked for good
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_signal_the_door_stays_as_it_started_and_an_open_one_lets_characters_through(bool startOpened)
    {
        // Leaves out conditionForActivation, so the door has no signal to follow.
        using var f = World($$""" "startOpened": {{(startOpened ? "true" : "false")}} """);
        var path = new NavMeshPath();
        for (int i = 0; i < 3; i++)
        {
            // Each round lasts 1.7 s, longer than a movement, so a door that drifted back later
            // would be caught in the second or third round.
            Seconds(f, Clip + 0.5f);
            Assert.Equal(startOpened, Door.IsOpened);
            Assert.Equal(startOpened, !Blocked);
            NavMesh.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), NavMesh.AllAreas, path);
            Assert.Equal(startOpened, path.status == NavMeshPathStatus.PathComplete);
        }
        Assert.Equal(startOpened ? "DoorOpen" : "other", StateName());
    }

    [Fact]
    public void The_door_listens_while_enabled_once_and_follows_a_signal_named_later()
    {
        using var f = World();
        f.Frames(2);
        var signal = f.Get<Conditional>("signal");
        // Disabled and enabled again: still one subscription.
        Door.enabled = false;
        Assert.Equal(0, signal.conditionalListeners.Count);
        Door.enabled = true;
        // A count of 1 also rules out a second subscription, which would make the door react twice
        // to one change.
        Assert.Equal(1, signal.conditionalListeners.Count);

        var other = new SceneObject("other").AddComponent<Conditional>();
        Door.conditionForActivation = other;
        // The door moves its subscription to the new signal while frames run, so one frame must
        // pass before the old listener list is checked.
        f.Frames(1);
        Assert.Equal(0, signal.conditionalListeners.Count);
        signal.SetConditional(true);
        f.Frames(1);
        Assert.False(Anim.GetBool("opened"));
        other.SetConditional(true);
        f.Frames(1);
        Assert.True(Anim.GetBool("opened"));
    }

    [Fact]
    public void The_walkable_surface_follows_the_doorway()
    {
        using var f = World();
        var signal = f.Get<Conditional>("signal");
        var path = new NavMeshPath();
        var from = new Vector3(0f, 0f, -5f);
        var to = new Vector3(0f, 0f, 5f);
        f.Frames(2);
        // The call succeeds even with the doorway blocked, since a path that stops short is still
        // a result. The status, not the return value, tells whether the far side is reached.
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.NotEqual(NavMeshPathStatus.PathComplete, path.status);
        signal.SetConditional(true);
        Seconds(f, Clip + 0.2f);
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        signal.SetConditional(false);
        // Half a second is well before the 1.2 s closing ends, so the surface must already be cut
        // once the obstacle is back, not when the door is shut.
        Seconds(f, 0.5f);
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, path.status);
    }
}
