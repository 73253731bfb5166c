namespace Skerry.Game;

public partial class Player
{
    /// <summary>Box pick on a press: selects the box under the ray.</summary>
    void BoxPick(Ray ray) { }

    /// <summary>Hold rule while a press lasts; false when the frame ends here.</summary>
    bool HoldRule() => true;

    /// <summary>A tap on a box; false when the frame ends here.</summary>
    bool TapOnBox() => true;

    /// <summary>The stick's box rule, after a stick frame's walk.</summary>
    void StickBoxRule() { }

    /// <summary>Ends any push and the current press.</summary>
    public void ResetPushing()
    {
        heldDown = false;
        timeHeldDown = 0f;
        eState = EntityState.Idle;
    }
}
