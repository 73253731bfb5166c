/*
 * Advances the companion by one frame: Update settles what a state change leaves behind, then
 * works on the current state and asks the section for another action once that state is finished
 * or blocked. Following is handled before the switch and returns early. The timed states share
 * count, where -1 is a marker and not a time.
 */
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
            // The pattern groups both push states, so the Hold exemption covers either. A push
            // that goes into Hold is not let go later either, because lastState is Hold by then.
            if (state != AIStates.Hold && lastState is AIStates.PushingBox or AIStates.PushingMultipleBoxes) LetGoOfSlot0();
            lastState = state;
        }
        eState = EntityStateOf(lastState);
        DropFallingSlot0();

        float dt = Time.deltaTime;
        if (state == AIStates.Following)
        {
            Follow(count, true);
            state = AIStates.Following;
            // From -1 with dt 0.02, count drops to -1.02; the next frame takes the else, resets it
            // to -1 and asks. An open-ended follow therefore asks every second frame.
            if (count > 0f || count == -1f) count -= dt;
            else
            {
                count = -1f;
                if (section.CanPlayAction(section.currentAction + 1)) section.GetNextAction();
            }
            return;
        }

        // Follow may have slowed the agent for its approach.
        if (myAgent != null) myAgent.speed = speed;
        switch (state)
        {
            case AIStates.Idle:
                if (count > 0f || count == -1f) count -= dt;
                else section.GetNextAction();
                break;
            case AIStates.MovingTo:
                UpdateMovingTo(section);
                break;
            case AIStates.MovingToBox:
                UpdateMovingToBox(section);
                break;
            case AIStates.MovingToMultipleBoxes:
                UpdateMovingToMultipleBoxes(section);
                break;
            case AIStates.MovingToMultipleConditionals:
                UpdateMovingToConditionals(section);
                break;
            case AIStates.PushingBox:
                UpdatePushingBox(section, dt);
                break;
            case AIStates.PushingMultipleBoxes:
                UpdatePushingMultipleBoxes(section, dt);
                break;
            case AIStates.LookAt:
                // A positive count turns and waits, while -1 turns and asks every frame. An
                // expired count becomes -1, so the turning goes on if the next action is refused.
                if (count > 0f || count == -1f)
                {
                    if (destination != null) SlowLookAt(count, destination, true);
                    if (count != -1f)
                    {
                        count -= dt;
                        break;
                    }
                }
                else count = -1f;
                if (section.CanPlayAction(section.currentAction + 1)) section.GetNextAction();
                break;
            case AIStates.Hold:
                // Hold(float) starts at -1, so one update passes before the action is dispatched
                // again; Hold() keeps whatever count was left.
                if (count > 0f || count == -1f)
                {
                    state = AIStates.Hold;
                    count -= dt;
                }
                else section.VerifyCurrentAction();
                break;
        }
    }

    static EntityState EntityStateOf(AIStates s) => s switch
    {
        AIStates.Following or AIStates.MovingTo or AIStates.MovingToBox or AIStates.MovingToMultipleBoxes
            or AIStates.MovingToMultipleConditionals or AIStates.PlayingCurve => EntityState.Moving,
        AIStates.PushingBox or AIStates.PushingMultipleBoxes => EntityState.Pushing,
        _ => EntityState.Idle,
    };

    void UpdateMovingTo(IslandSection section)
    {
        SceneNode?[] to = section.GetCurrentActionTransform();
        SceneNode? t = to.Length > 0 ? to[0] : null;
        if (t == null || !t.sceneObject.IsAlive)
        {
            // Only an alternative can walk without a destination of the main atom: nothing tells arrival, so re-dispatch.
            section.VerifyCurrentAction();
            return;
        }
        if (IsMoveToCompleted(t)) section.GetNextAction();
        else if (MoveTo(t)) { }
        else
        {
            section.VerifyCurrentAction();
            section.GetNextAlternativeAction();
        }
    }

    void UpdateMovingToConditionals(IslandSection section)
    {
        Conditional? pad = currentBD >= 0 && currentBD < _conditionals.Length ? _conditionals[currentBD] : null;
        // A pad already pressed from 2 units away or more is skipped: only the index moves on, and
        // the next update judges the new pad.
        if (pad != null && pad.IsTrue() && System.Numerics.Vector3.Distance(node.position, pad.node.position) >= 2f)
        {
            ChangeSelectedConditional();
            return;
        }
        // Arrival just leaves the companion standing on the pad; nothing here advances the
        // section.
        if (IsMoveToConditionalCompleted(pad)) { }
        else if (MoveToMultipleConditional()) { }
        else section.GetNextAlternativeAction();
    }
}
