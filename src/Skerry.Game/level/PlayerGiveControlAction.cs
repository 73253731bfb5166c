namespace Skerry.Game;

/// <summary>Give the user's control of the player back, and go on.</summary>
public sealed class PlayerGiveControlAction() : CompanionAction(ActionType.Player_GiveControl)
{
    /// <inheritdoc/>
    public override bool takenByAlternatives => true;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        Player.Instance?.GiveBackControl();
        section.GetNextAction();
        return true;
    }
}
