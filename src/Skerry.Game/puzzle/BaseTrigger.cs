namespace Skerry.Game;

/// <summary>
/// A signal set by trigger-volume contacts on its own object. Shows its state by swapping its renderer's material;
/// <see cref="action"/> is the channel through which the subclasses switch the signal.
/// </summary>
public class BaseTrigger : Conditional
{
    /// <summary>The trigger may switch off again when the last matching object leaves.</summary>
    public bool deactivable;
    /// <summary>Put on the own renderer when the trigger switches on.</summary>
    public Material? activatedMat = null;
    /// <summary>Put on the own renderer when the trigger switches off; taken from the renderer when enabled if unset.</summary>
    public Material? deactivatedMat = null;
    /// <summary>The trigger's own on/off state, kept beside the signal value.</summary>
    public bool activated;
    /// <summary>The activation channel: calling it with a value sets the signal to that value.</summary>
    public readonly ListenerList<bool> action = new();
    /// <summary>The renderer on the trigger's own object, looked up when enabled.</summary>
    protected MeshRenderer? _mr;

    Action<bool>? _setConditional;
    [NonSerialized]
    Subscription _ownChannel;

    /// <summary>Every subclass calls this when it is enabled.</summary>
    protected void SelfOnEnable()
    {
        activated = false;
        _mr = GetComponent<MeshRenderer>();
        if (_mr != null && deactivatedMat == null) deactivatedMat = _mr.sharedMaterial;
        _setConditional ??= SetConditional;
        // The signal listens to its own channel once, however often the trigger is enabled again.
        if (!_ownChannel.active) _ownChannel = action.Add(_setConditional);
    }

    /// <summary>Calls every entry of <see cref="action"/> with the value.</summary>
    protected void CallAction(bool value)
    {
        var fault = new Rethrow();
        action.Invoke(value, ref fault);
    }

    /// <summary>A channel entry that throws fails the switch, as a direct call would.</summary>
    readonly struct Rethrow : IListenerFault
    {
        public void Report(Exception e, Delegate listener) => System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
    }

    /// <summary>Switches the trigger on: activated material, <see cref="activated"/>, signal true.</summary>
    protected void SwitchOn()
    {
        if (activatedMat != null && _mr != null) _mr.sharedMaterial = activatedMat;
        activated = true;
        CallAction(true);
    }

    /// <summary>Switches the trigger off: deactivated material, <see cref="activated"/> cleared, signal false.</summary>
    protected void SwitchOff()
    {
        if (deactivatedMat != null && _mr != null) _mr.sharedMaterial = deactivatedMat;
        activated = false;
        CallAction(false);
    }
}
