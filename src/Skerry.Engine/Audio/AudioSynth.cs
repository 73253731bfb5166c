/*
 * Turns a list of timed notes into one buffer of samples. Render sizes the buffer, gathers
 * neighbouring notes of the same shape, and hands each group to RenderNotes, which adds its sound
 * onto what is already there; gain and clamping come last, over the finished sum. Within a group
 * the work goes in short blocks: tune the filters, sum the oscillators or noise into a scratch
 * block, filter it, then apply the envelope while mixing. Oscillator phases, the noise state and
 * the filter memories carry over from block to block, so blocks must run in order.
 */
namespace Skerry.Engine;

/// <summary>Renders a <see cref="SynthPlan"/> into mono samples. Deterministic: the same plan gives the same bits.</summary>
/// <remarks>
/// Each note runs its oscillators (band-limited saw and square), envelope, filters (two-pole state-variable, Q 0.707)
/// and modulation over its own span only; the notes of a chord share their filter and envelope pass. Slow things
/// (filter sweeps, glides, tremolo, vibrato) are updated every 32 samples.
/// A looping clip renders what rings past its end and adds it onto its start, so the seam is continuous.
/// </remarks>
internal static class AudioSynth
{
    const int Block = 32;
    const int MaxUnison = 8;
    const int MaxChord = 8;

    public static float[] Render(SynthPlan plan)
    {
        // At least one sample, so a plan of zero length still yields a valid, silent buffer.
        int n = Math.Max(1, (int)Math.Round(plan.length * plan.rate));
        var buffer = new float[n];
        List<SynthEvent> events = plan.events;
        for (int i = 0; i < events.Count;)
        {
            // The notes of a chord share one filter and envelope pass (the filters are linear, so this only saves work).
            int j = i + 1;
            while (j < events.Count && j - i < MaxChord && SameShape(events[i], events[j])) j++;
            // The span views the list's own storage without copying, so the list must not grow or
            // shrink while the group renders. Twelve notes of one shape arrive here as groups of 8
            // and 4, since the stack buffers hold MaxChord notes.
            RenderNotes(buffer, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(events).Slice(i, j - i), plan.rate, plan.loop);
            i = j;
        }
        // Clamping waits until all notes are summed: overlapping notes may pass 1 in between, and
        // clamping earlier would change the mix.
        for (int i = 0; i < n; i++) buffer[i] = Math.Clamp(buffer[i] * plan.gain, -1f, 1f);
        return buffer;
    }

    /// <summary>
    /// Truncates, so a time shorter than one sample becomes 0 and its envelope stage is skipped.
    /// </summary>
    static int Samples(double seconds, int rate) => (int)(seconds * rate);

    /// <summary>
    /// RenderNotes reads voice, start, hold, gain and glide from the first note alone, so whatever
    /// it reads there, apart from the seed, must match here. Noise is excluded because its branch
    /// makes a single stream per group, which would swallow the other notes.
    /// </summary>
    static bool SameShape(in SynthEvent a, in SynthEvent b)
        => ReferenceEquals(a.voice, b.voice) && a.voice.wave != Wave.Noise && a.start == b.start && a.hold == b.hold
           && a.gain == b.gain && a.freqTo == 0f && b.freqTo == 0f;

