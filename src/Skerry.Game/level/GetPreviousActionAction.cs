namespace Skerry.Game;

/// <summary>Step the cursor back and play the previous action again.</summary>
public sealed class GetPreviousActionAction() : CompanionAction(ActionType.GetPreviousAction)
{
    /// <inheritdoc/>
    public override bool takenByAlternatives => true;

    /// <inheritdoc/>
    public override bool checkedQuietly => false;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        section.Debug("Getting previous action");
        section.currentAction = Math.Max(-1, section.currentAction - 2);
        bool started = section.GetNextAction();
        return started || alternative;
    }
}
