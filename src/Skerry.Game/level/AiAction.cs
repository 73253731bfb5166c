namespace Skerry.Game;

/// <summary>One action of a section's script: the main atom and the atoms tried in turn when it cannot be carried out.</summary>
/// <remarks>A reference type on purpose: the section clears a used-up gate in place, and later reads see it.</remarks>
public class AiAction
{
    /// <summary>What the companion does.</summary>
    public AiActionAtom mainAction;
    /// <summary>Tried in this order, one per call, when the main atom cannot be carried out.</summary>
    public AiActionAtom[] alternativeActions = new AiActionAtom[1];
}
