namespace Skerry.Engine;

/// <summary>Writes lines to standard error (the program's --verbose output).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly object _gate = new();
    char[] _line = new char[256];

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        // Put together in a reused buffer: a constant line costs no allocation, and one write keeps it whole.
        string tag = LogFormat.Tag(entry.level), text = entry.text;
        lock (_gate)
        {
            int length = tag.Length + 1 + text.Length;
            if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
            tag.CopyTo(_line);
            _line[tag.Length] = ' ';
            text.CopyTo(0, _line, tag.Length + 1, text.Length);
            Console.Error.WriteLine(_line.AsSpan(0, length));
        }
    }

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
