using System.Collections;
using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Samples how fast a node moves relative to its parent, once per frame, and keeps a reference top speed. Being
/// carried (an elevator holding the character's root) does not count as moving: the local position stays put.
/// </summary>
public class MovementCheck : Behaviour
{
    /// <summary>Take <see cref="maxSpeed"/> from <see cref="agent"/>'s speed setting.</summary>
    public bool obtainFromAgent;
    /// <summary>The agent whose speed setting is used when <see cref="obtainFromAgent"/> is set.</summary>
    public NavMeshAgent? agent;
    /// <summary>Otherwise keep <see cref="maxSpeed"/> as the highest <see cref="speed"/> seen.</summary>
    public bool obtainAuto = true;
    /// <summary>The reference speed, in units per second.</summary>
    public float maxSpeed;
    /// <summary>Horizontal speed of the last sample, in units per second.</summary>
    public float speed;
    /// <summary>(previous − current local position) ÷ frame time: the last frame's displacement in the parent's axes, pointing against the motion.</summary>
    public Vector3 velocity;
    Vector3 lastPos;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        StopAllRoutines();
        StartRoutine(CalcVelocity());
    }

    /// <summary>One sample per frame, each spanning the end of one frame to the end of the next.</summary>
    IEnumerator CalcVelocity()
    {
        while (sceneObject.activeInHierarchy)
        {
            lastPos = node.localPosition;
            yield return Wait.EndOfFrame;
            // A frame that took no time tells nothing about speed (and would divide by zero).
            float dt = Time.deltaTime;
            if (dt <= 0f) continue;
            velocity = (lastPos - node.localPosition) / dt;
            speed = new Vector2(velocity.X, velocity.Z).Length();
            if (obtainFromAgent)
            {
                if (agent != null) maxSpeed = agent.speed;
            }
            else if (obtainAuto) maxSpeed = MathF.Max(speed, maxSpeed);
        }
    }
}
