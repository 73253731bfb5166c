using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Scripted input for tests: fingers, mouse buttons, keys, sticks, gamepad buttons and the wheel, set between frames and reported
/// at the next <see cref="World.Tick"/>. Use as <c>Input.source = sim;</c>.
/// </summary>
/// <remarks>
/// Touch phases come from what happened since the last frame: a new finger is <see cref="TouchPhase.Began"/> (with no
/// movement), a finger that moved is <see cref="TouchPhase.Moved"/>, one that did not is
/// <see cref="TouchPhase.Stationary"/>, a lifted one is <see cref="TouchPhase.Ended"/> for one frame. A finger, button
/// or key pressed and released between two frames is still seen: down in the next frame, up in the one after, so
/// no press is lost. Nothing here reads a clock.
/// </remarks>
public sealed class InputSimulator : IInputSource
{
    struct Finger
    {
        public int id;
        public Vector2 position;
        public Vector2 reported;
        public bool began;     // reported at least once
        public bool released;
        public bool canceled;
    }

    readonly List<Finger> _fingers = new();
    readonly bool[] _buttons = new bool[InputState.MouseButtons];
    readonly bool[] _buttonTapped = new bool[InputState.MouseButtons];
    readonly bool[] _keys = new bool[InputState.KeyCount];
    readonly bool[] _keyTapped = new bool[InputState.KeyCount];
    Vector2 _scroll;

    /// <summary>Mouse position in pixels, origin bottom left; reported from the next frame.</summary>
    public Vector2 mousePosition { get; set; }
    /// <summary>Gamepad left stick, each axis -1..1 (drives "Horizontal" and "Vertical").</summary>
    public Vector2 leftStick { get; set; }
    /// <summary>Gamepad right stick, each axis -1..1 (drives "Horizontal2" and "Vertical2").</summary>
    public Vector2 rightStick { get; set; }
    /// <summary>Gamepad Start button held.</summary>
    public bool gamepadStart
    {
        get => _pad[(int)PadButton.Start];
        set => _pad[(int)PadButton.Start] = value;
    }
    /// <summary>True while the window is to count as having lost the focus.</summary>
    public bool unfocused { get; set; }
    readonly bool[] _pad = new bool[InputState.PadButtonCount];
    readonly bool[] _padTapped = new bool[InputState.PadButtonCount];

    /// <summary>Number of fingers down or waiting to report their release.</summary>
    public int fingerCount => _fingers.Count;

    /// <summary>Puts a finger on the screen; it reports <see cref="TouchPhase.Began"/> next frame.</summary>
    /// <exception cref="ArgumentException">The finger is already down.</exception>
    /// <exception cref="InvalidOperationException">Ten fingers are already down.</exception>
    public void PressFinger(int fingerId, Vector2 position)
    {
        if (IndexOf(fingerId) >= 0) throw new ArgumentException($"finger {fingerId} is already down", nameof(fingerId));
        if (_fingers.Count >= InputState.MaxTouches) throw new InvalidOperationException($"at most {InputState.MaxTouches} fingers");
        _fingers.Add(new Finger { id = fingerId, position = position, reported = position });
    }

    /// <summary>Moves a finger that is down; it reports <see cref="TouchPhase.Moved"/> next frame.</summary>
    public void MoveFinger(int fingerId, Vector2 position)
    {
        int i = Require(fingerId);
        Finger f = _fingers[i];
        f.position = position;
        _fingers[i] = f;
    }

    /// <summary>Lifts a finger; it reports <see cref="TouchPhase.Ended"/> (after its Began, if that is still due).</summary>
    public void ReleaseFinger(int fingerId)
    {
        int i = Require(fingerId);
        Finger f = _fingers[i];
        f.released = true;
        _fingers[i] = f;
    }

    /// <summary>Ends a finger as the system would cancel it: it reports <see cref="TouchPhase.Canceled"/>.</summary>
    public void CancelFinger(int fingerId)
    {
        int i = Require(fingerId);
        Finger f = _fingers[i];
        f.released = true;
        f.canceled = true;
        _fingers[i] = f;
    }

    /// <summary>True while the finger is down (pressed and not released).</summary>
    public bool IsFingerDown(int fingerId)
    {
        int i = IndexOf(fingerId);
        return i >= 0 && !_fingers[i].released;
    }

    /// <summary>Presses a mouse button (0 left, 1 right, 2 middle).</summary>
    public void PressMouse(int button)
    {
        CheckButton(button);
        _buttons[button] = true;
        _buttonTapped[button] = true;
    }

    /// <summary>Releases a mouse button.</summary>
    public void ReleaseMouse(int button)
    {
        CheckButton(button);
        _buttons[button] = false;
    }

