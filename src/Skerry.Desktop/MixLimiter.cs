namespace Skerry.Desktop;

/// <summary>
/// The last stage of the mix: a peak limiter that keeps every sample within <see cref="Ceiling"/>, whatever plays
/// together. Below the ceiling the sound passes untouched; a peak above it turns the gain down at once, just enough,
/// and the gain comes back up over about a tenth of a second, so a chime landing on the music dips the whole mix
/// for a moment instead of being cut flat.
/// </summary>
/// <remarks>Both channels share one gain, so the picture of the sound does not lean. No allocation; main thread.</remarks>
internal sealed class MixLimiter
{
    /// <summary>The highest level let through: about 0.5 dB under full scale, so no sample reaches the 16-bit limit.</summary>
    public const float Ceiling = 0.944f;
    const float ReleaseSeconds = 0.1f;

    readonly float _release;
    float _gain = 1f;

    /// <summary>Makes a limiter for a mix at <paramref name="sampleRate"/>.</summary>
    public MixLimiter(int sampleRate) => _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));

    /// <summary>The gain applied to the last frame (1 when nothing was limited).</summary>
    public float gain => _gain;

    /// <summary>Limits interleaved frames of <paramref name="channels"/> samples in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        float g = _gain;
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            g += (1f - g) * _release;
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[i + c]));
            if (peak * g > Ceiling) g = Ceiling / peak;
            for (int c = 0; c < channels; c++) samples[i + c] *= g;
        }
        _gain = g;
    }
}
