/*
 * Checks that JSON sound descriptions become the right samples or a precise error. Each test
 * builds a description as a string, renders it through Make and judges the clip by measurement:
 * MeasuredFrequency gives pitch, Rms gives loudness, both over a window in seconds. Windows are
 * placed away from attacks, releases and note edges unless those are what is being tested. The
 * bad-input theory expects an exception that names the file and the item, and the last tests run
 * over the descriptions found in the asset folder that RepoAssets locates.
 */
namespace Skerry.Engine.Tests.Audio;

public class AudioDescriptionTests
{
    /// <summary>
    /// The third argument is the file label that errors must carry;
    /// BadDescriptionsNameTheFileAndTheItem expects this exact text back.
    /// </summary>
    static AudioClip Make(string json) => AudioClipLoader.FromJson("test", json, "audio/test.json");

    /// <summary>Frequency from the rising zero crossings of a window of samples.</summary>
    static double MeasuredFrequency(AudioClip clip, double from, double to)
    {
        // The window is not clamped to the clip, so callers must keep "to" within its length.
        ReadOnlySpan<float> s = clip.samples;
        int a = (int)(from * clip.frequency), b = (int)(to * clip.frequency);
        int first = -1, last = -1, crossings = 0;
        for (int i = a + 1; i < b; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                // The first crossing only opens the measurement, so crossings counts whole periods
                // between first and last. Three crossings at samples 100, 200 and 300 give 2
                // periods over 200 samples, which is 441 Hz at 44100 samples a second.
                if (first < 0) first = i;
                else crossings++;
                last = i;
            }
        }
        // A window with fewer than two rising crossings divides zero by zero and yields NaN, so it
        // must span more than one period of the tone.
        return crossings * (double)clip.frequency / (last - first);
    }

    static double Rms(AudioClip clip, double from, double to)
    {
        ReadOnlySpan<float> s = clip.samples;
        // The end is cut to the sample count, so a window may reach the clip's very end despite
        // rounding.
        int a = (int)(from * clip.frequency), b = Math.Min(s.Length, (int)(to * clip.frequency));
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * s[i];
        // Max keeps an empty window from dividing by zero; it then reads as 0, the same as
        // silence.
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }

    /// <summary>
    /// The cases give the pitch as hertz, as a note name with sharp or flat, or as a note number.
    /// Number 81 lies twelve semitones above A4, so 440 doubles to 880. An octave of -1 halves 440
    /// to 220, and a detune of 1200 cents is one octave up.
    /// </summary>
    [Theory]
    [InlineData("\"freq\": 440", 440.0)]
    [InlineData("\"note\": \"A4\"", 440.0)]
    [InlineData("\"note\": \"C4\"", 261.63)]
    [InlineData("\"note\": \"F#3\"", 185.0)]
    [InlineData("\"note\": \"Bb2\"", 116.54)]
    [InlineData("\"note\": 81", 880.0)]
    [InlineData("\"note\": \"A4\", \"octave\": -1", 220.0)]
    [InlineData("\"freq\": 440, \"detune\": 1200", 880.0)]
    public void TonesSoundAtTheirPitch(string pitch, double hz)
    {
        AudioClip clip = Make($"{{ \"length\": 1, \"layers\": [ {{ \"wave\": \"sine\", {pitch} }} ] }}");
        // One second must give exactly 44100 samples, which fixes the output rate as well as the
        // length.
        Assert.Equal(44100, clip.samplesCount);
        Assert.Equal(1f, clip.length);
        // Half a percent either way is far less than a semitone (about 6 percent), so a
        // neighbouring note would fail.
        Assert.InRange(MeasuredFrequency(clip, 0.1, 0.9), hz * 0.995, hz * 1.005);
    }

    [Theory]
    [InlineData("saw")]
    [InlineData("square")]
    [InlineData("triangle")]
    public void EveryWaveKeepsItsPitch(string wave)
    {
        AudioClip clip = Make($"{{ \"length\": 0.5, \"layers\": [ {{ \"wave\": \"{wave}\", \"freq\": 200, \"gain\": 0.5 }} ] }}");
        // At 200 Hz the 0.4 s window holds about 80 periods, enough to place the result within 1
        // Hz. Noise is left out of the cases because it has no period to measure.
        Assert.InRange(MeasuredFrequency(clip, 0.05, 0.45), 199.0, 201.0);
    }

    [Fact]
    public void EnvelopeRisesDecaysToSustainHoldsThenReleasesToSilence()
    {
        // Hold 1 s: attack 0.1, decay 0.2 to 0.5, held, then 0.3 s of release.
        AudioClip clip = Make("""
            { "layers": [ { "freq": 400, "duration": 1,
                            "envelope": { "attack": 0.1, "decay": 0.2, "sustain": 0.5, "release": 0.3 } } ] }
            """);
        // The duration covers attack, decay and hold, and the release comes after it: 1 + 0.3 =
        // 1.3 s.
        Assert.InRange(clip.length, 1.299f, 1.301f);
        // A sine of amplitude 1 has an RMS of 1/√2, about 0.707, so the bounds below are envelope
        // levels times this.
        double full = 1 / Math.Sqrt(2);
        // After 0.02 s of a 0.1 s attack the level has reached at most about 0.2.
        Assert.InRange(Rms(clip, 0.0, 0.02), 0, full * 0.2);                // starting from silence
        // The 0.01 s window holds four periods of 400 Hz. The decay has begun, taking the level
        // from 1 to about 0.975, hence the room below full.
        Assert.InRange(Rms(clip, 0.1, 0.11), full * 0.9, full * 1.01);       // top of the attack
        Assert.InRange(Rms(clip, 0.5, 1.0), full * 0.49, full * 0.51);       // sustain level
        // A straight release from 0.5 would stand at about 0.083 at 1.25 s and average about 0.048
        // over this window, just inside the bound.
        Assert.InRange(Rms(clip, 1.25, 1.3), 0, full * 0.05);                // released
    }

    [Fact]
    public void TracksPlaceNotesOnTheirBeatsAndRestsAreSilent()
    {
        // At 120 beats a minute a beat lasts 0.5 s, so the four items start at 0, 0.5, 1 and 1.5
        // s. The gain of 0.3 keeps the two-note chord below full scale, as clipping would spoil
        // the loudness ratios.
        AudioClip clip = Make("""
            { "tempo": 120,
              "instruments": { "beep": { "gain": 0.3, "envelope": { "attack": 0.001, "release": 0.01 } } },
              "tracks": [ { "instrument": "beep", "notes": [ ["A4", 1], ["-", 1], [69, 1, 0.5], ["A4 E5", 1] ] } ] }
            """);
        // The last note's 0.01 s release does not lengthen the clip: the beats alone set its
        // length.
        Assert.Equal(2f, clip.length);   // four beats at 120 a minute
        // The rest is measured from 0.53 s so that the first note's release, which runs just past
        // 0.5 s, is over.
        double first = Rms(clip, 0.05, 0.45), rest = Rms(clip, 0.53, 0.98), third = Rms(clip, 1.05, 1.45);
        Assert.InRange(rest, 0, 1e-4);
        Assert.InRange(third / first, 0.49, 0.51);                          // velocity 0.5
        Assert.InRange(MeasuredFrequency(clip, 0.05, 0.45), 438, 442);
        // Two equal tones of different pitch add in power, so the chord should be about √2, or
        // 1.41, times as loud as one note.
        Assert.True(Rms(clip, 1.55, 1.95) > first * 1.2);                   // a chord of two notes
    }

    [Fact]
    public void LoopAddsWhatRingsPastTheEndOntoTheStart()
    {
        // The note sounds from 0.8 to 0.9 s and rings until 1.4 s, but the clip ends at 1 s. The
        // 0.4 s left over is cut off in the plain clip and folded onto 0 to 0.4 s in the looped
        // one.
        const string body = """
            "length": 1, "layers": [ { "freq": 300, "start": 0.8, "duration": 0.1, "envelope": { "release": 0.5 } } ]
            """;
        AudioClip once = Make("{" + body + "}");
        AudioClip looped = Make("{ \"loop\": true, " + body + "}");
        Assert.Equal(once.samplesCount, looped.samplesCount);
        Assert.InRange(Rms(once, 0.0, 0.3), 0, 1e-6);
        Assert.True(Rms(looped, 0.0, 0.3) > 0.05);
        // The note itself must be unchanged by looping; the folded tail ends at 0.4 s, well before
        // this window.
        Assert.Equal(Rms(once, 0.81, 0.9), Rms(looped, 0.81, 0.9), 6);
    }

    [Fact]
    public void FiltersTakeAwayTheFrequenciesTheyShouldAndNoiseIsRepeatable()
    {
        // Mean step between neighbouring samples divided by the RMS. Fast changes raise it, and
        // the division removes loudness, so a filter that merely made the noise quieter would not
        // alter the result.
        static double Roughness(AudioClip c)
        {
            ReadOnlySpan<float> s = c.samples;
            double d = 0;
            for (int i = 1; i < s.Length; i++) d += Math.Abs(s[i] - s[i - 1]);
            return d / s.Length / Rms(c, 0, c.length);
        }
        AudioClip raw = Make("{ \"length\": 0.5, \"layers\": [ { \"wave\": \"noise\" } ] }");
        AudioClip low = Make("{ \"length\": 0.5, \"layers\": [ { \"wave\": \"noise\", \"lowpass\": 300 } ] }");
        AudioClip high = Make("{ \"length\": 0.5, \"layers\": [ { \"wave\": \"noise\", \"highpass\": 8000 } ] }");
        Assert.True(Roughness(low) < Roughness(raw) * 0.2);
        Assert.True(Roughness(high) > Roughness(raw));
        // Noise without a seed must come out sample for sample the same on each render, and the
        // next check shows that a given seed changes it.
        Assert.True(Make("{ \"length\": 0.5, \"layers\": [ { \"wave\": \"noise\" } ] }").samples.SequenceEqual(raw.samples));
        Assert.False(Make("{ \"length\": 0.5, \"layers\": [ { \"wave\": \"noise\", \"seed\": 9 } ] }").samples.SequenceEqual(raw.samples));
    }

    [Fact]
    public void GlideEndsAtItsTargetAndLoudMixesAreClipped()
    {
        // A release of 0 ends the clip together with the glide, so its last tenth of a second is
        // the approach to 100 Hz.
        AudioClip glide = Make("{ \"layers\": [ { \"freq\": 400, \"freqTo\": 100, \"duration\": 1, \"envelope\": { \"release\": 0 } } ] }");
        Assert.InRange(MeasuredFrequency(glide, 0.0, 0.05), 380, 400);
        // This also tells the glide's shape. Equal ratios over time put the middle of the window
        // near 107 Hz, while a straight line in hertz would give about 115 and fail.
        Assert.InRange(MeasuredFrequency(glide, 0.9, 1.0), 100, 110);
        // A gain of 10 would take the square wave far past full scale, so the samples stay in
        // range only if the renderer limits them.
        AudioClip loud = Make("{ \"length\": 0.2, \"gain\": 10, \"layers\": [ { \"wave\": \"square\", \"freq\": 100 } ] }");
        foreach (float s in loud.samples) Assert.InRange(s, -1f, 1f);
    }

    /// <summary>
    /// Each case holds a description, the path of the item at fault and part of the reason. Paths
    /// count from zero and are empty for the document as a whole. An unknown field is reported at
    /// the object that holds it, a bad value at the field itself. The 600 s limit is tested per
    /// note too: at one second a beat, start 590 plus 5 plus 20 ends at 615, so the second note is
    /// named although length is 2.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": [ { \"freq\": 440 } ], \"volume\": 1 }", "", "unknown field 'volume'")]
    [InlineData("{ \"layers\": [ { \"wave\": \"sinus\", \"freq\": 440 } ] }", "layers[0].wave", "unknown wave \"sinus\" (one of sine, square, saw, triangle, noise)")]
    [InlineData("{ \"layers\": [ { \"freq\": 440, \"envelope\": { \"atack\": 0.1 } } ] }", "layers[0].envelope", "unknown field 'atack'")]
    [InlineData("{ \"layers\": [ { \"freq\": 440 }, { \"note\": \"H4\" } ] }", "layers[1].note", "unknown note 'H4'")]
    [InlineData("{ \"layers\": [ { \"freq\": 440, \"pan\": 1 } ] }", "layers[0]", "unknown field 'pan'")]
    [InlineData("{ \"layers\": [ { \"wave\": \"saw\" } ] }", "layers[0]", "a tone needs a freq (Hz) or a note")]
    [InlineData("{ \"layers\": [ { \"freq\": -5 } ] }", "layers[0].freq", "expected a number from 1 to 20000, not -5")]
    [InlineData("{ \"tempo\": 90, \"tracks\": [ { \"instrument\": \"pda\", \"notes\": [] } ] }", "tracks[0].instrument", "unknown instrument \"pda\"")]
    [InlineData("{ \"tempo\": 90, \"instruments\": { \"p\": {} }, \"tracks\": [ { \"instrument\": \"p\", \"notes\": [ [\"C4\", 1], [\"Q9\", 1] ] } ] }", "tracks[0].notes[1]", "unknown note 'Q9'")]
    [InlineData("{ \"tempo\": 90, \"instruments\": { \"p\": {} }, \"tracks\": [ { \"instrument\": \"p\", \"notes\": [ [200, 1] ] } ] }", "tracks[0].notes[0]", "unknown note 200")]
    [InlineData("{ \"tempo\": 90, \"instruments\": { \"p\": { \"wave\": \"organ\" } }, \"tracks\": [] }", "instruments.p.wave", "unknown wave \"organ\"")]
    [InlineData("{ \"instruments\": { \"p\": {} }, \"tracks\": [ { \"instrument\": \"p\", \"notes\": [ [\"C4\", 1] ] } ] }", "tempo", "music tracks need a tempo")]
    [InlineData("{ \"tempo\": 1, \"beats\": 4096, \"instruments\": { \"p\": {} }, \"tracks\": [ { \"instrument\": \"p\", \"notes\": [ [\"C4\", 1] ] } ] }", "beats", "more than the 600")]
    [InlineData("{ \"tempo\": 1, \"instruments\": { \"p\": {} }, \"tracks\": [ { \"instrument\": \"p\", \"notes\": [ [\"C4\", 4096] ] } ] }", "tracks[0].notes[0]", "more than the 600")]
    [InlineData("{ \"length\": 2, \"loop\": true, \"tempo\": 60, \"instruments\": { \"p\": {} }, \"tracks\": [ { \"instrument\": \"p\", \"start\": 590, \"notes\": [ [\"C4\", 5], [\"E4\", 20] ] } ] }", "tracks[0].notes[1]", "more than the 600")]
    [InlineData("{ \"layers\": [ { \"freq\": 440 }, { \"freq\": 440, \"start\": 599, \"duration\": 2 } ] }", "layers[1]", "the sound would last 601")]
    [InlineData("{ \"layers\": [] }", "", "the description makes no sound")]
    [InlineData("{ \"layers\": [ { \"freq\": 440 } ] ", "", "not valid JSON")]
    public void BadDescriptionsNameTheFileAndTheItem(string json, string item, string reason)
    {
        var e = Assert.Throws<AudioDescriptionException>(() => Make(json));
        Assert.Equal("audio/test.json", e.file);
        Assert.Equal(item, e.item);
        // Contains, not Equal, because several cases give only the telling part of the reason.
        Assert.Contains(reason, e.reason);
        // The item and its colon are left out of the message when the path is empty.
        Assert.StartsWith(item.Length > 0 ? $"audio/test.json: {item}: " : "audio/test.json: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void CommentsAndTrailingCommasAreAllowed()
    {
        AudioClip clip = Make("""
            // a click
            { "layers": [ { "freq": 1000, "envelope": { "decay": 0.01, "sustain": 0, }, }, ], }
            """);
        Assert.True(clip.length > 0.01f);
    }

    public static TheoryData<string> ShippedDescriptions()
    {
        // The cases come from the folder's contents, so a description added there is tested
        // without a change here.
        var data = new TheoryData<string>();
        foreach (string name in AudioClipLoader.Names(RepoAssets.Root)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedDescriptions))]
    public void EveryShippedDescriptionRendersAnAudibleCleanClip(string name)
    {
        string path = Path.Combine(RepoAssets.Root, "audio", name + ".json");
        AudioClip clip = AudioClipLoader.FromJson(name, File.ReadAllText(path), "audio/" + name + ".json");
        float peak = 0f;
        foreach (float s in clip.samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The upper bound stays below 1 because a clipped clip would peak at exactly 1.
        Assert.InRange(peak, 0.1f, 0.95f);      // heard, and not driven into the clipper
        // The islands' music loops are long enough not to be heard going round; every other sound is short.
        if (name.StartsWith("music_", StringComparison.Ordinal)) Assert.InRange(clip.length, 30f, 60f);
        else Assert.InRange(clip.length, 0.05f, 20f);
    }

    [Fact]
    public void TheGameHasItsSoundsAndOneLoopPerIsland()
    {
        string[] names = AudioClipLoader.Names(RepoAssets.Root);
        // Contains lets the folder hold further sounds; the test fails only when one of these
        // names is missing.
        foreach (string needed in new[] { "footstep", "box_slide", "box_land", "pad_chime", "door_open", "door_close",
                     "elevator_hum", "beam_tone", "ambience_sea_wind",
                     "music_shore", "music_steps", "music_falls", "music_light", "music_summit" })
            Assert.Contains(needed, names);
    }
}
