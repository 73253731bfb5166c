// Sound descriptions: assets/audio/NAME.json, JSON with comments and trailing commas allowed. The repository holds
// no recordings: every clip is rendered from one of these at load. A description is a sum of voices:
//
//   {
//     "length": 0.4,        seconds (optional: by default the music's beats, or until the last layer has rung out)
//     "rate": 44100,        samples per second (optional)
//     "gain": 0.8,          scales the whole mix (optional, 1)
//     "loop": true,         made to loop: what rings past the end is added onto the start, so the seam is smooth
//     "layers": [ LAYER, ... ],                 single sounds placed in seconds
//     "tempo": 90,          beats per minute, needed by tracks
//     "beats": 16,          length of the music in beats (optional: the longest track)
//     "instruments": { "pad": VOICE, ... },     voices named for the tracks
//     "tracks": [ TRACK, ... ]                  note sequences placed in beats
//   }
//
// VOICE, how a note sounds (every field optional):
//   "wave": "sine" | "square" | "saw" | "triangle" | "noise"        (sine)
//   "gain": 0.5                  linear (1)
//   "octave": -1, "detune": 5    shift in octaves and cents
//   "unison": 3, "spread": 12    copies of the oscillator spread over that many cents (thick pads)
//   "duty": 0.3                  pulse width of a square (0.5)
//   "envelope": { "attack": 0.01, "decay": 0.2, "sustain": 0.5, "release": 0.3 }   seconds, a level 0..1
//                                (0.005, 0, 1, 0.02)
//   "lowpass": 1200, "lowpassTo": 300      two-pole filter cut-off in Hz; "...To" sweeps it over the note
//   "highpass": 80, "highpassTo": 400
//   "tremolo": { "rate": 0.2, "depth": 0.5 }   loudness wobble, depth 0..1, starting at its quietest (which hides
//                                             the seam of a loop)
//   "vibrato": { "rate": 5, "depth": 10 }      pitch wobble, depth in cents
//
// LAYER, a VOICE plus:
//   "freq": 220 (Hz) or "note": "A3" / 57     the pitch; noise needs none
//   "freqTo": 55                 glides to this frequency over the sound
//   "start": 0.1                 seconds (0)
//   "duration": 0.3              seconds held before the release (to the clip's end when it has a length, else the
//                                attack plus decay: a struck sound)
//   "seed": 7                    noise pattern
//
// TRACK:
//   "instrument": "pad" (or a VOICE written in place)
//   "notes": [ ["C3 E3 G3", 4], ["-", 1], ["E5", 0.5, 0.7], [64, 0.5] ]
//                                [pitch, beats, velocity 0..1]; a pitch is a note name (C4 is middle C, A4 440 Hz,
//                                sharps '#', flats 'b'), a chord of names separated by spaces, a MIDI number, or "-"
//   "octave": 1, "gain": 0.8     shift and loudness of the whole track
//   "hold": 0.5                  part of each note held before its release (1)
//   "start": 4                   beat the track begins on (0)
//
// Anything else (an unknown field, wave, instrument or note, a number out of range) is an error naming the file and
// the item, such as "audio/door_open.json: layers[1].envelope: unknown field 'atack'".

namespace Skerry.Engine;

/// <summary>Synthesises <see cref="AudioClip"/>s from sound descriptions (the format is at the top of this file).</summary>
/// <remarks>Loading renders the whole clip at once on the calling thread; the game's descriptions take milliseconds.</remarks>
public static class AudioClipLoader
{
    /// <summary>Parses and renders a description.</summary>
    /// <param name="name">The clip's name.</param>
    /// <param name="json">The description text.</param>
    /// <param name="file">How errors name the file, such as "audio/NAME.json".</param>
    /// <exception cref="AudioDescriptionException">The description is malformed.</exception>
    public static AudioClip FromJson(string name, string json, string file)
    {
        SynthPlan plan = AudioDescriptionParser.Parse(json, file);
        return new AudioClip(name, AudioSynth.Render(plan), plan.rate);
    }

    /// <summary>Checks a description file without rendering it (for asset validation).</summary>
    /// <exception cref="AudioDescriptionException">The description is malformed or cannot be read.</exception>
    public static void Check(string path, string? file = null)
        => AudioDescriptionParser.ParseFile(path, file ?? path);

    /// <summary>Clip names described under an asset folder (the files in audio/), sorted.</summary>
    public static string[] Names(string assetRoot)
    {
        string dir = Path.Combine(assetRoot, "audio");
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        string[] files = Directory.GetFiles(dir, "*.json");
        for (int i = 0; i < files.Length; i++) files[i] = Path.GetFileNameWithoutExtension(files[i]);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    // Rendering a long music loop takes a good fraction of a second, and every world (each test, each new run of a
    // scene) would render the same file again: a description unchanged on disk reuses the samples already made (a
    // clip never writes its samples, so clips may share them).
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (DateTime written, long size, float[] samples, int rate)> Made = new();

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task> Warming = new();

    /// <summary>
    /// Starts rendering every description in the asset folder on worker threads, so that a scene that names a clip
    /// finds it made rather than spending a frame on it (the longest clips take a tenth of a second or more each).
    /// </summary>
    /// <remarks>
    /// Rendering is a pure function of the file, so a clip is the same whichever thread made it; a load that asks for a
    /// clip still being rendered waits for that one. A description with a problem is left for the load to report.
    /// </remarks>
    public static void RenderAllInBackground(string assetRoot)
    {
        foreach (string name in Names(assetRoot))
        {
            string path = Path.Combine(assetRoot, "audio", name + ".json");
            string key = Path.GetFullPath(path);
            if (Made.ContainsKey(key)) continue;
            Warming.TryAdd(key, Task.Run(() =>
            {
                try
                {
                    var info = new FileInfo(path);
                    SynthPlan plan = AudioDescriptionParser.ParseFile(path, "audio/" + name + ".json");
                    Made[key] = (info.LastWriteTimeUtc, info.Length, AudioSynth.Render(plan), plan.rate);
                }
                catch (Exception e) when (e is AudioDescriptionException or IOException or UnauthorizedAccessException) { }
            }));
        }
    }

    static AudioClip Rendered(string name, string path)
    {
        var info = new FileInfo(path);
        string key = Path.GetFullPath(path);
        if (Warming.TryRemove(key, out Task? warming)) warming.Wait();
        if (Made.TryGetValue(key, out var made) && made.written == info.LastWriteTimeUtc && made.size == info.Length)
            return new AudioClip(name, made.samples, made.rate);
        SynthPlan plan = AudioDescriptionParser.ParseFile(path, "audio/" + name + ".json");
        float[] samples = AudioSynth.Render(plan);
        Made[key] = (info.LastWriteTimeUtc, info.Length, samples, plan.rate);
        return new AudioClip(name, samples, plan.rate);
    }

    /// <summary>The world's clip of this name: rendered on first use and cached, null when missing or malformed.</summary>
    /// <remarks>A malformed description is logged as an error once; the cache keeps the failure until released.</remarks>
    internal static AudioClip? Load(World w, string name)
    {
        Dictionary<string, AudioClip?> cache = w.System<AudioSystem>().clips;
        if (cache.TryGetValue(name, out AudioClip? clip)) return clip;
        string path = Path.Combine(w.assetRoot, "audio", name + ".json");
        if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name) || !File.Exists(path))
        {
            cache[name] = null;
            return null;
        }
        try
        {
            clip = Rendered(name, path);
        }
        catch (AudioDescriptionException e)
        {
            Log.Error(e.Message);
            clip = null;
        }
        cache[name] = clip;
        return clip;
    }
}
