namespace Skerry.Game;

/// <summary>Push the boxes of a set to their destinations, one per destination, leaving the player's box alone.</summary>
public sealed class PushMultipleBoxesToAction() : CompanionAction(ActionType.PushMultipleBoxesTo, AIStates.PushingMultipleBoxes)
{
    /// <inheritdoc/>
    public override bool namesDestination => true;
    /// <inheritdoc/>
    public override EntityState entityState => EntityState.Pushing;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        SceneNode?[]? to = p.destination;
        if (ai == null) return false;
        return to == null || to.Length == 0 ? section.Missing(ai, type, "destination") : ai.PushBoxesTo(to, Time.deltaTime);
    }

    /// <inheritdoc/>
    public override void Step(PlayerAI ai, IslandSection section, float dt)
    {
        MovingBox? sel = ai.SelectedBox;
        if (sel != null && ReferenceEquals(sel, PlayerAI.PlayerBox()))
        {
            ai.AllowActivateAgent();
            if (ai.ChangeSelectedBox()) ai.WalkBehind(ai.SelectedBox);
            else section.GetNextAlternativeAction();
            return;
        }
        SceneNode?[] goals = section.GetCurrentActionTransform();
        if (sel == null || PlayerAI.FirstOf(goals, ai.currentBD) == null || PlayerAI.Placed(sel, goals, ai.currentBD) ||
            sel.state is BoxState.Falling or BoxState.Disabled)
        {
            ai.AllowActivateAgent();
            sel?.UpdateMatAndFloor();
            section.GetNextAction();
            return;
        }
        if (ai.IsMoveToBoxCompleted(sel)) ai.PushStep(sel, dt);
        else if (!ai.isUsingNavmesh || ai.myAgent == null || !ai.myAgent.hasPath)
        {
            // Not behind the box and not walking there (knocked away, the box was changed, or the walk could not start
            // off the ground rebuilt under a push): walk there.
            ai.AllowActivateAgent();
            ai.WalkBehind(sel);
        }
    }
}
