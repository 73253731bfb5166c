using System.Numerics;

namespace Skerry.Game;

/// <summary>What emitters and reflectors share: where their visible beam sits, how long it is, and what counts as a head-on hit.</summary>
public static class Beams
{
    /// <summary>The layer of input faces and reflectors (box bodies lie on it too); only hits here are targets.</summary>
    public const int TargetLayer = 10;

    /// <summary>
    /// Largest angle, in degrees, between a face's normal and the reverse of the beam that still counts as head-on.
    /// Exactly opposite in intent: a set-up along the axes gives 0, and this only absorbs the rounding of a turned
    /// box (a float acos near 1 already reads a few hundredths of a degree).
    /// </summary>
    public const float HeadOnTolerance = 0.5f;

    /// <summary>The beam mesh is this long at scale 1 along its local z axis.</summary>
    const float MeshLength = 0.08f;

    /// <summary>True when a beam going along <paramref name="beamDirection"/> meets a surface of <paramref name="normal"/> head-on.</summary>
    public static bool IsHeadOn(Vector3 normal, Vector3 beamDirection) => HitAngle(normal, beamDirection) <= HeadOnTolerance;

    /// <summary>The angle in degrees between the hit normal and the reverse of the beam.</summary>
    public static float HitAngle(Vector3 normal, Vector3 beamDirection) => Vec.Angle(normal, -beamDirection);

    /// <summary>Sets the visible length: the node's local z scale.</summary>
    public static void SetLength(SceneNode? ray, float length)
    {
        if (ray == null) return;
        Vector3 s = ray.localScale;
        float z = length / MeshLength;
        if (s.Z != z) ray.localScale = new Vector3(s.X, s.Y, z);
    }

    /// <summary>Puts the visible beam at <paramref name="from"/>, facing against <paramref name="direction"/> so that the mesh runs along it.</summary>
    public static void Place(SceneNode? ray, Vector3 from, Vector3 direction)
    {
        if (ray == null) return;
        if (ray.position != from) ray.position = from;
        if (direction.LengthSquared() < 1e-12f) return;
        Quaternion facing = Rotations.LookRotation(-direction);
        if (ray.rotation != facing) ray.rotation = facing;
    }

    /// <summary>Puts a material on a renderer, when both exist.</summary>
    public static void Show(MeshRenderer? renderer, Material? material)
    {
        if (renderer != null && material != null) renderer.sharedMaterial = material;
    }

    /// <summary>Plays a sound unless it is missing or already playing.</summary>
    public static void Play(AudioSource? source)
    {
        if (source != null && source.IsAlive && !source.isPlaying) source.Play();
    }

    /// <summary>Stops a sound when there is one.</summary>
    public static void Stop(AudioSource? source)
    {
        if (source != null && source.IsAlive) source.Stop();
    }
}
