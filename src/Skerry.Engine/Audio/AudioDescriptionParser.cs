/*
 * Turns the JSON text of a sound description into a SynthPlan: the overall rate, gain, loop flag
 * and length, plus a flat list of events, one per layer and one per sounding note. Parse and
 * ParseFile each create a new parser, whose fields hold the state of that single Read. Read first
 * gathers the root fields, then handles instruments, tracks and layers in that order, because
 * tracks look up instruments by name. Values pass through small checking readers that throw with
 * the path of the item, so a caller gets either a complete plan or an exception.
 */
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>Reads a sound description (format in <see cref="AudioClipLoader"/>) into a <see cref="SynthPlan"/>.</summary>
internal sealed class AudioDescriptionParser
{
    /// <summary>
    /// VoiceField casts the index found here straight to Wave, so the order must match the enum's
    /// values.
    /// </summary>
    static readonly string[] WaveNames = { "sine", "square", "saw", "triangle", "noise" };

    readonly string _file;
    readonly SynthPlan _plan = new();
    /// <summary>
    /// Names are case-sensitive. Tracks naming the same instrument put the same VoiceParams object
    /// in their events, so a voice must not be changed once it is stored here.
    /// </summary>
    readonly Dictionary<string, VoiceParams> _instruments = new(StringComparer.Ordinal);
    /// <summary>
    /// Zero means the description gave no length; Num refuses a written zero, so the two can't be
    /// confused.
    /// </summary>
    double _explicitLength;

    AudioDescriptionParser(string file) => _file = file;

    /// <summary>Parses; throws <see cref="AudioDescriptionException"/> naming the file and the item at fault.</summary>
    public static SynthPlan Parse(string json, string file)
    {
        if (!AssetJson.TryParse(json, out JsonElement root, out string problem)) throw new AudioDescriptionException(file, "", problem);
        return new AudioDescriptionParser(file).Read(root);
    }

