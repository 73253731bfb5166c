namespace Skerry.Engine;

/// <summary>
/// Advances the play state of every playing <see cref="AudioSource"/> at the start of each frame by the frame's
/// unscaled delta time (sound does not slow with <see cref="Time.timeScale"/>), and holds the world's mixer and
/// clip cache.
/// </summary>
internal sealed class AudioSystem : EngineSystem
{
    readonly List<AudioSource> _playing = new();
    AudioMixer? _mixer;

    public readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

    public AudioMixer mixer => _mixer ??= new AudioMixer("main");

    /// <summary>Right after input, so Update sees how far each sound has played by this frame.</summary>

    public int playingCount => _playing.Count;

    public AudioSource PlayingAt(int i) => _playing[i];

    public void Add(AudioSource s)
    {
        if (s._playingIndex >= 0) return;
        s._playingIndex = _playing.Count;
        _playing.Add(s);
    }

    public void Remove(AudioSource s)
    {
        int i = s._playingIndex;
        if (i < 0) return;
        int last = _playing.Count - 1;
        AudioSource moved = _playing[last];
        _playing[i] = moved;
        moved._playingIndex = i;
        _playing.RemoveAt(last);
        s._playingIndex = -1;
    }

    public void BeginFrame()
    {
        float dt = Time.unscaledDeltaTime;
        // Backwards: a source that ends is swapped out with the last one, which was already advanced.
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count) continue;
            _playing[i].Advance(dt);
        }
    }

    public override void Shutdown()
    {
        for (int i = _playing.Count - 1; i >= 0; i--) _playing[i]._playingIndex = -1;
        _playing.Clear();
        clips.Clear();
    }
}
