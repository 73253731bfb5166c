namespace Skerry.Game;

/// <summary>Both characters start (or stop) turning their heads to points of interest, and go on.</summary>
public sealed class HeadLookAtAction(ActionType type, bool on) : CompanionAction(type)
{
    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        Player? player = Player.Instance;
        if (player != null) player.useHeadLookAt = on;
        if (ai != null) ai.useHeadLookAt = on;
        section.GetNextAction();
        return true;
    }
}
