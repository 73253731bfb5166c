namespace Skerry.Engine;

/// <summary>Writes lines to standard error (the program's --verbose output).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc/>
    public void Write(in LogEntry entry) => Console.Error.WriteLine($"{LogFormat.Tag(entry.level)} {entry.text}");

    /// <inheritdoc/>
    public void Flush() => Console.Error.Flush();
}

internal static class LogFormat
{
    public static string Tag(LogLevel l) => l switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warn]",
        _ => "[error]",
    };
}
