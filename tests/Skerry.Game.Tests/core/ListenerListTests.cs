/*
 * Checks how a signal's listeners behave when subscriptions end, including from inside a
 * listener's own call. xUnit makes a new instance for each test, so each test has its own world,
 * signal and empty call log. Every test subscribes lambdas that append to the log, switches the
 * signal with SetConditional, then compares the log with the exact calls expected, in order.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>Subscriptions that end, and a list that stays sound while it is changed from its own calls.</summary>
public class ListenerListTests : IDisposable
{
    readonly World _world = new(new WorldOptions { logSinks = new ILogSink[] { new MemoryLogSink() } });
    readonly Conditional _signal;
    readonly List<string> _calls = new();

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when the scene object
    /// is created.
    /// </summary>
    public ListenerListTests() => _signal = new SceneObject("signal").AddComponent<Conditional>();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_ended_subscription_hears_nothing_more_and_ending_twice_is_harmless()
    {
        Subscription a = _signal.Listen(v => _calls.Add($"a {v}"));
        _signal.Listen(v => _calls.Add($"b {v}"));
        _signal.SetConditional(true);
        a.Dispose();
        a.Dispose();
        default(Subscription).Dispose();
        _signal.SetConditional(false);
        Assert.Equal(new[] { "a True", "b True", "b False" }, _calls);
        Assert.False(a.active);
        Assert.Equal(1, _signal.conditionalListeners.Count);
    }

    [Fact]
    public void A_listener_removed_during_a_call_is_not_called_again_and_the_others_keep_their_order()
    {
        // The first listener captures both variables before they are assigned; they hold real
        // subscriptions by the time the signal is raised.
        Subscription second = default, third = default;
        _signal.Listen(v =>
        {
            _calls.Add("first");
            // Ends the one after it and the one after that, then subscribes a newcomer.
            second.Dispose();
            third.Dispose();
            _signal.Listen(_ => _calls.Add("late"));
        });
        second = _signal.Listen(_ => _calls.Add("second"));
        third = _signal.Listen(_ => _calls.Add("third"));
        _signal.Listen(_ => _calls.Add("fourth"));
        _signal.SetConditional(true);
        // The newcomer added during this pass is not called in it. The second pass reaches it, and
        // the further one which that pass subscribes again stays silent.
        Assert.Equal(new[] { "first", "fourth" }, _calls);
        _calls.Clear();
        _signal.SetConditional(false);
        Assert.Equal(new[] { "first", "fourth", "late" }, _calls);
    }

    [Fact]
    public void The_same_listener_twice_is_two_subscriptions_and_remove_ends_the_oldest()
    {
        Action<bool> hear = v => _calls.Add($"{v}");
        _signal.conditionalListeners.Add(hear);
        _signal.conditionalListeners.Add(hear);
        _signal.SetConditional(true);
        // Each Remove ends one entry: two calls on true, one on false, and a third Remove finds
        // nothing and returns false.
        Assert.True(_signal.conditionalListeners.Remove(hear));
        Assert.True(_signal.conditionalListeners.Contains(hear));
        _signal.SetConditional(false);
        Assert.True(_signal.conditionalListeners.Remove(hear));
        Assert.False(_signal.conditionalListeners.Remove(hear));
        Assert.Equal(new[] { "True", "True", "False" }, _calls);
    }
}
