/*
 * Checks the WAV output against levels that can be worked out by hand. RunScene writes a throwaway
 * asset folder holding one sine clip and one scene, runs the program on it and returns the sound
 * file read back. In the scene, MixerLevels sets the mixer groups and a single looping source
 * plays the tone, so the measured level depends only on the clip, the source's volume and the
 * levels of its group and the master. The remaining tests check the file's length and a path that
 * cannot be written.
 */
using System.Globalization;

namespace Skerry.Play.Tests;

/// <summary>Sets the mixer's levels on its first frame, so a scene file can say how loud each group is.</summary>
public sealed class MixerLevels : Behaviour
{
    /// <summary>
    /// In dB. A level that the scene file leaves out stays 0, which neither raises nor lowers the
    /// sound.
    /// </summary>
    public float master, music, effects;

    protected override void Awake()
    {
        AudioMixer.main.SetFloat("MasterVlm", master);
        AudioMixer.main.SetFloat("BgmVlm", music);
        AudioMixer.main.SetFloat("SfxVlm", effects);
    }
}

public class MixOutputTests
{
    // A sine of amplitude 0.5 is 9.03 dB below full scale.
    const string Tone = """{ "length": 1, "loop": true, "layers": [ { "freq": 480, "gain": 0.5, "envelope": { "attack": 0, "release": 0 } } ] }""";

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single braces of the JSON
    /// can stand as they are.
    /// </summary>
    static string ToneScene(string group, float volume, float master, float music, float effects) => $$"""
        { "objects": [
            { "id": "levels", "components": [ { "type": "MixerLevels", "master": {{F(master)}}, "music": {{F(music)}}, "effects": {{F(effects)}} } ] },
            { "id": "tone", "components": [ { "type": "AudioSource", "clip": "tone", "loop": true, "volume": {{F(volume)}}, "outputAudioMixerGroup": "{{group}}" } ] }
        ] }
        """;

    /// <summary>
    /// JSON needs a point as decimal sign, so 0.5 must not become "0,5" under another culture.
    /// </summary>
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    internal static Wav RunScene(string sceneJson, int frames, params string[] extra)
    {
        ComponentTypes.Register(typeof(MixerLevels).Assembly);
        string dir = ProgramRun.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "audio"));
        // The clip is found by its file name: "clip": "tone" in the scene means this file.
        File.WriteAllText(Path.Combine(dir, "audio", "tone.json"), Tone);
        File.WriteAllText(Path.Combine(dir, "scenes", "tone.scene.json"), sceneJson);
        string wav = Path.Combine(dir, "out.wav");
        (int code, _, string err) = ProgramRun.Run(new[] { "--headless", "--scene", "tone", "--assets", dir, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--audio-out", wav, "--profile-dir", dir }.Concat(extra).ToArray());
        Assert.True(code == 0, err);
        Wav w = Wav.Read(wav);
        Directory.Delete(dir, true);
        return w;
    }

    /// <summary>
    /// The expected level is the tone's -9.03 dB plus the volume in dB, the group's level and the
    /// master's. Volume 0.5 adds -6.02 and gives -15.05; master -6 and music -6 give -21.03, and
    /// the other group's -80 does not count. A source's own group or the master at -80 means full
    /// silence, which Rms reports as -200.
    /// </summary>
    [Theory]
    // group, volume, master, music, effects: level expected (dB below full scale)
    [InlineData("Music", 1f, 0f, 0f, 0f, -9.03)]
    [InlineData("Music", 0.5f, 0f, 0f, 0f, -15.05)]
    [InlineData("Music", 1f, 0f, -12f, 0f, -21.03)]
    [InlineData("Music", 1f, -6f, -6f, -80f, -21.03)]
    [InlineData("Effects", 1f, 0f, -80f, -3f, -12.03)]
    [InlineData("Music", 1f, 0f, -80f, 0f, -200)]
    [InlineData("Effects", 1f, -80f, 0f, 0f, -200)]
    public void The_file_holds_every_source_through_its_volume_and_its_groups_levels(string group, float volume, float master, float music, float effects, double expected)
    {
        Wav w = RunScene(ToneScene(group, volume, master, music, effects), 120);
        Assert.Equal(48000, w.rate);
        Assert.Equal(2, w.channels);
        Assert.Equal(2.0, w.seconds, 2);
        // Measures from 0.1 s to 1.9 s, leaving out both ends of the two-second file.
        Assert.InRange(w.Rms(0.1, 1.8), expected - 0.2, expected + 0.2);
        // Mono sources sit in the middle.
        Assert.Equal(w.left, w.right);
        Assert.Equal(0, w.clipped);
    }

    [Theory]
    [InlineData("0.016")]
    [InlineData("0.05")]
    public void The_file_lasts_as_long_as_the_run_whatever_the_frame_time(string dt)
    {
        Wav w = RunScene(ToneScene("Music", 1f, 0f, 0f, 0f), 90, "--fixed-dt", dt);
        // The file follows game time, not a fixed frame rate: 90 frames last 1.44 s at 0.016 and
        // 4.5 s at 0.05.
        Assert.Equal(90 * double.Parse(dt, CultureInfo.InvariantCulture), w.seconds, 2);
    }

    [Fact]
    public void A_sound_file_that_cannot_be_made_ends_the_run_in_one_line()
    {
        // The folders "no" and "such" are not created, so the sound file cannot be opened. The
        // single line on stderr has to name it.
        string dir = ProgramRun.TempDir();
        (int code, string stdout, string stderr) = ProgramRun.Run("--headless", "--scene", "0", "--frames", "10",
            "--audio-out", Path.Combine(dir, "no", "such", "folder.wav"), "--profile-dir", dir);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains("folder.wav", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Directory.Delete(dir, true);
    }
}
