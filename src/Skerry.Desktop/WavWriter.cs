using System.Buffers.Binary;

namespace Skerry.Desktop;

/// <summary>Writes the mix to a 16-bit PCM WAV file (<c>--audio-out</c>). The sizes in the header are written
/// when the file is closed.</summary>
/// <remarks>Samples beyond -1..1 are clamped to the 16-bit range. A write error (a full disk) ends the file with one
/// warning and the run goes on (<see cref="Finish"/> then says so); what was written before stays readable once
/// closed. The format counts its data in 32 bits, so a file stops at 4 GB with a warning.</remarks>
internal sealed class WavWriter : IDisposable
{
    const int HeaderBytes = 44;
    /// <summary>The most sample bytes a WAV file can count.</summary>
    internal const long MaxDataBytes = uint.MaxValue - HeaderBytes;
    readonly FileStream _file;
    readonly long _maxDataBytes;
    readonly string _path;
    readonly int _channels, _rate;
    byte[] _bytes = new byte[8192];
    long _dataBytes;
    bool _failed, _closed, _full;

    WavWriter(FileStream file, string path, int rate, int channels, long maxDataBytes)
    {
        _file = file;
        _maxDataBytes = maxDataBytes;
        _path = path;
        _rate = rate;
        _channels = channels;
    }

    /// <summary>Creates (or replaces) the file.</summary>
    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static WavWriter Create(string path, int rate, int channels) => Create(path, rate, channels, MaxDataBytes);

    internal static WavWriter Create(string path, int rate, int channels, long maxDataBytes)
    {
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        var w = new WavWriter(file, path, rate, channels, Math.Min(maxDataBytes, MaxDataBytes));
        try
        {
            w.WriteHeader();
        }
        catch
        {
            file.Dispose();
            throw;
        }
        return w;
    }

    /// <summary>Seconds written so far.</summary>
    public double seconds => _dataBytes / (2.0 * _channels * _rate);

    /// <summary>Why the file could not be written whole, or null.</summary>
    public string? failure { get; private set; }

    /// <summary>Appends interleaved samples in -1..1.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        if (_failed || _closed || _full || samples.IsEmpty) return;
        int need = samples.Length * 2;
        if (_bytes.Length < need) _bytes = new byte[need];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i] * 32767f;
            short v = s >= 32767f ? short.MaxValue : s <= -32768f ? short.MinValue : (short)MathF.Round(s);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i), v);
        }
        // The data chunk's size is a 32-bit count: a file stops growing at 4 GB.
        if (_dataBytes + need > _maxDataBytes)
        {
            _full = true;
            Log.Warning($"The sound file {_path} reached the 4 GB a WAV file can hold; it ends after {seconds:0.#} seconds");
            return;
        }
        try
        {
            _file.Write(_bytes, 0, need);
            _dataBytes += need;
        }
        catch (IOException e)
        {
            Fail(e, "could not be written further");
        }
    }

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(HeaderBytes - 8 + _dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)_channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)_rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(_rate * _channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(_channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)_dataBytes);
        _file.Write(h);
    }

    void Fail(Exception e, string what)
    {
        if (_failed) return;
        _failed = true;
        failure = e.Message;
        Log.Warning($"The sound file {_path} {what} ({e.Message}); it ends here");
    }

    /// <summary>Writes the sizes into the header and closes the file; false when any of it could not be written.</summary>
    public bool Finish()
    {
        Dispose();
        return !_failed;
    }

    /// <summary>Writes the sizes into the header and closes the file.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            _file.Flush();
            // A pipe or a device cannot be rewound to write the sizes in.
            _file.Position = 0;
            WriteHeader();
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            Fail(e, "could not be finished");
        }
        finally
        {
            try { _file.Dispose(); }
            catch (IOException) { }
        }
    }
}
