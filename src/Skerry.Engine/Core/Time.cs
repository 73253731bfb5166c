using System.Diagnostics;

namespace Skerry.Engine;

/// <summary>Frame timing of the running world.</summary>
/// <remarks>Inside FixedUpdate and physics callbacks <see cref="deltaTime"/> is <see cref="fixedDeltaTime"/>.</remarks>
public static class Time
{
    static readonly Stopwatch Clock = new();
    static bool _deterministic;
    // Summed in double precision: a float sum of 1/60 s steps drifts by seconds within an hour of play.
    static double _time, _unscaledTime, _fixedTime;

    /// <summary>Seconds the current frame (or physics step) advances, scaled.</summary>
    public static float deltaTime { get; private set; }
    /// <summary>Seconds the current frame advances, unscaled.</summary>
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the world started, at the start of this frame.</summary>
    public static float time => (float)_time;
    /// <summary>Unscaled seconds since the world started.</summary>
    public static float unscaledTime => (float)_unscaledTime;
    /// <summary>Time of the current physics step.</summary>
    public static float fixedTime => (float)_fixedTime;
    /// <summary><see cref="time"/> in double precision, for sums and differences over a long run.</summary>
    public static double timeAsDouble => _time;
    /// <summary><see cref="unscaledTime"/> in double precision.</summary>
    public static double unscaledTimeAsDouble => _unscaledTime;
    /// <summary>The physics step, 1/60 s.</summary>
    public static float fixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>Multiplier of game time.</summary>
    public static float timeScale { get; set; } = 1f;
    /// <summary>Frames begun since the world started (1 during the first frame).</summary>
    public static int frameCount { get; private set; }
    /// <summary>Seconds of real time since the world started; equals unscaled game time in deterministic mode.</summary>
    public static float realtimeSinceStartup => _deterministic ? (float)_unscaledTime : (float)Clock.Elapsed.TotalSeconds;
    /// <summary>True inside the physics steps of a frame.</summary>
    public static bool inFixedTimeStep { get; private set; }

    internal static void Reset(bool deterministic)
    {
        _deterministic = deterministic;
        deltaTime = unscaledDeltaTime = 0f;
        _time = _unscaledTime = _fixedTime = 0d;
        fixedDeltaTime = 1f / 60f;
        timeScale = 1f;
        frameCount = 0;
        Clock.Restart();
    }

    internal static void BeginFrame(float dt)
    {
        frameCount++;
        unscaledDeltaTime = dt;
        deltaTime = dt * timeScale;
        _time += deltaTime;
        _unscaledTime += dt;
    }

    internal static void BeginFixedStep()
    {
        inFixedTimeStep = true;
        deltaTime = fixedDeltaTime;
        _fixedTime += fixedDeltaTime;
    }

    internal static void EndFixedSteps(float frameDelta)
    {
        inFixedTimeStep = false;
        deltaTime = frameDelta;
    }
}
