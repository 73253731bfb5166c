namespace Skerry.Engine;

/// <summary>Durations of one frame in milliseconds: the whole frame, input to LateUpdate, and rendering.</summary>
public readonly record struct FrameTimes(double frameMs, double updateMs, double renderMs);
