namespace Skerry.Engine;

/// <summary>
/// Advances the play state of every playing <see cref="AudioSource"/> at the start of each frame by the frame's
/// unscaled delta time (sound does not slow with <see cref="Time.timeScale"/>), and holds the world's mixer and
/// clip cache.
/// </summary>
internal sealed class AudioSystem : EngineSystem
{
    readonly IndexedList<AudioSource, Slot> _playing = new();

    public struct Slot : IIndexSlot<AudioSource>
    {
        public static ref int Index(AudioSource s) => ref s._playingIndex;
    }
    AudioMixer? _mixer;

    public readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

    public AudioMixer mixer => _mixer ??= new AudioMixer("main");

    /// <summary>Right after input, so Update sees how far each sound has played by this frame.</summary>

    /// <summary>Slots of the playing list to walk, holes included (<see cref="PlayingAt"/> is null at a hole).</summary>
    public int playingCount => _playing.Count;

    public AudioSource? PlayingAt(int i) => _playing[i];

    public void Add(AudioSource s) => _playing.Add(s);

    public void Remove(AudioSource s) => _playing.Remove(s);

    public void BeginFrame()
    {
        float dt = Time.unscaledDeltaTime;
        // A source that ends leaves the list during the walk; its hole is closed after.
        int n = _playing.Count;
        for (int i = 0; i < n; i++) _playing[i]?.Advance(dt);
        _playing.Compact();
    }

    public override void Shutdown()
    {
        _playing.Clear();
        clips.Clear();
    }
}