    /// <summary>Adds notes that differ only in pitch; in a loop, what passes the end wraps onto the start.</summary>
    static void RenderNotes(float[] buffer, ReadOnlySpan<SynthEvent> notes, int rate, bool loop)
    {
        ref readonly SynthEvent ev = ref notes[0];
        VoiceParams v = ev.voice;
        int start = (int)Math.Round(ev.start * rate);
        int holdN = Samples(ev.hold, rate);
        int releaseN = Samples(v.release, rate);
        int n = buffer.Length;
        // A one-shot is cut at the buffer's end, and a note starting beyond it gets a total of 0
        // or less. A loop keeps the whole tail for wrapping.
        int total = loop ? holdN + releaseN : Math.Min(holdN + releaseN, n - start);
        if (total <= 0) return;

        int unison = Math.Clamp(v.unison, 1, MaxUnison);
        int oscillators = unison * notes.Length;
        Span<double> phase = stackalloc double[MaxUnison * MaxChord];
        Span<double> inc = stackalloc double[MaxUnison * MaxChord];
        // Xorshift would stay at 0 forever from a zero state; setting the low bit rules that out.
        uint noise = ev.seed | 1u;
        for (int k = 0; k < notes.Length; k++)
        {
            for (int u = 0; u < unison; u++)
            {
                // Spreads the copies evenly around the detune: 3 copies with a spread of 20 get
                // -10, 0 and +10 cents.
                float cents = v.detune + (unison > 1 ? v.spread * ((float)u / (unison - 1) - 0.5f) : 0f);
                // Phase step in cycles per sample, capped just under the half cycle where a pitch
                // would fold back.
                inc[k * unison + u] = Math.Min(notes[k].freq * Math.Pow(2.0, cents / 1200.0) / rate, 0.49);
                // Unison copies start at scattered phases so they do not sum into one loud peak.
                phase[k * unison + u] = u == 0 ? 0.0 : Next(ref noise) * 0.5 + 0.5;
            }
        }
        // Pitch ratio per sample, whose product over the whole sound is freqTo / freq. Dividing by
        // total relies on the early return above.
        double glide = ev.freqTo > 0f && ev.freq > 0f ? Math.Pow(ev.freqTo / (double)ev.freq, 1.0 / total) : 1.0;
        // Copies at scattered phases add up roughly by power, hence the square root: 4 copies are
        // each halved.
        float level = v.gain * ev.gain / MathF.Sqrt(unison);

        int attackN = Samples(v.attack, rate), decayN = Samples(v.decay, rate);
        // The release starts from the level reached when the hold ends, so a note let go during
        // its attack does not jump.
        float releaseFrom = Envelope(holdN, attackN, decayN, v.sustain);

        var lp = new Svf();
        var hp = new Svf();
        double vibrato = 1.0;
        float tremolo = 1f;
        Span<float> block = stackalloc float[Block];
        for (int b = 0; b < total; b += Block)
        {
            int count = Math.Min(Block, total - b);
            float t = (float)b / total;
            float seconds = (float)b / rate;
            if (v.lowpass > 0f) lp.Tune(Sweep(v.lowpass, v.lowpassTo, t), rate);
            if (v.highpass > 0f) hp.Tune(Sweep(v.highpass, v.highpassTo, t), rate);
            if (v.vibratoDepth > 0f) vibrato = Math.Pow(2.0, v.vibratoDepth * MathF.Sin(MathF.Tau * v.vibratoRate * seconds) / 1200.0);
            // Swings between 1 - depth and 1, starting at the quiet end: a depth of 0.4 begins at
            // 0.6.
            if (v.tremoloDepth > 0f) tremolo = 1f - v.tremoloDepth * (0.5f + 0.5f * MathF.Cos(MathF.Tau * v.tremoloRate * seconds));

            Span<float> x = block[..count];
            if (v.wave == Wave.Noise)
            {
                for (int i = 0; i < count; i++) x[i] = (float)Next(ref noise);
            }
            else
            {
                x.Clear();
                // Moves the pitch a whole block at once. Going from 200 to 400 Hz over 64 samples,
                // the second block runs at about 283 Hz.
                double glideStep = glide != 1.0 ? Math.Pow(glide, count) : 1.0;
                for (int u = 0; u < oscillators; u++)
                {
                    phase[u] = Oscillate(x, v.wave, phase[u], inc[u] * vibrato, v.duty);
                    if (glide != 1.0) inc[u] = Math.Min(inc[u] * glideStep, 0.49);
                }
            }
            if (v.lowpass > 0f) lp.Low(x);
            if (v.highpass > 0f) hp.High(x);
            float gain = level * tremolo;
            for (int i = 0; i < count; i++)
            {
                int k = b + i;
                float env = k < holdN ? Envelope(k, attackN, decayN, v.sustain) : Release(releaseFrom, k - holdN, releaseN);
                int at = start + k;
                // Reached only in loops. With n = 1000 and start = 900, sample 150 lands at 50;
                // the remainder also handles tails longer than the clip.
                if (at >= n) at %= n;
                buffer[at] += x[i] * env * gain;
            }
        }
    }

    /// <summary>Adds one oscillator's samples to <paramref name="x"/>; returns its phase after them.</summary>
    static double Oscillate(Span<float> x, Wave wave, double p, double dt, float duty)
    {
        double invDt = dt > 0 ? 1.0 / dt : 0.0;
        switch (wave)
        {
            case Wave.Sine:
            {
                // A rotating phasor, set exactly from the phase at each block: two products a sample.
                double sn = Math.Sin(Math.Tau * p), cs = Math.Cos(Math.Tau * p);
                double rs = Math.Sin(Math.Tau * dt), rc = Math.Cos(Math.Tau * dt);
                for (int i = 0; i < x.Length; i++)
                {
                    x[i] += (float)sn;
                    double next = sn * rc + cs * rs;
                    cs = cs * rc - sn * rs;
                    sn = next;
                }
                // A block can span several cycles, so Floor drops them all at once.
                p += dt * x.Length;
                p -= Math.Floor(p);
            }
            break;
            case Wave.Saw:
                for (int i = 0; i < x.Length; i++)
                {
                    // The bare ramp jumps from 1 to -1 at the wrap; the correction rounds that
                    // edge. At p = 0 it gives -1 + 1 = 0, the midpoint.
                    x[i] += (float)(2.0 * p - 1.0 - Blep(p, dt, invDt));
                    p += dt;
                    if (p >= 1.0) p -= 1.0;
                }
                break;
            case Wave.Square:
                for (int i = 0; i < x.Length; i++)
                {
                    // Phase counted from the falling edge: with duty 0.25, p = 0.25 gives q = 0,
                    // so the same correction serves both edges with opposite signs.
                    double q = p + 1.0 - duty;
                    if (q >= 1.0) q -= 1.0;
                    x[i] += (float)((p < duty ? 1.0 : -1.0) + Blep(p, dt, invDt) - Blep(q, dt, invDt));
                    p += dt;
                    if (p >= 1.0) p -= 1.0;
                }
                break;
            default:
                for (int i = 0; i < x.Length; i++)
                {
                    // Runs from 1 at p = 0 to -1 at 0.5 and back; with no jumps, it goes without
                    // edge correction.
                    x[i] += (float)(4.0 * Math.Abs(p - 0.5) - 1.0);
                    p += dt;
                    if (p >= 1.0) p -= 1.0;
                }
                break;
        }
        return p;
    }

