using System.Numerics;

namespace Skerry.Engine;

/// <summary>Read-only access to this frame's input.</summary>
/// <remarks>Valid for the whole frame; the state changes only at the start of the next frame.</remarks>
public static class Input
{
    static InputSystem Sys => World.Require().System<InputSystem>();

    /// <summary>Where this world's input comes from; null for no input.</summary>
    public static IInputSource? source
    {
        get => Sys.source;
        set => Sys.source = value;
    }

    /// <summary>True: touches beyond the first are reported. Belongs to the running world (true in a new one).</summary>
    public static bool multiTouchEnabled
    {
        get => Sys.multiTouchEnabled;
        set => Sys.multiTouchEnabled = value;
    }

    /// <summary>Number of fingers reported this frame.</summary>
    public static int touchCount
    {
        get
        {
            InputSystem sys = Sys;
            return sys.multiTouchEnabled ? sys.current.touchCount : Math.Min(1, sys.current.touchCount);
        }
    }

    /// <summary>The i-th finger of this frame.</summary>
    public static Touch GetTouch(int index)
    {
        InputState s = Sys.current;
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {touchCount}");
        return s.touches[index];
    }

    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public static Vector3 mousePosition
    {
        get
        {
            Vector2 p = Sys.current.mousePosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>Wheel movement this frame.</summary>
    public static Vector2 mouseScrollDelta => Sys.current.mouseScrollDelta;

    /// <summary>True while the button is held (0 left, 1 right, 2 middle).</summary>
    public static bool GetMouseButton(int button) => (uint)button < InputState.MouseButtons && Sys.current.mouseHeld[button];

    /// <summary>True on the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button)
        => (uint)button < InputState.MouseButtons && Sys.current.mouseHeld[button] && !Sys.previous.mouseHeld[button];

    /// <summary>True on the frame the button went up.</summary>
    public static bool GetMouseButtonUp(int button)
        => (uint)button < InputState.MouseButtons && !Sys.current.mouseHeld[button] && Sys.previous.mouseHeld[button];

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => Held(Sys.current, key);

    /// <summary>True on the frame the key went down.</summary>
    public static bool GetKeyDown(Key key)
    {
        InputSystem sys = Sys;
        return Held(sys.current, key) && !Held(sys.previous, key);
    }

    /// <summary>True on the frame the key went up.</summary>
    public static bool GetKeyUp(Key key)
    {
        InputSystem sys = Sys;
        return !Held(sys.current, key) && Held(sys.previous, key);
    }

    // The pad reaches everything the menus answer to through these keys: A is Enter, Start is Esc, the d-pad the arrows.
    static bool Held(InputState s, Key key)
    {
        if ((uint)key >= (uint)InputState.KeyCount) return false;
        if (s.keysHeld[(int)key]) return true;
        PadButton pad = key switch
        {
            Key.Enter => PadButton.A,
            Key.Escape => PadButton.Start,
            Key.UpArrow => PadButton.DpadUp,
            Key.DownArrow => PadButton.DpadDown,
            Key.LeftArrow => PadButton.DpadLeft,
            Key.RightArrow => PadButton.DpadRight,
            _ => PadButton.None,
        };
        return pad != PadButton.None && s.padHeld[(int)pad];
    }

    /// <summary>True while the gamepad button is held.</summary>
    public static bool GetButton(PadButton button) => PadHeld(Sys.current, button);

    /// <summary>True on the frame the gamepad button went down.</summary>
    public static bool GetButtonDown(PadButton button)
    {
        InputSystem sys = Sys;
        return PadHeld(sys.current, button) && !PadHeld(sys.previous, button);
    }

    /// <summary>True on the frame the gamepad button went up.</summary>
    public static bool GetButtonUp(PadButton button)
    {
        InputSystem sys = Sys;
        return !PadHeld(sys.current, button) && PadHeld(sys.previous, button);
    }

    static bool PadHeld(InputState s, PadButton b) => b != PadButton.None && (uint)b < (uint)InputState.PadButtonCount && s.padHeld[(int)b];

    /// <summary>
    /// The device the player used last: a gamepad from its first button or firm stick push, the keyboard and mouse
    /// from a key, a click or a move of the mouse, touch from a finger (on a touch device every pointer counts as one).
    /// Before any input: touch on a touch device, else keyboard and mouse.
    /// </summary>
    public static InputDevice lastDevice => Sys.lastDevice;

    /// <summary>False while the window has lost the keyboard's focus (always true without a window).</summary>
    public static bool windowFocused => !Sys.current.unfocused;

    /// <summary>
    /// A named axis in -1..1: "Horizontal" and "Vertical" (A/D, W/S, arrows, the left stick or the d-pad), "Horizontal2" and
    /// "Vertical2" (Q/E, right stick). An unknown name reads 0.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        InputState s = Sys.current;
        switch (axisName)
        {
            case "Horizontal":
                return Combine(s.leftStick.X, Keys(s, Key.D, Key.RightArrow) - Keys(s, Key.A, Key.LeftArrow));
            case "Vertical":
                return Combine(s.leftStick.Y, Keys(s, Key.W, Key.UpArrow) - Keys(s, Key.S, Key.DownArrow));
            case "Horizontal2":
                return Combine(s.rightStick.X, Keys(s, Key.E, Key.None) - Keys(s, Key.Q, Key.None));
            case "Vertical2":
                return Combine(s.rightStick.Y, 0f);
            default:
                return 0f;
        }
    }

    static float Keys(InputState s, Key a, Key b) => Held(s, a) || (b != Key.None && Held(s, b)) ? 1f : 0f;

    static float Combine(float stick, float keys)
    {
        float v = MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
        return Mathf.Clamp(v, -1f, 1f);
    }
}
