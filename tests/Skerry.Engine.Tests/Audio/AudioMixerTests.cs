/*
 * Checks the mixer's named volume parameters, its tree of groups and its decibel conversion. Each
 * test that uses AudioMixer.main first creates a World, as the mixer's levels start afresh with
 * each one. Levels are set and read by parameter name, and the groups then show them as their own
 * volume. Warnings are read back from a log sink handed to the world.
 */
namespace Skerry.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Levels are held within -80 to 20 dB: -200 reads back as -80 and 35 as 20.
    /// </summary>
    [Theory]
    [InlineData("MasterVlm", -80f, -80f)]
    [InlineData("BgmVlm", -12.5f, -12.5f)]
    [InlineData("SfxVlm", 0f, 0f)]
    [InlineData("BgmVlm", -200f, -80f)]
    [InlineData("SfxVlm", 35f, 20f)]
    public void ExposedParametersReadBackClamped(string name, float set, float expected)
    {
        using var world = new World(new WorldOptions { assetRoot = Path.GetTempPath() });
        Assert.True(AudioMixer.main.SetFloat(name, set));
        Assert.True(AudioMixer.main.GetFloat(name, out float value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void UnknownParametersAreRefusedWithOneWarningPerName()
    {
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { assetRoot = Path.GetTempPath(), logSinks = new ILogSink[] { log } });
        AudioMixer m = AudioMixer.main;
        // SetFloat and GetFloat both ask for MusicVolume, yet the log below holds one line for it.
        // The masterVlm case shows that names are case-sensitive.
        Assert.False(m.SetFloat("MusicVolume", -10f));
        Assert.False(m.GetFloat("MusicVolume", out float v));
        Assert.Equal(0f, v);
        Assert.False(m.GetFloat("masterVlm", out _));
        Assert.False(m.SetFloat("BgmVlm", float.NaN));
        Assert.Equal(new[]
        {
            "AudioMixer 'main' has no exposed parameter 'MusicVolume'",
            "AudioMixer 'main' has no exposed parameter 'masterVlm'",
            "AudioMixer 'main': BgmVlm cannot be set to NaN",
        }, log.Texts(LogLevel.Warning));
        // The refused NaN must leave the earlier level of 0 in place.
        Assert.True(m.GetFloat("BgmVlm", out float bgm));
        Assert.Equal(0f, bgm);
    }

    [Fact]
    public void GroupsFormMasterWithMusicAndEffectsUnderIt()
    {
        using var world = new World(new WorldOptions { assetRoot = Path.GetTempPath() });
        AudioMixer m = AudioMixer.main;
        Assert.Same(m, AudioMixer.main);
        Assert.Null(m.masterGroup.parent);
        Assert.Same(m.masterGroup, m.musicGroup.parent);
        Assert.Same(m.masterGroup, m.effectsGroup.parent);
        Assert.Equal("Master/Music", m.musicGroup.path);
        Assert.Same(m.musicGroup, m.FindGroup("Music"));
        Assert.Same(m.effectsGroup, m.FindGroup("Master/Effects"));
        Assert.Null(m.FindGroup("Voices"));
        // "Master" matches the children as well because their paths begin with it; the order is
        // parent first.
        Assert.Equal(new[] { m.masterGroup, m.musicGroup, m.effectsGroup }, m.FindMatchingGroups("Master"));
        Assert.Equal(new[] { m.musicGroup }, m.FindMatchingGroups("Music"));
        m.SetFloat("BgmVlm", -6f);
        Assert.Equal(-6f, m.musicGroup.volumeDecibels);
        // Clearing drops the set value, so the group goes back to 0 dB.
        Assert.True(m.ClearFloat("BgmVlm"));
        Assert.Equal(0f, m.musicGroup.volumeDecibels);
    }

    [Fact]
    public void EachWorldStartsFromTheMixersOwnLevels()
    {
        // This world is disposed before the next is made, so the muted level must not carry over.
        using (new World(new WorldOptions { assetRoot = Path.GetTempPath() })) AudioMixer.main.SetFloat("MasterVlm", -80f);
        using var world = new World(new WorldOptions { assetRoot = Path.GetTempPath() });
        Assert.True(AudioMixer.main.GetFloat("MasterVlm", out float level));
        Assert.Equal(0f, level);
    }

    /// <summary>
    /// Gain is 10 to the power dB/20, so -20 gives 0.1. At -80 that formula would give 0.0001, but
    /// the floor counts as full silence and must give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void DecibelsBecomeLinearGains(float db, float gain)
        => Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 5);
}