    /// <summary>Reads and parses a description file; throws <see cref="AudioDescriptionException"/> as <see cref="Parse"/>, or when unreadable.</summary>
    public static SynthPlan ParseFile(string path, string file)
    {
        if (!AssetJson.TryRead(path, out JsonElement root, out string problem)) throw new AudioDescriptionException(file, "", problem);
        return new AudioDescriptionParser(file).Read(root);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that call sites write "throw Error(...)"
    /// and the compiler knows the path ends there.
    /// </summary>
    AudioDescriptionException Error(string item, string reason) => new(_file, item, reason);

    SynthPlan Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error("", "a description is a JSON object");
        // The sections are only remembered during the loop and read after it, since JSON fields
        // may come in any order: "tracks" may stand before "tempo" or "instruments".
        JsonElement? layers = null, tracks = null, instruments = null;
        float tempo = 0f, beats = 0f;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "length": _explicitLength = Num(p.Value, "length", 0.001f, 600f); break;
                // The cast drops a fraction: 22050.9 becomes 22050.
                case "rate": _plan.rate = (int)Num(p.Value, "rate", 8000f, 96000f); break;
                case "gain": _plan.gain = Num(p.Value, "gain", 0f, 10f); break;
                case "loop": _plan.loop = Bool(p.Value, "loop"); break;
                case "tempo": tempo = Num(p.Value, "tempo", 1f, 400f); break;
                case "beats": beats = Num(p.Value, "beats", 0.001f, 4096f); break;
                case "layers": layers = p.Value; break;
                case "tracks": tracks = p.Value; break;
                case "instruments": instruments = p.Value; break;
                default: throw Error("", $"unknown field '{p.Name}'");
            }
        }
        // Must run before ReadTracks, which resolves instrument names against this dictionary.
        if (instruments is { } inst)
        {
            if (inst.ValueKind != JsonValueKind.Object) throw Error("instruments", "expected an object of named voices");
            foreach (JsonProperty p in inst.EnumerateObject()) _instruments[p.Name] = ReadVoice(p.Value, "instruments." + p.Name);
        }
        double musicLength = 0;
        if (tracks is { } t)
        {
            // Tempo is still 0 only when the field is absent, as Num accepts nothing below 1. It
            // is demanded only when there are tracks.
            if (tempo <= 0f) throw Error("tempo", "music tracks need a tempo (beats per minute)");
            double maxBeats = ReadTracks(t, 60.0 / tempo);
            // A given "beats" replaces the longest track's length, whether shorter or longer: 16
            // beats at tempo 90 make 16 * 60 / 90 = 10.67 s. Releases of the last notes are not
            // counted.
            musicLength = (beats > 0f ? beats : maxBeats) * 60.0 / tempo;
        }
        double layersEnd = layers is { } l ? ReadLayers(l) : 0;
        // An explicit length wins even when the content runs longer; otherwise the later end of
        // music and layers decides.
        _plan.length = _explicitLength > 0 ? _explicitLength : Math.Max(musicLength, layersEnd);
        // Tracks made only of rests add no events and so end here too, even though their beats
        // give a positive length.
        if (_plan.events.Count == 0 || _plan.length <= 0) throw Error("", "the description makes no sound (no layers or notes)");
        return _plan;
    }

    /// <summary>
    /// Adds one event per layer and returns the second at which the last one has finished its
    /// release, or 0 for an empty list. Needs _explicitLength already set, as it decides the
    /// default hold.
    /// </summary>
    double ReadLayers(JsonElement layers)
    {
        if (layers.ValueKind != JsonValueKind.Array) throw Error("layers", "expected a list of voices");
        double end = 0;
        int i = 0;
        foreach (JsonElement e in layers.EnumerateArray())
        {
            string item = $"layers[{i}]";
            if (e.ValueKind != JsonValueKind.Object) throw Error(item, "a layer is an object");
            var voice = new VoiceParams();
            // The event's gain stays 1 because a layer's "gain" field goes to its voice through
            // VoiceField. The default seed comes from the layer's index, so layers differ unless
            // "seed" sets them alike.
            var ev = new SynthEvent { voice = voice, gain = 1f, seed = Seed(i, 0) };
            bool hasDuration = false, hasPitch = false;
            foreach (JsonProperty p in e.EnumerateObject())
            {
                string field = item + "." + p.Name;
                switch (p.Name)
                {
                    case "start": ev.start = Num(p.Value, field, 0f, 600f); break;
                    case "duration": ev.hold = Num(p.Value, field, 0f, 600f); hasDuration = true; break;
                    case "freq":
                    case "note":
                        // Also refuses a second freq or a second note, since the flag is shared by
                        // both names.
                        if (hasPitch) throw Error(item, "give either freq or note");
                        ev.freq = p.Name == "freq" ? Num(p.Value, field, 1f, 20000f) : Frequency(Midi(p.Value, field));
                        hasPitch = true;
                        break;
                    case "freqTo": ev.freqTo = Num(p.Value, field, 1f, 20000f); break;
                    case "seed": ev.seed = (uint)Num(p.Value, field, 0f, int.MaxValue); break;
                    default:
                        if (!VoiceField(voice, p, item)) throw Error(item, $"unknown field '{p.Name}'");
                        break;
                }
            }
            // Checked after the loop because "wave" may come after, or without, any pitch field.
            if (!hasPitch && voice.wave != Wave.Noise) throw Error(item, "a tone needs a freq (Hz) or a note");
            // Waits for the loop to end, since it needs the final start, attack and decay. With
            // length 0.4 and start 0.1 the hold is 0.3 s; a start beyond the length gives 0, not a
            // negative hold.
            if (!hasDuration) ev.hold = _explicitLength > 0 ? Math.Max(0, _explicitLength - ev.start) : voice.attack + voice.decay;
            // Applied last because "octave" may follow "freq". Both ends of a glide are shifted,
            // which keeps its interval: 110 to 55 Hz with octave 1 becomes 220 to 110 Hz.
            ev.freq *= Octave(voice);
            ev.freqTo *= Octave(voice);
            _plan.events.Add(ev);
            end = Math.Max(end, ev.start + ev.hold + voice.release);
            i++;
        }
        return end;
    }

    /// <summary>
    /// Adds an event for each sounding note and returns the end of the longest track in beats,
    /// counting its start offset and its rests.
    /// </summary>
    double ReadTracks(JsonElement tracks, double secondsPerBeat)
    {
        if (tracks.ValueKind != JsonValueKind.Array) throw Error("tracks", "expected a list of tracks");
        double maxBeats = 0;
        int ti = 0;
        foreach (JsonElement track in tracks.EnumerateArray())
        {
            string item = $"tracks[{ti}]";
            if (track.ValueKind != JsonValueKind.Object) throw Error(item, "a track is an object");
            VoiceParams? voice = null;
            JsonElement? notes = null;
            int octave = 0;
            float gain = 1f, hold = 1f;
            // Position of the next note, kept in beats and turned into seconds only when an event
            // is made.
            double beat = 0;
            foreach (JsonProperty p in track.EnumerateObject())
            {
                string field = item + "." + p.Name;
                switch (p.Name)
                {
                    case "instrument":
                        // An object is a voice written in place, used by this track alone; a
                        // string must name an entry already in _instruments.
                        if (p.Value.ValueKind == JsonValueKind.Object) voice = ReadVoice(p.Value, field);
                        else if (p.Value.ValueKind != JsonValueKind.String || !_instruments.TryGetValue(p.Value.GetString()!, out voice))
                            throw Error(field, $"unknown instrument {p.Value.GetRawText()}");
                        break;
                    case "notes": notes = p.Value; break;
                    case "octave": octave = (int)Num(p.Value, field, -4f, 4f); break;
                    case "gain": gain = Num(p.Value, field, 0f, 10f); break;
                    case "hold": hold = Num(p.Value, field, 0f, 4f); break;
                    case "start": beat = Num(p.Value, field, 0f, 4096f); break;
                    default: throw Error(item, $"unknown field '{p.Name}'");
                }
            }
            if (voice == null) throw Error(item, "a track needs an instrument");
            if (notes is not { ValueKind: JsonValueKind.Array } list) throw Error(item, "a track needs a list of notes");
            int ni = 0;
            foreach (JsonElement note in list.EnumerateArray())
            {
                string nitem = $"{item}.notes[{ni}]";
                // The kind is tested first because GetArrayLength throws on anything but an array.
                if (note.ValueKind != JsonValueKind.Array || note.GetArrayLength() is < 2 or > 3)
                    throw Error(nitem, "a note is [pitch, beats] or [pitch, beats, velocity]");
                float length = Num(note[1], nitem, 0.001f, 4096f);
                float velocity = note.GetArrayLength() == 3 ? Num(note[2], nitem, 0f, 1f) : 1f;
                JsonElement pitch = note[0];
                // The "or" is part of the pattern, so both words are compared only when the pitch
                // is a string; GetString would throw on a MIDI number. A rest adds no event, but
                // the beat still advances below.
                if (!(pitch.ValueKind == JsonValueKind.String && pitch.GetString() is "-" or "rest"))
                {
                    foreach (int midi in Chord(pitch, nitem))
                    {
                        // At 120 beats per minute (0.5 s per beat), a 2-beat note on beat 4 with
                        // hold 0.5 starts at 2 s and is held 0.5 s. The octaves of track and voice
                        // add up: MIDI 57 with track octave 1 is 69, or 440 Hz, and voice octave
                        // -1 brings it to 220 Hz.
                        _plan.events.Add(new SynthEvent
                        {
                            voice = voice,
                            start = beat * secondsPerBeat,
                            hold = length * hold * secondsPerBeat,
                            freq = Frequency(midi + 12 * octave) * Octave(voice),
                            gain = gain * velocity,
                            seed = Seed(ti, ni * 16 + midi),
                        });
                    }
                }
                // Moves on by the written length, not the held part, so "hold" changes how long
                // notes sound without shifting the ones after them.
                beat += length;
                ni++;
            }
            maxBeats = Math.Max(maxBeats, beat);
            ti++;
        }
        return maxBeats;
    }

    /// <summary>
    /// Fields left out keep the defaults of a new VoiceParams.
    /// </summary>
    VoiceParams ReadVoice(JsonElement e, string item)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(item, "a voice is an object");
        var voice = new VoiceParams();
        foreach (JsonProperty p in e.EnumerateObject())
            if (!VoiceField(voice, p, item)) throw Error(item, $"unknown field '{p.Name}'");
        return voice;
    }

    /// <summary>Reads one field shared by layers and instruments; false when the name is not a voice field.</summary>
    bool VoiceField(VoiceParams v, JsonProperty p, string item)
    {
        string field = item + "." + p.Name;
        JsonElement e = p.Value;
        // An unknown name returns false so that the caller reports it against its own item; a
        // known name with a bad value throws here.
        switch (p.Name)
        {
            case "wave":
                // A value that isn't a string becomes null and then -1, ending in the same error
                // as a misspelt wave.
                string? name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                int w = name == null ? -1 : Array.IndexOf(WaveNames, name);
                if (w < 0) throw Error(field, $"unknown wave {e.GetRawText()} (one of {string.Join(", ", WaveNames)})");
                v.wave = (Wave)w;
                return true;
            case "gain": v.gain = Num(e, field, 0f, 10f); return true;
            case "detune": v.detune = Num(e, field, -2400f, 2400f); return true;
            case "octave": v.octave = (int)Num(e, field, -4f, 4f); return true;
            case "unison": v.unison = (int)Num(e, field, 1f, 8f); return true;
            case "spread": v.spread = Num(e, field, 0f, 1200f); return true;
            case "duty": v.duty = Num(e, field, 0.01f, 0.99f); return true;
            case "lowpass": v.lowpass = Num(e, field, 10f, 20000f); return true;
            case "lowpassTo": v.lowpassTo = Num(e, field, 10f, 20000f); return true;
            case "highpass": v.highpass = Num(e, field, 10f, 20000f); return true;
            case "highpassTo": v.highpassTo = Num(e, field, 10f, 20000f); return true;
            case "envelope":
                if (e.ValueKind != JsonValueKind.Object) throw Error(field, "expected { attack, decay, sustain, release }");
                foreach (JsonProperty q in e.EnumerateObject())
                {
                    string f = field + "." + q.Name;
                    switch (q.Name)
                    {
                        case "attack": v.attack = Num(q.Value, f, 0f, 60f); break;
                        case "decay": v.decay = Num(q.Value, f, 0f, 60f); break;
                        case "sustain": v.sustain = Num(q.Value, f, 0f, 1f); break;
                        case "release": v.release = Num(q.Value, f, 0f, 60f); break;
                        default: throw Error(field, $"unknown field '{q.Name}'");
                    }
                }
                return true;
            // Tremolo depth is a fraction, hence the limit of 1; vibrato depth is in cents, so its
            // limit of 1200 is one octave.
            case "tremolo":
                (v.tremoloRate, v.tremoloDepth) = Modulation(e, field, 1f);
                return true;
            case "vibrato":
                (v.vibratoRate, v.vibratoDepth) = Modulation(e, field, 1200f);
                return true;
            default:
                return false;
        }
    }

    (float rate, float depth) Modulation(JsonElement e, string item, float maxDepth)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(item, "expected { rate, depth }");
        // Whichever of the two is left out is 0, and the caller stores both together.
        float rate = 0f, depth = 0f;
        foreach (JsonProperty q in e.EnumerateObject())
        {
            if (q.Name == "rate") rate = Num(q.Value, item + ".rate", 0f, 100f);
            else if (q.Name == "depth") depth = Num(q.Value, item + ".depth", 0f, maxDepth);
            else throw Error(item, $"unknown field '{q.Name}'");
        }
        return (rate, depth);
    }

    /// <summary>
    /// Gives the MIDI numbers of a pitch: "C3 E3 G3" becomes 48, 52, 55. A name written twice is
    /// kept twice and so makes two events.
    /// </summary>
    IEnumerable<int> Chord(JsonElement pitch, string item)
    {
        if (pitch.ValueKind == JsonValueKind.Number) return new[] { Midi(pitch, item) };
        if (pitch.ValueKind != JsonValueKind.String) throw Error(item, "a pitch is a note name, a chord \"C4 E4 G4\", a MIDI number or \"-\"");
        var notes = new List<int>();
        foreach (string part in pitch.GetString()!.Split(' ', StringSplitOptions.RemoveEmptyEntries)) notes.Add(NoteName(part, item));
        // Without this check a string of spaces would pass as a silent note; a rest has to be
        // written out.
        if (notes.Count == 0) throw Error(item, "empty pitch");
        return notes;
    }

    /// <summary>
    /// A number must be whole and within 0..127; 57.5 fails TryGetInt32 and is reported as an
    /// unknown note.
    /// </summary>
    int Midi(JsonElement e, string item)
    {
        if (e.ValueKind == JsonValueKind.String) return NoteName(e.GetString()!, item);
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int m) && m is >= 0 and <= 127) return m;
        throw Error(item, $"unknown note {e.GetRawText()} (a name such as \"A4\", \"F#3\", \"Bb2\" or a MIDI number 0..127)");
    }

    /// <summary>"C4" is MIDI 60, "A4" 69; sharps with '#', flats with 'b'; octaves from -1 to 9.</summary>
    int NoteName(string s, string item)
    {
        // The -100 for an empty string or a wrong letter stays below -1 even after a sharp, so the
        // test further down rejects it. The first letter may be lower case: "bb2" is B flat 2, 36
        // + 10 = 46.
        int semis = s.Length > 0 ? char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100,
        } : -100;
        int i = 1;
        if (i < s.Length && s[i] == '#') { semis++; i++; }
        else if (i < s.Length && s[i] == 'b') { semis--; i++; }
        // Semitone -1 is let through for C flat: "Cb4" is 60 - 1 = 59, the same as B3. The
        // semitone test must come first, because slicing an empty string from index 1 would throw.
        // A name without an octave fails the parse.
        if (semis >= -1 && int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, null, out int octave) && octave is >= -1 and <= 9)
        {
            int midi = (octave + 1) * 12 + semis;
            // The octave limit alone isn't enough: G9 is 127 and passes, while A9 would be 129.
            if (midi is >= 0 and <= 127) return midi;
        }
        throw Error(item, $"unknown note '{s}' (a name such as \"A4\", \"F#3\", \"Bb2\" or a MIDI number 0..127)");
    }

    /// <summary>
    /// Equal temperament around MIDI 69 at 440 Hz: 57 gives 220 Hz and 81 gives 880 Hz. Takes
    /// numbers outside 0..127 too, which a track's octave shift can produce.
    /// </summary>
    static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Frequency factor of the voice's octave shift, such as 0.5 for -1. Detune is not included.
    /// </summary>
    static float Octave(VoiceParams v) => v.octave == 0 ? 1f : MathF.Pow(2f, v.octave);

    /// <summary>
    /// Depends only on positions and pitch, so parsing the same description again gives the same
    /// seeds. The 1 keeps Seed(0, 0) from being zero, and the unsigned product is meant to wrap.
    /// </summary>
    static uint Seed(int a, int b) => (uint)(a * 7919 + b * 104729 + 1) * 2654435761u;

    /// <summary>
    /// Out-of-range values are refused, not clamped, and the comparison is made on the double
    /// before it is narrowed to float. A number in quotes is refused as well.
    /// </summary>
    float Num(JsonElement e, string item, float min, float max)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            double d = e.GetDouble();
            if (d >= min && d <= max) return (float)d;
        }
        throw Error(item, $"expected a number from {min} to {max}, not {e.GetRawText()}");
    }

    /// <summary>
    /// Accepts only the JSON literals; 1 or "true" in quotes is an error.
    /// </summary>
    bool Bool(JsonElement e, string item)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        throw Error(item, "expected true or false");
    }
}
