using System.Diagnostics;

namespace Skerry.Engine;

public sealed partial class World
{
    const int MaxStepsPerFrame = 5;
    double _accumulator;

    // The services, each made on first use; a step whose service does not exist yet is skipped.
    InputSystem? _input;
    InterfaceSystem? _interface;
    AudioSystem? _audio;
    PhysicsSystem? _physics;
    AnimationSystem? _animation;
    NavigationSystem? _navigation;
    CameraSystem? _cameras;
    RenderSystem? _render;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds in the engine's frame order.</summary>
    /// <remarks>
    /// The order is written out here, step by step, and is the same whichever service was used first:
    /// <list type="number">
    /// <item>Input: the input source's state for the frame; the interface's pointer events (so that Update sees a
    /// press in the frame it happens); sound sources advance; in deterministic mode finished navigation bakes swap in.</item>
    /// <item>Physics steps of <see cref="Time.fixedDeltaTime"/>, at most 5: FixedUpdate, then collider sync and
    /// trigger contacts, then routines waiting for a fixed step.</item>
    /// <item>Start, Update, then routines waiting for the next frame, for seconds or for a condition.</item>
    /// <item>Animators, then navigation agents and swaps (they see this frame's pose), then scene loads and unloads.</item>
    /// <item>LateUpdate.</item>
    /// <item>Camera brains move their cameras, each camera renders by depth, then the renderer draws canvases and
    /// presents.</item>
    /// <item>End-of-frame routines, the render pool's trim, then destroyed objects are removed.</item>
    /// </list>
    /// </remarks>
    public void Tick(float deltaTime)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime)) deltaTime = 0f;
        long start = Stopwatch.GetTimestamp();
        Time.BeginFrame(deltaTime);

        // 1. Input. Everything after reads this frame's input; pointers are routed from it at once.
        _input?.BeginFrame();
        _interface?.BeginFrame();
        _audio?.BeginFrame();
        // A deterministic bake finished last frame is swapped in before anything of this frame can query.
        _navigation?.BeginFrame();

        // 2. Physics steps. Shapes sync after FixedUpdate moved things, so triggers see this step's poses.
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
            _physics?.FixedStep();
            routines.ResumeFixedStep();
        }
        if (steps == MaxStepsPerFrame && _accumulator >= fixedDt) _accumulator = 0;
        Time.EndFixedSteps(frameDelta);

        // 3. Start (after the physics steps, so a behaviour's first frame has none), Update, frame routines.
        RunPendingStarts();
        RunList(updates, Callbacks.Update);
        routines.ResumeFrame();

        // 4. Animators first, so agents, swaps and LateUpdate see this frame's pose; agents move before a bake
        // swaps in; a scene activated here gets its Start next frame.
        _animation?.AfterUpdate();
        _navigation?.AfterUpdate();
        scenes.StepAsync();

        // 5. LateUpdate: follows everything that moved this frame.
        RunList(lateUpdates, Callbacks.LateUpdate);

        // 6. Rendering: brains move their cameras after every LateUpdate, then each camera draws, then canvases.
        long updated = Stopwatch.GetTimestamp();
        _cameras?.StepBrains(this, Time.deltaTime);
        RenderPipeline.Render(this, options.renderBackend);
        options.renderer?.Render(this);
        long rendered = Stopwatch.GetTimestamp();

        // 7. End of frame: routines that wait for a drawn frame, the temporary textures trimmed, the dead removed.
        routines.ResumeEndOfFrame();
        _render?.EndFrame();
        ProcessDestroys();
        long end = Stopwatch.GetTimestamp();
        lastFrame = new FrameTimes(Ms(end - start), Ms(updated - start), Ms(rendered - updated));
    }

    /// <summary>Gives a service just made its step of the frame.</summary>
    void Join(EngineSystem s)
    {
        switch (s)
        {
            case InputSystem x: _input = x; break;
            case InterfaceSystem x: _interface = x; break;
            case AudioSystem x: _audio = x; break;
            case PhysicsSystem x: _physics = x; break;
            case AnimationSystem x: _animation = x; break;
            case NavigationSystem x: _navigation = x; break;
            case CameraSystem x: _cameras = x; break;
            case RenderSystem x: _render = x; break;
        }
    }

    /// <summary>How long the last <see cref="Tick"/> took, by phase.</summary>
    public FrameTimes lastFrame { get; private set; }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    void RunList<TSlot>(IndexedList<Behaviour, TSlot> list, Callbacks which) where TSlot : IIndexSlot<Behaviour>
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
