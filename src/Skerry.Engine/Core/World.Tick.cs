using System.Diagnostics;

namespace Skerry.Engine;

public sealed partial class World
{
    const int MaxStepsPerFrame = 5;
    double _accumulator;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds in the engine's frame order.</summary>
    /// <remarks>
    /// 1 input; 2 physics steps at <see cref="Time.fixedDeltaTime"/> (at most 5): FixedUpdate, trigger contacts,
    /// fixed-step routines; 3 Start, Update, frame routines; 4 animators, agents, navigation swaps, scene steps;
    /// 5 LateUpdate; 6 rendering; 7 end-of-frame routines, then destroyed objects are removed.
    /// </remarks>
    public void Tick(float deltaTime)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime)) deltaTime = 0f;
        long start = Stopwatch.GetTimestamp();
        Time.BeginFrame(deltaTime);

        foreach (EngineSystem s in _systems) s.BeginFrame();

        _accumulator += Time.deltaTime;
        int steps = 0;
        float frameDelta = Time.deltaTime;
        double fixedDt = Time.fixedDeltaTime;
        while (_accumulator + 1e-7 >= fixedDt && steps < MaxStepsPerFrame)
        {
            _accumulator -= fixedDt;
            if (_accumulator < 0) _accumulator = 0;
            steps++;
            Time.BeginFixedStep();
            RunList(fixedUpdates, Callbacks.FixedUpdate);
            foreach (EngineSystem s in _systems) s.FixedStep();
            routines.ResumeFixedStep();
        }
        if (steps == MaxStepsPerFrame && _accumulator >= fixedDt) _accumulator = 0;
        Time.EndFixedSteps(frameDelta);

        RunPendingStarts();
        RunList(updates, Callbacks.Update);
        routines.ResumeFrame();

        foreach (EngineSystem s in _systems) s.AfterUpdate();
        scenes.StepAsync();

        RunList(lateUpdates, Callbacks.LateUpdate);

        long updated = Stopwatch.GetTimestamp();
        RenderPipeline.Render(this, options.renderBackend);
        options.renderer?.Render(this);
        long rendered = Stopwatch.GetTimestamp();

        routines.ResumeEndOfFrame();
        foreach (EngineSystem s in _systems) s.EndFrame();
        ProcessDestroys();
        long end = Stopwatch.GetTimestamp();
        lastFrame = new FrameTimes(Ms(end - start), Ms(updated - start), Ms(rendered - updated));
    }

    /// <summary>How long the last <see cref="Tick"/> took, by phase.</summary>
    public FrameTimes lastFrame { get; private set; }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    void RunList(BehaviourList list, Callbacks which)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = list[i];
            if (b != null) Call(b, which);
        }
        list.Compact();
    }
}
