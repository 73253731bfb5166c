namespace Skerry.Game;

/// <summary>
/// A one-shot signal that becomes true the first time the user moves the on-screen joystick. The joystick is shown
/// only in the touch build, so elsewhere there is nothing to wait for and the signal is true from the start.
/// </summary>
/// <remarks>The start value is set at creation, so that a script asking on the first frame already sees it.</remarks>
public class WaitForClick : Conditional
{
    /// <summary>The joystick to wait on.</summary>
    public Joystick? joystick = null;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (Application.platform != RuntimePlatform.TouchDevice)
        {
            SetConditional(true);
            return;
        }
        if (joystick == null)
        {
            // Waiting on nothing would hold whatever this gates for good.
            Log.Warning("WaitForClick on " + name + " has no joystick to wait on; letting play go on", this);
            SetConditional(true);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (IsTrue() || joystick == null) return;
        if (joystick.Direction.Length() > 0f) SetConditional(true);
    }
}
