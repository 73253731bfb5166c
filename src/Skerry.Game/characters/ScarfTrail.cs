using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Swings a hanging piece of clothing (a scarf's tail, a cloak) back from its joint as its wearer moves, with a
/// little flutter while it goes, and lets it settle when the wearer stands. Drawn only: it moves no collider.
/// </summary>
public class ScarfTrail : Behaviour
{
    /// <summary>Degrees of swing per unit of speed.</summary>
    public float swing = 14f;
    /// <summary>The most it swings back, in degrees.</summary>
    public float maxAngle = 55f;
    /// <summary>How fast it follows (per second).</summary>
    public float follow = 6f;

    Vector3 _last;
    bool _has;
    float _angle;
    Quaternion _rest;

    /// <inheritdoc/>
    protected override void Start() => _rest = node.localRotation;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Vector3 p = node.position;
        float speed = 0f;
        if (_has)
        {
            Vector3 v = (p - _last) / dt;
            // Only the way it goes forward lifts it; sideways and falling moves do little.
            SceneNode? wearer = node.parent;
            Vector3 forward = wearer != null ? wearer.forward : Vector3.UnitZ;
            speed = MathF.Max(Vector3.Dot(new Vector3(v.X, 0, v.Z), forward), 0f);
        }
        _last = p;
        _has = true;
        float target = MathF.Min(speed * swing, maxAngle);
        if (speed > 0.2f) target += MathF.Sin(Time.time * 9f) * 4f;
        _angle += (target - _angle) * Math.Clamp(follow * dt, 0f, 1f);
        // Back is towards the wearer's -z: a turn about the joint's x axis lifts the tail behind.
        node.localRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle * MathF.PI / 180f);
    }
}
