using System.Runtime.InteropServices;

namespace Skerry.Desktop;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, before the window library is asked: the library ends the
/// process (a segmentation fault, nothing printed) when the display does not answer.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>
    /// Null when a window may be tried; else the one-line reason there is no display. Where libX11 cannot be
    /// loaded (Wayland alone, another system) the window library is left to find out for itself.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display (DISPLAY is not set)" : null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) && !NativeLibrary.TryLoad("libX11.so", out x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
                return null;
            IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                IntPtr connection = Open(open, name);
                if (connection == IntPtr.Zero) return $"cannot open display {display}";
                Close(close, connection);
                return null;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    static unsafe IntPtr Open(IntPtr fn, IntPtr name) => ((delegate* unmanaged<IntPtr, IntPtr>)fn)(name);

    static unsafe int Close(IntPtr fn, IntPtr display) => ((delegate* unmanaged<IntPtr, int>)fn)(display);
}
