using System.Collections.Concurrent;
using System.Text;

namespace Skerry.Engine;

/// <summary>
/// The log file: started afresh at each launch, the previous one kept beside it as "*.prev.log". Lines are queued
/// and written by a background thread, so logging from the main thread costs only the enqueue; the file is
/// flushed on an error line, on <see cref="Flush"/> and on <see cref="Dispose"/>.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly BlockingCollection<string> _queue = new(new ConcurrentQueue<string>());
    readonly Thread _writer;
    readonly StreamWriter _out;
    readonly ManualResetEventSlim _flushed = new(true);
    volatile int _pendingFlush;

    /// <summary>The file's path.</summary>
    public string path { get; }

    /// <summary>Opens the log at <paramref name="path"/>, moving an existing one to its ".prev.log" name.</summary>
    public FileLogSink(string path)
    {
        this.path = path;
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (File.Exists(path))
        {
            string prev = Path.Combine(dir ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));
            File.Move(path, prev, overwrite: true);
        }
        _out = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        _writer = new Thread(Run) { IsBackground = true, Name = "log writer" };
        _writer.Start();
    }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        if (_queue.IsAddingCompleted) return;
        _queue.Add($"{entry.time,9:0.000} {LogFormat.Tag(entry.level)} {entry.text}");
        if (entry.level == LogLevel.Error) Flush();
    }

    /// <inheritdoc/>
    public void Flush()
    {
        if (_queue.IsAddingCompleted) return;
        _flushed.Reset();
        Interlocked.Exchange(ref _pendingFlush, 1);
        _queue.Add("\u0000flush");
        _flushed.Wait(TimeSpan.FromSeconds(2));
    }

    void Run()
    {
        foreach (string line in _queue.GetConsumingEnumerable())
        {
            if (line == "\u0000flush")
            {
                _out.Flush();
                Interlocked.Exchange(ref _pendingFlush, 0);
                _flushed.Set();
                continue;
            }
            _out.WriteLine(line);
            if (_queue.Count == 0) _out.Flush();
        }
        _out.Flush();
    }

    /// <summary>Writes out every queued line and closes the file.</summary>
    public void Dispose()
    {
        if (_queue.IsAddingCompleted) return;
        _queue.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(5));
        _out.Dispose();
        _flushed.Set();
    }
}
