/*
 * Checks the mixed sound sample by sample for clicks and for voices that outlive their sound.
 * OneSource builds a world with one source playing a sine. Each test then ticks the world and
 * renders one block per frame, in that order, so that a change made to the source reaches the mix
 * in the same frame. Blocks hold interleaved channel pairs, and only the first channel is
 * examined.
 */
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class AudioMixTests
{
    /// <summary>
    /// A world left current by an earlier test is disposed first. The caller owns the new one and
    /// disposes it.
    /// </summary>
    static (World world, AudioSource source) OneSource(bool loop, float seconds = 1f)
    {
        World.Current?.Dispose();
        var world = new World(new WorldOptions { deterministic = true });
        var samples = new float[(int)(48000 * seconds)];
        // One 300 Hz cycle takes 160 samples at 48 kHz, and the clip begins at 0, so starting it
        // from silence causes no jump of its own.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 2f * MathF.PI * 300f / 48000f);
        var o = new SceneObject("tone");
        AudioSource s = o.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = loop;
        s.clip = new AudioClip("tone", samples, 48000);
        return (world, s);
    }

    /// <summary>
    /// The step of 2 stays on one channel. The parameter before is that channel's last sample from
    /// the previous block, so a jump on the seam between two blocks counts as well.
    /// </summary>
    static float LargestJump(ReadOnlySpan<float> a, float before)
    {
        float most = Math.Abs(a[0] - before);
        for (int i = 2; i < a.Length; i += 2) most = Math.Max(most, Math.Abs(a[i] - a[i - 2]));
        return most;
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("restart")]
    [InlineData("volume")]
    [InlineData("pitch")]
    public void Stopping_restarting_or_changing_a_source_makes_no_click(string change)
    {
        (World world, AudioSource s) = OneSource(loop: true);
        using (world)
        {
            var mix = new AudioMix();
            s.Play();
            float last = 0f;
            for (int f = 0; f < 40; f++)
            {
                if (f == 20)
                {
                    if (change == "stop") s.Stop();
                    else if (change == "restart") s.Play();
                    else if (change == "volume") s.volume = 0.1f;
                    else s.pitch = 1.5f;
                }
                world.Tick(1f / 60f);
                ReadOnlySpan<float> block = mix.Render(1f / 60f);
                // A 300 Hz sine of 0.5 moves at most 0.02 a sample at 48 kHz (0.03 at the higher pitch, 0.04 while a
                // restarted sound fades under its new start); a click jumps by far more.
                Assert.True(LargestJump(block, last) < 0.05f, $"a jump at frame {f}");
                // The second-to-last value is the first channel of the last pair, the one
                // LargestJump compares with a[0] of the next block.
                last = block[^2];
            }
            if (change == "stop") Assert.Equal(0, mix.voiceCount);
        }
    }

    [Fact]
    public void A_one_shot_that_ends_is_heard_to_its_end_and_lets_its_voice_go()
    {
        (World world, AudioSource s) = OneSource(loop: false, seconds: 0.1f);
        using (world)
        {
            var mix = new AudioMix();
            s.Play();
            // The clip lasts 0.1 s, which is 6 frames at 60 a second, so 20 frames leave ample
            // time for it to end and for its voice to be released.
            int heard = 0;
            for (int f = 0; f < 20; f++)
            {
                world.Tick(1f / 60f);
                ReadOnlySpan<float> block = mix.Render(1f / 60f);
                for (int i = 0; i < block.Length; i += 2) if (block[i] != 0f) heard++;
            }
            // Every sample of the clip but its zero crossings.
            Assert.InRange(heard, 4800 - 40, 4800);
            Assert.Equal(0, mix.voiceCount);
        }
    }
}
