using System.Buffers.Binary;

namespace Skerry.Desktop;

/// <summary>Writes the mix to a 16-bit PCM WAV file (<c>--audio-out</c>). The sizes in the header are written
/// when the file is closed.</summary>
/// <remarks>Samples beyond -1..1 are clamped to the 16-bit range. A write error (a full disk) ends the file with one
/// warning and the run goes on; what was written before stays readable once closed.</remarks>
internal sealed class WavWriter : IDisposable
{
    const int HeaderBytes = 44;
    readonly FileStream _file;
    readonly string _path;
    readonly int _channels, _rate;
    byte[] _bytes = new byte[8192];
    long _dataBytes;
    bool _failed, _closed;

    WavWriter(FileStream file, string path, int rate, int channels)
    {
        _file = file;
        _path = path;
        _rate = rate;
        _channels = channels;
    }

    /// <summary>Creates (or replaces) the file.</summary>
    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static WavWriter Create(string path, int rate, int channels)
    {
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        var w = new WavWriter(file, path, rate, channels);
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

    /// <summary>Appends interleaved samples in -1..1.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        if (_failed || _closed || samples.IsEmpty) return;
        int need = samples.Length * 2;
        if (_bytes.Length < need) _bytes = new byte[need];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i] * 32767f;
            short v = s >= 32767f ? short.MaxValue : s <= -32768f ? short.MinValue : (short)MathF.Round(s);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i), v);
        }
        // The data chunk's size is a 32-bit count: a file stops growing at 4 GB.
        if (_dataBytes + need > uint.MaxValue - HeaderBytes) return;
        try
        {
            _file.Write(_bytes, 0, need);
            _dataBytes += need;
        }
        catch (IOException e)
        {
            _failed = true;
            Log.Warning($"The sound file {_path} could not be written further ({e.Message}); it ends here");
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

    /// <summary>Writes the sizes into the header and closes the file.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            _file.Flush();
            _file.Position = 0;
            WriteHeader();
            _file.Flush();
        }
        catch (IOException e)
        {
            Log.Warning($"The sound file {_path} could not be finished ({e.Message})");
        }
        finally
        {
            try { _file.Dispose(); }
            catch (IOException) { }
        }
    }
}
