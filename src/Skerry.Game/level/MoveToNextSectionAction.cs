namespace Skerry.Game;

/// <summary>Go on with the next section or island at once.</summary>
public sealed class MoveToNextSectionAction() : CompanionAction(ActionType.MoveToNextSection)
{
    /// <inheritdoc/>
    public override bool takenByAlternatives => true;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        section.LeaveSection();
        return true;
    }
}
