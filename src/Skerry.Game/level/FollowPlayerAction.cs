/*
 * Keeps the companion trailing the player while a countdown held on the companion, not in this
 * shared instance, runs out, then moves the section on as soon as its next action may play.
 */
namespace Skerry.Game;

/// <summary>Follow the player for the atom's duration (-1: until the next action may start).</summary>
public sealed class FollowPlayerAction() : CompanionAction(ActionType.FollowPlayer, AIStates.Following)
{
    /// <inheritdoc/>
    public override bool takenByAlternatives => true;
    /// <inheritdoc/>
    public override EntityState entityState => EntityState.Moving;
    /// <inheritdoc/>
    public override bool keepsAgentSpeed => true;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        // Without a companion a main dispatch reports failure, while an alternative still counts
        // as started.
        if (ai == null) return alternative;
        ai.Follow(p.duration, false);
        return true;
    }

    /// <inheritdoc/>
    public override void Step(PlayerAI ai, IslandSection section, float dt)
    {
        ai.Follow(ai.count, true);
        ai.state = AIStates.Following;
        // Exactly -1 passes once: with dt 0.02 it becomes -1.02, which fails both tests if still
        // there next frame, so the next action is then tried.
        if (ai.count > 0f || ai.count == -1f) ai.count -= dt;
        else
        {
            // Reset before advancing, so a refused next action leaves the companion following and
            // the check comes round again.
            ai.count = -1f;
            if (section.CanPlayAction(section.currentAction + 1)) section.GetNextAction();
        }
    }
}
