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

    /// <summary>The highest sample of either channel, in dB below full scale (-200 for silence).</summary>
    public double PeakDecibels()
    {
        float peak = 0f;
        for (int i = 0; i < left.Length; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        return peak > 0f ? 20 * Math.Log10(peak) : -200;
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

    /// <summary>
    /// How strongly each of the twelve pitch classes sounds from <paramref name="from"/> for <paramref name="length"/>
    /// seconds, over three octaves from C3 (Goertzel power at each semitone, the octaves summed): tracks in other keys
    /// or with other tunes give other profiles, while noise such as the sea spreads evenly over all twelve.
    /// </summary>
    public double[] Chroma(double from, double length)
    {
        int a = Math.Clamp((int)(from * rate), 0, left.Length), z = Math.Clamp((int)((from + length) * rate), a, left.Length);
        var chroma = new double[12];
        for (int semitone = 0; semitone < 36; semitone++)
        {
            double freq = 130.8128 * Math.Pow(2, semitone / 12.0);
            double coeff = 2 * Math.Cos(2 * Math.PI * freq / rate), s1 = 0, s2 = 0;
            for (int i = a; i < z; i++)
            {
                double s0 = left[i] + coeff * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            chroma[semitone % 12] += s1 * s1 + s2 * s2 - coeff * s1 * s2;
        }
        return chroma;
    }

    /// <summary>The cosine of the angle between two profiles: 1 for the same shape, less the more they differ.</summary>
    public static double Cosine(double[] a, double[] b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        return aa > 0 && bb > 0 ? ab / Math.Sqrt(aa * bb) : 0;
    }
}
