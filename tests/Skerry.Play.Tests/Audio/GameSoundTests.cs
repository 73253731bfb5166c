/*
 * Measures the game's sound from the WAV files that the program writes in headless runs, and in
 * one test from the sources of a scene run in the test itself. Most tests start the program
 * through Run with a new profile, read the file back and compare levels in decibels or count
 * clipped samples. Frames are turned into seconds at 60 a second, which ties moments of play to
 * places in the file. The last class first records a session in a simulated world and then has the
 * program replay it, so its time marks hold for both.
 */
using System.Globalization;

namespace Skerry.Play.Tests;

/// <summary>A signal that turns true once the scene has run for <see cref="seconds"/>.</summary>
public sealed class SignalAfter : Skerry.Game.Conditional
{
    /// <summary>
    /// Set from the scene's JSON and compared with Time.time. With 0 the signal turns true at the
    /// first update.
    /// </summary>
    public float seconds;

    protected override void Update()
    {
        // The test of condVal makes it fire once; nothing here turns it off again.
        if (!condVal && Time.time >= seconds) SetConditional(true);
    }
}

/// <summary>What the game sounds like, heard through --audio-out.</summary>
public class GameSoundTests
{
    /// <summary>
    /// One temporary directory serves as both profile and output place, so no settings from earlier
    /// runs are picked up. It is deleted before the method returns, once the file has been read, so
    /// any other output a caller wants must go elsewhere.
    /// </summary>
    static Wav Run(params string[] args)
    {
        string dir = ProgramRun.TempDir();
        string wav = Path.Combine(dir, "out.wav");
        (int code, _, string err) = ProgramRun.Run(args.Concat(new[] { "--audio-out", wav, "--profile-dir", dir }).ToArray());
        Assert.True(code == 0, err);
        Wav w = Wav.Read(wav);
        Directory.Delete(dir, true);
        return w;
    }

    [Fact]
    public void The_title_plays_the_Shores_music_softly_from_its_first_moments()
    {
        Wav w = Run("--headless", "--scene", "0", "--frames", "600");
        double[] levels = w.Levels(0.5);
        // The range applies to the first level too, so a silent start would fail as much as a loud
        // passage.
        Assert.All(levels, l => Assert.InRange(l, -40, -18));
    }

    [Fact]
    public void The_game_brings_in_the_sea_and_the_Shores_track_as_it_starts()
    {
        Wav w = Run("--headless", "--scene", "2", "--frames", "600");
        double[] levels = w.Levels(0.5);
        // Both ramp up over their first seconds and then hold.
        Assert.True(levels[1] < levels[7] - 3, string.Join(" ", levels));
        Assert.All(levels[8..], l => Assert.InRange(l, -30, -14));
        Assert.Equal(0, w.clipped);
    }

    [Fact]
    public void The_game_scene_holds_the_manager_the_Shore_switches_to_and_its_sea()
    {
        // The scene's components are named by type in its data, so the game's types are registered
        // before the scene is built.
        ComponentTypes.Register(typeof(Skerry.Game.Conditional).Assembly);
        using var g = new GameScene();
        g.Frames(300);
        Skerry.Game.BGMAMBManager m = Skerry.Game.BGMAMBManager.Instance!;
        // Single returns the one match, so this line checks both that exactly one music source
        // plays and which clip it has.
        Assert.Equal("music_shore", Assert.Single(m.BGMSources, s => s!.isPlaying)!.clip!.name);
        Assert.Equal(0.4f, m.BGMSources[0]!.volume, 3);
        Assert.Equal("ambience_sea_wind", Assert.Single(m.AMBSources, s => s!.isPlaying)!.clip!.name);
        // The other tracks must be switched off as objects, not only be silent.
        Assert.All(m.BGMSources[1..], s => Assert.False(s!.sceneObject.activeSelf));
    }

    [Theory]
    // Seeds whose random play stays in the game scene for the whole minute (others find the way back to the title).
    [InlineData(1)]
    [InlineData(4)]
    public void A_minute_of_the_game_played_at_random_never_clips(int seed)
    {
        // Kept outside Run's directory, which is gone by the time the dump is read. The dump shows
        // that the run was still in the game scene at its end.
        string dump = Path.Combine(Path.GetTempPath(), "skerry-dump-" + Guid.NewGuid().ToString("N") + ".json");
        Wav w = Run("--headless", "--scene", "2", "--frames", "3600", "--monkey", seed.ToString(CultureInfo.InvariantCulture), "--dump", dump);
        Assert.Contains("\"Generator\"", File.ReadAllText(dump));
        File.Delete(dump);
        // 3600 frames must give the whole minute, or the clipping check would cover less than it
        // claims.
        Assert.Equal(60.0, w.seconds, 1);
        Assert.Equal(0, w.clipped);
        Assert.InRange(w.Rms(0, 60), -35, -12);
    }

