namespace Skerry.Game;

/// <summary>Walk to the first destination; on arrival the next action, and an alternative when the way is gone.</summary>
public sealed class MoveToAction() : CompanionAction(ActionType.MoveTo, AIStates.MovingTo)
{
    /// <inheritdoc/>
    public override bool takenByAlternatives => true;
    /// <inheritdoc/>
    public override bool namesDestination => true;
    /// <inheritdoc/>
    public override EntityState entityState => EntityState.Moving;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        SceneNode? to = p.FirstDestination;
        if (ai == null) return false;
        return to == null ? section.Missing(ai, type, "destination") : ai.MoveTo(to);
    }

    /// <inheritdoc/>
    public override void Step(PlayerAI ai, IslandSection section, float dt)
    {
        SceneNode?[] to = section.GetCurrentActionTransform();
        SceneNode? t = to.Length > 0 ? to[0] : null;
        if (t == null || !t.sceneObject.IsAlive)
        {
            // Only an alternative can walk without a destination of the main atom: nothing tells arrival, so re-dispatch.
            section.VerifyCurrentAction();
            return;
        }
        if (ai.IsMoveToCompleted(t)) section.GetNextAction();
        else if (ai.MoveTo(t)) { }
        else
        {
            section.VerifyCurrentAction();
            section.GetNextAlternativeAction();
        }
    }
}
