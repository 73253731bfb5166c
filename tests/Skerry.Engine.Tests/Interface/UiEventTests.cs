/*
 * Checks how UiEvent runs its listeners when one of them changes the list or throws. The tests add
 * small listeners that record their calls, invoke the event, and compare the record or the world's
 * error count.
 */
namespace Skerry.Engine.Tests.Interface;

public class UiEventTests
{
    [Fact]
    public void Listeners_changed_during_invoke_apply_from_the_next_one()
    {
        using var world = new World(new WorldOptions());
        var e = new UiEvent<int>();
        var calls = new List<string>();
        Action<int>? second = null;
        void First(int v)
        {
            calls.Add("first" + v);
            e.RemoveListener(First);
            e.AddListener(x => calls.Add("late" + x));
        }
        second = v => calls.Add("second" + v);
        e.AddListener(First);
        e.AddListener(second);
        e.Invoke(1);
        e.Invoke(2);
        // The first round still reaches second although First has just removed itself, and it
        // skips the listener First added. That one runs in the second round, after second, as it
        // was added last.
        Assert.Equal(new[] { "first1", "second1", "second2", "late2" }, calls);

        e.RemoveListener(second);
        e.RemoveAllListeners();
        Assert.Equal(0, e.listenerCount);
    }

    [Fact]
    public void Throwing_listener_is_reported_and_the_rest_still_run()
    {
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { logSinks = new ILogSink[] { log } });
        var e = new UiEvent();
        int ran = 0;
        e.AddListener(() => throw new InvalidOperationException("first"));
        e.AddListener(() => ran++);
        e.Invoke();
        Assert.Equal(1, ran);
        Assert.Equal(1, world.exceptionCount);
        Assert.Single(log.Texts(LogLevel.Error));
    }
}
