/*
 * Covers a music source that changes clip or volume on a signal, a sound menu that drives the main
 * mixer and fades in over a blur, and footsteps chosen by speed. Each class builds a small scene
 * from JSON, gets components by object id, and steps frames where a change takes time, with 60
 * frames to the second. The music and footstep scenes take their clips from
 * BGMAMBManagerTests.Tones, so a change there reaches these tests too.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class MusicSmoothChangeTests
{
    /// <summary>
    /// The fields text is a run of JSON members without braces, placed inside the MusicSmoothChange
    /// component. The flag is spelled out because C# would print "True", which JSON does not
    /// accept.
    /// </summary>
    static SceneFixture World(string fields, bool playing) => new($$"""
        { "objects": [
            { "id": "music", "components": [ { "type": "AudioSource", "clip": "tone", "loop": true, "playOnAwake": {{(playing ? "true" : "false")}}, "volume": 0.6 } ] },
            { "id": "signal", "components": [ { "type": "Conditional" } ] },
            { "id": "change", "components": [ { "type": "MusicSmoothChange", "conditional": "#signal", "musicSource": "#music", {{fields}} } ] }
        ] }
        """, assets: BGMAMBManagerTests.Tones);

    [Theory]
    // playing before, whether it plays the new clip after
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_swapped_clip_plays_on_a_source_that_was_playing(bool playing, bool after)
    {
        using var f = World(""" "changeActiveClip": true, "clipToUse": "tone2", "volumeTo": 0.2, "length": 1 """, playing);
        var source = f.Get<AudioSource>("music");
        f.Frames(1);
        f.Get<Conditional>("signal").SetConditional(true);
        // The clip is swapped within the signal call, before any frame. A swap must keep the play
        // state: a silent source stays silent, though its volume still ramps.
        Assert.Equal("tone2", source.clip!.name);
        Assert.Equal(after, source.isPlaying);
        // Half-way from 0.6 to 0.2 is 0.4. The tolerance of 0.03 allows about four frames of
        // drift, at 0.4 / 60 per frame.
        f.Frames(30);
        Assert.Equal(0.4f, source.volume, 0.03f);
        f.Frames(40);
        Assert.Equal(0.2f, source.volume, 0.001f);
    }

    [Fact]
    public void A_defined_start_sets_the_volume_first_and_a_false_signal_does_nothing()
    {
        using var f = World(""" "useDefinedStartVolume": true, "volumeFrom": 1, "volumeTo": 0, "length": 2 """, true);
        var source = f.Get<AudioSource>("music");
        var signal = f.Get<Conditional>("signal");
        signal.SetConditional(false);
        f.Frames(10);
        Assert.Equal(0.6f, source.volume);
        signal.SetConditional(true);
        // The start volume of 1 replaces 0.6 within the call; the margin leaves room for a first
        // step of the ramp.
        Assert.True(source.volume > 0.95f);
        // One second of two, so half-way from 1 to 0.
        f.Frames(60);
        Assert.Equal(0.5f, source.volume, 0.03f);
        Assert.Equal("tone", source.clip!.name);
    }
}

public class SoundMenuUITests
{
    /// <summary>
    /// The panel and the blur start inactive, and the material starts white with radius 0, which
    /// the opening test relies on. Objects without a name are found by their id.
    /// </summary>
    static SceneFixture World() => new("""
        { "objects": [
            { "id": "canvas", "rect": {}, "components": [ { "type": "Canvas" } ] },
            { "id": "blur", "parent": "canvas", "active": false, "rect": {}, "components": [ { "type": "Image", "material": "blur" } ] },
            { "id": "panel", "parent": "canvas", "active": false, "rect": {}, "components": [ { "type": "CanvasGroup" } ] },
            { "id": "music", "parent": "panel", "rect": {}, "components": [ { "type": "Slider" } ] },
            { "id": "sfx", "parent": "panel", "rect": {}, "components": [ { "type": "Slider" } ] },
            { "id": "mute", "parent": "panel", "rect": {}, "components": [ { "type": "Image" } ] },
            { "id": "sound", "components": [ { "type": "SoundMenuUI", "panel": "#panel", "group": "#panel", "mixer": "main", "musicSlider": "#music",
                                               "sfxSlider": "#sfx", "buttonImage": "#mute", "blur": "#blur" } ] }
        ] }
        """, assets: new Dictionary<string, string> { ["materials/blur.json"] = """{ "shader": "blur", "properties": { "_Color": "#ffffff", "_Radius": 0 } }""" });

    /// <summary>
    /// Decibels are 20 * log10(amplitude), so 0.1 gives -20 and 10 gives 20. The amplitude is held
    /// between 0.0001 and 10, as the logarithm of 0 has no finite value; 50 would give about 34 but
    /// stops at 20.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    [InlineData(0.1f, -20f)]
    [InlineData(1f, 0f)]
    [InlineData(10f, 20f)]
    [InlineData(50f, 20f)]
    public void Slider_amplitudes_and_mixer_decibels_convert_both_ways_within_their_ranges(float pa, float db)
    {
        Assert.Equal(db, SoundMenuUI.Pa2Db(pa), 3);
        // The way back returns the limited amplitude, not the one put in: 50 becomes 20 dB and
        // comes back as 10.
        Assert.Equal(Math.Clamp(pa, 0.0001f, 10f), SoundMenuUI.Db2Pa(db), 4);
    }

    [Fact]
    public void The_sliders_start_from_the_mixer_and_set_it_while_the_panel_is_open()
    {
        using var f = World();
        // Set before the first frame, so that the menu picks it up for its slider: -20 dB is an
        // amplitude of 0.1.
        AudioMixer.main.SetFloat("BgmVlm", -20f);
        f.Frames(1);
        var ui = f.Get<SoundMenuUI>("sound");
        Slider music = ui.musicSlider!;
        Assert.Equal(0.1f, music.value, 4);
        Assert.Equal(1f, ui.sfxSlider!.value, 4);

        music.value = 0f;
        f.Frames(1);
        Assert.True(AudioMixer.main.GetFloat("BgmVlm", out float closed) && closed == -20f, "a closed panel leaves the mixer alone");
        // One frame after opening, while the panel is still fading in, the sliders already reach
        // the mixer: 0 gives -80 dB and the untouched 1 gives 0 dB.
        ui.OpenCloseMain();
        f.Frames(1);
        AudioMixer.main.GetFloat("BgmVlm", out float bgm);
        AudioMixer.main.GetFloat("SfxVlm", out float sfx);
        Assert.Equal((-80f, 0f), (bgm, sfx));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-12f)]
    [InlineData(20f)]
    public void Mute_goes_to_minus_80_first_then_back_to_0(float start)
    {
        using var f = World();
        AudioMixer.main.SetFloat("MasterVlm", start);
        var ui = f.Get<SoundMenuUI>("sound");
        f.Frames(1);
        ui.ChangeMasterVolume();
        Assert.True(AudioMixer.main.GetFloat("MasterVlm", out float a) && a == -80f);
        // The second press goes to 0 dB and not to the level before muting: a start of -12 goes to
        // -80 and then to 0.
        ui.ChangeMasterVolume();
        Assert.True(AudioMixer.main.GetFloat("MasterVlm", out float b) && b == 0f);
    }

    [Fact]
    public void The_panel_opens_over_a_second_blurring_behind_it_ignores_presses_meanwhile_and_closes_the_same_way()
    {
        using var f = World();
        var ui = f.Get<SoundMenuUI>("sound");
        f.Frames(1);
        // The menu must animate a material of its own: the check against Material.Find below shows
        // that the shared asset is a different object.
        Material mat = ui.blur!.material!;
        ui.OpenCloseMain();
        Assert.True(SceneObject.Find("panel") != null && SceneObject.Find("blur") != null);
        f.Frames(30);
        // Both presses come half-way through the opening and must be ignored, so isOpen, already
        // true by now, stays true.
        ui.OpenCloseMain();
        ui.OnlyDeactivate();
        Assert.True(ui.isOpen);
        // Half of the final radius 9, with a tolerance of about two frames at 0.15 each.
        Assert.Equal(4.5f, mat.GetFloat("_Radius"), 0.3f);
        Assert.Equal(0.5f, f.Get<CanvasGroup>("panel").alpha, 0.03f);
        Assert.NotSame(mat, Material.Find("blur"));
        f.Frames(40);
        Assert.False(ui.AnimRunning);
        Assert.Equal(9f, mat.GetFloat("_Radius"), 0.001f);
        Assert.Equal(0.74f, mat.GetColor("_Color").r, 0.001f);

        // isOpen turns false at once, but the objects stay active until the closing animation has
        // run, so they are checked after 70 more frames.
        ui.OnlyDeactivate();
        Assert.False(ui.isOpen);
        f.Frames(70);
        Assert.Null(SceneObject.Find("panel"));
        Assert.Null(SceneObject.Find("blur"));
        Assert.Equal(0f, mat.GetFloat("_Radius"), 0.001f);
        // On a closed panel this does nothing; unlike OpenCloseMain, it must not open it.
        ui.OnlyDeactivate();
        Assert.Null(SceneObject.Find("panel"));
    }
}

public class FootstepSoundsTests
{
    /// <summary>
    /// Step 1 is heard up to speed 0.5 and step 2 from 0.5, so at exactly 0.5 both play. Step 3 is
    /// heard at 0.9, where step 1 would already be silent.
    /// </summary>
    [Theory]
    // the step's number, the relative speed, whether a step is heard
    [InlineData(1, 0.3f, true)]
    [InlineData(2, 0.3f, false)]
    [InlineData(1, 0.7f, false)]
    [InlineData(2, 0.7f, true)]
    [InlineData(1, 0.5f, true)]
    [InlineData(2, 0.5f, true)]
    [InlineData(3, 0.9f, true)]
    public void A_step_plays_when_its_number_fits_the_pace(int step, float speed, bool heard)
    {
        // The source does not play on awake, so isPlaying can only come from the Step call. Tones
        // is copied before the controller file is added, which keeps the shared dictionary
        // unchanged.
        using var f = new SceneFixture("""
            { "objects": [ { "id": "model", "components": [
                { "type": "Animator", "runtimeAnimatorController": "character" },
                { "type": "AudioSource", "clip": "tone", "playOnAwake": false },
                { "type": "FootstepSounds", "steps": ["#model"] } ] } ] }
            """, assets: new Dictionary<string, string>(BGMAMBManagerTests.Tones)
            {
                ["animators/character.json"] = File.ReadAllText(Path.Combine(AssetPaths.FindDefaultRoot(), "animators", "character.json")),
            });
        // The speed must be set first, because Step reads it from the animator when it is called.
        f.Get<Animator>("model").SetFloat("Speed", speed);
        f.Get<FootstepSounds>("model").Step(step);
        Assert.Equal(heard, f.Get<AudioSource>("model").isPlaying);
    }
}
