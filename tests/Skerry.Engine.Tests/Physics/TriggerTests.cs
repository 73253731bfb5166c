/*
 * Checks when trigger colliders report enter, stay and exit, in which order, and to whom. Most
 * tests create a world, build a trigger with a `TriggerProbe` through `Volume`, move or switch
 * colliders, and compare the text returned by `StepAndTake` with the expected lines. The probes
 * write into a static list that `StepAndTake` empties, so each comparison covers only the
 * callbacks since the last one. Nothing is reported at the moment of a change; sensing happens in
 * the physics step.
 */
using System.Numerics;
using static Skerry.Engine.Tests.PhysicsScene;

namespace Skerry.Engine.Tests;

public class TriggerTests
{
    /// <summary>
    /// The mover's radius of 0.5 and the trigger's half width of 1 leave a gap of 8.5 at this
    /// distance.
    /// </summary>
    static readonly Vector3 Away = new(10, 0, 0);

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one and drops entries
    /// left by a test that stopped half way.
    /// </summary>
    public TriggerTests() => TriggerProbe.Journal.Clear();

    /// <summary>A 2 × 2 × 2 trigger box at the origin with a probe, and a sphere named "m" outside it.</summary>
    static (BoxCollider trigger, SphereCollider mover) Volume()
    {
        BoxCollider trigger = Add<BoxCollider>(Vector3.Zero, scale: new Vector3(2), name: "volume");
        trigger.isTrigger = true;
        trigger.sceneObject.AddComponent<TriggerProbe>();
        SphereCollider mover = Add<SphereCollider>(Away, name: "m");
        return (trigger, mover);
    }

    static List<string> StepAndTake(int steps = 1)
    {
        Step(steps);
        // The journal is one shared list, so it has to be copied before it is cleared; returning
        // it directly would hand back an empty list.
        var taken = new List<string>(TriggerProbe.Journal);
        TriggerProbe.Journal.Clear();
        return taken;
    }

    /// <summary>
    /// The step that reports an enter reports no stay for the same collider, and the step that
    /// reports an exit is the last to mention it.
    /// </summary>
    [Fact]
    public void Enter_then_one_stay_per_step_then_exit()
    {
        using var t = NewWorld();
        var (_, mover) = Volume();
        Assert.Empty(StepAndTake());

        mover.node.position = Vector3.Zero;
        Assert.Equal(["enter m"], StepAndTake());
        Assert.Equal(["stay m"], StepAndTake());
        // Three physics steps in one frame: three stays.
        t.world.Tick(3f / 60f);
        // `Tick` is called directly here to get a longer frame, so the journal is read and cleared
        // by hand.
        Assert.Equal(["stay m", "stay m", "stay m"], TriggerProbe.Journal);
        TriggerProbe.Journal.Clear();

        mover.node.position = Away;
        Assert.Equal(["exit m"], StepAndTake());
        Assert.Empty(StepAndTake(3));
    }

    public static TheoryData<string> WaysOut => new() { "move", "disable", "deactivate", "deactivate parent", "destroy object", "destroy collider" };

    /// <summary>
    /// A trigger has to give the exit even when the other collider can no longer be tested for
    /// overlap. Both kinds of destruction, of the object and of the component alone, take one step
    /// longer than the rest, and by then the collider is no longer alive, hence "(gone)".
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_collider_that_leaves_in_any_way_gets_its_exit_at_the_next_step(string how)
    {
        using var t = NewWorld();
        var (_, mover) = Volume();
        var parent = new SceneObject("parent");
        mover.node.SetParent(parent.node);
        mover.node.position = Vector3.Zero;
        Assert.Equal(["enter m"], StepAndTake());

        switch (how)
        {
            case "move": mover.node.position = Away; break;
            case "disable": mover.enabled = false; break;
            case "deactivate": mover.sceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": SceneObject.Destroy(mover.sceneObject); break;
            default: SceneObject.Destroy(mover); break;
        }
        if (how.StartsWith("destroy"))
        {
            // Destruction takes effect at the end of the frame: the step of that frame still sees it inside.
            Assert.Equal(["stay m"], StepAndTake());
            Assert.Equal(["exit m (gone)"], StepAndTake());
        }
        else Assert.Equal(["exit m"], StepAndTake());
        Assert.Empty(StepAndTake(2));
    }

