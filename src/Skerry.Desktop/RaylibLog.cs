using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>Routes raylib's own messages into the game's log instead of the console.</summary>
internal static unsafe class RaylibLog
{
    static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            // raylib reports its own failures (a shader that does not compile, a file it cannot read) as
            // warnings; the callers that care turn them into the game's own warnings or errors.
            if (level >= (int)TraceLogLevel.Warning) Log.Warning(message);
            else if (level >= (int)TraceLogLevel.Info) Log.Info(message);
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }
}
