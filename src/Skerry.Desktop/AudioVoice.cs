namespace Skerry.Desktop;

/// <summary>One source's clip in the mix: where it has got to, resampled to the mix's rate, and the gain it was last
/// heard at (a change of gain glides over a block, so a fade or a slider makes no clicks).</summary>
internal sealed class AudioVoice
{
    double _cursor;
    float _gain;
    bool _fresh;

    public AudioSource? source;
    public AudioClip? clip;
    public int starts;
    public bool seen;

    /// <summary>Follows a source from where it was in its clip <paramref name="behind"/> seconds ago: the block about to
    /// be mixed covers the frame the source has already been advanced through.</summary>
    public void Start(AudioSource s, double behind)
    {
        source = s;
        clip = s.clip;
        starts = EngineBackend.PlayCount(s);
        _cursor = clip != null ? Math.Max(0.0, s.time - behind * s.pitch) * clip.frequency : 0.0;
        _fresh = true;
    }

    /// <summary>The gain the voice was last mixed at.</summary>
    public float gain => _gain;

    /// <summary>True when what is left of a one-shot clip fits in <paramref name="frames"/> frames at this pitch: it
    /// ended on its own and its tail should be heard, not faded.</summary>
    public bool EndsWithin(int frames, float pitch, int rate)
    {
        if (clip == null) return true;
        double left = clip.samplesCount - _cursor;
        return left <= frames * (clip.frequency / (double)rate) * Math.Max(pitch, 0.01f) * 2.0 + 1.0;
    }

    /// <summary>Adds <paramref name="frames"/> frames of the clip to the interleaved stereo <paramref name="mix"/>,
    /// the gain moving in a straight line from the last block's to <paramref name="target"/>.</summary>
    public void MixInto(Span<float> mix, Span<float> scratch, int frames, float target, bool loop, float pitch, int rate)
    {
        float from = _fresh ? target : _gain;
        _fresh = false;
        _gain = target;
        if (clip == null || frames <= 0) return;
        Span<float> mono = scratch[..frames];
        Resample(clip.samples, ref _cursor, clip.frequency / (double)rate * pitch, loop, mono);
        if (from == 0f && target == 0f) return;
        float step = (target - from) / frames;
        float g = from;
        for (int i = 0; i < frames; i++)
        {
            g += step;
            float v = mono[i] * g;
            mix[2 * i] += v;
            mix[2 * i + 1] += v;
        }
    }

    /// <summary>
    /// Fills <paramref name="dst"/> from <paramref name="src"/> at <paramref name="step"/> source samples per output
    /// sample (linear between neighbours), wrapping when looping; true when the clip ended inside this buffer (the
    /// rest is silence).
    /// </summary>
    internal static bool Resample(ReadOnlySpan<float> src, ref double cursor, double step, bool loop, Span<float> dst)
    {
        int n = src.Length;
        for (int i = 0; i < dst.Length; i++)
        {
            if (cursor >= n)
            {
                if (loop && n > 0) cursor %= n;
                else
                {
                    dst[i..].Clear();
                    return true;
                }
            }
            int a = (int)cursor;
            int b = a + 1 < n ? a + 1 : loop ? 0 : a;
            float t = (float)(cursor - a);
            dst[i] = src[a] + (src[b] - src[a]) * t;
            cursor += step;
        }
        return false;
    }
}
