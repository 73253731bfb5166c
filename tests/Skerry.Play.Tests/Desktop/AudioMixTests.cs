/*
 * Plays a generated tone through a world and an AudioMix, and feeds MixLimiter directly, then
 * judges the samples that come out. The mix tests repeat one cycle per frame: tick the world, then
 * render a block for the same time step, with source changes made before the tick. Buffers are
 * interleaved stereo, so a frame is two floats and a step of 2 stays on one channel. The tests
 * look for jumps between samples, voices that are not released and peaks above the limiter's
 * ceiling.
 */
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class AudioMixTests
{
    /// <summary>
    /// Disposes the current world before making a new one, and the caller must dispose the world it
    /// gets. At 300 Hz and 48000 samples a second a period is 160 samples, so the default second
    /// holds 300 whole periods and a loop joins its end to its start without a step.
    /// </summary>
    static (World world, AudioSource source) OneSource(bool loop, float seconds = 1f)
    {
        World.Current?.Dispose();
        var world = new World(new WorldOptions { deterministic = true });
        var samples = new float[(int)(48000 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 2f * MathF.PI * 300f / 48000f);
        var o = new SceneObject("tone");
        AudioSource s = o.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = loop;
        s.clip = new AudioClip("tone", samples, 48000);
        return (world, s);
    }

    /// <summary>
    /// Reads the first channel only. The caller passes the last sample of the previous block, so a
    /// jump at the seam between two blocks counts too; an empty block would throw at a[0].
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
            // Silence comes before the first block, so the start of the sound is held to the same
            // limit.
            float last = 0f;
            for (int f = 0; f < 40; f++)
            {
                // Twenty frames play first, so the change meets a sound under way, and twenty more
                // follow it.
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
                // The second float from the end is the first channel of the last frame, the one
                // LargestJump compares with.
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
            int heard = 0;
            // Twenty frames are a third of a second, about 16000 samples, against the clip's 4800,
            // so the sound ends well inside the loop.
            for (int f = 0; f < 20; f++)
            {
                world.Tick(1f / 60f);
                ReadOnlySpan<float> block = mix.Render(1f / 60f);
                for (int i = 0; i < block.Length; i += 2) if (block[i] != 0f) heard++;
            }
            // Every sample of the clip but its zero crossings.
            Assert.InRange(heard, 4800 - 40, 4800);
            // Nothing called Stop: the voice has to go by itself once the clip runs out.
            Assert.Equal(0, mix.voiceCount);
        }
    }

    static float[] Sine(float amplitude, int frames, float freq = 300f)
    {
        var a = new float[frames * 2];
        for (int i = 0; i < frames; i++) a[2 * i] = a[2 * i + 1] = amplitude * MathF.Sin(i * 2f * MathF.PI * freq / 48000f);
        return a;
    }

    /// <summary>
    /// The start is an index into the floats, not a frame number, and both channels count.
    /// </summary>
    static float Peak(ReadOnlySpan<float> a, int from = 0)
    {
        float p = 0f;
        for (int i = from; i < a.Length; i++) p = Math.Max(p, Math.Abs(a[i]));
        return p;
    }

    [Theory]
    // amplitude of the sum: below the ceiling it passes untouched; above it (a chime on the music, two at once) it is
    // held under the ceiling, never cut flat at full scale
    [InlineData(0.5f)]
    [InlineData(0.94f)]
    [InlineData(1.3f)]
    [InlineData(4f)]
    public void The_limiter_passes_what_fits_and_holds_every_louder_peak_under_the_ceiling(float amplitude)
    {
        var limiter = new MixLimiter(48000);
        // Process works in place, so the untouched copy has to be taken first.
        float[] a = Sine(amplitude, 48000), original = (float[])a.Clone();
        limiter.Process(a, 2);
        // Exact equality: a signal that fits must come through bit for bit, not merely close.
        if (amplitude <= MixLimiter.Ceiling) Assert.Equal(original, a);
        else
        {
            Assert.True(Peak(a) <= MixLimiter.Ceiling + 1e-6f, $"{Peak(a)}");
            // Turned down just enough: the loud tone still fills the range, it is not squashed to a murmur.
            Assert.True(Peak(a, 48000) > 0.8f * MixLimiter.Ceiling, $"{Peak(a, 48000)}");
            Assert.Equal(a[0], a[1]);
        }
    }

    [Fact]
    public void After_a_loud_moment_the_limiter_lets_the_level_back_up_within_a_fraction_of_a_second()
    {
        var limiter = new MixLimiter(48000);
        float[] burst = Sine(2f, 4800);
        limiter.Process(burst, 2);
        // A peak of 2 at a gain of 0.5 would still reach full scale, so the gain must be lower
        // than that.
        Assert.True(limiter.gain < 0.5f, $"{limiter.gain}");
        // Goes through the same limiter, which still holds the lowered gain. It lasts half a
        // second.
        float[] quiet = Sine(0.3f, 24000);
        limiter.Process(quiet, 2);
        Assert.True(limiter.gain > 0.99f, $"{limiter.gain}");
        // Index 36000 is frame 18000, so this measures the last eighth of a second, where the tone
        // of 0.3 must be back at nearly its own level.
        Assert.InRange(Peak(quiet, 36000), 0.29f, 0.3f);
    }

    [Fact]
    public void A_mix_of_sources_louder_than_full_scale_together_comes_out_under_the_ceiling()
    {
        (World world, AudioSource s) = OneSource(loop: true);
        using (world)
        {
            // Three copies of a tone of 0.5: 1.5 together.
            AudioSource b = new SceneObject("b").AddComponent<AudioSource>(), c = new SceneObject("c").AddComponent<AudioSource>();
            foreach (AudioSource x in new[] { b, c })
            {
                x.playOnAwake = false;
                x.loop = true;
                // The same clip, started in the same frame, keeps the three tones in phase, so
                // their peaks add up.
                x.clip = s.clip;
            }
            var mix = new AudioMix();
            s.Play();
            b.Play();
            c.Play();
            float peak = 0f;
            for (int f = 0; f < 30; f++)
            {
                world.Tick(1f / 60f);
                peak = Math.Max(peak, Peak(mix.Render(1f / 60f)));
            }
            // One tone alone would peak at 0.5, so the lower bound also catches sources that are
            // missing from the mix or turned down too far.
            Assert.InRange(peak, 0.8f, MixLimiter.Ceiling + 1e-6f);
        }
    }
}
