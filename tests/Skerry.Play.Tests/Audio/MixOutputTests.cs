/*
 * Runs the program headless and measures the sound file it leaves behind: level, length, balance
 * and header. The level and length tests build a one-tone scene with ToneScene and pass it to
 * RunScene, which lays out a temporary asset folder, runs the program and returns the parsed Wav.
 * MixerLevels is the component through which such a scene sets the group levels. The remaining
 * tests cover output that cannot be opened or written, the size cap of the writer, and a run ended
 * by a signal.
 */
using System.Globalization;

namespace Skerry.Play.Tests;

/// <summary>Sets the mixer's levels on its first frame, so a scene file can say how loud each group is.</summary>
public sealed class MixerLevels : Behaviour
{
    /// <summary>
    /// Decibels, filled from the scene's JSON by these names, which ToneScene writes too; 0 leaves
    /// a level as it is.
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
    /// The numbers go through F because JSON needs a point: under a culture with decimal commas,
    /// 0.5 would otherwise be written as 0,5.
    /// </summary>
    static string ToneScene(string group, float volume, float master, float music, float effects) => $$"""
        { "objects": [
            { "id": "levels", "components": [ { "type": "MixerLevels", "master": {{F(master)}}, "music": {{F(music)}}, "effects": {{F(effects)}} } ] },
            { "id": "tone", "components": [ { "type": "AudioSource", "clip": "tone", "loop": true, "volume": {{F(volume)}}, "outputAudioMixerGroup": "{{group}}" } ] }
        ] }
        """;

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One temporary folder serves as both asset and profile folder, and the extra options go last
    /// on the command line. Wav.Read takes the whole file into memory, so the folder can be deleted
    /// before the result is used.
    /// </summary>
    internal static Wav RunScene(string sceneJson, int frames, params string[] extra)
    {
        // Must come before the run, since the scene names MixerLevels by its type name.
        ComponentTypes.Register(typeof(MixerLevels).Assembly);
        string dir = ProgramRun.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "audio"));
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
        // 120 frames give the 2.0 seconds checked below, so a frame is 1/60 s when no --fixed-dt
        // is passed.
        Wav w = RunScene(ToneScene(group, volume, master, music, effects), 120);
        Assert.Equal(48000, w.rate);
        Assert.Equal(2, w.channels);
        Assert.Equal(2.0, w.seconds, 2);
        // Decibels add up: halving the volume takes off 6.02 (-9.03 to -15.05), and master -6 with
        // music -6 takes off 12 (-21.03). A level of -80 has to mute fully: mere attenuation would
        // leave about -89, while Rms gives -200 only for silence. The window from 0.1 to 1.9 s
        // keeps clear of both ends of the file.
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
        // 90 frames of 0.016 s make 1.44 s of sound, and 90 of 0.05 s make 4.5 s.
        Assert.Equal(90 * double.Parse(dt, CultureInfo.InvariantCulture), w.seconds, 2);
    }

    [Fact]
    public void A_sound_file_that_cannot_be_made_ends_the_run_in_one_line()
    {
        string dir = ProgramRun.TempDir();
        (int code, string stdout, string stderr) = ProgramRun.Run("--headless", "--scene", "0", "--frames", "10",
            "--audio-out", Path.Combine(dir, "no", "such", "folder.wav"), "--profile-dir", dir);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // Assert.Single returns the only element, so this checks both that there is one line and
        // that it names the file.
        Assert.Contains("folder.wav", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_full_disk_ends_the_run_with_exit_1_and_one_line()
    {
        // Opening this Linux device succeeds and writing to it fails for lack of space, so the
        // error comes during the run and not at its start. Where the device is missing the test
        // passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        string dir = ProgramRun.TempDir();
        (int code, string stdout, string stderr) = ProgramRun.Run("--headless", "--scene", "0", "--frames", "120", "--audio-out", "/dev/full", "--profile-dir", dir);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains("/dev/full", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_file_at_the_formats_limit_stops_there_with_one_warning_and_stays_readable()
    {
        string dir = ProgramRun.TempDir();
        string path = Path.Combine(dir, "cap.wav");
        var log = new MemoryLogSink();
        // The log sinks are shared by the whole process, so the old ones are kept and put back
        // even when an assertion throws.
        ILogSink[] old = Log.Install(log);
        try
        {
            using (var w = Skerry.Desktop.WavWriter.Create(path, 48000, 2, maxDataBytes: 4000))
            {
                // Each write is 800 floats, or 400 stereo frames, or 1600 bytes at 16 bits. Two
                // writes make 3200 bytes; a third would make 4800, past the cap of 4000, so it is
                // left out whole and the file ends at 800 frames. The later writes must not warn
                // again.
                for (int i = 0; i < 10; i++) w.Write(new float[800]);
                Assert.True(w.Finish());
            }
        }
        finally
        {
            Log.Install(old);
        }
        Assert.Contains("4 GB", Assert.Single(log.Texts(LogLevel.Warning)));
        Wav wav = Wav.Read(path);
        Assert.Equal(3200, new FileInfo(path).Length - 44);
        Assert.Equal(800 / 48000.0, wav.seconds, 6);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The exit codes are 128 plus the signal's number: 15 for TERM, 2 for INT.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public async Task A_run_ended_by_a_signal_finishes_its_sound_file_prints_its_summary_and_exits_non_zero(string signal, int exitCode)
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = ProgramRun.TempDir();
        string wav = Path.Combine(dir, "run.wav");
        // A test run started in the background has SIGINT ignored, and an ignored signal stays ignored in every child
        // (as it should for a game started from a script): the child is given the default back, as a terminal would.
        var psi = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsLinux() ? "env" : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // env replaces itself with dotnet, so the process id used for the kill below is that of
        // the program.
        if (OperatingSystem.IsLinux())
        {
            psi.ArgumentList.Add("--default-signal=INT");
            psi.ArgumentList.Add("dotnet");
        }
        // No --frames is passed: the signal is what should end the run.
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "skerry.dll"), "--headless", "--scene", "0", "--monkey", "4", "--audio-out", wav, "--profile-dir", dir })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are read from the start, as a child blocks once a pipe nobody reads is full.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        // About one second of sound (192,000 bytes at 48 kHz, stereo, 16 bits) must be on disk
        // first, so that the signal arrives in the middle of writing. After 60 seconds the signal
        // is sent regardless.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((!File.Exists(wav) || new FileInfo(wav).Length < 200_000) && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
        System.Diagnostics.Process.Start("kill", ["-" + signal, p.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(p.WaitForExit(60_000), "the run did not stop");
        Assert.Equal(exitCode, p.ExitCode);
        Assert.Matches(@"^monkey: frames=\d+ ", await stdout);
        Assert.Equal("", await stderr);
        // The header counts every sample written: the file was finished, not cut off.
        byte[] head = File.ReadAllBytes(wav).AsSpan(0, 44).ToArray();
        // Bytes 40 to 43 hold the size of the data chunk, which is everything after the 44-byte
        // header.
        Assert.Equal(new FileInfo(wav).Length - 44, BitConverter.ToUInt32(head, 40));
        Directory.Delete(dir, true);
    }
}
