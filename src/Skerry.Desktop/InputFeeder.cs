using System.Numerics;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// The devices as the engine's input source: mouse (origin moved to the bottom left, in framebuffer pixels), buttons,
/// wheel, keys, the first gamepad and, with --touch, the mouse as fingers.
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

        if (Raylib.IsGamepadAvailable(0))
        {
            // raylib's stick y points down; the engine's up.
            state.leftStick = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            state.rightStick = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            state.gamepadStart = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
            // The menus answer to keys: the pad's A presses as Enter does, and Start opens the settings as Esc does.
            state.keysHeld[(int)Key.Enter] |= Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            state.keysHeld[(int)Key.Escape] |= state.gamepadStart;
        }
        else
        {
            state.leftStick = state.rightStick = default;
            state.gamepadStart = false;
        }

        if (_touch != null) _touch.Fill(state, state.mousePosition, state.mouseHeld[0], state.mouseHeld[1]);
        else state.touchCount = 0;
    }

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
