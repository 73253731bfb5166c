namespace Skerry.Engine;

/// <summary>The kind of device the game runs on.</summary>
public enum RuntimePlatform
{
    /// <summary>A desktop with mouse and keyboard: the mouse build.</summary>
    Desktop,
    /// <summary>A touch screen device (or the desktop emulating one): the touch build.</summary>
    TouchDevice,
}
