using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// The procedural head look-at: turns a head node towards a target within limits, after the animation of the
/// frame, and eases back to the head's own pose when there is no target or it is too far.
/// </summary>
/// <remarks>
/// Runs in LateUpdate, so that it turns the head from the pose the animator wrote this frame (or, when nothing
/// animates the head, from the head's pose before the look). <see cref="momentaryTarget"/> wins over
/// <see cref="followTarget"/> while set. The turn is a yaw about the head's up axis and a pitch about its right axis,
/// clamped to <see cref="maxAngle"/> and <see cref="maxVerticalAngle"/>. Disabling puts the head back at once.
/// </remarks>
public sealed class HeadLook : Behaviour
{
    /// <summary>The node to turn; when unset, the first descendant named <see cref="headName"/> is used.</summary>
    public SceneNode? head;
    /// <summary>Name of the head node to look for when <see cref="head"/> is unset.</summary>
    public string headName = "Head";
    /// <summary>The target looked at while no momentary target is set.</summary>
    public SceneNode? followTarget;
    /// <summary>A target that overrides <see cref="followTarget"/> while set.</summary>
    public SceneNode? momentaryTarget;
    /// <summary>Targets farther than this from the head (world units) are ignored.</summary>
    public float maxLookDistance = 6f;
    /// <summary>Largest turn to either side, degrees.</summary>
    public float maxAngle = 70f;
    /// <summary>Largest turn up or down, degrees.</summary>
    public float maxVerticalAngle = 35f;
    /// <summary>How fast the head follows: the share of the remaining turn made per second, as a rate (1/s).</summary>
    public float speed = 5f;

    float _yaw, _pitch;
    Quaternion _rest = Quaternion.Identity;
    Quaternion _written;
    bool _hasRest;
    bool _warnedNoHead;

    /// <summary>The target currently looked at (momentary first), or null.</summary>
    public SceneNode? currentTarget
    {
        get
        {
            if (momentaryTarget != null && momentaryTarget.sceneObject.IsAlive) return momentaryTarget;
            if (followTarget != null && followTarget.sceneObject.IsAlive) return followTarget;
            return null;
        }
    }

    /// <summary>The turn applied now: x = pitch (positive looks down), y = yaw (positive looks right), degrees.</summary>
    public Vector2 currentAngles => new(_pitch, _yaw);

    /// <summary>Finds the head when unset.</summary>
    protected override void OnEnable()
    {
        if (head != null) return;
        if (!string.IsNullOrEmpty(headName)) head = FindByName(node, headName);
        if (head == null && !_warnedNoHead)
        {
            _warnedNoHead = true;
            Log.Warning($"HeadLook on '{name}' has no head: set head, or give it a descendant named '{headName}'", this);
        }
    }

    /// <summary>Puts the head back to its own pose.</summary>
    protected override void OnDisable()
    {
        if (head != null && _hasRest && head.sceneObject.IsAlive && head.localRotation == _written) head.localRotation = _rest;
        _hasRest = false;
        _yaw = _pitch = 0f;
    }

    /// <summary>Turns the head a step towards the target.</summary>
    protected override void LateUpdate()
    {
        SceneNode? h = head;
        if (h == null || !h.sceneObject.IsAlive) return;
        Quaternion local = h.localRotation;
        // Someone else (the animator) set the head since our last write: that is the new rest pose.
        if (!_hasRest || local != _written)
        {
            _rest = local;
            _hasRest = true;
        }

        float goalYaw = 0f, goalPitch = 0f;
        SceneNode? target = currentTarget;
        if (target != null)
        {
            Vector3 d = target.position - h.position;
            float dist = d.Length();
            if (dist > 1e-4f && dist <= maxLookDistance)
            {
                Quaternion parent = h.parent?.rotation ?? Quaternion.Identity;
                Vector3 l = Vector3.Transform(d, Quaternion.Inverse(parent * _rest));
                goalYaw = Mathf.Clamp(MathF.Atan2(l.X, l.Z) * Mathf.Rad2Deg, -maxAngle, maxAngle);
                float flat = MathF.Sqrt(l.X * l.X + l.Z * l.Z);
                goalPitch = Mathf.Clamp(-MathF.Atan2(l.Y, flat) * Mathf.Rad2Deg, -maxVerticalAngle, maxVerticalAngle);
            }
        }
        float k = 1f - MathF.Exp(-MathF.Max(speed, 0f) * Time.deltaTime);
        _yaw += (goalYaw - _yaw) * k;
        _pitch += (goalPitch - _pitch) * k;
        h.localRotation = _rest * Rotations.Euler(_pitch, _yaw, 0f);
        _written = h.localRotation;
    }

    static SceneNode? FindByName(SceneNode root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            SceneNode c = root.GetChild(i);
            if (c.sceneObject.name == name) return c;
            SceneNode? deeper = FindByName(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
