using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// Hears every mouse button press and release from the window system, ahead of raylib, into one
/// <see cref="PressQueue"/> per button.
/// </summary>
/// <remarks>
/// raylib keeps only each button's last state of a poll, so a press and release that arrive in the same poll (an
/// <c>xdotool click</c>, a touchpad tap) leave no trace. raylib's window layer (GLFW) is built into its library and
/// not exported; on Linux its functions are found through the library's symbol table, and our callback is put in
/// front of raylib's, which it still calls. Where that fails (another system, a stripped library) the feeder falls
/// back on raylib's polled state.
/// </remarks>
internal static unsafe class MouseButtonEvents
{
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;
    static PressQueue[]? _queues;

    /// <summary>Puts the callback on the current window; false with a reason when it cannot.</summary>
    public static bool Install(PressQueue[] queues, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "not on Linux";
            return false;
        }
        try
        {
            IntPtr lib = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            IntPtr init = NativeLibrary.GetExport(lib, "InitWindow");
            string? path = MappedFile(init);
            if (path == null)
            {
                reason = "the raylib library's file was not found";
                return false;
            }
            string[] names = { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };
            if (!ElfSymbols.TryFind(File.ReadAllBytes(path), names, out ulong[] offsets))
            {
                reason = $"{path} has no symbol table with the window functions";
                return false;
            }
            nint baseAddress = init - (nint)offsets[0];
            var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(baseAddress + (nint)offsets[1]);
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>,
                delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(baseAddress + (nint)offsets[2]);
            IntPtr window = currentContext();
            if (window == IntPtr.Zero)
            {
                reason = "no current window";
                return false;
            }
            _queues = queues;
            var previous = setCallback(window, &OnButton);
            // Installed twice on one window (a second feeder): keep raylib's callback behind ours, not ours again.
            if ((nint)previous != (nint)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton) _previous = previous;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        PressQueue[]? q = _queues;
        if (q != null && (uint)button < (uint)q.Length) q[button].Add(action != 0);
        if (_previous != null) _previous(window, button, action, mods);
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    static string? MappedFile(IntPtr address)
    {
        ulong a = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, null, out ulong start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, null, out ulong end))
                continue;
            if (a < start || a >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }
        return null;
    }
}
