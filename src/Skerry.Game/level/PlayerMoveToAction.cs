namespace Skerry.Game;

/// <summary>Send the player to the first destination, and go on.</summary>
public sealed class PlayerMoveToAction() : CompanionAction(ActionType.Player_MoveTo)
{
    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        SceneNode? to = p.FirstDestination;
        if (to == null) return section.Missing(ai, type, "destination");
        Player.Instance?.MoveTo(to);
        section.GetNextAction();
        return true;
    }
}
