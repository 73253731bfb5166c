namespace Skerry.Game;

/// <summary>Switches one box off while its signal is true, and back on when the signal turns false.</summary>
public class DeactivateBox : BaseTriggerActivated
{
    MovingBox? boxToDeactivate = null;

    /// <summary>The box switched; the one on this object when it holds one.</summary>
    public MovingBox? Box => boxToDeactivate;

    /// <inheritdoc/>
    protected override void OnValidate()
    {
        MovingBox? own = GetComponent<MovingBox>();
        if (own != null) boxToDeactivate = own;
    }

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (boxToDeactivate == null) return;
        if (boxToDeactivate.state == BoxState.Disabled && !cond) boxToDeactivate.ChangeState(BoxState.Idle, true);
        if (cond) boxToDeactivate.ChangeState(BoxState.Disabled, true);
    }
}
