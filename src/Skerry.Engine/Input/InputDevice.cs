namespace Skerry.Engine;

/// <summary>The kind of device the player last used, for words and glyphs that name the controls.</summary>
public enum InputDevice
{
    /// <summary>Keyboard and mouse.</summary>
    KeyboardMouse,
    /// <summary>A touch screen (or the mouse standing in for fingers on a touch device).</summary>
    Touch,
    /// <summary>A gamepad.</summary>
    Gamepad,
}