    /// <summary>
    /// Contacts are compared from step to step. Being disabled during a step ends the contact, so
    /// enabling again gives a new enter.
    /// </summary>
    [Fact]
    public void A_collider_enabled_again_inside_enters_again_but_a_blink_between_steps_is_no_change()
    {
        using var t = NewWorld();
        var (_, mover) = Volume();
        mover.node.position = Vector3.Zero;
        StepAndTake();

        mover.enabled = false;
        Assert.Equal(["exit m"], StepAndTake());
        mover.enabled = true;
        Assert.Equal(["enter m"], StepAndTake());

        // Four changes without a step in between cancel out: at the next step the mover is active
        // and inside as before, so the contact simply goes on with a stay.
        mover.sceneObject.SetActive(false);
        mover.sceneObject.SetActive(true);
        mover.node.position = Away;
        mover.node.position = Vector3.Zero;
        Assert.Equal(["stay m"], StepAndTake());
    }

    /// <summary>
    /// Disabling the component leaves its object active, so the probe there still hears the exit.
    /// Deactivating the object silences the probe, but the contact is dropped all the same: on
    /// return the mover gives an enter, not a stay.
    /// </summary>
    [Fact]
    public void The_trigger_itself_disabled_reports_exits_deactivated_reports_nothing_and_enters_again_when_back()
    {
        using var t = NewWorld();
        var (trigger, mover) = Volume();
        mover.node.position = Vector3.Zero;
        StepAndTake();

        trigger.enabled = false;
        Assert.Equal(["exit m"], StepAndTake());
        Assert.Empty(StepAndTake());
        trigger.enabled = true;
        Assert.Equal(["enter m"], StepAndTake());

        trigger.sceneObject.SetActive(false);
        Assert.Empty(StepAndTake(2));
        trigger.sceneObject.SetActive(true);
        Assert.Equal(["enter m"], StepAndTake());
    }

    [Fact]
    public void Within_a_step_exits_come_before_enters_each_in_creation_order()
    {
        using var t = NewWorld();
        var (_, a) = Volume();
        a.sceneObject.name = "a";
        SphereCollider b = Add<SphereCollider>(Away, name: "b");
        SphereCollider c = Add<SphereCollider>(Away, name: "c");
        // Moved in the opposite order to creation, so "a" before "c" cannot come from the order of
        // movement.
        c.node.position = Vector3.Zero;
        a.node.position = Vector3.Zero;
        Assert.Equal(["enter a", "enter c"], StepAndTake());

        a.node.position = Away;
        b.node.position = Vector3.Zero;
        Assert.Equal(["exit a", "enter b", "stay c"], StepAndTake());
    }

    /// <summary>
    /// The mover carries a probe too, and its "mover " tag must not appear. The disabled probe on
    /// the trigger's object does hear, after the enabled one, which was added first.
    /// </summary>
    [Fact]
    public void Only_the_trigger_objects_behaviours_hear_and_disabled_ones_too()
    {
        using var t = NewWorld();
        var (trigger, mover) = Volume();
        mover.sceneObject.AddComponent<TriggerProbe>().tagText = "mover ";
        var sleeping = trigger.sceneObject.AddComponent<TriggerProbe>();
        sleeping.tagText = "sleeping ";
        sleeping.enabled = false;
        mover.node.position = Vector3.Zero;
        Assert.Equal(["enter m", "sleeping enter m"], StepAndTake());
    }

