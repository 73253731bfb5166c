namespace Skerry.Engine;

/// <summary>One log line as the sinks receive it.</summary>
public readonly record struct LogEntry(LogLevel level, string text, object? context, double time);
