namespace Skerry.Game;

/// <summary>Which axes the joystick reports.</summary>
public enum AxisOptions
{
    /// <summary>Both axes.</summary>
    Both = 0,
    /// <summary>Only the horizontal axis.</summary>
    Horizontal = 1,
    /// <summary>Only the vertical axis.</summary>
    Vertical = 2,
}
