using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// What the player and the companion share: the navigation agent and the lock by which an elevator or a scripted curve
/// takes the agent away and gives it back, the movement state, the two bodies and the animation flags.
/// </summary>
public class Entity : Behaviour
{
    /// <summary>The character's agent.</summary>
    public NavMeshAgent? myAgent;
    /// <summary>Current movement state.</summary>
    public EntityState eState = EntityState.Idle;
    /// <summary>Body shown while the character is a child.</summary>
    public SceneObject? childObject;
    /// <summary>Body shown while the character is an adult.</summary>
    public SceneObject? adultObject;
    /// <summary>The animation driver turns the head towards nearby points of interest.</summary>
    public bool useHeadLookAt = true;
    /// <summary>The animation driver plays the meditation pose.</summary>
    public bool forceMeditate;
    /// <summary>An elevator carries the character and holds its agent disabled.</summary>
    protected bool isControlledByElevator;
    /// <summary>The character wants its agent enabled.</summary>
    public bool isUsingNavmesh = true;

    /// <inheritdoc/>
    protected override void OnValidate() => myAgent = GetComponent<NavMeshAgent>();

    /// <summary>Disables the agent; the character moves by other means.</summary>
    public void DeactivateAgent()
    {
        SetAgent(false);
        isUsingNavmesh = false;
    }

    /// <summary>The character wants its agent again; it comes back unless an elevator holds it.</summary>
    public void AllowActivateAgent()
    {
        isUsingNavmesh = true;
        if (!isControlledByElevator) SetAgent(true);
    }

    /// <summary>An elevator ride starts: the agent is held off.</summary>
    public void LockElevator()
    {
        SetAgent(false);
        isControlledByElevator = true;
    }

    /// <summary>The ride ends: the agent comes back if the character uses it.</summary>
    public void UnlockElevator()
    {
        if (isUsingNavmesh) SetAgent(true);
        isControlledByElevator = false;
    }

    /// <summary>Turns a step towards the destination, at the agent's turning rate divided by <paramref name="divider"/>.</summary>
    /// <remarks>A destination straight above or below gives no heading, and the rotation is kept.</remarks>
    public void LookAt(Vector3 destination, float divider)
    {
        Vector3 d = Utils.GetFlatDist(node.position, destination);
        if (d.LengthSquared() < 1e-12f) return;
        Quaternion target = Rotations.LookRotation(Vector3.Normalize(d));
        float angular = myAgent != null ? myAgent.angularSpeed : 120f;
        node.rotation = Quaternion.Slerp(node.rotation, target, Mathf.Clamp01(Time.deltaTime * (angular / divider) * 0.017453292f));
    }

    void SetAgent(bool on)
    {
        if (myAgent != null) myAgent.enabled = on;
    }
}
