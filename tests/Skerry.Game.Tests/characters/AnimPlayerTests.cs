/*
 * Checks how AnimPlayer turns a character's state flags and speed into animator parameters, step
 * sounds, a pushing effect and a head-look target, and closes with AnimConditional. Each test
 * builds its own scene through World, sets flags on the Entity and a speed through Moving, runs
 * frames and reads the outcome. A change needs two frames to show in full: the first picks
 * NextState, the second makes it CurrentState and passes it to the animator. A wait of one frame
 * therefore checks the choice, and a wait of two or more checks what the animator was given.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class AnimPlayerTests
{
    /// <summary>
    /// Built once and shared by the tests, so a missing character.json fails the whole class and
    /// not one case. The character animator is read from the asset folder, which ties the
    /// walk-cycle counts below to that file. The tick lasts 0.02 seconds, little more than a frame,
    /// so the source falls silent between footfalls and each one can be counted.
    /// </summary>
    static readonly Dictionary<string, string> Assets = new(BoxWorld.Assets)
    {
        ["animators/character.json"] = File.ReadAllText(Path.Combine(AssetPaths.FindDefaultRoot(), "animators", "character.json")),
        ["animators/pushfx.json"] = """
            { "parameters": { "Deactivate": { "kind": "bool" } }, "layers": [ { "states": { "On": {} } } ] }
            """,
        ["audio/tick.json"] = """{ "length": 0.02, "layers": [ { "wave": "sine", "freq": 440, "gain": 0.3 } ] }""",
    };

    // A character on the ground with its agent, its sampler (switched off: the tests set its speed), a model of the
    // character animator's parts with the driver and a head look, a pushing effect, a step sound and three points of
    // interest (solid, layer 2) at 2, 3 and 9 units.
    static SceneFixture World(string driverFields = "", string extra = "")
    {
        // With two dollar signs only doubled braces are filled in, so the JSON's single braces
        // stand as they are. Text for driverFields lands inside the AnimPlayer component after
        // "steps" and must start with a comma; text for extra lands after the last object's comma
        // and must end with one.
        string character = $$"""
        { "id": "hero", "name": "Hero", "layer": 12, "position": [0, 0, 0],
          "components": [ { "type": "NavMeshAgent", "radius": 0.35 }, { "type": "Entity" },
                          { "type": "MovementCheck", "enabled": false } ] },
        { "id": "model", "name": "Model", "parent": "hero",
          "components": [ { "type": "Animator", "runtimeAnimatorController": "character" },
                          { "type": "HeadLook", "maxLookDistance": 6 },
                          { "type": "AnimPlayer", "anim": "#model", "entity": "#hero", "speedcheck": "#hero", "look": "#model",
                            "mask": [2], "pushingEffect": "#fx", "animator": "#fx", "steps": ["#step"] {{driverFields}} } ] },
        { "id": "legL", "name": "LegL", "parent": "model", "position": [-0.1, 0.5, 0] },
        { "id": "legR", "name": "LegR", "parent": "model", "position": [0.1, 0.5, 0] },
        { "id": "body", "name": "Body", "parent": "model", "position": [0, 0.5, 0] },
        { "id": "head", "name": "Head", "parent": "body", "position": [0, 0.55, 0] },
        { "id": "armL", "name": "ArmL", "parent": "body", "position": [-0.27, 0.46, 0] },
        { "id": "armR", "name": "ArmR", "parent": "body", "position": [0.27, 0.46, 0] },
        { "id": "fx", "name": "Push effect", "parent": "hero", "components": [ { "type": "Animator", "runtimeAnimatorController": "pushfx" } ] },
        { "id": "step", "name": "Step", "parent": "hero", "components": [ { "type": "AudioSource", "clip": "tick", "playOnAwake": false } ] },
        { "id": "poiNear", "name": "Near", "layer": 2, "position": [0, 1, 3], "components": [ { "type": "SphereCollider", "radius": 0.2 } ] },
        { "id": "poiMid", "name": "Mid", "layer": 2, "position": [-2, 1, 0], "components": [ { "type": "SphereCollider", "radius": 0.2 } ] },
        { "id": "poiFar", "name": "Far", "layer": 2, "position": [9, 1, 0], "components": [ { "type": "SphereCollider", "radius": 0.2 } ] },
        { "id": "own", "name": "Own", "parent": "hero", "layer": 2, "position": [0, 1.5, 0], "components": [ { "type": "SphereCollider", "radius": 0.2 } ] },
        // A pad's detection volume on the same layer, nearer than any point: never looked at.
        { "id": "padVolume", "name": "Pad volume", "layer": 2, "position": [1, 0, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [1, 4, 1] } ] },
        { "id": "solid", "name": "Solid", "layer": 0, "position": [1, 1, 1], "components": [ { "type": "SphereCollider", "radius": 0.2 } ] },
        {{extra}}
        """;
        var f = new SceneFixture(BoxWorld.Scene(true, BoxWorld.Ground, character), assets: Assets);
        // Start-up runs here, before a test changes anything, so a test sees the scene as the
        // components' first frames left it.
        f.Frames(2);
        return f;
    }

    /// <summary>
    /// These lookups go by the object's name. Where a scene also holds the grown body, Driver and
    /// Anim still return the ones on "Model".
    /// </summary>
    static AnimPlayer Driver(SceneFixture f) => f.Get<AnimPlayer>("Model");
    static Entity Hero(SceneFixture f) => f.Get<Entity>("Hero");
    static MovementCheck Sampler(SceneFixture f) => f.Get<MovementCheck>("Hero");
    static Animator Anim(SceneFixture f) => f.Get<Animator>("Model");

    /// <summary>
    /// Writes straight into the sampler's fields. The values stay until the next call because the
    /// sampler is switched off and does not measure the character, which in truth stands still. A
    /// top speed of 0 stands for a character that has none yet.
    /// </summary>
    static void Moving(SceneFixture f, float speed, float max)
    {
        Sampler(f).speed = speed;
        Sampler(f).maxSpeed = max;
    }

    /// <summary>
    /// Speeds 2 and 0.4 against a top speed of 4 give ratios of 0.5 and 0.1: the first shows a
    /// push, the second idles. Without a top speed the two states part ways: Moving at speed 2
    /// still walks, while Pushing at the same speed idles because its ratio counts as 0.
    /// </summary>
    [Theory]
    // character state, agent in use, meditating, speed, top speed -> state
    [InlineData(EntityState.Idle, true, false, 0f, 4f, AnimationState.Idle)]
    [InlineData(EntityState.Moving, true, false, 2f, 4f, AnimationState.Moving)]
    [InlineData(EntityState.Moving, false, false, 2f, 4f, AnimationState.Moving)]      // moved without its agent: the sampled speed
    [InlineData(EntityState.Pushing, false, false, 2f, 4f, AnimationState.Pushing)]
    [InlineData(EntityState.Pushing, false, false, 0.4f, 4f, AnimationState.Idle)]     // a push that barely moves
    [InlineData(EntityState.Pushing, false, false, 0f, 4f, AnimationState.Idle)]       // a blocked push shows idle
    [InlineData(EntityState.Idle, true, true, 2f, 4f, AnimationState.Meditating)]      // meditating even while it moves
    [InlineData(EntityState.Pushing, false, true, 2f, 4f, AnimationState.Pushing)]
    [InlineData(EntityState.Moving, true, false, 2f, 0f, AnimationState.Moving)]       // no top speed yet
    [InlineData(EntityState.Moving, true, false, 0.05f, 4f, AnimationState.Idle)]     // a drift is no walk: no pose frozen mid-stride
    [InlineData(EntityState.Pushing, false, false, 2f, 0f, AnimationState.Idle)]
    public void The_state_follows_the_character_and_its_speed_and_reaches_the_animator_a_frame_later(
        EntityState eState, bool agent, bool meditate, float speed, float max, AnimationState expected)
    {
        using var f = World();
        Entity hero = Hero(f);
        hero.eState = eState;
        hero.isUsingNavmesh = agent;
        hero.forceMeditate = meditate;
        Moving(f, speed, max);
        f.Frames(1);
        // Only the choice is ready after one frame; CurrentState and the animator's parameters are
        // read after the next one.
        Assert.Equal(expected, Driver(f).NextState);
        f.Frames(1);
        Assert.Equal(expected, Driver(f).CurrentState);
        Animator anim = Anim(f);
        // At most one of the three flags may be on, and for Idle all three must be off, so a flag
        // left over from another state fails the row.
        Assert.Equal(expected == AnimationState.Moving, anim.GetBool("Movement"));
        Assert.Equal(expected == AnimationState.Pushing, anim.GetBool("PushBox"));
        Assert.Equal(expected == AnimationState.Meditating, anim.GetBool("Meditation"));
        float relative = anim.GetFloat("Speed");
        // With a top speed of 0 a plain division would give infinity for 2 / 0, so the ratio has
        // to be 0 there. Otherwise 2 / 4 must arrive as 0.5.
        Assert.True(float.IsFinite(relative));
        Assert.Equal(max > 0f ? speed / max : 0f, relative, 4);
    }

    [Fact]
    public void A_push_begun_while_the_agent_still_walks_keeps_the_state_it_had()
    {
        using var f = World();
        Entity hero = Hero(f);
        hero.eState = EntityState.Moving;
        Moving(f, 2f, 4f);
        f.Frames(2);
        Assert.Equal(AnimationState.Moving, Driver(f).CurrentState);
        hero.eState = EntityState.Pushing;
        // Two frames would be enough for a new state to arrive, so after three the old one is
        // being held and is not merely late. Only switching the agent off lets the push through.
        f.Frames(3);
        Assert.Equal(AnimationState.Moving, Driver(f).CurrentState);
        hero.isUsingNavmesh = false;
        f.Frames(2);
        Assert.Equal(AnimationState.Pushing, Driver(f).CurrentState);
    }

    [Fact]
    public void A_character_whose_agent_is_held_off_animates_at_speed_zero_until_it_walks_again()
    {
        using var f = World();
        Entity hero = Hero(f);
        Moving(f, 2f, 4f);
        f.Frames(2);
        Assert.Equal(AnimationState.Moving, Driver(f).CurrentState);
        // The sampler still holds 2 of 4 while the lock is on, so the idle state and the zero
        // speed come from the lock alone. That is also why walking resumes after the unlock with
        // no new call to Moving.
        hero.LockElevator();
        f.Frames(2);
        Assert.Equal(AnimationState.Idle, Driver(f).CurrentState);
        Assert.Equal(0f, Anim(f).GetFloat("Speed"));
        hero.UnlockElevator();
        f.Frames(2);
        Assert.Equal(AnimationState.Moving, Driver(f).CurrentState);
    }

    [Fact]
    public void The_pushing_effect_shows_while_pushing_and_fades_out_half_a_second_after_without_flickering_on_a_new_push()
    {
        using var f = World();
        Entity hero = Hero(f);
        // Reached through its parent, since it is already hidden. The scene text does not mark it
        // inactive, so it was hidden during the start-up frames.
        SceneObject fx = SceneObject.Find("Hero")!.node.Find("Push effect")!.sceneObject;
        Animator fxAnim = fx.GetComponent<Animator>()!;
        Assert.False(fx.activeSelf);
        hero.isUsingNavmesh = false;
        hero.eState = EntityState.Pushing;
        Moving(f, 2f, 4f);
        f.Frames(2);
        Assert.True(fx.activeSelf);
        Assert.False(fxAnim.GetBool("Deactivate"));

        // The push ends: the effect fades for half a second, then hides.
        hero.eState = EntityState.Idle;
        Moving(f, 0f, 4f);
        f.Frames(2);
        Assert.True(fxAnim.GetBool("Deactivate"));
        Assert.True(fx.activeSelf);
        // Half a second is 30 frames at 60 a second. The two checks fall 28 and 32 frames after
        // the push ended, one on each side of that point, with the slack covering the frame the
        // state change takes.
        f.Frames(26);
        Assert.True(fx.activeSelf);
        f.Frames(4);
        Assert.False(fx.activeSelf);

        // Ended and begun again within the half second: the effect never goes.
        hero.eState = EntityState.Pushing;
        Moving(f, 2f, 4f);
        f.Frames(2);
        hero.eState = EntityState.Idle;
        Moving(f, 0f, 4f);
        // Ten frames leave the fade running. The 60 frames watched below go well past the moment
        // it would have ended, so a hide left pending from the first push would be caught.
        f.Frames(10);
        hero.eState = EntityState.Pushing;
        Moving(f, 2f, 4f);
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            Assert.True(fx.activeSelf, "hidden at frame " + i);
        }
        Assert.False(fxAnim.GetBool("Deactivate"));
    }

    /// <summary>
    /// Kind 1 fits ratios up to 0.5, kind 2 ratios from 0.5 up, and kind 0 is heard at 0.7 too. The
    /// value 0.5 survives the trip through 2 / 4 exactly, so the boundary rows do not hang on
    /// rounding.
    /// </summary>
    [Theory]
    // footfall kind, relative speed -> plays
    [InlineData(1, 0.3f, true)]
    [InlineData(2, 0.3f, false)]
    [InlineData(1, 0.7f, false)]
    [InlineData(2, 0.7f, true)]
    [InlineData(1, 0.5f, true)]   // exactly at the change both kinds play
    [InlineData(2, 0.5f, true)]
    [InlineData(0, 0.7f, true)]
    [InlineData(1, 0f, true)]     // no top speed yet: a walking pace
    public void A_footfall_plays_a_step_only_when_it_fits_the_pace(int kind, float relative, bool plays)
    {
        using var f = World();
        Entity hero = Hero(f);
        // With the agent out of use the sampled speed is what counts. No frame runs between Moving
        // and Step, so the pace has to be worked out when the footfall comes, not taken from an
        // earlier frame.
        hero.isUsingNavmesh = false;
        Moving(f, relative * 4f, relative > 0f ? 4f : 0f);
        Driver(f).Step(kind);
        Assert.Equal(plays, f.Get<AudioSource>("Step").isPlaying);
    }

    [Fact]
    public void A_footfall_without_step_sounds_does_nothing()
    {
        // Writes "steps" a second time in the same component and relies on the later, empty list
        // replacing the first. With nothing to pick from, Step must neither play nor log an error.
        using var f = World(""", "steps": [] """);
        Driver(f).Step(3);
        Assert.False(f.Get<AudioSource>("Step").isPlaying);
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_walk_cycle_steps_faster_at_a_faster_pace()
    {
        // Counts footfalls over 240 frames, or 4 seconds, in a fresh scene for each pace. The test
        // never calls Step itself: the steps come from the animator's walk cycle.
        int StepsIn(float relative)
        {
            using var f = World();
            Entity hero = Hero(f);
            hero.isUsingNavmesh = false;
            Moving(f, relative * 4f, 4f);
            var step = f.Get<AudioSource>("Step");
            int n = 0;
            bool was = false;
            for (int i = 0; i < 240; i++)
            {
                f.Frames(1);
                // Counts only the change from silent to playing, so a tick heard over two frames
                // counts once. Even at the fast pace footfalls are about 20 frames apart, which
                // leaves silent frames between them.
                if (step.isPlaying && !was) n++;
                was = step.isPlaying;
            }
            return n;
        }
        // At 0.48 cycles a second, 2 footfalls and 4 seconds make 3.84 steps; at 1.44 they make
        // 11.52. The ranges leave room for where in the cycle the count starts and stops. Three
        // times the pace gives three times the rate.
        int slow = StepsIn(0.3f), fast = StepsIn(0.9f);
        Assert.InRange(slow, 3, 5);   // 0.48 cycles a second, two footfalls each, for 4 seconds
        Assert.InRange(fast, 10, 13); // 1.44 cycles a second
    }

    [Fact]
    public void The_head_looks_at_the_nearest_point_of_interest_in_reach_not_its_own_nor_a_trigger_and_is_off_when_the_character_says_so()
    {
        using var f = World();
        HeadLook look = f.Get<HeadLook>("Model");
        // Solid stands nearer than Mid but on layer 0, outside the driver's mask, so it could not
        // be chosen by itself. Set by hand as the momentary target, it must be cleared once the
        // driver picks a point.
        SceneNode glance = SceneObject.Find("Solid")!.node;
        look.momentaryTarget = glance;
        f.Frames(1);
        Assert.Same(SceneObject.Find("Mid")!.node, look.followTarget);
        Assert.Null(look.momentaryTarget);

        // The nearest changes as the points move; one out of reach is never chosen.
        SceneObject.Find("Mid")!.node.position = new Vector3(-5f, 1f, 0f);
        f.Frames(1);
        Assert.Same(SceneObject.Find("Near")!.node, look.followTarget);

        // Nothing in reach: the target stays as it was.
        SceneObject.Find("Near")!.node.position = new Vector3(0f, 1f, 7f);
        SceneObject.Find("Mid")!.node.position = new Vector3(-7f, 1f, 0f);
        f.Frames(1);
        Assert.Same(SceneObject.Find("Near")!.node, look.followTarget);

        Hero(f).useHeadLookAt = false;
        f.Frames(1);
        Assert.False(look.enabled);
        Hero(f).useHeadLookAt = true;
        f.Frames(1);
        Assert.True(look.enabled);
    }

    [Fact]
    public void Without_a_scene_descriptor_there_is_no_cinematic_and_with_one_in_a_cinematic_the_sampled_speed_counts()
    {
        // InCinematic is static, so each case has its own block and the first scene is disposed
        // before the second loads. The lock and the speed are the same in both; only the
        // MenuHelper differs, and it turns the safe speed from 0 into the sampled 2.
        using (var f = World())
        {
            Assert.False(AnimPlayer.InCinematic);
            Hero(f).LockElevator();
            Moving(f, 2f, 4f);
            f.Frames(2);
            Assert.Equal(0f, Driver(f).safeSpeed());
        }
        using (var f = World(extra: """{ "id": "menu", "name": "Menu", "components": [ { "type": "MenuHelper", "inGame": false, "inCinematic": true } ] },"""))
        {
            Assert.True(AnimPlayer.InCinematic);
            Hero(f).LockElevator();
            Moving(f, 2f, 4f);
            f.Frames(2);
            Assert.Equal(2f, Driver(f).safeSpeed());
            Assert.Equal(AnimationState.Moving, Driver(f).CurrentState);
        }
    }

    // A second, grown body beside the first, hidden, with its own animator and driver, as a character that changes
    // bodies has them.
    const string GrownBody = """
        { "id": "grown", "name": "Grown", "parent": "hero", "active": false,
          "components": [ { "type": "Animator", "runtimeAnimatorController": "character" },
                          { "type": "AnimPlayer", "anim": "#grown", "entity": "#hero", "speedcheck": "#hero" } ] },
        { "id": "gLegL", "name": "LegL", "parent": "grown", "position": [-0.13, 0.86, 0] },
        { "id": "gLegR", "name": "LegR", "parent": "grown", "position": [0.13, 0.86, 0] },
        { "id": "gBody", "name": "Body", "parent": "grown", "position": [0, 0.86, 0] },
        { "id": "gHead", "name": "Head", "parent": "gBody", "position": [0, 0.78, 0] },
        { "id": "gArmL", "name": "ArmL", "parent": "gBody", "position": [-0.33, 0.68, 0] },
        { "id": "gArmR", "name": "ArmR", "parent": "gBody", "position": [0.33, 0.68, 0] },
        """;

    [Fact]
    public void After_a_change_of_bodies_the_body_shown_is_the_one_animated_and_the_one_shown_again_drops_its_old_pose()
    {
        // Both drivers read the same Entity and sampler, so hiding one body and showing the other
        // is the whole swap. The grown body's driver has no head look, steps or pushing effect
        // set, and the empty error log at the end shows that it runs without them.
        using var f = World(extra: GrownBody);
        Entity hero = Hero(f);
        SceneObject child = SceneObject.Find("Model")!;
        SceneObject grown = SceneObject.Find("Hero")!.node.Find("Grown")!.sceneObject;
        Animator childAnim = child.GetComponent<Animator>()!;
        Animator grownAnim = grown.GetComponent<Animator>()!;
        hero.forceMeditate = true;
        f.Frames(2);
        Assert.True(childAnim.GetBool("Meditation"));

        // The swap: the child's body hides while it sits, the grown one shows and sits too, then pushes.
        child.SetActive(false);
        // The child's body is hidden with Meditation still on in its animator. When it is shown
        // again, its driver has to write the flags that are off as well as the one that is on, or
        // the character would walk while sitting.
        grown.SetActive(true);
        f.Frames(2);
        Assert.True(grownAnim.GetBool("Meditation"));
        hero.isUsingNavmesh = false;
        hero.eState = EntityState.Pushing;
        Moving(f, 2f, 4f);
        f.Frames(2);
        Assert.Equal((false, true), (grownAnim.GetBool("Meditation"), grownAnim.GetBool("PushBox")));
        Assert.Equal(0.5f, grownAnim.GetFloat("Speed"), 4);

        // Back to the child's body, walking: the pose it was hidden in does not stay.
        hero.forceMeditate = false;
        hero.isUsingNavmesh = true;
        hero.eState = EntityState.Moving;
        grown.SetActive(false);
        child.SetActive(true);
        f.Frames(2);
        Assert.Equal((false, false, true), (childAnim.GetBool("Meditation"), childAnim.GetBool("PushBox"), childAnim.GetBool("Movement")));
        // Still 2 / 4 from the push: Moving was not called again, and the body shown again must
        // pick the ratio up by itself.
        Assert.Equal(0.5f, childAnim.GetFloat("Speed"), 4);
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void AnimConditional_turns_the_value_an_animation_wrote_into_a_signal_change_on_the_next_frame()
    {
        using var f = World(extra: """{ "id": "cond", "name": "Cond", "components": [ { "type": "AnimConditional" } ] },""");
        var c = f.Get<AnimConditional>("Cond");
        var changes = new List<bool>();
        // Added after the start-up frames, so the list records only the changes made below.
        c.conditionalListeners.Add(changes.Add);
        c.value = true;
        Assert.False(c.IsTrue());
        f.Frames(1);
        Assert.True(c.IsTrue());
        // Three frames with the value unchanged must add nothing to the list. A signal sent every
        // frame would leave repeated entries and fail the final comparison.
        f.Frames(3);
        c.value = false;
        f.Frames(1);
        Assert.Equal(new[] { true, false }, changes);
    }
}
