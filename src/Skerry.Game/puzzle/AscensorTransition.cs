namespace Skerry.Game;

/// <summary>One leg of an elevator's travel: from <see cref="start"/>'s pose to <see cref="end"/>'s in <see cref="transitionTime"/> seconds.</summary>
/// <remarks>Legs are listed in outward order; a leg's end is expected to coincide with the next leg's start.</remarks>
public struct AscensorTransition
{
    /// <summary>Where the leg begins: its position and rotation.</summary>
    public SceneNode? start;
    /// <summary>Where the leg ends: its position and rotation.</summary>
    public SceneNode? end;
    /// <summary>Seconds for the leg at nominal speed; must be above 0.</summary>
    public float transitionTime;
}
