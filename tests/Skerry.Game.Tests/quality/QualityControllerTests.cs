using Skerry.Game;

namespace Skerry.Game.Tests;

public class QualityControllerTests
{
    // A camera that renders through the resizer, and a controller driving it; the world is ticked with a scripted
    // frame time, so the frame rate the controller measures is exactly the one a test asks for.
    const string Scene = """
    { "objects": [
        { "id": "cam", "tag": "MainCamera", "components": [ { "type": "Camera" }, { "type": "FxaaPass" },
                                                            { "type": "cameraResizer", "fxaa": "#cam" } ] },
        { "id": "qc", "components": [ { "type": "QualityController", "cameraResizer": "#cam" } ] },
    ] }
    """;

    sealed class Run : IDisposable
    {
        public readonly SceneFixture f;
        public readonly QualityController qc;
        public readonly cameraResizer resizer;
        /// <summary>Play time of each level change, with the new level.</summary>
        public readonly List<(float at, int level)> changes = new();
        /// <summary>Play time of each pass of the continuous check.</summary>
        public readonly List<float> passes = new();
        int _loops;

        public Run(RuntimePlatform platform = RuntimePlatform.Desktop, Action<SettingsStore>? settings = null)
        {
            f = new SceneFixture(Scene, platform);
            settings?.Invoke(SettingsStore.Current);
            qc = f.Get<QualityController>("qc");
            resizer = f.Get<cameraResizer>("cam");
            f.Frames(1);
        }

        /// <summary>Runs at a steady frame rate for a while, noting level changes and check passes.</summary>
        public void At(float fps, float seconds)
        {
            int frames = (int)MathF.Round(seconds * fps);
            int level = qc.level;
            for (int i = 0; i < frames; i++)
            {
                f.world.Tick(1f / fps);
                if (qc.level != level) changes.Add((Time.time, level = qc.level));
                int loops = f.log.Count(LogLevel.Info, "QC Loop");
                if (loops != _loops) passes.Add(Time.time);
                _loops = loops;
            }
        }

        public void Dispose() => f.Dispose();
    }

    /// <summary>A wait ends on the first frame at or after its time: up to one frame late.</summary>
    static void Within(float seconds, float measured, float fps)
        => Assert.InRange(measured, seconds - 1e-3f, seconds + 1f / fps + 1e-3f);

    [Fact]
    public void A_slow_spell_raises_the_level_every_2_seconds_after_the_first_5_and_a_steady_60_brings_it_back_to_0()
    {
        using var r = new Run();
        QualityController._fps = 40f;
        float start = Time.time;
        r.qc.StartContinuousCheck();
        Assert.Contains("QC: Starting continuous check, starting from lvl 0", r.f.log.Texts(LogLevel.Info));
        r.At(20f, 30f);
        Assert.Equal(10, r.qc.level);
        Assert.Equal(0.4f, r.resizer.scale, 4);
        Assert.Equal(Enumerable.Range(1, 10), r.changes.Select(c => c.level));
        Within(5f, r.changes[0].at - start, 20f);
        for (int i = 1; i < 10; i++) Within(2f, r.changes[i].at - r.changes[i - 1].at, 20f);
        Assert.Equal("10", SettingsStore.Current.GetInt(QualityController.LevelKey, -1).ToString());

        // At a true 60 frames a second the smoothed rate reaches 60, not a truncated 56 that sits inside the band.
        r.changes.Clear();
        r.At(60f, 25f);
        Assert.Equal(60, QualityController.RoundedFps);
        Assert.Equal(0, r.qc.level);
        Assert.Equal(1f, r.resizer.scale, 4);
        Assert.Equal(Enumerable.Range(0, 10).Reverse(), r.changes.Select(c => c.level));
        for (int i = 1; i < 10; i++) Within(2f, r.changes[i].at - r.changes[i - 1].at, 60f);
        Assert.Equal(0, SettingsStore.Current.GetInt(QualityController.LevelKey, -1));
        Assert.Contains("QC level change to 0", r.f.log.Texts(LogLevel.Info));
    }