    [Theory]
    // The recording, the island its profile holds (none: a fresh profile), where it starts, and how long it lasts at least.
    [InlineData("shore", null, "2", 30)]
    [InlineData("steps", 1, "2", 15)]
    [InlineData("falls", 2, "2", 25)]
    [InlineData("light", 3, "2", 20)]
    [InlineData("summit", 4, "2", 60)]
    [InlineData("game", null, null, 200)]
    public void Every_island_played_through_and_the_whole_game_never_clip(string name, int? level, string? scene, double seconds)
    {
        // The recordings are found from the assets directory, whose parent also holds the tests.
        string replay = Path.Combine(Path.GetDirectoryName(AssetPaths.FindDefaultRoot())!, "tests", "Skerry.Play.Tests", "replays", name + ".replay");
        string dir = ProgramRun.TempDir();
        // Written before the program starts, so that it finds the island in its profile. This is
        // why the test does not use Run, which makes a directory of its own. With null the profile
        // stays empty.
        if (level is int l) File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"level\": " + l.ToString(CultureInfo.InvariantCulture) + " }\n");
        string wav = Path.Combine(dir, "out.wav");
        var args = new List<string> { "--headless", "--replay", replay, "--audio-out", wav, "--profile-dir", dir };
        if (scene != null) args.AddRange(new[] { "--scene", scene });
        (int code, _, string err) = ProgramRun.Run(args.ToArray());
        Assert.True(code == 0, err);
        Wav w = Wav.Read(wav);
        Directory.Delete(dir, true);
        // A replay that broke off early would hardly clip either; the least length guards against
        // passing that way.
        Assert.True(w.seconds > seconds, $"{w.seconds} s");
        Assert.Equal(0, w.clipped);
        Console.WriteLine($"{name}.replay: {w.seconds:F1} s, peak {w.PeakDecibels():F1} dBFS");
    }

    // The Shore's track on the music group and the Steps' on the effects group, so that silencing one group in a
    // run lets the other be measured alone: the Shore's comes in at once, and at 5 s the bank switches over 4 s.
    const string SwitchScene = """
        { "objects": [
            { "id": "levels", "components": [ { "type": "MixerLevels", "music": MUSIC, "effects": EFFECTS } ] },
            { "id": "manager", "name": "BGM - AMB Manager", "components": [ { "type": "BGMAMBManager", "BGMSources": ["#a", "#b"] } ] },
            { "id": "a", "name": "Shore", "parent": "manager", "active": false,
              "components": [ { "type": "AudioSource", "clip": "music_shore", "loop": true, "playOnAwake": false, "outputAudioMixerGroup": "Music" } ] },
            { "id": "b", "name": "Steps", "parent": "manager", "active": false,
              "components": [ { "type": "AudioSource", "clip": "music_steps", "loop": true, "playOnAwake": false, "outputAudioMixerGroup": "Effects" } ] },
            { "id": "start", "components": [ { "type": "SignalAfter", "seconds": 0 },
                { "type": "VolumeControl", "conditional": "#start", "audioSource": "#a", "endVolume": 0.5, "transitionTime": 0 } ] },
            { "id": "switch", "components": [ { "type": "SignalAfter", "seconds": 5 },
                { "type": "VolumeControl", "conditional": "#switch", "audioSource": "#b", "endVolume": 0.5, "transitionTime": 4 } ] }
        ] }
        """;

    [Fact]
    public void A_track_switch_fades_one_out_and_the_other_in_over_its_transition_time()
    {
        // The scene names SignalAfter, a type of this test assembly, so the assembly has to be
        // registered before the scene is loaded.
        ComponentTypes.Register(typeof(SignalAfter).Assembly);
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        string scene = Path.Combine(dir, "scenes", "switch.scene.json");
        // Puts numbers in place of the two words in capitals. Replace minds the case, so the group
        // names "Music" and "Effects" stay as they are. At -80 the Steps' track is silent, and
        // this run holds only the Shore's.
        File.WriteAllText(scene, SwitchScene.Replace("MUSIC", "0").Replace("EFFECTS", "-80"));
        // 720 frames are 12 seconds: 5 before the switch, 4 of fading and 3 after it.
        Wav outgoing = Run("--headless", "--scene", "switch", "--assets", dir, "--frames", "720");
        File.WriteAllText(scene, SwitchScene.Replace("MUSIC", "-80").Replace("EFFECTS", "0"));
        Wav incoming = Run("--headless", "--scene", "switch", "--assets", dir, "--frames", "720");
        Directory.Delete(dir, true);

        // Each track's full level, taken where it plays alone: from 1 to 5 seconds for the
        // outgoing one and from 9.5 to 12 for the incoming one.
        double before = outgoing.Rms(1, 4), after = incoming.Rms(9.5, 2.5);
        // Silence is below a 16-bit file's last bit, about -90 dB.
        Assert.True(incoming.Rms(0, 4.9) < -85, $"{incoming.Rms(0, 4.9)}");
        Assert.True(outgoing.Rms(9.2, 2.8) < -85, $"{outgoing.Rms(9.2, 2.8)}");
        // The amplitude moves in a straight line over the 4 s: a quarter of the way at 1 s is -12 dB, half at 2 s -6 dB.
        (double at, double quieter)[] ramp = { (6, -2.5), (7, -6), (8, -12) };
        foreach ((double at, double quieter) in ramp)
        {
            // Half a second centred on the moment, relative to the track's own full level. At 6
            // seconds three quarters of the amplitude is left, about -2.5 dB.
            Assert.InRange(outgoing.Rms(at - 0.25, 0.5) - before, quieter - 2.5, quieter + 2.5);
            // The incoming track mirrors the outgoing one about the middle of the fade at 7
            // seconds, hence 14 - at: what the one has at 6 seconds the other has at 8.
            Assert.InRange(incoming.Rms(14 - at - 0.25, 0.5) - after, quieter - 2.5, quieter + 2.5);
        }
    }
}

