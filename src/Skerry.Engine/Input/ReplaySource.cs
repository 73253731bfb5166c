using System.Globalization;

namespace Skerry.Engine;

/// <summary>Plays an input recording back, one recorded frame per <see cref="World.Tick"/>.</summary>
/// <remarks>
/// <see cref="Open"/> reads and checks the whole file before any frame runs. The program makes its world from
/// <see cref="header"/> and ticks with each frame's recorded delta:
/// <code>
/// var replay = ReplaySource.Open(file);
/// var options = new WorldOptions(); replay.header.ApplyTo(options);
/// using var world = new World(options);
/// Input.source = replay;
/// while (!replay.finished) world.Tick(replay.nextDeltaTime);
/// </code>
/// A file whose last line is broken (a recording cut short by a crash) plays up to its last whole frame, and one
/// warning is logged when that frame is delivered. Past the end the source reports no input. Frames are parsed
/// from memory as they are delivered, without allocation.
/// </remarks>
public sealed class ReplaySource : IInputSource
{
    /// <summary>The largest recording read (an hour at 60 frames a second is about 30 MB).</summary>
    public const long MaxBytes = 256L << 20;

    readonly byte[] _data;
    readonly int[] _starts;
    readonly int[] _lengths;
    readonly float[] _deltas;
    int _next;
    bool _warnedEnd, _warnedDelta;

    /// <summary>The file it was opened from.</summary>
    public string path { get; }
    /// <summary>What the recorded world was made with.</summary>
    public InputRecordingHeader header { get; }
    /// <summary>Whole frames in the file.</summary>
    public int frameCount => _starts.Length;
    /// <summary>Frames delivered so far.</summary>
    public int frameIndex => _next;
    /// <summary>True once every frame was delivered.</summary>
    public bool finished => _next >= _starts.Length;
    /// <summary>True when the file ends in a broken line (the recording was cut short).</summary>
    public bool cutShort { get; }
    /// <summary>Delta time of the frame the next <see cref="Fill"/> delivers; 0 once finished.</summary>
    public float nextDeltaTime => finished ? 0f : _deltas[_next];

    ReplaySource(string path, byte[] data, InputRecordingHeader header, List<(int start, int length)> lines, float[] deltas, bool cutShort)
    {
        this.path = path;
        _data = data;
        this.header = header;
        this.cutShort = cutShort;
        _starts = new int[lines.Count];
        _lengths = new int[lines.Count];
        for (int i = 0; i < lines.Count; i++) (_starts[i], _lengths[i]) = lines[i];
        _deltas = deltas;
    }

    /// <summary>Reads and checks a recording.</summary>
    /// <exception cref="ReplayFormatException">
    /// The file is missing or unreadable, is not an input recording, is of another version, has a value out of bounds,
    /// or has a bad line other than a last line broken off mid-way. The message is one line naming the file.
    /// </exception>
    public static ReplaySource Open(string path)
    {
        // Looked at before opening: a FIFO would wait for a writer, a device such as /dev/zero never ends.
        FileKind kind = FileKinds.Of(path, out long size);
        string? refusal = kind switch
        {
            FileKind.Missing => "cannot read the recording (no such file)",
            FileKind.Directory => "is a folder, not a recording",
            FileKind.Special => "is not a regular file (a recording is read from a file)",
            _ => size > MaxBytes ? $"is larger than {MaxBytes >> 20} MB ({size.ToString(CultureInfo.InvariantCulture)} bytes), too large for a recording" : null,
        };
        if (refusal != null) throw new ReplayFormatException($"{path}: {refusal}");
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: cannot read the recording ({e.Message})");
        }
        var lines = new List<(int, int)>();
        // An editor may start the file with a UTF-8 byte-order mark.
        int pos = data.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        while (pos < data.Length)
        {
            int end = Array.IndexOf(data, (byte)'\n', pos);
            if (end < 0) end = data.Length;
            int len = end - pos;
            if (len > 0 && data[pos + len - 1] == '\r') len--;
            if (!IsBlank(data, pos, len)) lines.Add((pos, len));
            pos = end + 1;
        }
        if (lines.Count == 0) throw new ReplayFormatException($"{path}: not a Skerry input recording (the file is empty)");
        (int hs, int hl) = lines[0];
        InputRecordingHeader header = InputRecordFormat.ReadHeader(data.AsSpan(hs, hl), path);
        lines.RemoveAt(0);

        var scratch = new InputState();
        var deltas = new float[lines.Count];
        bool cutShort = false;
        for (int i = 0; i < lines.Count; i++)
        {
            (int s, int l) = lines[i];
            string? bad = InputRecordFormat.ReadFrame(data.AsSpan(s, l), scratch, out deltas[i], out _);
            if (bad == null) continue;
            // Only a line broken off mid-way is a recording cut short; a whole line with a bad value is an error.
            if (i < lines.Count - 1 || IsWholeJson(data.AsSpan(s, l))) throw new ReplayFormatException($"{path} line {i + 2}: {bad}");
            cutShort = true;
            lines.RemoveAt(i);
        }
        if (cutShort) Array.Resize(ref deltas, lines.Count);
        return new ReplaySource(path, data, header, lines, deltas, cutShort);
    }

    static bool IsWholeJson(ReadOnlySpan<byte> line)
    {
        try
        {
            var r = new System.Text.Json.Utf8JsonReader(line);
            if (!r.Read()) return false;
            r.Skip();
            return !r.Read();
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    static bool IsBlank(byte[] d, int start, int len)
    {
        for (int i = start; i < start + len; i++)
            if (d[i] != ' ' && d[i] != '\t' && d[i] != '\r') return false;
        return true;
    }

    /// <inheritdoc/>
    public void Fill(InputState state, float deltaTime)
    {
        if (finished)
        {
            state.Clear();
            WarnCutShort();
            return;
        }
        int i = _next++;
        if (i == 0 && !header.deterministic)
            Log.Warning($"Replay {path} was recorded outside deterministic mode; the run may differ from the recording");
        InputRecordFormat.ReadFrame(_data.AsSpan(_starts[i], _lengths[i]), state, out float recorded, out var screen);
        if (screen is { } size) Screen.SetSize(size.w, size.h);
        if (recorded != deltaTime && !_warnedDelta)
        {
            _warnedDelta = true;
            Log.Warning($"Replay {path}: frame {i + 1} was recorded with delta {recorded} but runs with {deltaTime}; the run will differ");
        }
        if (finished) WarnCutShort();
    }

    void WarnCutShort()
    {
        if (!cutShort || _warnedEnd) return;
        _warnedEnd = true;
        Log.Warning($"Replay {path} was cut short: it ends after frame {frameCount} (the last line is incomplete)");
    }
}
