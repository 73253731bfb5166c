using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// The whole input of one frame. Written once per frame, before anything runs, by the backend, a replay or a test's
/// simulator; game code reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    /// <summary>Most fingers tracked at once.</summary>
    public const int MaxTouches = 10;
    /// <summary>Mouse buttons tracked (0 left, 1 right, 2 middle).</summary>
    public const int MouseButtons = 3;

    /// <summary>Fingers down or lifted this frame, in finger order.</summary>
    public readonly Touch[] touches = new Touch[MaxTouches];
    /// <summary>Number of valid entries in <see cref="touches"/>.</summary>
    public int touchCount;
    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public Vector2 mousePosition;
    /// <summary>Buttons held this frame.</summary>
    public readonly bool[] mouseHeld = new bool[MouseButtons];
    /// <summary>Wheel movement this frame (y is the usual wheel).</summary>
    public Vector2 mouseScrollDelta;
    /// <summary>Keys held this frame, indexed by <see cref="Key"/>.</summary>
    public readonly bool[] keysHeld = new bool[KeyCount];
    /// <summary>Gamepad left stick (x right, y up), each -1..1.</summary>
    public Vector2 leftStick;
    /// <summary>Gamepad right stick (x right, y up), each -1..1.</summary>
    public Vector2 rightStick;
    /// <summary>Gamepad buttons held this frame, indexed by <see cref="PadButton"/>.</summary>
    public readonly bool[] padHeld = new bool[PadButtonCount];
    /// <summary>True while the window does not have the keyboard's focus (the player is in another program).</summary>
    public bool unfocused;

    /// <summary>Gamepad Start button held.</summary>
    public bool gamepadStart
    {
        get => padHeld[(int)PadButton.Start];
        set => padHeld[(int)PadButton.Start] = value;
    }

    /// <summary>Number of <see cref="PadButton"/> values.</summary>
    public static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    /// <summary>Number of <see cref="Key"/> values.</summary>
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Resets to no input: no fingers, nothing held, sticks centred, the mouse at the origin.</summary>
    public void Clear()
    {
        Array.Clear(touches);
        touchCount = 0;
        mousePosition = default;
        Array.Clear(mouseHeld);
        mouseScrollDelta = default;
        Array.Clear(keysHeld);
        leftStick = rightStick = default;
        Array.Clear(padHeld);
        unfocused = false;
    }

    /// <summary>Copies every value from another state.</summary>
    public void CopyFrom(InputState o)
    {
        Array.Copy(o.touches, touches, MaxTouches);
        touchCount = o.touchCount;
        mousePosition = o.mousePosition;
        Array.Copy(o.mouseHeld, mouseHeld, MouseButtons);
        mouseScrollDelta = o.mouseScrollDelta;
        Array.Copy(o.keysHeld, keysHeld, KeyCount);
        leftStick = o.leftStick;
        rightStick = o.rightStick;
        Array.Copy(o.padHeld, padHeld, PadButtonCount);
        unfocused = o.unfocused;
    }
}