    /// <summary>
    /// Two rules keep the first steps silent: the mover is itself a trigger, and the added solid
    /// sphere sits on the trigger's own object. Making the mover solid lifts only the first, so its
    /// enter is the only entry.
    /// </summary>
    [Fact]
    public void Triggers_do_not_sense_triggers_nor_their_own_objects_colliders()
    {
        using var t = NewWorld();
        var (trigger, mover) = Volume();
        mover.isTrigger = true;
        mover.node.position = Vector3.Zero;
        trigger.sceneObject.AddComponent<SphereCollider>();
        Assert.Empty(StepAndTake(2));

        mover.isTrigger = false;
        Assert.Equal(["enter m"], StepAndTake());
    }

    /// <summary>
    /// Changing `isTrigger` on a live collider acts like leaving and coming back: the held contact
    /// ends with an exit although nothing moved, and later starts again with an enter.
    /// </summary>
    [Fact]
    public void A_live_trigger_made_solid_lets_go_of_what_it_held_and_senses_again_once_made_a_trigger()
    {
        using var t = NewWorld();
        var (trigger, mover) = Volume();
        mover.node.position = Vector3.Zero;
        Assert.Equal(["enter m"], StepAndTake());
        trigger.isTrigger = false;
        Assert.Equal(["exit m"], StepAndTake());
        Assert.Empty(StepAndTake(2));
        trigger.isTrigger = true;
        Assert.Equal(["enter m"], StepAndTake());
        Assert.Equal(["stay m"], StepAndTake());
    }

