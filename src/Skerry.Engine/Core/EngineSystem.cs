namespace Skerry.Engine;

/// <summary>
/// An engine service (input, interface, audio, physics, animation, navigation, cameras, rendering). Made lazily by
/// <see cref="World.System{T}"/>; <see cref="World.Tick"/> calls each one by name at its place in the frame.
/// </summary>
internal abstract class EngineSystem
{
    public World world { get; internal set; } = null!;

    /// <summary>The world is being disposed.</summary>
    public virtual void Shutdown() { }
}
