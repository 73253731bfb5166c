using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// The sound device: one stereo raylib stream that plays the <see cref="AudioMix"/>'s blocks in order. Without a
/// device: one warning, and play goes on silently (the engine keeps the play state either way).
/// </summary>
/// <remarks>
/// Main thread. Each frame's block goes into a queue that the stream's buffers are filled from; the queue starts
/// playing once it holds a buffer, runs silent for a moment when a long frame empties it, and drops its oldest
/// sound when frames come faster than the device plays, so the delay stays under three buffers. Dispose unloads the
/// stream and closes the device.
/// </remarks>
internal sealed unsafe class AudioOutput : IDisposable
{
    internal const int BufferFrames = 2048;
    const int Channels = AudioMix.Channels;

    readonly float[] _queue = new float[BufferFrames * Channels * 8];
    readonly float[] _buffer = new float[BufferFrames * Channels];
    int _head, _count;
    AudioStream _stream;
    bool _open, _started;

    AudioOutput(bool open)
    {
        _open = open;
        if (open) _stream = Raylib.LoadAudioStream(AudioMix.SampleRate, 32, Channels);
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool hasDevice => _open;

    /// <summary>Opens the default output device, or a silent output with one warning when there is none.</summary>
    public static AudioOutput Open()
    {
        if (!LikelyHasDevice())
        {
            Log.Warning("No sound device found: the game plays silently");
            return new AudioOutput(false);
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("The sound device could not be opened: the game plays silently");
            return new AudioOutput(false);
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        return new AudioOutput(true);
    }

    /// <summary>
    /// Probing ALSA with no card at all fills the terminal with its own complaints; on Linux the device is tried
    /// only when there is a sound card or a sound server to talk to.
    /// </summary>
    static bool LikelyHasDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Queues one frame's interleaved samples and tops up the stream's buffers from the queue.</summary>
    public void Play(ReadOnlySpan<float> samples)
    {
        if (!_open) return;
        Enqueue(samples);
        if (!_started)
        {
            if (_count < _buffer.Length) return;
            _started = true;
        }
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            Dequeue(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
        if (!Raylib.IsAudioStreamPlaying(_stream)) Raylib.PlayAudioStream(_stream);
        // Frames outpaced the device: drop the oldest sound rather than fall further behind.
        int most = 3 * _buffer.Length;
        if (_count > most) Skip(_count - most);
    }

    void Enqueue(ReadOnlySpan<float> samples)
    {
        if (samples.Length > _queue.Length) samples = samples[^_queue.Length..];
        if (_count + samples.Length > _queue.Length) Skip(_count + samples.Length - _queue.Length);
        int tail = (_head + _count) % _queue.Length;
        int first = Math.Min(samples.Length, _queue.Length - tail);
        samples[..first].CopyTo(_queue.AsSpan(tail));
        samples[first..].CopyTo(_queue);
        _count += samples.Length;
    }

    void Dequeue(Span<float> into)
    {
        int n = Math.Min(into.Length, _count);
        int first = Math.Min(n, _queue.Length - _head);
        _queue.AsSpan(_head, first).CopyTo(into);
        _queue.AsSpan(0, n - first).CopyTo(into[first..]);
        into[n..].Clear();
        Skip(n);
    }

    void Skip(int n)
    {
        // Whole frames only, so left and right never swap.
        n += n % Channels;
        n = Math.Min(n, _count);
        _head = (_head + n) % _queue.Length;
        _count -= n;
    }

    public void Dispose()
    {
        if (!_open) return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
