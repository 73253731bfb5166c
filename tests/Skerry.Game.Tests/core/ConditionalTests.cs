/*
 * Checks how a Conditional reports a change of its value: through sound sources, through a list of
 * bool listeners and through a list of listeners that get the Conditional itself. xUnit creates a
 * new instance for each test case, so each starts with its own world, log, signal and empty call
 * list, and Dispose ends that world afterwards. Listeners write into _calls, and the tests compare
 * the whole list, so it proves the order of the calls as well as their number. A new signal is
 * false, which is why a first change is always one to true.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class ConditionalTests : IDisposable
{
    readonly MemoryLogSink _log = new();
    readonly World _world;
    readonly Conditional _signal;
    readonly List<string> _calls = new();

    /// <summary>
    /// SceneObject takes no world as an argument, so the world is created before the signal's
    /// object.
    /// </summary>
    public ConditionalTests()
    {
        _world = new(new WorldOptions { logSinks = new ILogSink[] { _log } });
        _signal = new SceneObject("signal").AddComponent<Conditional>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The samples are all zero and the clip is shared by the tests, which look only at whether a
    /// source is playing.
    /// </summary>
    static readonly AudioClip Beep = new("beep", new float[44100]);

    /// <summary>
    /// With playOnAwake off, a source found playing was started by the signal and not by its own
    /// creation.
    /// </summary>
    static AudioSource Source(string name)
    {
        var s = new SceneObject(name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = Beep;
        return s;
    }

    [Fact]
    public void Setting_the_current_value_again_plays_nothing_and_calls_nobody()
    {
        var changed = Source("changed");
        _signal.useSoundSystem = true;
        _signal.onConditionalValueChanged = changed;
        _signal.conditionalListeners.Add(v => _calls.Add($"bool {v}"));
        _signal.conditionalListenersConditional.Add(c => _calls.Add("cond"));
        // The signal is already false, so this is no change: neither list is called and no sound
        // starts.
        _signal.SetConditional(false);
        Assert.Empty(_calls);
        Assert.False(changed.isPlaying);
        _signal.SetConditional(true);
        // The change to true has started the sound. It is stopped by hand so that a second start
        // would show in isPlaying.
        changed.Stop();
        _signal.SetConditional(true);
        Assert.Equal(new[] { "bool True", "cond" }, _calls);
        Assert.False(changed.isPlaying);
    }

    /// <summary>
    /// A letter in the second argument assigns that source, and the expected string lists those
    /// that play in the order c, t, f. With all three assigned, a change to true gives "ct": the
    /// general sound and the one for true, but not the one for false.
    /// </summary>
    [Theory]
    // sound system, which sources assigned (changed, true, false), value set → which play
    [InlineData(true, "ctf", true, "ct")]
    [InlineData(true, "ctf", false, "")]   // false over false: no change at all
    [InlineData(true, "c", true, "c")]
    [InlineData(true, "t", true, "t")]
    [InlineData(true, "f", true, "")]
    [InlineData(false, "ctf", true, "")]
    public void Sounds_follow_the_change(bool useSoundSystem, string assigned, bool value, string expected)
    {
        AudioSource c = Source("c"), t = Source("t"), f = Source("f");
        _signal.useSoundSystem = useSoundSystem;
        if (assigned.Contains('c')) _signal.onConditionalValueChanged = c;
        if (assigned.Contains('t')) _signal.onConditionalValueTrue = t;
        if (assigned.Contains('f')) _signal.onConditionalValueFalse = f;
        _signal.SetConditional(value);
        string played = (c.isPlaying ? "c" : "") + (t.isPlaying ? "t" : "") + (f.isPlaying ? "f" : "");
        Assert.Equal(expected, played);
    }

    [Fact]
    public void Change_to_false_plays_the_false_sound()
    {
        AudioSource t = Source("t"), f = Source("f");
        _signal.useSoundSystem = true;
        _signal.onConditionalValueTrue = t;
        _signal.onConditionalValueFalse = f;
        // The signal has to be true first, since false over false would play nothing. The true
        // sound is then stopped, so that it would be noticed if the change to false started it
        // again.
        _signal.SetConditional(true);
        t.Stop();
        _signal.SetConditional(false);
        Assert.True(f.isPlaying);
        Assert.False(t.isPlaying);
    }

    [Fact]
    public void Listeners_see_the_new_value_in_subscription_order_bool_list_first()
    {
        // Subscribed before the two bool listeners, yet expected last: the order between the lists
        // is fixed, and subscription order counts only within a list.
        _signal.conditionalListenersConditional.Add(c => _calls.Add($"cond sees {c.IsTrue()}"));
        _signal.conditionalListeners.Add(v => _calls.Add($"first {v} sees {_signal.IsTrue()}"));
        _signal.conditionalListeners.Add(v => _calls.Add("second"));
        _signal.SetConditional(true);
        Assert.Equal(new[] { "first True sees True", "second", "cond sees True" }, _calls);
    }

    [Fact]
    public void A_listener_added_during_a_notification_hears_only_later_changes()
    {
        _signal.conditionalListeners.Add(v =>
        {
            _calls.Add("outer");
            // The count is 1 only during the first notification, so the late listener is added
            // once. On the second change the count is already 2 here, and the late listener then
            // hears False.
            if (_calls.Count == 1) _signal.conditionalListeners.Add(w => _calls.Add($"late {w}"));
        });
        _signal.SetConditional(true);
        Assert.Equal(new[] { "outer" }, _calls);
        _signal.SetConditional(false);
        Assert.Equal(new[] { "outer", "outer", "late False" }, _calls);
    }

    /// <summary>
    /// Unlike a listener that joins the list being called, this one joins the list whose turn has
    /// not yet come, so it hears the change in progress.
    /// </summary>
    [Fact]
    public void A_conditional_list_listener_added_from_the_bool_list_is_called_for_the_same_change()
    {
        // The second list is read afresh once the first list is done.
        _signal.conditionalListeners.Add(v => _signal.conditionalListenersConditional.Add(c => _calls.Add("added")));
        _signal.SetConditional(true);
        Assert.Equal(new[] { "added" }, _calls);
    }

    [Fact]
    public void Nested_changes_run_to_completion_before_the_remaining_listeners()
    {
        var gate = new SceneObject("gate").AddComponent<Conditional>();
        gate.conditionalListeners.Add(v => _calls.Add($"gate {v}"));
        // The gate calls its own listeners inside this call, so "gate True" is recorded before the
        // signal's second listener runs.
        _signal.conditionalListeners.Add(v => gate.SetConditional(v));
        _signal.conditionalListeners.Add(v => _calls.Add($"signal {v} gate {gate.IsTrue()}"));
        // Setting the same value from inside a listener does nothing.
        _signal.conditionalListeners.Add(v => _signal.SetConditional(v));
        // The listener that sets the signal again does not recurse, because the new value is
        // stored before the listeners are called and the repeated set finds nothing to change.
        _signal.SetConditional(true);
        Assert.Equal(new[] { "gate True", "signal True gate True" }, _calls);
    }

    [Fact]
    public void Toggle_flips_notifies_and_returns_the_new_value()
    {
        // From false, the first toggle reports and returns True, the second False.
        _signal.conditionalListeners.Add(v => _calls.Add($"{v}"));
        Assert.True(_signal.ToggleConditional());
        Assert.True(_signal.IsTrue());
        Assert.False(_signal.ToggleConditional());
        Assert.Equal(new[] { "True", "False" }, _calls);
    }

    /// <summary>
    /// A named class gives the delegates a target whose type name can be looked for in the log. It
    /// has one method for each list's signature.
    /// </summary>
    sealed class Thrower
    {
        public void Hear(bool value) => throw new InvalidOperationException("listener broke on " + value);
        public void HearSignal(Conditional c) => throw new InvalidOperationException("listener broke");
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear_this_change_and_the_next()
    {
        var thrower = new Thrower();
        _signal.conditionalListeners.Add(v => _calls.Add($"first {v}"));
        _signal.conditionalListeners.Add(thrower.Hear);
        _signal.conditionalListeners.Add(v => _calls.Add($"second {v}"));
        _signal.conditionalListenersConditional.Add(thrower.HearSignal);
        _signal.conditionalListenersConditional.Add(c => throw new ArgumentException("lambda broke"));
        _signal.conditionalListenersConditional.Add(c => _calls.Add($"cond {c.IsTrue()}"));

        _signal.SetConditional(true);
        _signal.SetConditional(false);

        Assert.Equal(new[] { "first True", "second True", "cond True", "first False", "second False", "cond False" }, _calls);
        IReadOnlyList<string> errors = _log.Texts(LogLevel.Error);
        // Three listeners throw on each of two changes, which makes six errors. The first three
        // belong to the change to true, in calling order: Hear, HearSignal, then the lambda.
        Assert.Equal(6, errors.Count);
        Assert.All(errors, e => Assert.Contains("'signal'", e));
        Assert.Contains("listener Thrower", errors[0]);
        Assert.Contains("listener broke on True", errors[0]);
        Assert.Contains("listener Thrower", errors[1]);
        // A lambda is named by the type that wrote it.
        Assert.Contains("listener ConditionalTests", errors[2]);
        Assert.Contains("lambda broke", errors[2]);
        // The world counts the caught exceptions too, one for each logged error.
        Assert.Equal(6, _world.exceptionCount);
    }
}
