/*
 * Reads a WAV file chunk by chunk and measures loudness in it. Read checks the header and format
 * with asserts, so a malformed file fails the calling test directly, then splits the samples into
 * two float arrays. Rms works on those arrays by time in seconds, and Levels calls it for one
 * window after another.
 */
using System.Buffers.Binary;

namespace Skerry.Play.Tests;

/// <summary>A 16-bit PCM WAV file read back for measuring: its format and its samples per channel in -1..1.</summary>
internal sealed class Wav
{
    public int rate, channels;
    public float[] left = Array.Empty<float>(), right = Array.Empty<float>();
    /// <summary>
    /// Counts single samples over both channels, so a frame that clips on both sides adds two.
    /// </summary>
    public int clipped;

    public double seconds => (double)left.Length / rate;

    public static Wav Read(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.True(b.Length >= 44, "a WAV file has a 44-byte header");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        // The size in the header leaves out its own first 8 bytes.
        Assert.Equal((uint)b.Length - 8, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)));
        var w = new Wav();
        int at = 12;
        while (at + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
            ReadOnlySpan<byte> body = b.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(body));
                w.channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                w.rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(body[14..]));
            }
            else if (id == "data")
            {
                // The channel count comes from "fmt ", so that chunk has to stand before "data";
                // otherwise this divides by zero.
                int frames = size / (2 * w.channels);
                w.left = new float[frames];
                w.right = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    // A stereo frame is 4 bytes: left in the first two, right in the next two.
                    short l = BinaryPrimitives.ReadInt16LittleEndian(body[(4 * i)..]);
                    short r = BinaryPrimitives.ReadInt16LittleEndian(body[(4 * i + 2)..]);
                    // A sample at either end of the 16-bit range is taken as clipped.
                    if (l is short.MaxValue or short.MinValue) w.clipped++;
                    if (r is short.MaxValue or short.MinValue) w.clipped++;
                    w.left[i] = l / 32768f;
                    w.right[i] = r / 32768f;
                }
            }
            // Chunks start at even offsets, so an odd size is followed by one padding byte: size 5
            // moves on by 14.
            at += 8 + size + (size & 1);
        }
        return w;
    }

    /// <summary>The level of both channels from <paramref name="from"/> for <paramref name="length"/> seconds, in dB
    /// below full scale (a full-scale sine is -3 dB; silence -200).</summary>
    public double Rms(double from, double length)
    {
        // A window reaching past the file is cut to what is there, and one wholly outside is empty
        // and gives -200.
        int a = Math.Clamp((int)(from * rate), 0, left.Length), z = Math.Clamp((int)((from + length) * rate), a, left.Length);
        double sum = 0;
        for (int i = a; i < z; i++) sum += left[i] * (double)left[i] + right[i] * (double)right[i];
        // The mean runs over both channels, hence the 2. A sine of amplitude 0.5 on both sides has
        // an rms of 0.354, which is -9.03 dB.
        double rms = z > a ? Math.Sqrt(sum / (2.0 * (z - a))) : 0;
        // 1e-10 is exactly -200 dB, so the floor joins the formula without a jump and the
        // logarithm never sees zero.
        return rms > 1e-10 ? 20 * Math.Log10(rms) : -200;
    }

    /// <summary>Levels over consecutive windows of <paramref name="window"/> seconds.</summary>
    public double[] Levels(double window)
    {
        // A last window that is not full is dropped: 10.2 s in windows of 0.5 s gives 20 levels.
        int n = (int)(seconds / window);
        var levels = new double[n];
        for (int i = 0; i < n; i++) levels[i] = Rms(i * window, window);
        return levels;
    }
}
