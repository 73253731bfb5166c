/*
 * Exercises the audio assets end to end: JSON sound descriptions are written to a temporary
 * folder, a world is opened on it, and clips are then looked up by name, directly or through scene
 * files. The world has to exist before a lookup, since it supplies the asset root and the log
 * sinks that the assertions read. One description is broken on purpose, so the tests can follow
 * the same error through a direct lookup, background rendering, scene loading and the check that
 * renders nothing.
 */
namespace Skerry.Engine.Tests.Audio;

/// <summary>A scene component holding the audio asset kinds a designer sets.</summary>
public sealed class SoundPanelProbe : Behaviour
{
    /// <summary>
    /// The scene loader fills these two from the component's JSON fields of the same names, turning
    /// an asset name into the asset itself.
    /// </summary>
    public AudioMixer? mixer;
    public AudioClip? jingle;
}

public sealed class AudioAssetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test writes into its own folder and
    /// cannot see another's scene files.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("skerry-audio").FullName;

    public AudioAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "audio"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Write("audio/beep.json", "{ \"layers\": [ { \"freq\": 880, \"envelope\": { \"decay\": 0.1, \"sustain\": 0 } } ] }");
        // The length of 2 seconds and the loop flag matter to the scene test, which plays past the
        // end and expects the time to wrap.
        Write("audio/hum.json", "{ \"length\": 2, \"loop\": true, \"layers\": [ { \"freq\": 55 } ] }");
        // The misspelled "atack" is deliberate: several tests expect an unknown field error that
        // quotes it, so correcting it would break them.
        Write("audio/broken.json", "{ \"layers\": [ { \"freq\": 440, \"envelope\": { \"atack\": 0.1 } } ] }");
    }

    /// <summary>
    /// Runs after the test method has returned, when its using declaration has already closed the
    /// world that reads from this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    void Write(string relative, string text) => File.WriteAllText(Path.Combine(_root, relative), text);

    World MakeWorld(MemoryLogSink log) => new(new WorldOptions { assetRoot = _root, logSinks = new ILogSink[] { log } });

    [Fact]
    public void ClipsAreCachedPerWorldUntilReleased()
    {
        using World world = MakeWorld(new MemoryLogSink());
        AudioClip? a = AudioClip.Find("beep");
        Assert.NotNull(a);
        Assert.Equal("beep", a.name);
        Assert.Same(a, AudioClip.Find("beep"));
        // Empties the clip cache even though a local variable still holds the first clip, so the
        // next lookup has to build a new object.
        Resources.UnloadUnusedAssets();
        AudioClip? b = AudioClip.Find("beep");
        Assert.NotSame(a, b);
        // The two clips are different objects, so the samples are compared by value: rendering the
        // same description twice must give the same sound.
        Assert.True(a.samples.SequenceEqual(b!.samples));
        Assert.Null(AudioClip.Find("nothing"));
        // Joined to the audio folder this path would lead back to beep.json, which exists; null
        // shows that a name is not followed as a path out of the folder.
        Assert.Null(AudioClip.Find("../audio/beep"));
    }

    [Fact]
    public void ClipsRenderedInTheBackgroundAreTheSameAndABrokenOneIsStillReportedAtLoad()
    {
        // Started before the world exists, so no log sink of this test is there yet to hear about
        // the broken file; its error must still turn up at the lookup below.
        AudioClipLoader.RenderAllInBackground(_root);
        var log = new MemoryLogSink();
        using World world = MakeWorld(log);
        AudioClip hum = AudioClip.Find("hum")!;
        string json = File.ReadAllText(Path.Combine(_root, "audio", "hum.json"));
        // Renders the same JSON directly as the reference, so a difference caused by the
        // background path would show in the samples.
        Assert.True(hum.samples.SequenceEqual(AudioClipLoader.FromJson("hum", json, "audio/hum.json").samples));
        Assert.Null(AudioClip.Find("broken"));
        Assert.Contains(log.entries, e => e.level == LogLevel.Error && e.text.Contains("broken.json"));
    }

    [Fact]
    public void BrokenDescriptionLogsOneErrorNamingFileAndItem()
    {
        var log = new MemoryLogSink();
        using World world = MakeWorld(log);
        Assert.Null(AudioClip.Find("broken"));
        Assert.Null(AudioClip.Find("broken"));
        // The whole list is compared, so two failed lookups must leave exactly one error: the
        // failure is remembered and not reported again.
        Assert.Equal(new[] { "audio/broken.json: layers[0].envelope: unknown field 'atack'" }, log.Texts(LogLevel.Error));
    }

    [Fact]
    public void SceneFilesNameClipsGroupsAndTheMixer()
    {
        Write("scenes/room.scene.json", """
            { "objects": [
                { "id": "speaker", "name": "Speaker", "components": [
                    { "type": "AudioSource", "clip": "hum", "loop": true, "volume": 0.5, "outputAudioMixerGroup": "Music" } ] },
                { "id": "quiet", "name": "Quiet", "components": [
                    { "type": "AudioSource", "clip": "beep", "playOnAwake": false, "outputAudioMixerGroup": "Effects" } ] },
                { "id": "panel", "name": "Panel", "components": [ { "type": "SoundPanelProbe", "mixer": "main", "jingle": "beep" } ] }
            ] }
            """);
        var log = new MemoryLogSink();
        using World world = MakeWorld(log);
        Scene? room = SceneManager.LoadScene("room");
        // Puts the logged errors into the failure message, since a null scene alone would not say
        // which field was wrong.
        Assert.True(room != null, string.Join("\n", log.Texts(LogLevel.Error)));
        AudioSource speaker = SceneObject.Find("Speaker")!.GetComponent<AudioSource>()!;
        AudioSource quiet = SceneObject.Find("Quiet")!.GetComponent<AudioSource>()!;
        SoundPanelProbe panel = SceneObject.Find("Panel")!.GetComponent<SoundPanelProbe>()!;

        Assert.True(speaker.isPlaying);
        Assert.Equal("hum", speaker.clip!.name);
        Assert.Same(AudioMixer.main.musicGroup, speaker.outputAudioMixerGroup);
        Assert.False(quiet.isPlaying);
        Assert.Same(AudioMixer.main, panel.mixer);
        // Both components name "beep" and get the one cached clip, not a copy each.
        Assert.Same(quiet.clip, panel.jingle);

        panel.mixer!.SetFloat("BgmVlm", -20f);
        // The source's volume is 0.5 and -20 dB is a factor of 10^(-20/20) = 0.1, so the gain is
        // 0.5 * 0.1 = 0.05. It also shows that the parameter reaches a source through its Music
        // group.
        Assert.Equal(0.05f, speaker.effectiveGain, 5);
        for (int i = 0; i < 30; i++) world.Tick(0.1f);
        Assert.True(speaker.isPlaying);
        // Thirty ticks of 0.1 s play 3 s of a 2 s loop, so the position is 3 - 2 = 1 s; the range
        // allows for float rounding in the sum.
        Assert.InRange(speaker.time, 0.999f, 1.001f);
    }

    [Fact]
    public void SceneNamingABrokenOrMissingClipReportsTheField()
    {
        // Three objects with one bad reference each: the load fails as a whole, yet it must go on
        // past the first error and report them all.
        Write("scenes/bad.scene.json", """
            { "objects": [
                { "id": "a", "components": [ { "type": "AudioSource", "clip": "broken" } ] },
                { "id": "b", "components": [ { "type": "AudioSource", "clip": "nowhere" } ] },
                { "id": "c", "components": [ { "type": "AudioSource", "outputAudioMixerGroup": "Voices" } ] }
            ] }
            """);
        var log = new MemoryLogSink();
        using World world = MakeWorld(log);
        Assert.Null(SceneManager.LoadScene("bad"));
        List<string> errors = log.Texts(LogLevel.Error);
        // Object 'a' yields two errors: this one from the description itself, and the one below
        // that says which scene field asked for it.
        Assert.Contains("audio/broken.json: layers[0].envelope: unknown field 'atack'", errors);
        Assert.Contains(errors, e => e.Contains("object 'a'") && e.Contains("field 'clip'") && e.Contains("no AudioClip asset named 'broken'"));
        Assert.Contains(errors, e => e.Contains("object 'b'") && e.Contains("no AudioClip asset named 'nowhere'"));
        Assert.Contains(errors, e => e.Contains("object 'c'") && e.Contains("no AudioMixerGroup asset named 'Voices'"));
    }

    [Fact]
    public void CheckValidatesWithoutRendering()
    {
        AudioClipLoader.Check(Path.Combine(_root, "audio", "hum.json"), "audio/hum.json");
        // The item names the object that holds the unknown field, not the field; the field's name
        // appears only in the logged text.
        var e = Assert.Throws<AudioDescriptionException>(() => AudioClipLoader.Check(Path.Combine(_root, "audio", "broken.json"), "audio/broken.json"));
        Assert.Equal("layers[0].envelope", e.item);
        // Names come from the files alone, without extension and in alphabetical order, so a
        // description that fails its check is listed too.
        Assert.Equal(new[] { "beep", "broken", "hum" }, AudioClipLoader.Names(_root));
    }
}
