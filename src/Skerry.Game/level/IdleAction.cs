namespace Skerry.Game;

/// <summary>Wait for the atom's duration (-1: one frame), then the next action; an alternative idle holds instead.</summary>
public sealed class IdleAction() : CompanionAction(ActionType.Idle, AIStates.Idle)
{
    /// <inheritdoc/>
    public override bool takenByAlternatives => true;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        if (ai == null) return alternative;
        // An alternative idle waits by holding: its duration is not used.
        if (alternative) ai.Hold(-1f);
        else ai.Idle(p.duration);
        return true;
    }

    /// <inheritdoc/>
    public override void Step(PlayerAI ai, IslandSection section, float dt)
    {
        if (ai.count > 0f || ai.count == -1f) ai.count -= dt;
        else section.GetNextAction();
    }
}
