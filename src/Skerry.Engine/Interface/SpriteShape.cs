namespace Skerry.Engine;

/// <summary>What a <see cref="Sprite"/> shows: a built-in shape the backend may draw directly, or plain pixels.</summary>
public enum SpriteShape
{
    /// <summary>Pixels from an image file or from code.</summary>
    Image,
    /// <summary>A filled disc.</summary>
    Circle,
    /// <summary>A circular outline, 22 % of the radius thick.</summary>
    Ring,
    /// <summary>A rectangle with rounded corners, for nine-slice drawing (corner radius = the border).</summary>
    RoundedRect,
    /// <summary>An arrow pointing up (+y).</summary>
    Arrow,
    /// <summary>A hand pointing up with the index finger.</summary>
    Finger,
    /// <summary>A translucent disc with an opaque rim: the joystick's base.</summary>
    JoystickBase,
    /// <summary>A filled disc: the joystick's knob.</summary>
    JoystickKnob,
}
