using System.Buffers;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>
/// Records every frame's input to a file while passing it through: wraps the real source (the backend's devices,
/// a simulator) and writes the header, then one line per frame with its delta time and whole input.
/// </summary>
/// <remarks>
/// Lines are written to the file every second of frames and at <see cref="Dispose"/>, so a crash loses at most the
/// last second and leaves a file that replays up to its last whole line. A write that fails (a full disk) stops the
/// recording with one warning; input still passes through and what was written still replays. Main thread only.
/// </remarks>
public sealed class InputRecorder : IInputSource, IDisposable
{
    const int FlushEvery = 60;
    readonly Stream _file;
    readonly ArrayBufferWriter<byte> _line = new(1024);
    readonly ArrayBufferWriter<byte> _pending = new(1 << 16);
    readonly Utf8JsonWriter _writer;
    int _screenW, _screenH;
    bool _disposed;

    /// <summary>The source whose input is recorded; null records whatever the state holds (no input).</summary>
    public IInputSource? inner { get; }
    /// <summary>The file being written.</summary>
    public string path { get; }
    /// <summary>Frame lines recorded so far.</summary>
    public int framesWritten { get; private set; }
    /// <summary>True once a write failed and the recording stopped.</summary>
    public bool failed { get; private set; }

    /// <summary>Creates (or replaces) the file and writes the header.</summary>
    /// <exception cref="IOException">The file cannot be created or the header cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public InputRecorder(string path, InputRecordingHeader header, IInputSource? inner)
        : this(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), path, header, inner)
    {
    }

    /// <summary>Records into <paramref name="stream"/>, which the recorder owns; <paramref name="path"/> names it in messages.</summary>
    internal InputRecorder(Stream stream, string path, InputRecordingHeader header, IInputSource? inner)
    {
        this.path = path;
        this.inner = inner;
        _file = stream;
        _writer = new Utf8JsonWriter(_line, new JsonWriterOptions { SkipValidation = true });
        InputRecordFormat.WriteHeader(_writer, header);
        EndLine();
        _screenW = header.screenWidth;
        _screenH = header.screenHeight;
        try
        {
            WritePending();
        }
        catch
        {
            _writer.Dispose();
            _file.Dispose();
            throw;
        }
    }

    /// <inheritdoc/>
    public void Fill(InputState state, float deltaTime)
    {
        inner?.Fill(state, deltaTime);
        if (_disposed || failed) return;
        bool screenChanged = Screen.width != _screenW || Screen.height != _screenH;
        _screenW = Screen.width;
        _screenH = Screen.height;
        InputRecordFormat.WriteFrame(_writer, state, deltaTime, screenChanged);
        EndLine();
        framesWritten++;
        if (framesWritten % FlushEvery == 0) TryWrite();
    }

    void EndLine()
    {
        _writer.Flush();
        _writer.Reset();
        _pending.Write(_line.WrittenSpan);
        _pending.Write("\n"u8);
        _line.ResetWrittenCount();
    }

    void WritePending()
    {
        _file.Write(_pending.WrittenSpan);
        _file.Flush();
        _pending.ResetWrittenCount();
    }

    void TryWrite()
    {
        if (failed || _pending.WrittenCount == 0) return;
        try
        {
            WritePending();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failed = true;
            _pending.ResetWrittenCount();
            Log.Warning($"Recording {path} stopped after frame {framesWritten}: cannot write ({e.Message}); play goes on, and the file replays up to its last whole frame");
            try { _file.Dispose(); } catch (Exception) { }
        }
    }

    /// <summary>Writes what is buffered to the file.</summary>
    public void Flush()
    {
        if (!_disposed) TryWrite();
    }

    /// <summary>Finishes the file. Further frames pass through unrecorded.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        TryWrite();
        _disposed = true;
        _writer.Dispose();
        if (!failed) _file.Dispose();
    }
}
