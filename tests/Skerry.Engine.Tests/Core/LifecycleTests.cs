/*
 * Fixes the order and timing of behaviour callbacks, and the rules for activating, destroying,
 * finding and copying scene objects. Most tests attach a Recorder, which appends "label.Callback"
 * to a static journal, then tick a world and compare the journal with the expected sequence.
 * AddComponent and SetActive take effect during the call, while Start and Destroy wait for a
 * frame, so where a test ticks is part of what it checks.
 */
namespace Skerry.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The journal is static and outlives a test; xUnit constructs the class anew for each one, so
    /// clearing here gives every test an empty journal.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void AddComponent_runs_Awake_and_OnEnable_at_once_and_Start_before_first_Update()
    {
        using var t = new TestWorld();
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        t.world.Tick(1f / 60f);
        // Physics steps come before Start in the frame, so a behaviour's first frame has no FixedUpdate.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, Recorder.Journal);
        t.world.Tick(1f / 60f);
        // Skips the five entries of the first frame. Start is missing from the second, and
        // FixedUpdate now comes before Update.
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Journal.Skip(5));
    }

    [Fact]
    public void Start_runs_once_even_after_disable_and_enable()
    {
        using var t = new TestWorld();
        var r = new SceneObject("a").AddComponent<Recorder>();
        t.Frames(1);
        r.enabled = false;
        // Both switches happen between two frames and call OnDisable and OnEnable at once, so the
        // journal holds two OnEnable entries, counting the one from AddComponent.
        r.enabled = true;
        t.Frames(1);
        Assert.Single(Recorder.Journal, "r.Start");
        Assert.Equal(2, Recorder.Journal.Count(s => s == "r.OnEnable"));
        Assert.Single(Recorder.Journal, "r.OnDisable");
    }

    [Fact]
    public void Inactive_object_defers_Awake_until_activated()
    {
        using var t = new TestWorld();
        var o = new SceneObject("a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        Assert.Empty(Recorder.Journal);
        // A frame passes to show that ticking alone does not wake a component on an inactive
        // object; only the activation below does.
        t.Frames(1);
        Assert.Empty(Recorder.Journal);
        o.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        Assert.True(r.isActiveAndEnabled);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        using var t = new TestWorld();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.node.SetParent(parent.node);
        var r = child.AddComponent<Recorder>();
        // Awake and OnEnable have already been written under the default label "r", hence the
        // clear on the next line.
        r.label = "c";
        Recorder.Journal.Clear();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // A child's own flag is untouched when its parent is switched off; only the state worked
        // out through the hierarchy changes. That is why it comes back with the parent.
        Assert.True(child.activeSelf);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Recorder.Journal);
    }

    /// <summary>
    /// The expected counts fit a step of 1/60 s with the remainder carried over: two frames of
    /// 1/120 s make one step, and three of 0.01 s make 0.03 s, which is one step with 0.013 s left.
    /// A single frame of 1 s would be 60 steps but is held to 5, so one long frame cannot stall the
    /// program with physics.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f / 60f, 1f / 60f, 1f / 60f }, 3)]
    [InlineData(new[] { 1f / 30f }, 2)]
    [InlineData(new[] { 1f / 120f, 1f / 120f }, 1)]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f }, 1)]
    [InlineData(new[] { 1f }, 5)]
    [InlineData(new[] { 0f, 0f }, 0)]
    public void FixedUpdate_count_follows_the_accumulated_time(float[] frames, int expected)
    {
        using var t = new TestWorld();
        var c = new SceneObject("a").AddComponent<FixedCounter>();
        // Uses up the first frame, in which a new behaviour gets no FixedUpdate, without adding
        // any time to the sum.
        t.world.Tick(0f);
        foreach (float dt in frames) t.world.Tick(dt);
        Assert.Equal(expected, c.count);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var t = new TestWorld();
        var o = new SceneObject("a");
        var child = new SceneObject("b");
        child.node.SetParent(o.node);
        o.AddComponent<Recorder>();
        Recorder.Journal.Clear();
        SceneObject.Destroy(o);
        // Destroy only marks the object: until the frame ends it is alive and can be found, and
        // its component still gets a full frame, as the journal below shows.
        Assert.True(o.IsAlive);
        Assert.Same(o, SceneObject.Find("a"));
        t.Frames(1);
        Assert.False(o.IsAlive);
        // The child was never passed to Destroy; it goes with its parent.
        Assert.False(child.IsAlive);
        Assert.Null(SceneObject.Find("a"));
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, Recorder.Journal);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        using var t = new TestWorld();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        SceneObject.Destroy(r);
        t.Frames(1);
        Assert.False(r.IsAlive);
        Assert.True(o.IsAlive);
        Assert.Null(o.GetComponent<Recorder>());
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestWorld();
        new SceneObject("bad").AddComponent<Thrower>();
        var r = new SceneObject("good").AddComponent<Recorder>();
        t.Frames(2);
        // One exception for each of the two frames: the behaviour that threw is neither switched
        // off nor dropped, and the Recorder after it still gets its Update in both.
        Assert.Equal(2, t.world.exceptionCount);
        Assert.Equal(2, Recorder.Journal.Count(s => s == "r.Update"));
        Assert.Contains(t.log.Texts(LogLevel.Error), s => s.Contains("Thrower on 'bad'"));
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Behaviour_without_callbacks_is_never_listed_for_updates()
    {
        using var t = new TestWorld();
        new SceneObject("a").AddComponent<Inert>();
        t.Frames(1);
        // A behaviour that overrides no callback must cost nothing per frame, so it enters neither
        // the update list nor the list of pending Start calls.
        Assert.Equal(0, t.world.updates.Count);
        Assert.Equal(0, t.world.pendingStarts.Count);
    }

    [Fact]
    public void Find_searches_active_objects_of_every_loaded_scene()
    {
        using var t = new TestWorld();
        var a = new SceneObject("x");
        var b = new SceneObject("y");
        b.node.SetParent(a.node);
        b.AddComponent<Inert>();
        Assert.Same(b, SceneObject.Find("y"));
        Assert.NotNull(SceneObject.FindObjectOfType<Inert>());
        // Only the parent is switched off, yet the child drops out of both searches, because they
        // go by the state in the hierarchy and not by the object's own flag.
        a.SetActive(false);
        Assert.Null(SceneObject.Find("y"));
        Assert.Null(SceneObject.FindObjectOfType<Inert>());
        Assert.NotNull(a.GetComponentInChildren<Inert>(includeInactive: true));
    }

    [Fact]
    public void The_list_forms_of_the_component_searches_append_what_the_array_forms_return()
    {
        using var t = new TestWorld();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var hidden = new SceneObject("hidden");
        b.node.SetParent(a.node);
        hidden.node.SetParent(a.node);
        Inert first = a.AddComponent<Inert>(), second = b.AddComponent<Inert>(), third = hidden.AddComponent<Inert>();
        hidden.SetActive(false);
        // Attached to no object, so no search can return it; it stands for something the caller
        // had already put in the list.
        var other = new Inert();

        // Appended after what the caller already holds, in the array form's order; inactive objects only when asked.
        var list = new List<Inert> { other };
        a.GetComponentsInChildren(list);
        Assert.Equal(new[] { other, first, second }, list);
        // Skips the caller's own entry, then expects the same items in the same order as the array
        // form.
        Assert.Equal(a.GetComponentsInChildren<Inert>(), list.Skip(1));
        list.Clear();
        a.GetComponentsInChildren(list, includeInactive: true);
        Assert.Equal(new[] { first, second, third }, list);

        list.Clear();
        SceneObject.FindObjectsOfType(list);
        Assert.Equal(SceneObject.FindObjectsOfType<Inert>(), list);
        Assert.Equal(new[] { first, second }, list);
        // A null list is refused with an exception, not treated as a request for a new list.
        Assert.Throws<ArgumentNullException>(() => SceneObject.FindObjectsOfType<Inert>(null!));
    }

    [Fact]
    public void Instantiate_copies_fields_and_remaps_references_inside_the_copy()
    {
        using var t = new TestWorld();
        var root = new SceneObject("root");
        var part = new SceneObject("part");
        part.node.SetParent(root.node);
        part.node.localPosition = new System.Numerics.Vector3(1, 2, 3);
        var outside = new SceneObject("outside");
        // The references cover both cases: one to an object inside the copied tree, directly and
        // in a list, and one to an object outside it.
        var linker = root.AddComponent<Linker>();
        linker.inside = part;
        linker.outsideRef = outside;
        linker.number = 7;
        linker.list.Add(part);
        var copy = SceneObject.Instantiate(root);
        var cl = copy.GetComponent<Linker>()!;
        Assert.NotSame(linker, cl);
        Assert.Equal(7, cl.number);
        // A reference into the copied tree must lead to the copy's own child; left pointing at the
        // source, a change made through the copy would alter the original.
        Assert.Same(copy.node.GetChild(0).sceneObject, cl.inside);
        Assert.Same(outside, cl.outsideRef);
        // The list must be a new object too, or adding to the copy's list would add to the
        // source's.
        Assert.NotSame(linker.list, cl.list);
        Assert.Same(cl.inside, cl.list[0]);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), cl.inside!.node.localPosition);
        // Runtime listener lists are not designer data: the copy keeps its own.
        Assert.NotSame(linker.listeners, cl.listeners);
    }

    sealed class Linker : Behaviour
    {
        public SceneObject? inside;
        public SceneObject? outsideRef;
        public int number;
        public List<SceneObject> list = new();
        /// <summary>
        /// The initialiser gives every Linker its own list with one entry, so the copy has a list
        /// without taking the source's.
        /// </summary>
        public List<Action<bool>> listeners = new() { _ => { } };
    }
}
