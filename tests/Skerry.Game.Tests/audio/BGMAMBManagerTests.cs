/*
 * Checks how BGMAMBManager fades and switches sources in its BGM and AMB banks, and how
 * VolumeControl drives it when a Conditional turns true. World builds two BGM sources and one AMB
 * source as inactive, silent children of the manager. A test calls Play with a bank, an index, an
 * end volume and a time in seconds, steps frames, and compares each source as the short text that
 * State makes. The expected numbers count 60 frames as one second.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class BGMAMBManagerTests
{
    /// <summary>
    /// Also used by the tests of the sound panel and footsteps. The clip name is the file name
    /// without folder and extension, so "tone" loads audio/tone.json.
    /// </summary>
    internal static readonly Dictionary<string, string> Tones = new()
    {
        ["audio/tone.json"] = """{ "length": 2, "loop": true, "layers": [ { "freq": 440, "gain": 0.3 } ] }""",
        ["audio/tone2.json"] = """{ "length": 2, "loop": true, "layers": [ { "freq": 660, "gain": 0.3 } ] }""",
    };

    /// <summary>
    /// The extra text goes in as further entries of the object list; when it is empty, the list
    /// just ends in a comma. The manager's name matters: with another name, Instance stays null.
    /// </summary>
    static SceneFixture World(string extra = "") => new($$"""
        { "objects": [
            { "id": "manager", "name": "BGM - AMB Manager",
              "components": [ { "type": "BGMAMBManager", "BGMSources": ["#a", "#b"], "AMBSources": ["#sea"] } ] },
            { "id": "a", "name": "A", "parent": "manager", "active": false,
              "components": [ { "type": "AudioSource", "clip": "tone", "loop": true, "playOnAwake": false, "volume": 0 } ] },
            { "id": "b", "name": "B", "parent": "manager", "active": false,
              "components": [ { "type": "AudioSource", "clip": "tone2", "loop": true, "playOnAwake": false, "volume": 0 } ] },
            { "id": "sea", "name": "Sea", "parent": "manager", "active": false,
              "components": [ { "type": "AudioSource", "clip": "tone", "loop": true, "playOnAwake": false, "volume": 0 } ] },
            { "id": "signal", "components": [ { "type": "Conditional" } ] },
            {{extra}}
        ] }
        """, assets: Tones);

    static AudioSource Source(string name) => GameObjectOf(name).GetComponent<AudioSource>()!;

    /// <summary>
    /// Walks the manager's children because SceneObject.Find does not return inactive objects, and
    /// the sources start inactive. An unknown name throws, so a typing error fails at once.
    /// </summary>
    static SceneObject GameObjectOf(string name)
    {
        foreach (BGMAMBManager m in SceneObject.FindObjectsOfType<BGMAMBManager>())
            for (int i = 0; i < m.node.childCount; i++)
                if (m.node.GetChild(i).sceneObject.name == name) return m.node.GetChild(i).sceneObject;
        throw new InvalidOperationException(name);
    }

    /// <summary>
    /// "off" means that the object itself is inactive, "stopped" that it is active but silent. One
    /// decimal hides the small error of stepping a ramp frame by frame.
    /// </summary>
    static string State(AudioSource s) => s.isPlaying ? $"playing {s.volume:0.0}" : s.sceneObject.activeSelf ? "stopped" : "off";

    [Fact]
    public void A_stopped_source_starts_silent_and_rises_while_the_playing_one_fades_out_and_goes_off()
    {
        using var f = World();
        BGMAMBManager m = BGMAMBManager.Instance!;
        m.Play(SoundManagerType.BGM, 0, 0.8f, 1f);
        Assert.Equal("playing 0.0", State(Source("A")));
        // Half of the one-second ramp: 0.8 * 0.5 = 0.4. The next 40 frames run past its end, where
        // the volume must stay at 0.8.
        f.Frames(30);
        Assert.Equal("playing 0.4", State(Source("A")));
        f.Frames(40);
        Assert.Equal("playing 0.8", State(Source("A")));

        m.Play(SoundManagerType.BGM, 1, 0.6f, 2f);
        // One second of two: A has fallen from 0.8 to 0.4 while B has risen from 0 to 0.3. After
        // 70 more frames both ramps are over, and A is switched off as well as silent.
        f.Frames(60);
        Assert.Equal("playing 0.4", State(Source("A")));
        Assert.Equal("playing 0.3", State(Source("B")));
        f.Frames(70);
        Assert.Equal("off", State(Source("A")));
        Assert.Equal("playing 0.6", State(Source("B")));
        // The banks are independent, so BGM requests must not wake the AMB source.
        Assert.Equal("off", State(Source("Sea")));
        Assert.Contains("A transitioning to volume 0.8 in 1", f.log.Texts(LogLevel.Info));
        Assert.Contains("Found BGM - AMB Manager, applying instance", f.log.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_playing_source_ramps_from_its_current_volume()
    {
        using var f = World();
        BGMAMBManager m = BGMAMBManager.Instance!;
        m.Play(SoundManagerType.AMB, 0, 0.4f, 0f);
        Assert.Equal("playing 0.4", State(Source("Sea")));
        m.Play(SoundManagerType.AMB, 0, 1f, 1f);
        // Half-way from 0.4 to 1 is 0.7; a ramp that restarted from silence would give 0.5.
        f.Frames(30);
        Assert.Equal("playing 0.7", State(Source("Sea")));
    }

    /// <summary>
    /// An index outside the bank, below or above, silences the whole bank. Choosing the playing
    /// source again keeps it on and only sets its volume.
    /// </summary>
    [Theory]
    // index chosen after A plays: what A and B are then, at once with no transition time
    [InlineData(1, "off", "playing 0.5")]
    [InlineData(-1, "off", "off")]
    [InlineData(7, "off", "off")]
    [InlineData(0, "playing 0.5", "off")]
    public void With_no_transition_time_the_bank_switches_at_once(int index, string a, string b)
    {
        using var f = World();
        BGMAMBManager m = BGMAMBManager.Instance!;
        m.Play(SoundManagerType.BGM, 0, 1f, 0f);
        // No frame is stepped after this call, so the switch has to be finished when Play returns.
        m.Play(SoundManagerType.BGM, index, 0.5f, 0f);
        Assert.Equal(a, State(Source("A")));
        Assert.Equal(b, State(Source("B")));
    }

    [Fact]
    public void A_newer_request_replaces_a_running_ramp_so_an_older_fade_cannot_stop_the_track_chosen_since()
    {
        using var f = World();
        BGMAMBManager m = BGMAMBManager.Instance!;
        m.Play(SoundManagerType.BGM, 0, 1f, 0f);
        // A long fade of A begins (B is chosen), then A is chosen again with a short ramp before the fade ends.
        m.Play(SoundManagerType.BGM, 1, 1f, 3f);
        // Half a second into the three-second fade, A is down to about 0.83.
        f.Frames(30);
        float at = Source("A").volume;
        m.Play(SoundManagerType.BGM, 0, 1f, 0.5f);
        f.Frames(1);
        Assert.True(Source("A").volume > at, "the new ramp goes on from where the fade had got to");
        // Four seconds, well past the time when the old fade would have ended and switched A off.
        f.Frames(240);
        Assert.Equal("playing 1.0", State(Source("A")));
        Assert.Equal("off", State(Source("B")));
    }

    [Fact]
    public void Without_a_manager_named_so_there_is_no_instance_and_a_volume_control_does_nothing()
    {
        using var f = new SceneFixture("""
            { "objects": [
                { "id": "manager", "name": "Sound", "components": [ { "type": "BGMAMBManager" } ] },
                { "id": "signal", "components": [ { "type": "Conditional" } ] },
                { "id": "vc", "components": [ { "type": "VolumeControl", "conditional": "#signal", "index": 0, "endVolume": 1 } ] }
            ] }
            """);
        Assert.Null(BGMAMBManager.Instance);
        // The control reacts to this signal but finds no manager to call, which must pass without
        // an error.
        f.Get<Conditional>("signal").SetConditional(true);
        f.Frames(2);
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_volume_control_switches_on_each_turn_to_true_and_finds_its_source_by_name()
    {
        // The controls give only a source, with no index or type. Both must be worked out from the
        // manager's lists: b is second in BGMSources, so 1, and sea is first in AMBSources, so 0.
        using var f = World("""
            { "id": "vcB", "components": [ { "type": "VolumeControl", "conditional": "#signal", "audioSource": "#b", "endVolume": 0.5, "transitionTime": 0 } ] },
            { "id": "vcSea", "components": [ { "type": "VolumeControl", "conditional": "#signal", "audioSource": "#sea", "endVolume": 0.2, "transitionTime": 0 } ] }
            """);
        var signal = f.Get<Conditional>("signal");
        signal.SetConditional(true);
        Assert.Equal((1, SoundManagerType.BGM), (f.Get<VolumeControl>("vcB").Index, f.Get<VolumeControl>("vcB").Type));
        Assert.Equal((0, SoundManagerType.AMB), (f.Get<VolumeControl>("vcSea").Index, f.Get<VolumeControl>("vcSea").Type));
        Assert.Equal("playing 0.5", State(Source("B")));
        Assert.Equal("playing 0.2", State(Source("Sea")));

        // Puts A in B's place, so the next lines can show that turning false changes nothing and
        // that a second turn to true acts again.
        BGMAMBManager.Instance!.Play(SoundManagerType.BGM, 0, 1f, 0f);
        signal.SetConditional(false);
        Assert.Equal("off", State(Source("B")));
        signal.SetConditional(true);
        Assert.Equal("playing 0.5", State(Source("B")));
        Assert.Equal("off", State(Source("A")));
    }
}
