namespace Skerry.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Routine information.</summary>
    Info,
    /// <summary>Something unexpected that play survives.</summary>
    Warning,
    /// <summary>Something failed.</summary>
    Error,
}

/// <summary>One log line as the sinks receive it.</summary>
public readonly record struct LogEntry(LogLevel level, string text, object? context, double time);

/// <summary>Receives log lines.</summary>
/// <remarks><see cref="Write"/> is called on the thread that logs (the main thread); it must be quick.</remarks>
public interface ILogSink
{
    /// <summary>Takes one line.</summary>
    void Write(in LogEntry entry);
    /// <summary>Writes out anything buffered.</summary>
    void Flush();
}