    /// <summary>
    /// The ray starts between the original and the copy and points at the copy, so its miss shows
    /// that the copy is not solid. The enter at the end also needs a copied probe, since the
    /// original trigger is disabled.
    /// </summary>
    [Fact]
    public void An_instantiated_trigger_is_a_trigger_too()
    {
        using var t = NewWorld();
        var (trigger, mover) = Volume();
        SceneObject copy = SceneObject.Instantiate(trigger.sceneObject, new Vector3(0, 0, 20), Quaternion.Identity);
        trigger.enabled = false;
        Assert.True(copy.GetComponent<BoxCollider>()!.isTrigger);
        Assert.False(Physics.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ));
        mover.node.position = new Vector3(0, 0, 20);
        Assert.Equal(["enter m"], StepAndTake());
    }

    /// <summary>
    /// The sphere has radius 1. At 0.9 the box's nearest corner is (0.8, 0.8, 0.8), 1.386 from the
    /// centre and so outside, though within the bounds. At 0.6 that corner is (0.5, 0.5, 0.5),
    /// 0.866 away and inside.
    /// </summary>
    [Fact]
    public void Overlap_is_exact_not_by_bounding_boxes()
    {
        using var t = NewWorld();
        SphereCollider volume = Add<SphereCollider>(Vector3.Zero, name: "volume", scale: new Vector3(2));
        volume.isTrigger = true;
        volume.sceneObject.AddComponent<TriggerProbe>();
        // A small box in the corner of the sphere's bounding box, 0.39 from its surface.
        BoxCollider box = Add<BoxCollider>(new Vector3(0.9f, 0.9f, 0.9f), name: "m", scale: new Vector3(0.2f));
        Assert.Empty(StepAndTake());
        box.node.position = new Vector3(0.6f, 0.6f, 0.6f);
        Assert.Equal(["enter m"], StepAndTake());
    }

    /// <summary>
    /// The throwing probe is called first, so the second entry shows that the remaining behaviours
    /// still ran. The stays in the next step show that the contact was kept despite the exception.
    /// </summary>
    [Fact]
    public void An_exception_in_a_callback_is_reported_and_the_others_still_run()
    {
        using var t = NewWorld();
        var (trigger, mover) = Volume();
        trigger.sceneObject.GetComponent<TriggerProbe>()!.throwOnEnter = true;
        trigger.sceneObject.AddComponent<TriggerProbe>().tagText = "second ";
        mover.node.position = Vector3.Zero;
        Assert.Equal(["enter m", "second enter m"], StepAndTake());
        Assert.Equal(1, t.world.exceptionCount);
        Assert.Equal(["stay m", "second stay m"], StepAndTake());
    }

    [Fact]
    public void A_callback_may_destroy_or_move_what_it_heard_about()
    {
        using var t = NewWorld();
        var (trigger, mover) = Volume();
        SphereCollider other = Add<SphereCollider>(Vector3.Zero, name: "n");
        // Both colliders enter in the same step, and "m" is destroyed while "n" is still waiting
        // to be reported; the enter for "n" must arrive all the same. Both exits then follow in
        // the next step.
        trigger.sceneObject.GetComponent<TriggerProbe>()!.onEnter = c =>
        {
            if (c.name == "m") SceneObject.Destroy(c.sceneObject);
            else c.node.position = Away;
        };
        mover.node.position = Vector3.Zero;
        Assert.Equal(["enter m", "enter n"], StepAndTake());
        Assert.Equal(["exit m (gone)", "exit n"], StepAndTake());
    }

    /// <summary>
    /// `AddKind` makes a mesh of any name it does not know, so a misspelt entry would silently test
    /// a mesh. The allocation test indexes this array with `% 4`, which fits its four entries.
    /// </summary>
    static readonly string[] Kinds = ["box", "sphere", "capsule", "mesh"];

    /// <summary>
    /// Pairs are ordered, because trigger and other collider play different parts: 4 × 4 pairs,
    /// each touching and apart, make 32 cases.
    /// </summary>
    public static TheoryData<string, string, bool> Pairs()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (string a in Kinds)
            foreach (string b in Kinds)
            {
                data.Add(a, b, true);
                data.Add(a, b, false);
            }
        return data;
    }

    /// <summary>Half width along x of the shapes <see cref="PhysicsScene.AddKind"/> makes.</summary>
    static float HalfWidth(string kind) => kind == "mesh" ? 1f : 0.5f;

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_shape_pair_is_sensed_when_touching_and_not_when_apart(string triggerKind, string otherKind, bool touching)
    {
        using var t = NewWorld();
        Collider trigger = AddKind(triggerKind, Vector3.Zero);
        trigger.isTrigger = true;
        trigger.sceneObject.AddComponent<TriggerProbe>();
        // Centres stand 0.05 nearer or further than the two half widths together. Box and sphere
        // use 0.95 and 1.05; two quads, 1.95 and 2.05.
        float gap = HalfWidth(triggerKind) + HalfWidth(otherKind) + (touching ? -0.05f : 0.05f);
        Collider other = AddKind(otherKind, new Vector3(gap, 0, 0));
        other.sceneObject.name = "m";
        Assert.Equal(touching ? ["enter m"] : [], StepAndTake());
    }

    /// <summary>
    /// Each of the 20 triggers overlaps a solid 0.5 away, and neighbouring groups are 3 apart.
    /// `TriggerCounter` replaces the probe, whose strings and list would themselves allocate.
    /// </summary>
    [Fact]
    public void Steps_allocate_nothing_once_warm()
    {
        using var t = NewWorld();
        for (int i = 0; i < 20; i++)
        {
            Collider trigger = AddKind(Kinds[i % 4], new Vector3(i * 3, 0, 0));
            trigger.isTrigger = true;
            trigger.sceneObject.AddComponent<TriggerCounter>();
            AddKind(Kinds[(i + 1) % 4], new Vector3(i * 3 + 0.5f, 0, 0));
        }
        SphereCollider mover = Add<SphereCollider>(Vector3.Zero);
        PhysicsSystem physics = t.world.System<PhysicsSystem>();
        // Warm-up steps let buffers and contact lists grow before counting starts. `FixedStep` is
        // called directly, which leaves the rest of the frame out of the measurement.
        for (int i = 0; i < 10; i++) physics.FixedStep();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // In and out of the first trigger: enters, stays and exits all happen.
            mover.node.position = new Vector3(i % 3 == 0 ? 0 : 30, 0, 0);
            physics.FixedStep();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Exceptions in callbacks are counted by the world and not passed on, so they have to be
        // checked here.
        Assert.True(t.world.exceptionCount == 0);
    }
}