    [Theory]
    [InlineData(27f, 2f)] // outside the band but moving nothing: only the wait is shorter
    [InlineData(40f, 4f)] // inside the band
    [InlineData(60f, 2f)] // at level 0 already: nothing to step down
    public void A_rate_that_moves_no_level_is_checked_again_after_its_wait(float fps, float wait)
    {
        using var r = new Run();
        QualityController._fps = fps;
        float start = Time.time;
        r.qc.StartContinuousCheck();
        r.At(fps, 21f);
        Assert.Empty(r.changes);
        Assert.Equal(0, r.qc.level);
        Assert.True(r.passes.Count >= 3, string.Join(", ", r.passes));
        Within(5f, r.passes[0] - start, fps);
        for (int i = 1; i < r.passes.Count; i++) Within(wait, r.passes[i] - r.passes[i - 1], fps);
    }

    [Fact]
    public void A_frame_delta_of_zero_takes_no_sample()
    {
        using var r = new Run();
        QualityController._fps = 40f;
        r.qc.StartContinuousCheck();
        for (int i = 0; i < 30; i++) r.f.world.Tick(0f);
        Assert.Equal(40f, QualityController._fps);
        Assert.True(float.IsFinite(QualityController._fps));
        r.At(60f, 1f);
        Assert.InRange(QualityController._fps, 55f, 60.01f);
    }

    [Fact]
    public void Switching_the_ceiling_at_level_5_rescales_at_once_and_is_stored()
    {
        using var r = new Run();
        r.qc.level = 5;
        r.qc.UpdateCamera();
        Assert.Equal(0.7f, r.resizer.scale, 4);
        r.qc.SwitchMode();
        Assert.Equal(0.625f, r.resizer.scale, 4);
        Assert.Equal(1, SettingsStore.Current.GetInt(QualityController.IsLowKey, -1));
        Assert.Equal(5, r.qc.level);
        r.qc.SwitchMode();
        Assert.Equal(0.7f, r.resizer.scale, 4);
        Assert.Equal(0, SettingsStore.Current.GetInt(QualityController.IsLowKey, -1));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, null, 1f)]
    [InlineData(RuntimePlatform.TouchDevice, null, 0.85f)]
    [InlineData(RuntimePlatform.Desktop, 1, 0.85f)]
    [InlineData(RuntimePlatform.TouchDevice, 0, 1f)]
    [InlineData(RuntimePlatform.Desktop, 7, 0.85f)]
    [InlineData(RuntimePlatform.TouchDevice, -4, 1f)]
    public void The_ceiling_comes_from_IsLow_and_an_absent_key_depends_on_the_device(RuntimePlatform platform, int? isLow, float scale)
    {
        using var r = new Run(platform, s =>
        {
            if (isLow is int v) s.SetInt(QualityController.IsLowKey, v);
        });
        Assert.Equal(scale, r.qc.maxLevel);
        Assert.Equal(scale, r.resizer.scale, 4);
    }

    [Fact]
    public void The_initial_check_samples_for_two_seconds_then_settles_on_level_0()
    {
        using var r = new Run();
        r.qc.level = 4;
        r.qc.StartCheck();
        Assert.Equal(40f, QualityController._fps);
        Assert.True(r.qc._runFpsCheck);
        Assert.Equal(0, SettingsStore.Current.GetInt(QualityController.LevelKey, -1));
        r.At(30f, 1.9f);
        Assert.True(r.qc._runFpsCheck);
        Assert.InRange(QualityController._fps, 29.5f, 33f);
        r.At(30f, 0.2f);
        Assert.False(r.qc._runFpsCheck);
        Assert.Equal(0, r.qc.level);
        Assert.Equal(1f, r.resizer.scale, 4);
        Assert.Equal(new[] { "QC Starting Check", "QC: Graphic setup finished !" },
            r.f.log.Texts(LogLevel.Info).Where(t => t.StartsWith("QC")));
    }

    [Fact]
    public void A_new_continuous_check_replaces_the_running_one()
    {
        using var r = new Run();
        QualityController._fps = 20f;
        r.qc.StartContinuousCheck();
        r.At(20f, 4f);
        r.qc.StartContinuousCheck();
        r.At(20f, 4.5f);
        // The first check would have stepped at 5 s; the second waits its own 5 s.
        Assert.Empty(r.changes);
        r.At(20f, 1f);
        Assert.Single(r.changes);
    }
}
