namespace Skerry.Engine;

/// <summary>
/// The buttons of a gamepad, named by the standard layout's places whatever the pad prints on them.
/// </summary>
public enum PadButton
{
    /// <summary>No button.</summary>
    None,
    /// <summary>The lower face button: presses (as Enter).</summary>
    A,
    /// <summary>The right face button: goes back.</summary>
    B,
    /// <summary>The left face button.</summary>
    X,
    /// <summary>The upper face button.</summary>
    Y,
    /// <summary>The right middle button: the settings (as Esc).</summary>
    Start,
    /// <summary>The left middle button.</summary>
    Back,
    /// <summary>The left shoulder button.</summary>
    LeftShoulder,
    /// <summary>The right shoulder button.</summary>
    RightShoulder,
    /// <summary>The d-pad's up (as the up arrow).</summary>
    DpadUp,
    /// <summary>The d-pad's down (as the down arrow).</summary>
    DpadDown,
    /// <summary>The d-pad's left (as the left arrow).</summary>
    DpadLeft,
    /// <summary>The d-pad's right (as the right arrow).</summary>
    DpadRight,
}
