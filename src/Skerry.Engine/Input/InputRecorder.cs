using System.Buffers;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>
/// Records every frame's input to a file while passing it through: wraps the real source (the backend's devices,
/// a simulator) and writes the header, then one line per frame with its delta time and whole input.
/// </summary>
/// <remarks>
/// Lines are flushed to the file every second of frames and at <see cref="Dispose"/>, so a crash loses at most the
/// last second and leaves a file that replays up to its last whole line. Main thread only.
/// </remarks>
public sealed class InputRecorder : IInputSource, IDisposable
{
    const int FlushEvery = 60;
    readonly FileStream _file;
    readonly ArrayBufferWriter<byte> _line = new(1024);
    readonly Utf8JsonWriter _writer;
    int _screenW, _screenH;
    bool _disposed;

    /// <summary>The source whose input is recorded; null records whatever the state holds (no input).</summary>
    public IInputSource? inner { get; }
    /// <summary>The file being written.</summary>
    public string path { get; }
    /// <summary>Frame lines written so far.</summary>
    public int framesWritten { get; private set; }

    /// <summary>Creates (or replaces) the file and writes the header.</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    public InputRecorder(string path, InputRecordingHeader header, IInputSource? inner)
    {
        this.path = path;
        this.inner = inner;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        _writer = new Utf8JsonWriter(_line, new JsonWriterOptions { SkipValidation = true });
        InputRecordFormat.WriteHeader(_writer, header);
        EndLine();
        _screenW = header.screenWidth;
        _screenH = header.screenHeight;
        _file.Flush();
    }

    /// <inheritdoc/>
    public void Fill(InputState state, float deltaTime)
    {
        inner?.Fill(state, deltaTime);
        if (_disposed) return;
        bool screenChanged = Screen.width != _screenW || Screen.height != _screenH;
        _screenW = Screen.width;
        _screenH = Screen.height;
        InputRecordFormat.WriteFrame(_writer, state, deltaTime, screenChanged);
        EndLine();
        framesWritten++;
        if (framesWritten % FlushEvery == 0) _file.Flush();
    }

    void EndLine()
    {
        _writer.Flush();
        _writer.Reset();
        _file.Write(_line.WrittenSpan);
        _file.WriteByte((byte)'\n');
        _line.ResetWrittenCount();
    }

    /// <summary>Writes what is buffered to the file.</summary>
    public void Flush()
    {
        if (!_disposed) _file.Flush();
    }

    /// <summary>Finishes the file. Further frames pass through unrecorded.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _writer.Dispose();
        _file.Dispose();
    }
}
