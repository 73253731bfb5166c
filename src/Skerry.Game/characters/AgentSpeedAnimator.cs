using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Feeds a character's animator with how fast it walks: "Speed" (over the agent's top speed) and "Movement", and
/// whether it pushes a box: "PushBox", or sits in meditation: "Meditation". It drives the body that is shown, so a
/// character given another body animates that one.
/// </summary>
public class AgentSpeedAnimator : Behaviour
{
    /// <summary>The body's animator.</summary>
    public Animator? animator;
    /// <summary>The character's agent, for its top speed.</summary>
    public NavMeshAgent? agent;
    /// <summary>The character whose movement state tells a push.</summary>
    public Entity? entity;
    Vector3 _last;

    /// <inheritdoc/>
    protected override void Start()
    {
        animator ??= GetComponentInChildren<Animator>();
        agent ??= GetComponent<NavMeshAgent>();
        entity ??= GetComponent<Entity>();
        _last = node.position;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // Stick walking moves the agent directly, so the speed is measured from the node rather than read from the agent.
        Vector3 now = node.position;
        float speed = Time.deltaTime > 0f ? Utils.GetFlatDist(_last, now).Length() / Time.deltaTime : 0f;
        _last = now;
        if (animator == null || !animator.sceneObject.activeInHierarchy) animator = GetComponentInChildren<Animator>();
        if (animator == null) return;
        float top = agent != null && agent.speed > 0f ? agent.speed : 1f;
        animator.SetFloat("Speed", Mathf.Clamp01(speed / top));
        animator.SetBool("Movement", speed > 0.1f);
        bool pushing = entity != null && entity.eState == EntityState.Pushing;
        animator.SetBool("PushBox", pushing);
        animator.SetBool("Meditation", !pushing && entity != null && entity.forceMeditate);
    }
}
