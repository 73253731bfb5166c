namespace Skerry.Game;

/// <summary>Push the box in the companion's first slot until it stands at the first destination.</summary>
public sealed class PushBoxToAction() : CompanionAction(ActionType.PushBoxTo, AIStates.PushingBox)
{
    /// <inheritdoc/>
    public override bool takenByAlternatives => true;
    /// <inheritdoc/>
    public override bool namesDestination => true;
    /// <inheritdoc/>
    public override EntityState entityState => EntityState.Pushing;

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        SceneNode? to = p.FirstDestination;
        if (ai == null) return false;
        return to == null ? section.Missing(ai, type, "destination") : ai.PushBoxTo(to, Time.deltaTime);
    }

    /// <inheritdoc/>
    public override void Step(PlayerAI ai, IslandSection section, float dt)
    {
        MovingBox? box = ai.Slot0();
        SceneNode? goal = PlayerAI.FirstOf(section.GetCurrentActionTransform(), 0);
        if (box != null && goal != null && !box.CheckIfBoxIsNearPos(goal.position))
        {
            if (ai.IsMoveToBoxCompleted(box)) ai.PushStep(box, dt);
            else
            {
                // Knocked away from behind the box: let it rest, so that the ground is rebuilt around where it now
                // stands and its push position can be walked to, and replay the walk to it.
                box.UpdateMatAndFloor();
                ai.AllowActivateAgent();
                section.CallToAction(ai.previousActionBake);
            }
            return;
        }
        ai.AllowActivateAgent();
        box?.UpdateMatAndFloor();
        section.GetNextAction();
    }
}
