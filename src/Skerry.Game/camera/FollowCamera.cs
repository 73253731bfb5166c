using System.Numerics;

namespace Skerry.Game;

/// <summary>Keeps the camera above and behind a target, easing after it.</summary>
public class FollowCamera : Behaviour
{
    /// <summary>What the camera follows.</summary>
    public SceneNode? target;
    /// <summary>Offset from the target, in world axes.</summary>
    public Vector3 offset = new(0f, 9f, -10f);
    /// <summary>How quickly the camera catches up, per second.</summary>
    public float followRate = 4f;

    /// <inheritdoc/>
    protected override void Start() => Snap();

    /// <summary>Puts the camera at its place at once.</summary>
    public void Snap()
    {
        if (target == null) return;
        node.position = target.position + offset;
        node.LookAt(target.position);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (target == null) return;
        Vector3 goal = target.position + offset;
        node.position = Vector3.Lerp(node.position, goal, Mathf.Clamp01(Time.deltaTime * followRate));
        node.LookAt(target.position);
    }
}
