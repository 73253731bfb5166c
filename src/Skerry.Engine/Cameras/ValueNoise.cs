namespace Skerry.Engine;

/// <summary>Smooth one-dimensional gradient noise in [−1, 1] from a fixed hash: the same seed and input give the same value everywhere.</summary>
internal static class ValueNoise
{
    /// <summary>Two octaves of gradient noise at x for a seed and a channel; continuous with a continuous slope.</summary>
    public static float Sample(int seed, int channel, float x)
        => 0.7f * Octave(seed, channel, x) + 0.3f * Octave(seed, channel + 101, x * 2.31f + 17.3f);

    static float Octave(int seed, int channel, float x)
    {
        float fl = MathF.Floor(x);
        int i = (int)fl;
        float f = x - fl;
        float g0 = Gradient(seed, channel, i), g1 = Gradient(seed, channel, i + 1);
        float s = f * f * f * (f * (f * 6f - 15f) + 10f);
        // A one-dimensional gradient noise never exceeds 0.5 in size, hence the factor 2.
        return 2f * (g0 * f * (1f - s) + g1 * (f - 1f) * s);
    }

    static float Gradient(int seed, int channel, int i)
    {
        uint h = (uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u ^ (uint)channel * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) * (2f / 16777215f) - 1f;
    }
}
