namespace Skerry.Engine;

/// <summary>Supplies each frame's input (the backend's devices, a replay file, a test's simulator).</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="state"/> (called in phase 1, main thread).</summary>
    /// <remarks>
    /// The state still holds last frame's values, except the wheel, which is zeroed first; a source may update it
    /// in place or rewrite it whole. <paramref name="deltaTime"/> is the frame's unscaled delta time: sources must not
    /// read a clock, so that a deterministic run depends only on the deltas it is ticked with. Held states are all a
    /// frame carries, so a source must not lose a press and release that both came since the last frame: it reports
    /// the button or key held in this frame and released in the next (a recording then replays the same).
    /// </remarks>
    void Fill(InputState state, float deltaTime);
}
