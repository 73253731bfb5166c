namespace Skerry.Game;

/// <summary>A joystick whose graphic stays where it was placed.</summary>
public class FixedJoystick : Joystick { }
