using System.Numerics;

namespace Skerry.Engine;

/// <summary>A smooth shake of a <see cref="VirtualCamera"/> on the same object: small position and rotation offsets in the camera's own axes.</summary>
/// <remarks>
/// The offsets are gradient noise from a fixed seed, so a run repeats exactly. The noise advances by
/// <see cref="frequency"/> × <see cref="frequencyGain"/> cycles per second of game time while its camera is live (the
/// <see cref="CameraBrain"/> steps it once per frame); each offset is at most <see cref="amplitudeGain"/> times its
/// amplitude. Gains change the shake at once without a jump in phase.
/// </remarks>
public sealed class CameraNoise : Behaviour
{
    /// <summary>Multiplies the amplitudes; 0 keeps the camera still.</summary>
    public float amplitudeGain;
    /// <summary>Multiplies the speed of the noise.</summary>
    public float frequencyGain = 1f;
    /// <summary>Largest position offset at gain 1, per camera axis, in world units.</summary>
    public Vector3 positionAmplitude = new(0.05f, 0.05f, 0.05f);
    /// <summary>Largest rotation offset at gain 1 about the camera's x, y and z axes, in degrees.</summary>
    public Vector3 rotationAmplitude = new(1f, 1f, 0.5f);
    /// <summary>Noise cycles per second at frequency gain 1.</summary>
    public float frequency = 1f;
    /// <summary>Chooses the noise pattern.</summary>
    public int seed;

    float _phase;
    int _steppedFrame = -1;

    /// <summary>How far the noise has advanced, in cycles.</summary>
    public float phase => _phase;

    /// <summary>The position offset now, in the camera's axes.</summary>
    public Vector3 positionOffset => Offset(0, positionAmplitude);

    /// <summary>The rotation offset now, as Euler angles in degrees about the camera's axes (each within ± amplitude × gain).</summary>
    public Vector3 rotationOffset => Offset(3, rotationAmplitude);

    /// <summary>Three noise channels from <paramref name="channel"/> on, scaled per axis and by the gain.</summary>
    Vector3 Offset(int channel, Vector3 amplitude)
    {
        float g = amplitudeGain;
        if (g == 0f) return Vector3.Zero;
        return new Vector3(
            ValueNoise.Sample(seed, channel, _phase) * amplitude.X,
            ValueNoise.Sample(seed, channel + 1, _phase) * amplitude.Y,
            ValueNoise.Sample(seed, channel + 2, _phase) * amplitude.Z) * g;
    }

    /// <summary>Advances the noise by a time step; only the first call of a frame counts.</summary>
    internal void Step(float deltaTime)
    {
        int frame = Time.frameCount;
        if (frame == _steppedFrame) return;
        _steppedFrame = frame;
        _phase += deltaTime * frequency * frequencyGain;
        // Keep the phase small so that float precision does not coarsen the noise in long runs.
        if (_phase > 1_000_000f) _phase -= 1_000_000f;
    }

    /// <summary>A pose with this noise applied in its own axes.</summary>
    internal void Apply(ref Vector3 position, ref Quaternion rotation)
    {
        if (amplitudeGain == 0f) return;
        position += Vector3.Transform(positionOffset, rotation);
        rotation = Quaternion.Normalize(rotation * Rotations.Euler(rotationOffset));
    }
}
