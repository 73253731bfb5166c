/*
 * Checks that clocks and timed waits stay accurate after 200,000 frames, about 3,333 s of game
 * time, where adding up float steps would drift.
 */
namespace Skerry.Engine.Tests;

public class TimeTests
{
    [Fact]
    public void Time_after_a_long_run_is_the_frames_times_the_step_without_drift()
    {
        using var t = new TestWorld();
        const int frames = 200_000;
        const float dt = 1f / 60f;
        t.Frames(frames, dt);
        // Multiplies the float step widened to double, so that the rounding of 1/60 is not taken
        // for drift.
        double expected = frames * (double)dt;
        Assert.Equal(expected, Time.time, 0.01);
        Assert.Equal(expected, Time.unscaledTime, 0.01);
        Assert.Equal(expected, Time.timeAsDouble, 1e-6);
        Assert.Equal(expected, Time.fixedTime, 0.05);
    }

    [Fact]
    public void A_wait_of_seconds_late_in_a_long_run_still_resumes_on_time()
    {
        using var t = new TestWorld();
        t.Frames(200_000);
        var host = new SceneObject("h").AddComponent<Waiter>();
        t.Frames(1);
        Assert.False(host.resumed);
        // Start runs in the first frame, so 29 more make about 0.483 s, just short of the wait.
        t.Frames(29);
        Assert.False(host.resumed);
        t.Frames(2);
        Assert.True(host.resumed);
    }

    sealed class Waiter : Behaviour
    {
        public bool resumed;

        protected override void Start() => StartRoutine(Run());

        System.Collections.IEnumerator Run()
        {
            yield return Wait.Seconds(0.5f);
            resumed = true;
        }
    }
}
