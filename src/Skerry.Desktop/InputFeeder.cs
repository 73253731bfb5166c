using System.Numerics;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// The devices as the engine's input source: mouse (origin moved to the bottom left, in framebuffer pixels), buttons,
/// wheel, keys, the first gamepad present (taken up and let go with a log line each), the window's focus and, with
/// --touch, the mouse as fingers.
/// </summary>
/// <remarks>Main thread; reads raylib's state as it was polled at the end of the last frame.</remarks>
internal sealed class InputFeeder : IInputSource
{
    const float StickDeadZone = 0.15f;
    static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    readonly Window _window;
    readonly TouchEmulator? _touch;
    readonly PressQueue[] _buttons = { new(), new(), new() };
    readonly bool _buttonEvents;
    readonly bool[] _keyPressed = new bool[InputState.KeyCount];
    readonly PadWatch _pads = new();

    /// <summary>raylib's button for each of the engine's, indexed by <see cref="PadButton"/>.</summary>
    internal static readonly GamepadButton[] PadButtons =
    {
        GamepadButton.Unknown,
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.MiddleRight, GamepadButton.MiddleLeft, GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    };
    const int MaxPads = 4;

    public InputFeeder(Window window, bool touch)
    {
        _window = window;
        _touch = touch ? new TouchEmulator() : null;
        _buttonEvents = MouseButtonEvents.Install(_buttons, out string reason);
        if (!_buttonEvents) Log.Info($"Mouse buttons are read once a frame ({reason}): a click shorter than a frame may be missed");
    }

    public void Fill(InputState state, float deltaTime)
    {
        Vector2 m = Raylib.GetMousePosition() * _window.pixelScale;
        state.mousePosition = new Vector2(m.X, Screen.height - m.Y);
        for (int b = 0; b < InputState.MouseButtons; b++)
        {
            bool down = Raylib.IsMouseButtonDown(Buttons[b]);
            state.mouseHeld[b] = _buttonEvents ? _buttons[b].Next(down) : down || Raylib.IsMouseButtonPressed(Buttons[b]);
        }
        state.mouseScrollDelta = Raylib.GetMouseWheelMoveV();

        // raylib queues the keys pressed during a poll: one pressed and released within it is still held this frame
        // and released in the next.
        Array.Clear(_keyPressed);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            Key key = KeyMap.FromRaylib(code);
            if (key != Key.None) _keyPressed[(int)key] = true;
        }
        KeyboardKey[] map = KeyMap.ToRaylib;
        for (int k = 1; k < map.Length; k++) state.keysHeld[k] = Raylib.IsKeyDown(map[k]) || _keyPressed[k];
        state.keysHeld[(int)Key.Enter] |= Raylib.IsKeyDown(KeyboardKey.KpEnter);
        // The Enter of Alt+Enter toggled fullscreen: it must not also press the focused button.
        if (_window.enterTaken) state.keysHeld[(int)Key.Enter] = false;

        _pads.Update(PadPresent, PadName, MaxPads);
        int pad = _pads.pad;
        if (pad >= 0)
        {
            // raylib's stick y points down; the engine's up.
            state.leftStick = Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            state.rightStick = Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            // raylib reads the pad through the platform's standard gamepad mapping: its button places are the layout's.
            for (int b = 1; b < PadButtons.Length; b++) state.padHeld[b] = Raylib.IsGamepadButtonDown(pad, PadButtons[b]);
        }
        else
        {
            state.leftStick = state.rightStick = default;
            Array.Clear(state.padHeld);
        }
        state.unfocused = !Raylib.IsWindowFocused();

        if (_touch != null) _touch.Fill(state, state.mousePosition, state.mouseHeld[0], state.mouseHeld[1]);
        else state.touchCount = 0;
    }

    // Made once: a delegate a frame would be garbage a frame.
    static readonly Func<int, bool> PadPresent = p => Raylib.IsGamepadAvailable(p);
    static readonly Func<int, string> PadName = Raylib.GetGamepadName_;

    /// <summary>A stick reading with a radial dead zone, rescaled so that just past the zone reads near 0.</summary>
    internal static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        float len = v.Length();
        if (len < StickDeadZone) return default;
        float scaled = Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }
}
