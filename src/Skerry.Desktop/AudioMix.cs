namespace Skerry.Desktop;

/// <summary>
/// The final mix: every playing <see cref="AudioSource"/> through its mixer gains, as 48 kHz interleaved stereo,
/// one frame's worth of time after each world frame. Pure code: it runs headless and with no sound device, and what
/// the device plays and what <c>--audio-out</c> writes are the same samples.
/// </summary>
/// <remarks>
/// Main thread, after the world's frame. A source that starts, restarts or changes clip gets a fresh voice and the old
/// one fades out over one block; a stopped source fades out over one block too, unless its one-shot clip ended on its
/// own, whose tail is played out. Sources are mono and centred. The sum goes through a <see cref="MixLimiter"/>, so
/// no sample clips whatever plays together. Nothing is allocated once the buffers have grown to
/// the longest frame.
/// </remarks>
internal sealed class AudioMix
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    const int MaxVoices = 64;
    const float MaxFrameSeconds = 0.25f;

    readonly List<AudioSource> _playing = new(64);
    readonly Dictionary<AudioSource, AudioVoice> _bySource = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioVoice> _voices = new(MaxVoices);
    readonly Stack<AudioVoice> _free = new();
    readonly MixLimiter _limiter = new(SampleRate);
    float[] _mix = new float[Channels * 2048];
    float[] _scratch = new float[2048];
    double _owed;

    /// <summary>Voices still sounding after the last block.</summary>
    public int voiceCount => _voices.Count;

    /// <summary>Mixes the next <paramref name="seconds"/> of sound (fractions of a sample carry over to the next call).</summary>
    /// <returns>Interleaved left/right samples, valid until the next call.</returns>
    public ReadOnlySpan<float> Render(float seconds)
    {
        if (!(seconds > 0f)) return ReadOnlySpan<float>.Empty;
        _owed += Math.Min(seconds, MaxFrameSeconds) * (double)SampleRate;
        int frames = (int)_owed;
        _owed -= frames;
        if (frames == 0) return ReadOnlySpan<float>.Empty;
        if (_scratch.Length < frames)
        {
            _scratch = new float[frames];
            _mix = new float[frames * Channels];
        }
        Span<float> mix = _mix.AsSpan(0, frames * Channels);
        mix.Clear();

        if (World.Current != null) AudioSource.GetPlaying(_playing);
        else _playing.Clear();
        for (int i = 0; i < _voices.Count; i++) _voices[i].seen = false;
        for (int i = 0; i < _playing.Count; i++)
        {
            AudioSource s = _playing[i];
            AudioClip? clip = s.clip;
            if (clip == null || clip.samplesCount == 0) continue;
            if (_bySource.TryGetValue(s, out AudioVoice? v) && (v.starts != EngineBackend.PlayCount(s) || !ReferenceEquals(v.clip, clip)))
            {
                // Started again or given another clip: the old sound fades out under the new one.
                _voices.Remove(v);
                _bySource.Remove(s);
                v.source = null;
                v.MixInto(mix, _scratch, frames, 0f, false, s.pitch, SampleRate);
                _free.Push(v);
                v = null;
            }
            if (v == null)
            {
                v = Take();
                if (v == null) continue;
                v.Start(s, frames / (double)SampleRate);
                _bySource[s] = v;
            }
            v.seen = true;
            v.MixInto(mix, _scratch, frames, s.effectiveGain, s.loop, s.pitch, SampleRate);
        }
        _playing.Clear();

        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            AudioVoice v = _voices[i];
            if (v.seen) continue;
            _voices.RemoveAt(i);
            if (v.source != null) _bySource.Remove(v.source);
            bool ended = v.source != null && !v.source.loop && v.EndsWithin(frames, v.source.pitch, SampleRate);
            float pitch = v.source?.pitch ?? 1f;
            v.source = null;
            v.MixInto(mix, _scratch, frames, ended ? v.gain : 0f, false, pitch, SampleRate);
            _free.Push(v);
        }
        _limiter.Process(mix, Channels);
        return mix;
    }

    AudioVoice? Take()
    {
        if (_voices.Count >= MaxVoices) return null;
        AudioVoice v = _free.Count > 0 ? _free.Pop() : new AudioVoice();
        _voices.Add(v);
        return v;
    }
}
