/*
 * Sets the atom's signal true within the Start call itself, reading neither the duration nor the
 * alternative flag.
 */
namespace Skerry.Game;

/// <summary>Set a signal true.</summary>
public sealed class ActivateConditionalAction() : CompanionAction(ActionType.ActivateConditional)
{
    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        Conditional? signal = p.activateCondition;
        // With no signal to set, the result of Missing is returned as Start's own.
        if (signal == null) return section.Missing(ai, type, "activateCondition");
        signal.SetConditional(true);
        return true;
    }
}
