/*
 * Translates keys between the engine and raylib through two arrays filled once, when the type
 * initializes. Build writes the forward table, and BuildReverse inverts it, so a new key needs an
 * entry in Build alone. FromRaylib then answers from the reverse table by index.
 */
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>Which raylib key stands for each of the engine's keys.</summary>
internal static class KeyMap
{
    /// <summary>Indexed by <see cref="Key"/>; <see cref="KeyboardKey.Null"/> for <see cref="Key.None"/>.</summary>
    public static readonly KeyboardKey[] ToRaylib = Build();
    /// <summary>
    /// Static fields initialize in textual order and BuildReverse reads ToRaylib, so this must stay
    /// below it.
    /// </summary>
    static readonly Key[] Reverse = BuildReverse();

    /// <summary>The engine's key for a raylib key code; <see cref="Key.None"/> for one the engine does not know.</summary>
    public static Key FromRaylib(int code)
    {
        // The forward table holds one raylib key per engine key, so the keypad's Enter is matched
        // here instead.
        if (code == (int)KeyboardKey.KpEnter) return Key.Enter;
        // As uint a negative code becomes huge, so one comparison rejects both ends.
        return (uint)code < (uint)Reverse.Length ? Reverse[code] : Key.None;
    }

    static Key[] BuildReverse()
    {
        int max = 0;
        foreach (KeyboardKey k in ToRaylib) max = Math.Max(max, (int)k);
        var r = new Key[max + 1];
        for (int i = 1; i < ToRaylib.Length; i++) r[(int)ToRaylib[i]] = (Key)i;
        return r;
    }

    static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[InputState.KeyCount];
        // The offset arithmetic needs the letters consecutive in both enums; the digits and
        // function keys below rely on the same.
        for (Key k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (Key k = Key.Alpha0; k <= Key.Alpha9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (Key k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.UpArrow] = KeyboardKey.Up;
        map[(int)Key.DownArrow] = KeyboardKey.Down;
        map[(int)Key.LeftArrow] = KeyboardKey.Left;
        map[(int)Key.RightArrow] = KeyboardKey.Right;
        return map;
    }
}
