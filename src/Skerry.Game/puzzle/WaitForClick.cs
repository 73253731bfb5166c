namespace Skerry.Game;

/// <summary>
/// A one-shot signal that becomes true the first time the user moves the on-screen joystick. The joystick is shown
/// only in the touch build, so elsewhere there is nothing to wait for and the signal turns true on the first frame.
/// </summary>
/// <remarks>
/// The signal changes in a frame's update, never at creation: a script that asks on the first frame holds, and its
/// forced jump, subscribed on the first frame, hears the change.
/// </remarks>
public class WaitForClick : Conditional
{
    /// <summary>The joystick to wait on.</summary>
    public Joystick? joystick = null;

    bool WaitsForStick => Application.platform == RuntimePlatform.TouchDevice && joystick != null;

    /// <inheritdoc/>
    protected override void Start()
    {
        // Waiting on nothing would hold whatever this gates for good.
        if (Application.platform == RuntimePlatform.TouchDevice && joystick == null)
            Log.Warning("WaitForClick on " + name + " has no joystick to wait on; letting play go on", this);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (IsTrue()) return;
        if (!WaitsForStick || joystick!.Direction.Length() > 0f) SetConditional(true);
    }
}
