using System.Globalization;
using System.Text;

namespace Skerry.Engine;

/// <summary>
/// The log file: started afresh at each launch, the previous one kept beside it as "*.prev.log". The logging thread
/// only queues the entry; a background thread formats and writes it, and sleeps while there is nothing to write.
/// </summary>
/// <remarks>
/// A run of identical lines is written once, followed by "(previous line repeated N times)". The file is capped at
/// <see cref="DefaultMaxBytes"/>: past it, it becomes the ".prev.log" and a new file starts. A write error (a full
/// disk, a removed folder) stops file logging with one warning on the console; later lines go to the console
/// unless <see cref="echoToConsoleOnFailure"/> is off. The file is flushed on an error line, on <see cref="Flush"/>
/// and on <see cref="Dispose"/>.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the file rolls over to its ".prev.log" name: 16 MB.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    const int BatchMilliseconds = 20;

    readonly object _gate = new();
    readonly Thread _writer;
    readonly long _maxBytes;
    readonly Func<string, Stream> _open;
    readonly TextWriter? _console;
    readonly string _prevPath;

    // Filled by the logging thread, swapped with the writer's batch under the gate. A line equal to the last queued
    // one only counts a repeat there, so a line logged every frame never grows the queue while the writer naps.
    LogEntry[] _pending = new LogEntry[256];
    Repeat[] _pendingRepeats = new Repeat[256];
    int _pendingCount;
    long _queued, _flushedUpTo, _flushAsks, _flushAsksDone;
    bool _writerWaiting, _closing, _closed;

    // Writer thread only.
    LogEntry[] _batch = new LogEntry[256];
    Repeat[] _batchRepeats = new Repeat[256];
    StreamWriter? _out;
    long _bytes;
    bool _failed, _hasLast;
    LogLevel _lastLevel;
    string _lastText = "";
    int _repeats;
    int _index, _failedAt;
    double _lastRepeatTime;
    char[] _line = new char[256];

    /// <summary>The file's path.</summary>
    public string path { get; }

    /// <summary>After a write error, send later lines to the console (off when the console already shows the log).</summary>
    public bool echoToConsoleOnFailure { get; set; } = true;

    /// <summary>Opens the log at <paramref name="path"/>, moving an existing one to its ".prev.log" name.</summary>
    public FileLogSink(string path) : this(path, DefaultMaxBytes, null, null) { }

    internal FileLogSink(string path, long maxBytes, Func<string, Stream>? open, TextWriter? console)
    {
        this.path = path;
        _maxBytes = maxBytes;
        _open = open ?? (p => new FileStream(p, FileMode.Create, FileAccess.Write, FileShare.Read));
        _console = console;
        string? dir = Path.GetDirectoryName(path);
        _prevPath = Path.Combine(dir ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (File.Exists(path)) File.Move(path, _prevPath, overwrite: true);
        _out = new StreamWriter(_open(path), new UTF8Encoding(false));
        _writer = new Thread(Run) { IsBackground = true, Name = "log writer" };
        _writer.Start();
    }

    TextWriter console => _console ?? Console.Error;

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_closing) return;
            _queued++;
            int last = _pendingCount - 1;
            if (last >= 0 && _pending[last].level == entry.level
                && (ReferenceEquals(_pending[last].text, entry.text) || _pending[last].text == entry.text))
            {
                _pendingRepeats[last].count++;
                _pendingRepeats[last].lastTime = entry.time;
                return;
            }
            if (_pendingCount == _pending.Length)
            {
                Array.Resize(ref _pending, _pending.Length * 2);
                Array.Resize(ref _pendingRepeats, _pending.Length);
            }
            _pendingRepeats[_pendingCount] = default;
            _pending[_pendingCount++] = entry;
            if (_writerWaiting) Monitor.Pulse(_gate);
        }
        if (entry.level == LogLevel.Error) Flush();
    }

    /// <summary>Waits (up to two seconds) until every line queued so far is in the file.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_closing) return;
            long target = _queued, ask = ++_flushAsks;
            Monitor.PulseAll(_gate);
            long deadline = Environment.TickCount64 + 2000;
            while ((_flushedUpTo < target || _flushAsksDone < ask) && !_closed)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) break;
                Monitor.Wait(_gate, (int)left);
            }
        }
    }

    void Run()
    {
        while (true)
        {
            int n;
            long upTo, asks;
            bool closing;
            lock (_gate)
            {
                while (_pendingCount == 0 && _flushAsks == _flushAsksDone && !_closing)
                {
                    _writerWaiting = true;
                    Monitor.Wait(_gate);
                    _writerWaiting = false;
                }
                (_batch, _pending) = (_pending, _batch);
                (_batchRepeats, _pendingRepeats) = (_pendingRepeats, _batchRepeats);
                n = _pendingCount;
                _pendingCount = 0;
                upTo = _queued;
                asks = _flushAsks;
                closing = _closing;
            }
            bool wasWriting = !_failed;
            for (int i = 0; i < n; i++)
            {
                _index = i;
                Take(in _batch[i]);
                if (_batchRepeats[i].count > 0)
                {
                    _repeats += _batchRepeats[i].count;
                    _lastRepeatTime = _batchRepeats[i].lastTime;
                }
            }
            _index = n;
            // A run of repeats is closed by an asked-for flush, so that what is in the file is complete.
            if (asks != _flushAsksDone || closing) EndRun();
            FlushFile();
            // The lines of the batch before the fault may sit unwritten in the file's buffer: show them too.
            if (wasWriting && _failed && echoToConsoleOnFailure)
            {
                for (int i = 0; i < _failedAt; i++) Echo(Format(_batch[i].time, _batch[i].level, _batch[i].text));
            }
            Array.Clear(_batch, 0, n);
            lock (_gate)
            {
                _flushedUpTo = upTo;
                _flushAsksDone = asks;
                Monitor.PulseAll(_gate);
            }
            if (closing && n == 0) break;
            // A short nap gathers the next lines into one batch, so that a line every frame does not wake the
            // writer every frame; a flush or the close cuts it short.
            lock (_gate)
            {
                if (!_closing && _flushAsks == _flushAsksDone) Monitor.Wait(_gate, BatchMilliseconds);
            }
        }
        CloseFile();
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
    }

    struct Repeat
    {
        public int count;
        public double lastTime;
    }

    void Take(in LogEntry e)
    {
        if (_hasLast && e.level == _lastLevel && (ReferenceEquals(e.text, _lastText) || e.text == _lastText))
        {
            _repeats++;
            _lastRepeatTime = e.time;
            return;
        }
        EndRun();
        _hasLast = true;
        _lastLevel = e.level;
        _lastText = e.text;
        WriteLine(Format(e.time, e.level, e.text));
    }

    void EndRun()
    {
        if (_repeats > 0)
        {
            int n = _repeats;
            _repeats = 0;
            WriteLine(Format(_lastRepeatTime, _lastLevel, $"(previous line repeated {n} times)"));
        }
        _hasLast = false;
    }

    ReadOnlySpan<char> Format(double time, LogLevel level, string text)
    {
        string tag = LogFormat.Tag(level);
        int need = 40 + tag.Length + text.Length;
        if (_line.Length < need) _line = new char[Math.Max(need, _line.Length * 2)];
        Span<char> line = _line;
        if (!time.TryFormat(line.Slice(0, 32), out int w, "0.000", CultureInfo.InvariantCulture)) w = 0;
        // The time right-aligned in nine columns.
        int pad = Math.Max(0, 9 - w);
        if (pad > 0)
        {
            line.Slice(0, w).CopyTo(line.Slice(pad));
            line.Slice(0, pad).Fill(' ');
        }
        int at = pad + w;
        line[at++] = ' ';
        tag.CopyTo(line.Slice(at));
        at += tag.Length;
        line[at++] = ' ';
        text.CopyTo(line.Slice(at));
        at += text.Length;
        return line.Slice(0, at);
    }

    void WriteLine(ReadOnlySpan<char> line)
    {
        if (_failed)
        {
            if (echoToConsoleOnFailure) Echo(line);
            return;
        }
        try
        {
            // A line that would not fit a file on its own (a 200 MB value echoed) is cut, so no file passes the cap.
            const string cut = " ... (line cut)";
            long size = Encoding.UTF8.GetByteCount(line) + 1;
            if (size > _maxBytes)
            {
                // At most 4 bytes a character in UTF-8 (a surrogate pair is 4 for 2).
                int keep = (int)Math.Max(0, Math.Min(line.Length, (_maxBytes - cut.Length - 1) / 4));
                if (keep > 0 && char.IsHighSurrogate(line[keep - 1])) keep--;
                string shortened = string.Concat(line.Slice(0, keep), cut);
                line = shortened;
                size = Encoding.UTF8.GetByteCount(line) + 1;
            }
            if (_bytes > 0 && _bytes + size > _maxBytes) RollOver();
            _out!.Write(line);
            _out.Write('\n');
            _bytes += size;
        }
        catch (Exception e)
        {
            Fail(e);
            if (echoToConsoleOnFailure) Echo(line);
        }
    }

    void Echo(ReadOnlySpan<char> line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (Exception)
        {
            // A closed console is no reason to end the game either.
        }
    }

    void RollOver()
    {
        _out!.Dispose();
        _out = null;
        File.Move(path, _prevPath, overwrite: true);
        _out = new StreamWriter(_open(path), new UTF8Encoding(false));
        _bytes = 0;
    }

    void FlushFile()
    {
        if (_failed) return;
        try
        {
            _out?.Flush();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    void CloseFile()
    {
        try
        {
            _out?.Dispose();
        }
        catch (Exception e)
        {
            Fail(e);
        }
        _out = null;
    }

    void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        _failedAt = _index;
        try
        {
            console.WriteLine($"[warn] cannot write the log {path} ({e.Message}); file logging stops");
        }
        catch (Exception) { }
        // The writer may fail again on its buffered bytes; the stream is closed either way.
        try
        {
            _out?.Dispose();
        }
        catch (Exception) { }
        _out = null;
    }

    /// <summary>Writes out every queued line and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join(TimeSpan.FromSeconds(5));
    }
}
