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
