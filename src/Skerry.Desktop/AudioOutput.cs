using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// Every playing <see cref="AudioSource"/> through raylib's audio device, each on a voice of its own with the
/// source's effective gain (its volume times its mixer group's) set every frame. Without a device: one warning,
/// and play goes on silently (the engine keeps the play state either way).
/// </summary>
/// <remarks>
/// Main thread. The engine owns play state and times; a voice follows its source from the source's time when it
/// starts, restarts or resumes. A source that ends on its own plays out what is already buffered. Dispose unloads
/// every stream and closes the device.
/// </remarks>
internal sealed class AudioOutput : IDisposable
{
    internal const int SampleRate = 44100;
    internal const int BufferFrames = 2048;
    const int MaxVoices = 32;

    readonly List<AudioSource> _playing = new(64);
    readonly Dictionary<AudioSource, AudioVoice> _bySource = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioVoice> _voices = new(MaxVoices);
    readonly Stack<AudioVoice> _free = new();
    bool _open;

    AudioOutput(bool open) => _open = open;

    /// <summary>True when sound reaches a device.</summary>
    public bool hasDevice => _open;

    public int voiceCount => _voices.Count;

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

    /// <summary>Brings the voices in line with the sources playing this frame and tops up their buffers.</summary>
    public void Update()
    {
        if (!_open || World.Current == null) return;
        AudioSource.GetPlaying(_playing);
        for (int i = 0; i < _voices.Count; i++) _voices[i].seen = false;

        for (int i = 0; i < _playing.Count; i++)
        {
            AudioSource s = _playing[i];
            AudioClip? clip = s.clip;
            if (clip == null || clip.samplesCount == 0) continue;
            if (!_bySource.TryGetValue(s, out AudioVoice? v))
            {
                v = Take();
                if (v == null) continue;
                _bySource[s] = v;
                v.Start(s);
            }
            else if (v.starts != EngineBackend.PlayCount(s) || !ReferenceEquals(v.clip, clip) || v.draining) v.Start(s);
            v.seen = true;
            v.Feed(s.effectiveGain, s.loop, s.pitch);
        }

        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            AudioVoice v = _voices[i];
            if (v.seen) continue;
            // Ended on its own: let the buffered tail play out, then let the voice go.
            if (v.reachedEnd && !v.drained)
            {
                v.draining = true;
                v.Feed(v.gain, false, 1f);
                continue;
            }
            Release(v, i);
        }
        _playing.Clear();
    }

    AudioVoice? Take()
    {
        if (_free.TryPop(out AudioVoice? v))
        {
            _voices.Add(v);
            return v;
        }
        if (_voices.Count >= MaxVoices) return null;
        v = new AudioVoice(Raylib.LoadAudioStream(SampleRate, 32, 1));
        _voices.Add(v);
        return v;
    }

    void Release(AudioVoice v, int index)
    {
        v.Stop();
        if (v.source != null) _bySource.Remove(v.source);
        v.source = null;
        _voices.RemoveAt(index);
        _free.Push(v);
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (AudioVoice v in _voices) v.Unload();
        foreach (AudioVoice v in _free) v.Unload();
        _voices.Clear();
        _free.Clear();
        _bySource.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
