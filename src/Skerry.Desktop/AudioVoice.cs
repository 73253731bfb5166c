using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>One raylib audio stream playing one source's clip: resampled to the device rate, looping or not.</summary>
internal sealed unsafe class AudioVoice
{
    readonly AudioStream _stream;
    readonly float[] _buffer = new float[AudioOutput.BufferFrames];
    double _cursor;
    int _silentBuffers;

    public AudioSource? source;
    public AudioClip? clip;
    public int starts;
    public bool seen, draining, reachedEnd;
    public float gain;

    public AudioVoice(AudioStream stream) => _stream = stream;

    /// <summary>Both buffers have played silence since the clip ended: nothing more will be heard.</summary>
    public bool drained => _silentBuffers >= 2;

    public void Start(AudioSource s)
    {
        Raylib.StopAudioStream(_stream);
        source = s;
        clip = s.clip;
        starts = EngineBackend.PlayCount(s);
        _cursor = clip != null ? s.time * (double)clip.frequency : 0.0;
        draining = reachedEnd = false;
        _silentBuffers = 0;
        gain = -1f;
    }

    /// <summary>Fills whichever buffers the device has used up, then makes sure the stream plays.</summary>
    public void Feed(float gain, bool loop, float pitch)
    {
        if (gain != this.gain)
        {
            Raylib.SetAudioStreamVolume(_stream, gain);
            this.gain = gain;
        }
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            if (Fill(loop, pitch)) _silentBuffers = 0;
            else _silentBuffers++;
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, _buffer.Length);
        }
        if (!Raylib.IsAudioStreamPlaying(_stream)) Raylib.PlayAudioStream(_stream);
    }

    /// <summary>The next buffer of samples; false when it is all silence past the clip's end.</summary>
    bool Fill(bool loop, float pitch)
    {
        if (clip == null || draining || reachedEnd)
        {
            Array.Clear(_buffer);
            return false;
        }
        double step = clip.frequency / (double)AudioOutput.SampleRate * pitch;
        if (Resample(clip.samples, ref _cursor, step, loop, _buffer)) reachedEnd = true;
        return true;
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

    public void Stop()
    {
        Raylib.StopAudioStream(_stream);
        clip = null;
    }

    public void Unload() => Raylib.UnloadAudioStream(_stream);
}
