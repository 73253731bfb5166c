namespace Skerry.Game;

/// <summary>When its signal becomes true, puts its boxes into <c>goalState</c>, forced.</summary>
public class ChangeBoxState : BaseTriggerActivated
{
    MovingBox?[] boxToChange = Array.Empty<MovingBox?>();
    BoxState goalState = BoxState.Idle;

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond) return;
        for (int i = 0; i < boxToChange.Length; i++) boxToChange[i]?.ChangeState(goalState, true);
    }
}
