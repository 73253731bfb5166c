/*
 * Hands control straight to the section's GetNextAction, using neither the companion nor the
 * atom's parameters.
 */
namespace Skerry.Game;

/// <summary>Start the next action at once.</summary>
public sealed class GetNextActionAction() : CompanionAction(ActionType.GetNextAction)
{
    /// <inheritdoc/>
    public override bool takenByAlternatives => true;

    /// <inheritdoc/>
    public override bool checkedQuietly => false;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        section.Debug("Getting next action");
        bool started = section.GetNextAction();
        // A main dispatch passes on GetNextAction's result; an alternative returns true even when
        // that was false.
        return started || alternative;
    }
}
