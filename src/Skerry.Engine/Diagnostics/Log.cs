namespace Skerry.Engine;

/// <summary>The engine's log: texts go to every installed sink exactly as given.</summary>
/// <remarks>Lines below <see cref="minimumLevel"/> are dropped before any sink sees them.</remarks>
public static class Log
{
    static ILogSink[] _sinks = Array.Empty<ILogSink>();
    static int _errors;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel minimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Error lines written since the program started.</summary>
    public static int errorCount => _errors;

    /// <summary>Replaces the sinks; returns the previous ones.</summary>
    public static ILogSink[] Install(params ILogSink[] sinks)
    {
        ILogSink[] old = _sinks;
        _sinks = sinks;
        return old;
    }

    /// <summary>The installed sinks.</summary>
    public static ILogSink[] sinks => _sinks;

    /// <summary>An information line.</summary>
    public static void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);

    /// <summary>A warning line.</summary>
    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);

    /// <summary>An error line; file sinks flush on it.</summary>
    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    static void Write(LogLevel level, string text, object? context)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errors);
        if (level < minimumLevel) return;
        var entry = new LogEntry(level, text ?? "", context, Time.realtimeSinceStartup);
        ILogSink[] s = _sinks;
        for (int i = 0; i < s.Length; i++) s[i].Write(entry);
    }

    /// <summary>Flushes every sink.</summary>
    public static void Flush()
    {
        ILogSink[] s = _sinks;
        for (int i = 0; i < s.Length; i++) s[i].Flush();
    }
}