    /// <summary>Adds wheel movement, reported once in the next frame.</summary>
    public void Scroll(Vector2 delta) => _scroll += delta;

    /// <summary>Presses a key.</summary>
    public void PressKey(Key key)
    {
        CheckKey(key);
        _keys[(int)key] = true;
        _keyTapped[(int)key] = true;
    }

    /// <summary>Releases a key.</summary>
    public void ReleaseKey(Key key)
    {
        CheckKey(key);
        _keys[(int)key] = false;
    }

    /// <summary>Presses a gamepad button (held until <see cref="ReleaseButton"/>, seen for a frame at least).</summary>
    public void PressButton(PadButton button)
    {
        CheckPad(button);
        _pad[(int)button] = true;
        _padTapped[(int)button] = true;
    }

    /// <summary>Releases a gamepad button.</summary>
    public void ReleaseButton(PadButton button)
    {
        CheckPad(button);
        _pad[(int)button] = false;
    }

    /// <summary>
    /// Sets a named axis through its stick: "Horizontal"/"Vertical" move the left stick, "Horizontal2"/"Vertical2" the
    /// right one. The value is clamped to -1..1.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not one of the four axes.</exception>
    public void SetAxis(string axisName, float value)
    {
        value = Mathf.Clamp(value, -1f, 1f);
        switch (axisName)
        {
            case "Horizontal": leftStick = new Vector2(value, leftStick.Y); break;
            case "Vertical": leftStick = new Vector2(leftStick.X, value); break;
            case "Horizontal2": rightStick = new Vector2(value, rightStick.Y); break;
            case "Vertical2": rightStick = new Vector2(rightStick.X, value); break;
            default: throw new ArgumentException($"no axis named '{axisName}'", nameof(axisName));
        }
    }

    /// <summary>Lifts every finger and releases every button, key and stick.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            Finger f = _fingers[i];
            f.released = true;
            _fingers[i] = f;
        }
        Array.Clear(_buttons);
        Array.Clear(_keys);
        leftStick = rightStick = default;
        Array.Clear(_pad);
    }

    /// <inheritdoc/>
    public void Fill(InputState state, float deltaTime)
    {
        state.touchCount = 0;
        for (int i = 0; i < _fingers.Count; i++)
        {
            Finger f = _fingers[i];
            TouchPhase phase;
            Vector2 delta = default;
            if (!f.began)
            {
                phase = TouchPhase.Began;
                f.began = true;
                f.reported = f.position;
            }
            else
            {
                delta = f.position - f.reported;
                f.reported = f.position;
                if (f.released) phase = f.canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                else phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            state.touches[state.touchCount++] = new Touch { fingerId = f.id, phase = phase, position = f.position, deltaPosition = delta };
            _fingers[i] = f;
        }
        // Fingers whose end was just reported are gone from the next frame on.
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            Finger f = _fingers[i];
            if (f.released && state.touches[i].phase is TouchPhase.Ended or TouchPhase.Canceled) _fingers.RemoveAt(i);
        }

        state.mousePosition = mousePosition;
        for (int b = 0; b < InputState.MouseButtons; b++)
        {
            state.mouseHeld[b] = _buttons[b] || _buttonTapped[b];
            _buttonTapped[b] = false;
        }
        state.mouseScrollDelta = _scroll;
        _scroll = default;
        for (int k = 0; k < _keys.Length; k++)
        {
            state.keysHeld[k] = _keys[k] || _keyTapped[k];
            _keyTapped[k] = false;
        }
        state.leftStick = leftStick;
        state.rightStick = rightStick;
        for (int p = 0; p < _pad.Length; p++)
        {
            state.padHeld[p] = _pad[p] || _padTapped[p];
            _padTapped[p] = false;
        }
        state.unfocused = unfocused;
    }

    int IndexOf(int fingerId)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].id == fingerId) return i;
        return -1;
    }

    int Require(int fingerId)
    {
        int i = IndexOf(fingerId);
        if (i < 0 || _fingers[i].released) throw new InvalidOperationException($"finger {fingerId} is not down");
        return i;
    }

    static void CheckButton(int button)
    {
        if ((uint)button >= InputState.MouseButtons) throw new ArgumentOutOfRangeException(nameof(button), $"mouse button {button} (0..{InputState.MouseButtons - 1})");
    }

    static void CheckPad(PadButton button)
    {
        if (button == PadButton.None || (uint)button >= (uint)InputState.PadButtonCount) throw new ArgumentOutOfRangeException(nameof(button), $"not a gamepad button: {button}");
    }

    static void CheckKey(Key key)
    {
        if (key == Key.None || (uint)key >= (uint)InputState.KeyCount) throw new ArgumentOutOfRangeException(nameof(key), $"not a key: {key}");
    }
}
