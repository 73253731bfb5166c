namespace Skerry.Game;

/// <summary>Take the user's control of the player away for the main atom's duration (0 or less: until given back).</summary>
public sealed class PlayerRemoveControlAction() : CompanionAction(ActionType.Player_RemoveControl)
{
    /// <inheritdoc/>
    public override bool takenByAlternatives => true;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        // The duration is the main atom's, for an alternative too.
        Player.Instance?.RemoveControl(section.GetCurrentActionDuration());
        if (!alternative || section.NextMainType() != ActionType.None) section.GetNextAction();
        return true;
    }
}
