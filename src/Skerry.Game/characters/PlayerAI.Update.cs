namespace Skerry.Game;

public partial class PlayerAI
{
    /// <inheritdoc/>
    protected override void Update()
    {
        // Nothing to work on until the driver has started a section.
        IslandSection? section = GetCurrentSection();
        if (section == null) return;

        if (state != lastState)
        {
            if (state != AIStates.Hold && lastState is AIStates.PushingBox or AIStates.PushingMultipleBoxes) LetGoOfSlot0();
            lastState = state;
        }
        eState = EntityStateOf(lastState);
        DropFallingSlot0();

        // Each state's work is its action kind's (see CompanionActions); a state no kind works in waits.
        CompanionAction? work = CompanionActions.Executing(state);
        if (work == null || !work.keepsAgentSpeed)
        {
            if (myAgent != null) myAgent.speed = speed;
        }
        work?.Step(this, section, Time.deltaTime);
    }

    static EntityState EntityStateOf(AIStates s) => CompanionActions.Executing(s)?.entityState ?? EntityState.Idle;
}
