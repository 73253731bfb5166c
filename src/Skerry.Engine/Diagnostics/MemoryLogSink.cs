namespace Skerry.Engine;

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> _entries = new();

    /// <summary>The captured lines in order.</summary>
    public IReadOnlyList<LogEntry> entries => _entries;

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    /// <inheritdoc/>
    public void Flush() { }

    /// <summary>True when some line of the level has exactly this text.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_entries)
        {
            foreach (LogEntry e in _entries)
                if (e.level == level && e.text == text) return true;
        }
        return false;
    }

    /// <summary>How many lines of the level have exactly this text.</summary>
    public int Count(LogLevel level, string text)
    {
        int n = 0;
        lock (_entries)
        {
            foreach (LogEntry e in _entries)
                if (e.level == level && e.text == text) n++;
        }
        return n;
    }

    /// <summary>Lines of one level.</summary>
    public List<string> Texts(LogLevel level)
    {
        var list = new List<string>();
        lock (_entries)
        {
            foreach (LogEntry e in _entries)
                if (e.level == level) list.Add(e.text);
        }
        return list;
    }

    /// <summary>Forgets every line.</summary>
    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
