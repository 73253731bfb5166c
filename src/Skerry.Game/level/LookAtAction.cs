/*
 * Start hands the target and the duration to the companion; Step then turns it, counts ai.count
 * down and, once the time is used up, moves the script on.
 */
namespace Skerry.Game;

/// <summary>Turn towards the first destination for the atom's duration (-1: until the next action may start).</summary>
public sealed class LookAtAction() : CompanionAction(ActionType.LookAt, AIStates.LookAt)
{
    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        SceneNode? to = p.FirstDestination;
        if (ai == null) return false;
        if (to == null) return section.Missing(ai, type, "destination");
        ai.LookAt(p.duration, to, false);
        return true;
    }

    /// <inheritdoc/>
    public override void Step(PlayerAI ai, IslandSection section, float dt)
    {
        if (ai.count > 0f || ai.count == -1f)
        {
            if (ai.destination != null) ai.SlowLookAt(ai.count, ai.destination, true);
            if (ai.count != -1f)
            {
                ai.count -= dt;
                return;
            }
        }
        else ai.count = -1f;
        // A used-up count becomes -1, so while the gate is shut later steps keep turning and ask
        // again; GetNextAction on a shut gate would dispatch a Hold instead.
        if (section.CanPlayAction(section.currentAction + 1)) section.GetNextAction();
    }
}
