/*
 * Checks when an audio source counts as playing, where its play position stands and how loud it
 * is. Tests build a world, make a source on a one-second silent clip and move time on with
 * world.Tick. No sound is needed, since they look at isPlaying, time, effectiveGain and the log.
 * MakeSource fixes the setup order, which decides whether a source starts by itself.
 */
namespace Skerry.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Ten ticks cover the one-second clip exactly, so positions can be worked out by counting
    /// ticks.
    /// </summary>
    const float Dt = 0.1f;

    static World MakeWorld(MemoryLogSink? log = null)
        => new(new WorldOptions { assetRoot = Path.GetTempPath(), deterministic = true, logSinks = log == null ? null : new ILogSink[] { log } });

    /// <summary>A silent clip of exactly 1 s at 1000 samples a second.</summary>
    static AudioClip OneSecond() => new("second", new float[1000], 1000);

    static AudioSource MakeSource(AudioClip? clip, bool playOnAwake = false)
    {
        var o = new SceneObject("Speaker");
        // The object is inactive while the component is added and set up, so playOnAwake and the
        // clip are in place when SetActive(true) enables the source. Adding it to an active object
        // would enable it before they were set.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = clip;
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void NonLoopingSourcePlaysToTheClipEndThenStops()
    {
        using World world = MakeWorld();
        AudioSource s = MakeSource(OneSecond());
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        for (int i = 0; i < 5; i++) world.Tick(Dt);
        Assert.InRange(s.time, 0.499f, 0.501f);
        // Nine ticks reach 0.9 s and the source still plays; the tenth reaches the end, stops it
        // and puts the time back to 0.
        for (int i = 0; i < 4; i++) world.Tick(Dt);
        Assert.True(s.isPlaying);
        world.Tick(Dt);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void LoopingSourceWrapsAndPitchScalesTheAdvance()
    {
        using World world = MakeWorld();
        AudioSource s = MakeSource(OneSecond());
        s.loop = true;
        s.pitch = 2f;
        s.Play();
        for (int i = 0; i < 7; i++) world.Tick(Dt);     // 1.4 s of clip at twice the speed
        Assert.True(s.isPlaying);
        // Seven ticks of 0.1 s at pitch 2 advance 1.4 s, which wraps round the one-second clip to
        // 0.4.
        Assert.InRange(s.time, 0.399f, 0.401f);
    }

    [Fact]
    public void PlayStateFollowsRealTimeNotGameTime()
    {
        using World world = MakeWorld();
        AudioSource s = MakeSource(OneSecond());
        s.Play();
        // Game time stands still from here, yet two ticks must still move the source on by 0.2 s.
        Time.timeScale = 0f;
        world.Tick(Dt);
        world.Tick(Dt);
        Assert.InRange(s.time, 0.199f, 0.201f);
    }

    [Fact]
    public void PauseKeepsTheTimeUnPauseGoesOnAndPlayStartsOver()
    {
        using World world = MakeWorld();
        AudioSource s = MakeSource(OneSecond());
        s.Play();
        world.Tick(Dt);
        world.Tick(Dt);
        s.Pause();
        // A tick while paused must not move the time, so it stays at 0.2 s and goes on from there
        // after UnPause.
        world.Tick(Dt);
        Assert.False(s.isPlaying);
        Assert.InRange(s.time, 0.199f, 0.201f);
        s.UnPause();
        world.Tick(Dt);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.299f, 0.301f);
        // Play on a source that is already playing goes back to the start.
        s.Play();
        Assert.Equal(0f, s.time);
        s.Stop();
        Assert.False(s.isPlaying);
        world.Tick(Dt);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void PlayOnAwakePlaysWhenEnabledAndDisablingOrDeactivatingStops()
    {
        using World world = MakeWorld();
        AudioSource s = MakeSource(OneSecond(), playOnAwake: true);
        Assert.True(s.isPlaying);
        world.Tick(Dt);
        s.enabled = false;
        Assert.False(s.isPlaying);
        // Enabling again counts as a new start for playOnAwake: it plays from 0, not from the 0.1
        // s reached before.
        s.enabled = true;
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        s.sceneObject.SetActive(false);
        Assert.False(s.isPlaying);
        world.Tick(Dt);
        Assert.Equal(0f, s.time);

        AudioSource quiet = MakeSource(OneSecond(), playOnAwake: false);
        Assert.False(quiet.isPlaying);
    }

    [Fact]
    public void SourcesThatCannotPlayWarnOnceAndStaySilent()
    {
        var log = new MemoryLogSink();
        using World world = MakeWorld(log);
        AudioSource off = MakeSource(OneSecond());
        // This source has a clip but is inactive, while the next is active without a clip, so each
        // meets just one reason for refusal.
        off.sceneObject.SetActive(false);
        off.Play();
        off.Play();
        AudioSource empty = MakeSource(null);
        empty.Play();
        empty.Play();
        Assert.False(off.isPlaying);
        Assert.False(empty.isPlaying);
        List<string> warnings = log.Texts(LogLevel.Warning);
        // Four refused calls give two warnings, one per source, in the order of the calls.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("cannot play while disabled or inactive", warnings[0]);
        Assert.Contains("has no clip", warnings[1]);
    }

    [Fact]
    public void ChangingTheClipStopsTheSourceAndDestroyingItLeavesNothingPlaying()
    {
        using World world = MakeWorld();
        AudioSource s = MakeSource(OneSecond());
        s.Play();
        // The new clip has the same content, but assigning it is enough to stop playback.
        s.clip = OneSecond();
        Assert.False(s.isPlaying);
        s.Play();
        AudioSource other = MakeSource(OneSecond());
        other.Play();
        var playing = new List<AudioSource>();
        AudioSource.GetPlaying(playing);
        Assert.Equal(2, playing.Count);
        SceneObject.Destroy(s.sceneObject);
        // The tick lets the destruction take effect before the list is asked for again.
        world.Tick(Dt);
        // The same list is passed again and must end up holding just the remaining source, so
        // GetPlaying replaces the old entries.
        AudioSource.GetPlaying(playing);
        Assert.Equal(new[] { other }, playing);
    }

    [Fact]
    public void ValuesAreClampedToTheirRanges()
    {
        using World world = MakeWorld();
        AudioSource s = MakeSource(OneSecond());
        s.volume = 3f;
        Assert.Equal(1f, s.volume);
        s.volume = -1f;
        Assert.Equal(0f, s.volume);
        s.pitch = 10f;
        Assert.Equal(3f, s.pitch);
        s.time = 5f;
        // A time past the end is brought back inside the clip, strictly below its length.
        Assert.True(s.time < 1f);
    }

    /// <summary>
    /// The gains multiply along the chain. In the fourth row -6.0206 dB is 0.5 and -20 dB is 0.1,
    /// giving 0.05. The row without a group gives 0.1, so such a source takes the master level
    /// alone. In the last row +20 dB is 10, which lifts a volume of 0.1 to 1.
    /// </summary>
    public static TheoryData<float, float, float, string?, float, bool, float> GainCases => new()
    {
        // MasterVlm, BgmVlm, SfxVlm, group, volume, mute -> effective gain
        { 0f, 0f, 0f, "Music", 1f, false, 1f },
        { 0f, -20f, 0f, "Music", 0.5f, false, 0.05f },
        { 0f, -20f, 0f, "Effects", 1f, false, 1f },
        { -6.0206f, 0f, -20f, "Effects", 1f, false, 0.05f },
        { -80f, 0f, 0f, "Music", 1f, false, 0f },
        { 0f, -80f, 0f, "Music", 1f, false, 0f },
        { -20f, -20f, -20f, null, 1f, false, 0.1f },
        { 0f, 0f, 0f, "Master", 0.7f, true, 0f },
        { 20f, 0f, 0f, "Music", 0.1f, false, 1f },
    };

    [Theory]
    [MemberData(nameof(GainCases))]
    public void EffectiveGainIsVolumeTimesTheGroupChain(float master, float music, float effects, string? group, float volume, bool mute, float expected)
    {
        using World world = MakeWorld();
        AudioMixer mixer = AudioMixer.main;
        mixer.SetFloat("MasterVlm", master);
        mixer.SetFloat("BgmVlm", music);
        mixer.SetFloat("SfxVlm", effects);
        AudioSource s = MakeSource(OneSecond());
        s.outputAudioMixerGroup = group == null ? null : mixer.FindGroup(group);
        s.volume = volume;
        s.mute = mute;
        // Four decimals absorb the rounding of the decibel conversion.
        Assert.Equal(expected, s.effectiveGain, 4);
    }
}
