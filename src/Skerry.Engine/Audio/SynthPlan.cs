namespace Skerry.Engine;

/// <summary>Oscillator shapes of a synthesised voice.</summary>
internal enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>How one voice sounds: an oscillator (or noise) through an envelope, filters and modulation.</summary>
internal sealed class VoiceParams
{
    public Wave wave = Wave.Sine;
    public float gain = 1f;
    public float detune;            // cents
    public int octave;
    public int unison = 1;
    public float spread;            // cents between the outermost unison copies
    public float duty = 0.5f;
    public float attack = 0.005f, decay, sustain = 1f, release = 0.02f;
    public float lowpass, lowpassTo, highpass, highpassTo;     // Hz; 0 is off, "To" 0 is no sweep
    public float tremoloRate, tremoloDepth;
    public float vibratoRate, vibratoDepth;                    // Hz, cents

    public VoiceParams Clone() => (VoiceParams)MemberwiseClone();
}

/// <summary>One note of one voice: when it starts, how long it is held, at what pitch and loudness.</summary>
internal struct SynthEvent
{
    public VoiceParams voice;
    public double start;    // seconds
    public double hold;     // seconds before the release
    public float freq;      // Hz (ignored by noise)
    public float freqTo;    // Hz at the end of the sound, 0 for no glide
    public float gain;
    public uint seed;
}

/// <summary>A parsed description: the clip's format and every note to render.</summary>
internal sealed class SynthPlan
{
    public int rate = AudioClip.DefaultFrequency;
    public double length;
    public bool loop;
    public float gain = 1f;
    public readonly List<SynthEvent> events = new();
}
