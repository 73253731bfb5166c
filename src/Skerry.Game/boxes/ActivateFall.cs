namespace Skerry.Game;

/// <summary>When its signal becomes true, arms its boxes to fall over the next ledge they are pushed to.</summary>
public class ActivateFall : BaseTriggerActivated
{
    MovingBox?[] boxToChange = Array.Empty<MovingBox?>();

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond) return;
        for (int i = 0; i < boxToChange.Length; i++) boxToChange[i]?.ChangeState(BoxState.ReadyToFall, true);
    }
}
