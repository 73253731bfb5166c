namespace Skerry.Game;

/// <summary>Make the idle player face the first destination, and go on.</summary>
public sealed class PlayerChangeLookAtTargetAction() : CompanionAction(ActionType.Player_ChangeLookAtTarget)
{
    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        SceneNode? to = p.FirstDestination;
        if (to == null) return section.Missing(ai, type, "destination");
        Player? player = Player.Instance;
        if (player != null) player.lookAtTarget = to;
        section.GetNextAction();
        return true;
    }
}
