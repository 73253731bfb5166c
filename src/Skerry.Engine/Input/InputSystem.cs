using System.Numerics;

namespace Skerry.Engine;

/// <summary>Holds this frame's and last frame's input; the first engine system of every frame.</summary>
internal sealed class InputSystem : EngineSystem
{
    /// <summary>A stick counts as used past this far from its centre (a resting stick drifts a little).</summary>
    const float StickUse = 0.5f;
    /// <summary>A mouse counts as used once it moves this many pixels in a frame.</summary>
    const float MouseUse = 3f;

    public readonly InputState current = new();
    public readonly InputState previous = new();
    public IInputSource? source;
    public bool multiTouchEnabled = true;
    public InputDevice lastDevice = Application.platform == RuntimePlatform.TouchDevice ? InputDevice.Touch : InputDevice.KeyboardMouse;

    public void BeginFrame()
    {
        previous.CopyFrom(current);
        current.mouseScrollDelta = default;
        source?.Fill(current, Time.unscaledDeltaTime);
        lastDevice = DeviceOf(current, previous, lastDevice);
    }

    /// <summary>Which device this frame's input shows in use; <paramref name="last"/> when none was.</summary>
    internal static InputDevice DeviceOf(InputState now, InputState before, InputDevice last)
    {
        InputDevice pointer = Application.platform == RuntimePlatform.TouchDevice ? InputDevice.Touch : InputDevice.KeyboardMouse;
        for (int i = 0; i < now.touchCount; i++)
            if (now.touches[i].phase == TouchPhase.Began) return InputDevice.Touch;
        for (int b = 0; b < InputState.MouseButtons; b++)
            if (now.mouseHeld[b] && !before.mouseHeld[b]) return pointer;
        for (int k = 1; k < InputState.KeyCount; k++)
            if (now.keysHeld[k] && !before.keysHeld[k]) return InputDevice.KeyboardMouse;
        for (int p = 1; p < InputState.PadButtonCount; p++)
            if (now.padHeld[p] && !before.padHeld[p]) return InputDevice.Gamepad;
        if (Firm(now.leftStick) && !Firm(before.leftStick) || Firm(now.rightStick) && !Firm(before.rightStick)) return InputDevice.Gamepad;
        if (now.mouseScrollDelta != Vector2.Zero || Vector2.DistanceSquared(now.mousePosition, before.mousePosition) >= MouseUse * MouseUse) return pointer;
        return last;
    }

    static bool Firm(Vector2 stick) => stick.LengthSquared() >= StickUse * StickUse;
}
