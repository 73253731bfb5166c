/*
 * Checks at which point of a frame a routine resumes and what ends it. Host writes a marker with
 * the frame number in its update callbacks, and the test routines write their own lines into the
 * same static Log, so the neighbours of a line show when it ran. The constructor clears that list
 * before each test. Code up to the first yield runs inside StartRoutine; what follows needs frames
 * to be advanced.
 */
using System.Collections;

namespace Skerry.Engine.Tests;

public class RoutineTests
{
    static readonly List<string> Log = new();

    sealed class Host : Behaviour
    {
        protected override void Update() => Log.Add($"update{Time.frameCount}");
        protected override void LateUpdate() => Log.Add($"late{Time.frameCount}");
        protected override void FixedUpdate() => Log.Add($"fixed{Time.frameCount}");
    }

    static IEnumerator Yielding(object? wait, string name)
    {
        Log.Add($"{name}:start{Time.frameCount}");
        yield return wait;
        Log.Add($"{name}:resumed{Time.frameCount}");
    }

    public RoutineTests() => Log.Clear();

    public static IEnumerable<object?[]> Waits()
    {
        // The resume line must appear right after the named marker of the frame in which it resumes.
        yield return new object?[] { null, "update2" };
        yield return new object?[] { Wait.EndOfFrame, "late2" };
        yield return new object?[] { Wait.FixedStep, "fixed2" };
        // Started after frame 1, the wait of 0.05 s is over after three frames of 1/60 s, which is
        // frame 4.
        yield return new object?[] { Wait.Seconds(0.05f), "update4" };
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_at_its_point_of_the_frame(object? wait, string after)
    {
        using var t = new TestWorld();
        var h = new SceneObject("h").AddComponent<Host>();
        // This frame gets Host started, so that the next one has a FixedUpdate marker too.
        // Clearing the log then makes the routine's start line the first entry.
        t.world.Tick(1f / 60f);
        Log.Clear();
        // Started between frames: "frame 1" below is the next frame's number minus one.
        h.StartRoutine(Yielding(wait, "r"));
        Assert.Equal("r:start1", Log[0]);
        t.Frames(5);
        int resumed = Log.FindIndex(s => s.StartsWith("r:resumed"));
        // FindIndex gives -1 if the routine did not resume, and a result above 0 also guarantees
        // that the entry before it exists.
        Assert.True(resumed > 0, string.Join(",", Log));
        Assert.Equal(after, Log[resumed - 1]);
    }

    [Fact]
    public void Until_resumes_on_the_first_frame_the_condition_holds()
    {
        using var t = new TestWorld();
        var h = new SceneObject("h").AddComponent<Host>();
        int frameSeen = 0;
        h.StartRoutine(Until(() => Time.frameCount >= 3, () => frameSeen = Time.frameCount));
        t.Frames(5);
        // Frames 1 and 2 fail the condition, and five frames are run so that a late resume would
        // show as 4 or 5.
        Assert.Equal(3, frameSeen);
    }

    static IEnumerator Until(Func<bool> c, Action then)
    {
        yield return Wait.Until(c);
        then();
    }

    [Fact]
    public void Routine_waiting_on_another_resumes_when_it_ends()
    {
        using var t = new TestWorld();
        var h = new SceneObject("h").AddComponent<Host>();
        Routine inner = h.StartRoutine(Yielding(null, "inner"));
        h.StartRoutine(Outer(inner));
        t.Frames(3);
        int innerDone = Log.IndexOf("inner:resumed1");
        Assert.True(innerDone >= 0, string.Join(",", Log));
        // The waiting routine resumes in the same frame, with no other log line between the end of
        // the inner one and its own.
        Assert.Equal("outer:after1", Log[innerDone + 1]);
    }

    static IEnumerator Outer(Routine r)
    {
        yield return r;
        Log.Add($"outer:after{Time.frameCount}");
    }

    [Fact]
    public void Routine_ends_when_its_object_is_deactivated_but_not_when_the_behaviour_is_disabled()
    {
        using var t = new TestWorld();
        var h = new SceneObject("h").AddComponent<Host>();
        Routine a = h.StartRoutine(Forever());
        h.enabled = false;
        t.Frames(2);
        Assert.False(a.isDone);
        h.sceneObject.SetActive(false);
        // Checked with no frame in between: deactivation ends the routine inside the SetActive
        // call.
        Assert.True(a.isDone);
    }

    [Fact]
    public void Routine_ends_when_its_object_is_destroyed()
    {
        using var t = new TestWorld();
        var h = new SceneObject("h").AddComponent<Host>();
        Routine a = h.StartRoutine(Forever());
        SceneObject.Destroy(h.sceneObject);
        t.Frames(1);
        Assert.True(a.isDone);
    }

    /// <summary>
    /// Does not finish by itself, so isDone can only turn true through its owner.
    /// </summary>
    static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void Stopped_routine_never_resumes()
    {
        using var t = new TestWorld();
        var h = new SceneObject("h").AddComponent<Host>();
        Routine r = h.StartRoutine(Yielding(null, "s"));
        // Without the stop, the null wait would end in the very next frame.
        h.StopRoutine(r);
        t.Frames(2);
        Assert.DoesNotContain(Log, s => s.StartsWith("s:resumed"));
    }

    static IEnumerator Outer()
    {
        // Yields the enumerator itself, not a Routine from StartRoutine. Its ten seconds are far
        // more than the few frames the test runs.
        yield return Yielding(Wait.Seconds(10f), "inner");
        Log.Add("outer:resumed");
    }

    [Theory]
    [InlineData("StopAllRoutines")]
    [InlineData("Destroy")]
    [InlineData("SetActive")]
    public void A_routine_waiting_on_a_nested_one_ends_with_it_when_its_owner_stops_them_all(string how)
    {
        using var t = new TestWorld();
        var h = new SceneObject("h").AddComponent<Host>();
        h.StartRoutine(Outer());
        h.StartRoutine(Yielding(Wait.Seconds(10f), "other"));
        t.Frames(1);
        if (how == "StopAllRoutines") h.StopAllRoutines();
        else if (how == "Destroy") SceneObject.Destroy(h.sceneObject);
        else h.sceneObject.SetActive(false);
        // Destroy needs the end of a frame to take effect. The frames also give the outer routine
        // a chance to resume wrongly once its inner one has been ended.
        t.Frames(2);
        Assert.Empty(h._routines ?? new List<Routine>());
        Assert.DoesNotContain(Log, s => s.Contains("resumed"));
    }
}
