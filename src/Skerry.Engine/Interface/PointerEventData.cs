using System.Numerics;

namespace Skerry.Engine;

/// <summary>The state of one pointer (a mouse button or a finger) handed to the pointer handlers.</summary>
/// <remarks>
/// One instance per pointer is reused for its whole life: copy what you need instead of keeping the object. Mouse
/// buttons have the ids -1 (left), -2 (right) and -3 (middle); a finger has its finger id.
/// </remarks>
public sealed class PointerEventData
{
    /// <summary>Which button a pointer is.</summary>
    public enum InputButton
    {
        /// <summary>The left mouse button, or a finger.</summary>
        Left,
        /// <summary>The right mouse button.</summary>
        Right,
        /// <summary>The middle mouse button.</summary>
        Middle,
    }

    /// <summary>-1, -2, -3 for the mouse buttons; the finger id for a touch.</summary>
    public int pointerId { get; set; }
    /// <summary>Which button this pointer is (fingers are <see cref="InputButton.Left"/>).</summary>
    public InputButton button { get; set; }
    /// <summary>Screen position in pixels, origin bottom left.</summary>
    public Vector2 position { get; set; }
    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 delta { get; set; }
    /// <summary>Where the pointer was pressed.</summary>
    public Vector2 pressPosition { get; set; }
    /// <summary>The object that received the press (and receives the release and the click), or null.</summary>
    public SceneObject? pointerPress { get; set; }
    /// <summary>The object that receives the drags, or null.</summary>
    public SceneObject? pointerDrag { get; set; }
    /// <summary>The object of the front-most graphic under the pointer at this event, or null.</summary>
    public SceneObject? hitObject { get; set; }
    /// <summary>The world camera of the pressed canvas; null for an overlay.</summary>
    public Camera? pressEventCamera { get; set; }
    /// <summary>True once drags are being delivered.</summary>
    public bool dragging { get; set; }
    /// <summary>True while a release over <see cref="pointerPress"/> would be a click.</summary>
    public bool eligibleForClick { get; set; }

    internal bool _held;
}
