namespace Skerry.Engine;

/// <summary>A sound held in memory as mono float samples in -1..1.</summary>
/// <remarks>
/// The game's clips are synthesised from descriptions in assets/audio/ (see <see cref="AudioClipLoader"/>) and named
/// in scene files by their file name. A clip is immutable once made and may be shared by any number of sources.
/// </remarks>
public sealed class AudioClip
{
    /// <summary>The default sample rate.</summary>
    public const int DefaultFrequency = 44100;

    readonly float[] _samples;

    /// <summary>The clip's name (its description's file name without extension).</summary>
    public string name { get; }
    /// <summary>Samples per second.</summary>
    public int frequency { get; }
    /// <summary>Always 1: clips are mono.</summary>
    public int channels => 1;
    /// <summary>Number of samples.</summary>
    public int samplesCount => _samples.Length;
    /// <summary>Duration in seconds.</summary>
    public float length => (float)_samples.Length / frequency;
    /// <summary>The samples, read-only (the backend uploads them; nothing may write them).</summary>
    public ReadOnlySpan<float> samples => _samples;

    /// <summary>Makes a clip over samples it takes ownership of.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The frequency is not positive.</exception>
    public AudioClip(string name, float[] samples, int frequency = DefaultFrequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "the sample rate must be positive");
        this.name = name;
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
        this.frequency = frequency;
    }

    /// <summary>The clip of this name from assets/audio/, or null (with the description's problem logged).</summary>
    /// <remarks>Synthesised on first use and cached by the world until <see cref="Resources.UnloadUnusedAssets"/>.</remarks>
    public static AudioClip? Find(string name) => AudioClipLoader.Load(World.Require(), name);

    /// <inheritdoc/>
    public override string ToString() => name;
}
