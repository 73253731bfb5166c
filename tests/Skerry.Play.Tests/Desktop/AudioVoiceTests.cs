/*
 * Feeds AudioVoice.Resample tiny clips whose sample values make the read position visible in the
 * output. The cursor is passed by reference and counts in clip samples, fractions included.
 */
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class AudioVoiceTests
{
    [Fact]
    public void A_looping_clip_wraps_without_a_gap_and_a_one_shot_ends_in_silence()
    {
        float[] clip = { 0f, 1f, 2f, 3f };
        var out_ = new float[10];
        double cursor = 0;
        // The result tells whether the clip has ended: false for a loop, true for a one-shot that
        // ran out inside the buffer.
        Assert.False(AudioVoice.Resample(clip, ref cursor, 1.0, loop: true, out_));
        Assert.Equal(new float[] { 0, 1, 2, 3, 0, 1, 2, 3, 0, 1 }, out_);

        // The first call moved the cursor, so it is set back before the clip is read again.
        cursor = 0;
        Assert.True(AudioVoice.Resample(clip, ref cursor, 1.0, loop: false, out_));
        Assert.Equal(new float[] { 0, 1, 2, 3, 0, 0, 0, 0, 0, 0 }, out_);
    }

    [Theory]
    [InlineData(0.5, new float[] { 0f, 0.5f, 1f, 1.5f, 2f, 2.5f })]
    [InlineData(2.0, new float[] { 0f, 2f, 0f, 2f, 0f, 2f })]
    public void Other_rates_and_pitches_step_through_the_clip_in_proportion(double step, float[] expected)
    {
        float[] clip = { 0f, 1f, 2f, 3f };
        var out_ = new float[expected.Length];
        double cursor = 0;
        AudioVoice.Resample(clip, ref cursor, step, loop: true, out_);
        Assert.Equal(expected, out_);
    }

    [Fact]
    public void Starting_part_way_resumes_from_the_source_time()
    {
        float[] clip = { 0f, 10f, 20f, 30f, 40f };
        var out_ = new float[2];
        // Position 2.5 lies halfway between 20 and 30 and gives 25. One step on, 3.5 gives 35.
        double cursor = 2.5;
        AudioVoice.Resample(clip, ref cursor, 1.0, loop: false, out_);
        Assert.Equal(new float[] { 25f, 35f }, out_);
    }
}