/// <summary>The sound panel heard through --audio-out: a played recording that uses it, replayed by the program.</summary>
public class SoundPanelHearingTests
{
    static System.Numerics.Vector2 Centre(string name) => ((RectNode)SceneObject.Find(name)!.node).screenRect.center;

    static void Click(ShoreWorld w, System.Numerics.Vector2 at)
    {
        // The pointer is placed before the press, and press and release each get a frame of their
        // own, so the game sees the button down in one frame and up in the next.
        w.input.mousePosition = at;
        w.input.PressMouse(0);
        w.Frames(1);
        w.input.ReleaseMouse(0);
        w.Frames(1);
    }

    static void Walk(ShoreWorld w, Key key, float seconds)
    {
        w.input.PressKey(key);
        w.Seconds(seconds);
        w.input.ReleaseKey(key);
        w.Frames(1);
    }

    /// <summary>Into the sound panel through the settings button; out again after <paramref name="inside"/>.</summary>
    static void InSoundPanel(ShoreWorld w, Action<ShoreWorld> inside)
    {
        // Each place is looked up just before its click, after the wait, so a button that has
        // moved meanwhile is hit where it now stands. The way out repeats the way in backwards and
        // leaves the panels closed for the next visit.
        Click(w, Centre("Settings button"));
        w.Seconds(0.5f);
        Click(w, Centre("Sound"));
        w.Seconds(1.1f);
        inside(w);
        Click(w, Centre("Close"));
        w.Seconds(1.1f);
        Click(w, Centre("Settings button"));
        w.Seconds(0.5f);
    }

    [Fact]
    public void The_music_slider_at_0_silences_music_and_sea_while_footsteps_stay_and_mute_silences_everything()
    {
        string dir = ProgramRun.TempDir();
        string rec = Path.Combine(dir, "panel.replay"), wav = Path.Combine(dir, "panel.wav");
        var marks = new Dictionary<string, double>();
        // The block ends the recording world before the program is given the file to replay.
        using (var w = ShoreWorld.Simulated(recordTo: rec))
        {
            w.Seconds(4f);
            // Frame numbers divided by 60 are seconds in the file written later, since the replay
            // goes through the same frames.
            marks["music"] = w.frame / 60.0;
            InSoundPanel(w, p =>
            {
                Rect slider = ((RectNode)SceneObject.Find("Music slider")!.node).screenRect;
                // One pixel inside the slider's left end, which sets it to 0.
                Click(p, new System.Numerics.Vector2(slider.x + 1f, slider.center.Y));
                p.Frames(2);
            });
            marks["quiet"] = w.frame / 60.0;
            w.Seconds(1f);
            marks["walk"] = w.frame / 60.0;
            Walk(w, Key.D, 2.5f);
            marks["walked"] = w.frame / 60.0;
            InSoundPanel(w, p => Click(p, Centre("Mute")));
            marks["muted"] = w.frame / 60.0;
            Walk(w, Key.A, 2.5f);
            marks["end"] = w.frame / 60.0;
        }

        (int code, _, string err) = ProgramRun.Run("--headless", "--scene", "2", "--replay", rec, "--audio-out", wav, "--profile-dir", dir);
        Assert.True(code == 0, err);
        Wav heard = Wav.Read(wav);
        Directory.Delete(dir, true);

        // The last second before the panel is opened, as the level to compare with.
        double music = heard.Rms(marks["music"] - 1, 1);
        // The measured stretches are trimmed at both ends, here by 0.1 seconds, so that the clicks
        // and changes at the marks stay out of them. The walk loses 0.3 at each end.
        double quiet = heard.Rms(marks["quiet"] + 0.1, marks["walk"] - marks["quiet"] - 0.2);
        double steps = heard.Rms(marks["walk"] + 0.3, marks["walked"] - marks["walk"] - 0.6);
        // The player is walking here too, so the silence covers the footsteps, which the slider
        // alone left audible.
        double muted = heard.Rms(marks["muted"] + 0.1, marks["end"] - marks["muted"] - 0.2);
        string levels = $"music {music:0.0} dB, after the slider {quiet:0.0}, walking {steps:0.0}, muted {muted:0.0}";
        Assert.True(music > -35, levels);
        // At -80 dB the music group is silent: not one bit of the file moves.
        Assert.True(quiet < -150, levels);
        Assert.True(steps > -60, levels);
        Assert.True(muted < -150, levels);
    }
}
