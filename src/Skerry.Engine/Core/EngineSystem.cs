namespace Skerry.Engine;

/// <summary>
/// An engine service that takes part in the frame (input, physics, navigation, animation, audio). Made lazily by
/// <see cref="World.System{T}"/> and called in ascending <see cref="Order"/> at each phase.
/// </summary>
internal abstract class EngineSystem
{
    public World world { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 100;

    /// <summary>Phase 1: take this frame's input.</summary>
    public virtual void BeginFrame() { }

    /// <summary>Phase 2, after FixedUpdate of each physics step.</summary>
    public virtual void FixedStep() { }

    /// <summary>Phase 4: after Update and the frame's routines.</summary>
    public virtual void AfterUpdate() { }

    /// <summary>Phase 7, after the end-of-frame routines and before destroyed objects are removed.</summary>
    public virtual void EndFrame() { }

    /// <summary>The world is being disposed.</summary>
    public virtual void Shutdown() { }
}