    /// <summary>
    /// Geometric, so equal times cover equal musical intervals: 200 to 800 Hz passes 400 halfway.
    /// </summary>
    static float Sweep(float from, float to, float t) => to > 0f ? from * MathF.Pow(to / from, t) : from;

    /// <summary>
    /// Linear rise to 1, then a cubic fall to sustain. With both stages 100 samples and sustain
    /// 0.5, sample 50 gives 0.5 and sample 150 gives 0.5625. A stage of length 0 is never divided
    /// by.
    /// </summary>
    static float Envelope(int i, int attackN, int decayN, float sustain)
    {
        if (i < attackN) return (float)i / attackN;
        i -= attackN;
        if (i < decayN)
        {
            float r = 1f - (float)i / decayN;
            return sustain + (1f - sustain) * r * r * r;
        }
        return sustain;
    }

    /// <summary>
    /// Squared fall, a quarter of the starting level at the midpoint; the first test also covers a
    /// release of 0 samples.
    /// </summary>
    static float Release(float from, int i, int releaseN)
    {
        if (i >= releaseN) return 0f;
        float r = 1f - (float)i / releaseN;
        return from * r * r;
    }

    /// <summary>
    /// Correction for a step of height 2 at phase 0, nonzero only within one sample of it: it
    /// climbs from 0 to 1 just before the step and from -1 to 0 just after.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static double Blep(double t, double dt, double invDt)
    {
        if (t < dt)
        {
            t *= invDt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) * invDt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }

    /// <summary>White noise in -1..1 (xorshift32).</summary>
    static double Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s * (2.0 / uint.MaxValue) - 1.0;
    }

    /// <summary>Two-pole state-variable filter (trapezoidal), stable under modulation.</summary>
    struct Svf
    {
        /// <summary>
        /// Damping, 1 / Q.
        /// </summary>
        const float K = 1.41421356f;
        float _a1, _a2, _a3, _ic1, _ic2;

        public void Tune(float cutoff, int rate)
        {
            // The tangent shoots up towards half the sample rate, so the cutoff stops at 0.45 of
            // it: 21600 Hz at 48000. Tuning leaves the filter memory alone, which lets a sweep go
            // on without a click from a reset.
            float fc = Math.Clamp(cutoff, 10f, rate * 0.45f);
            float g = MathF.Tan(MathF.PI * fc / rate);
            _a1 = 1f / (1f + g * (g + K));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        /// <summary>
        /// Needs Tune first, as the coefficients start at 0. Filters in place, and the stored
        /// memory lets the next block continue seamlessly.
        /// </summary>
        public void Low(Span<float> x)
        {
            float a1 = _a1, a2 = _a2, a3 = _a3, ic1 = _ic1, ic2 = _ic2;
            for (int i = 0; i < x.Length; i++)
            {
                float v3 = x[i] - ic2;
                float v1 = a1 * ic1 + a2 * v3;
                float v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
                x[i] = v2;
            }
            Store(ic1, ic2);
        }

        public void High(Span<float> x)
        {
            float a1 = _a1, a2 = _a2, a3 = _a3, ic1 = _ic1, ic2 = _ic2;
            for (int i = 0; i < x.Length; i++)
            {
                float v0 = x[i];
                float v3 = v0 - ic2;
                float v1 = a1 * ic1 + a2 * v3;
                float v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
                // What remains of the input once the damped band-pass part (v1) and the low-pass
                // part (v2) are taken away.
                x[i] = v0 - K * v1 - v2;
            }
            Store(ic1, ic2);
        }

        // A decayed state is flushed to zero: denormal floats are many times slower to compute with.
        void Store(float ic1, float ic2)
        {
            _ic1 = MathF.Abs(ic1) < 1e-20f ? 0f : ic1;
            _ic2 = MathF.Abs(ic2) < 1e-20f ? 0f : ic2;
        }
    }
}
