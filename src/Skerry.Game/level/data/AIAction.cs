namespace Skerry.Game;

/// <summary>A companion action authored as data on its own, outside a section's script. The section does not read it.</summary>
public class AIAction
{
    /// <summary>The main atom.</summary>
    public ActionAtom? mainAction;
    /// <summary>The alternatives in priority order.</summary>
    public ActionAtom[] alternativePriority = Array.Empty<ActionAtom>();
}
