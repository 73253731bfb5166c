using System.Runtime.InteropServices;

namespace Skerry.Play.Tests;

/// <summary>
/// Finds a top-level window by its title on the X display and resizes it, as a user dragging its border would (under
/// Xvfb there is no window manager, so the request takes effect as asked).
/// </summary>
internal static class X11Window
{
    const string Lib = "libX11.so.6";

    [DllImport(Lib)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(Lib)] static extern int XFetchName(IntPtr display, IntPtr w, out IntPtr name);
    [DllImport(Lib)] static extern int XFree(IntPtr data);
    [DllImport(Lib)] static extern int XResizeWindow(IntPtr display, IntPtr w, uint width, uint height);
    [DllImport(Lib)] static extern int XSync(IntPtr display, int discard);

    /// <summary>Waits up to <paramref name="timeout"/> for a window titled <paramref name="title"/> and resizes it; false when none appeared.</summary>
    public static bool Resize(string title, int width, int height, TimeSpan timeout)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        try
        {
            DateTime until = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < until)
            {
                IntPtr w = Find(display, XDefaultRootWindow(display), title, 0);
                if (w != IntPtr.Zero)
                {
                    XResizeWindow(display, w, (uint)width, (uint)height);
                    XSync(display, 0);
                    return true;
                }
                Thread.Sleep(100);
            }
            return false;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    static IntPtr Find(IntPtr display, IntPtr w, string title, int depth)
    {
        if (XFetchName(display, w, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            string? n = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (n == title) return w;
        }
        if (depth > 3 || XQueryTree(display, w, out _, out _, out IntPtr children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                IntPtr found = Find(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), title, depth + 1);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }
}
