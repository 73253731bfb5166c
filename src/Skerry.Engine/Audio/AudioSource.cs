namespace Skerry.Engine;

/// <summary>Plays an <see cref="AudioClip"/>: the engine keeps its play state and gain; the backend makes the sound.</summary>
/// <remarks>
/// Play state advances at the start of every frame by the unscaled delta time times <see cref="pitch"/>, so a sound
/// started in a frame reports <see cref="time"/> 0 in that frame. A non-looping source stops when it reaches the
/// clip's end; a looping one wraps. Disabling the source or deactivating its object stops it; enabling it plays
/// again when <see cref="playOnAwake"/> is set. Main thread only.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    double _time;
    bool _playing, _paused, _warnedDisabled, _warnedNoClip;
    internal int _playingIndex = -1;
    internal int _starts;

    /// <summary>Wraps to the start at the clip's end instead of stopping.</summary>
    public bool loop;
    /// <summary>Starts playing each time the source becomes enabled and active (at load, too).</summary>
    public bool playOnAwake = true;
    /// <summary>Silences the source without stopping it.</summary>
    public bool mute;
    /// <summary>The mixer group the source plays through; null plays through the master group, so that the
    /// master level always applies.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    /// <summary>Makes the source; the world's audio service is made with it, before any frame needs it.</summary>
    public AudioSource() => World.Current?.System<AudioSystem>();

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Loudness 0..1 (clamped).</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed 0..3 (clamped); 1 is normal.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>True while playing (false when stopped, paused, or at the end of a non-looping clip).</summary>
    public bool isPlaying => _playing;

    /// <summary>Seconds into the clip (0 when stopped). Setting it seeks, clamped into the clip.</summary>
    public float time
    {
        get => (float)_time;
        set
        {
            float len = _clip?.length ?? 0f;
            _time = len <= 0f || float.IsNaN(value) ? 0.0 : Math.Clamp(value, 0f, MathF.BitDecrement(len));
        }
    }

    /// <summary>
    /// The gain the backend applies: <see cref="volume"/> times the gains of the output group and the groups above it
    /// (0 when muted).
    /// </summary>
    public float effectiveGain
    {
        get
        {
            if (mute) return 0f;
            AudioMixerGroup group = outputAudioMixerGroup ?? AudioMixer.main.masterGroup;
            return _volume * group.gain;
        }
    }

    /// <summary>Plays the clip from its start (again, when already playing).</summary>
    /// <remarks>A disabled or inactive source does not play (one warning per source); nor does one without a clip.</remarks>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            if (!_warnedDisabled) Log.Warning($"AudioSource on '{(_owner != null ? _owner.name : "?")}' cannot play while disabled or inactive", this);
            _warnedDisabled = true;
            return;
        }
        if (_clip == null)
        {
            if (!_warnedNoClip) Log.Warning($"AudioSource on '{_owner!.name}' has no clip to play", this);
            _warnedNoClip = true;
            return;
        }
        _time = 0.0;
        _paused = false;
        _playing = true;
        _starts++;
        World.Require().System<AudioSystem>().Add(this);
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0.0;
        World.Current?.TryGetSystem<AudioSystem>()?.Remove(this);
    }

    /// <summary>Halts where it is; <see cref="UnPause"/> goes on from there, <see cref="Play"/> starts over.</summary>
    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
        World.Current?.TryGetSystem<AudioSystem>()?.Remove(this);
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!_paused || !isActiveAndEnabled) return;
        _paused = false;
        _playing = true;
        World.Require().System<AudioSystem>().Add(this);
    }

    /// <summary>Fills <paramref name="results"/> with the world's playing sources (for the backend's mixing).</summary>
    public static void GetPlaying(List<AudioSource> results)
    {
        results.Clear();
        AudioSystem? sys = World.Require().TryGetSystem<AudioSystem>();
        if (sys == null) return;
        for (int i = 0; i < sys.playingCount; i++)
        {
            AudioSource? s = sys.PlayingAt(i);
            if (s != null) results.Add(s);
        }
    }

    internal void Advance(float dt)
    {
        double len = _clip?.length ?? 0.0;
        _time += dt * (double)_pitch;
        if (_time < len) return;
        if (loop && len > 0.0) _time %= len;
        else Stop();
    }

    internal override void EngineActivate()
    {
        if (playOnAwake && _clip != null) Play();
    }

    internal override void EngineDeactivate() => Stop();

    internal override void EngineDestroy() => Stop();
}
