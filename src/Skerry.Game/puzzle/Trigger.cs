namespace Skerry.Game;

/// <summary>
/// A trigger volume that switches on when an object whose tag it lists enters. It can first walk the player to its
/// centre, and can leave the decision to switch off, once it is empty, to another signal.
/// </summary>
public class Trigger : BaseTrigger
{
    /// <summary>Designer's note of how the trigger is meant to be set off; no behaviour reads it.</summary>
    public ActivationSystem activationSystem = ActivationSystem.Proximity;
    /// <summary>An object matches when its tag occurs in this text.</summary>
    public string tagToCheck = "PlayerAI";
    /// <summary>Walk a character tagged "Player" to the centre and switch on only once it stands there.</summary>
    public bool centerPlayerOnEnter;
    /// <summary>The character is walked to the centre only from closer than this (flat distance).</summary>
    public float distanceToCenter = 1f;
    /// <summary>When set, switching off is deferred and decided by this signal; an elevator (<see cref="Activable"/>) defers it until it stands still.</summary>
    public Conditional? dependency = null;
    bool _isReadyToDeactivate;
    /// <summary>While centring, turn the character to face against the forward axis of the trigger's parent.</summary>
    public bool forceLookForward;
    Entity? _movingPlayer;
    bool _neverCentered = true;
    readonly List<Collider> colls = new();

    /// <summary>A switch-off is waiting for <see cref="dependency"/>.</summary>
    public bool IsReadyToDeactivate => _isReadyToDeactivate;

    /// <summary>The matching colliders inside, in the order they came.</summary>
    public IReadOnlyList<Collider> Colliders => colls;

    /// <inheritdoc/>
    protected override void OnEnable() => SelfOnEnable();

    bool Matches(Collider other) => tagToCheck.Contains(other.tag, StringComparison.Ordinal);

    bool WaitsForCentring => centerPlayerOnEnter && _movingPlayer != null;

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Matches(other)) return;
        if (centerPlayerOnEnter && other.tag == "Player") _movingPlayer = other.GetComponentInParent<Entity>();
        colls.Add(other);
        if (WaitsForCentring || activated) return;
        SwitchOn();
    }

    /// <inheritdoc/>
    protected override void OnTriggerStay(Collider other)
    {
        if (Matches(other) && !colls.Contains(other))
        {
            // Already inside when the trigger was enabled.
            colls.Add(other);
            if (!WaitsForCentring && !activated) SwitchOn();
        }
        if (!WaitsForCentring) return;
        Entity mover = _movingPlayer!;
        if (!other.node.IsChildOf(mover.node)) return;
        NavMeshAgent? agent = mover.myAgent;
        if (agent != null && agent.velocity.Length() > 0.1f) return;
        if (forceLookForward)
        {
            SceneNode facing = node.parent ?? node;
            mover.LookAt(node.position - 10f * facing.forward, 4f);
        }
        float d = GetMagnitudeToPlayer();
        if (d > 0.1f && d < distanceToCenter && _neverCentered && !activated)
        {
            if (agent != null && agent.isActiveAndEnabled) agent.destination = node.position;
            return;
        }
        if (d < 0.1f && _neverCentered && !activated)
        {
            _neverCentered = false;
            SwitchOn();
        }
    }

    float GetMagnitudeToPlayer() => _movingPlayer == null ? float.PositiveInfinity : Utils.GetFlatDist(node.position, _movingPlayer.node.position).Length();

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other)
    {
        // What entered is what leaves: a listed collider counts out whatever its tag became inside (a box held by a
        // pad turns "Untagged"), and one never listed changes nothing.
        if (!colls.Remove(other)) return;
        if (WaitsForCentring && other.node.IsChildOf(_movingPlayer!.node))
        {
            _movingPlayer = null;
            _neverCentered = true;
        }
        if (colls.Count > 0 || !deactivable) return;
        if (dependency != null) _isReadyToDeactivate = true;
        else SwitchOff();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!_isReadyToDeactivate || dependency == null) return;
        // An elevator holds the switch-off back for as long as it travels, whatever its signal says.
        if (dependency is Activable elevator)
        {
            if (elevator.moving) return;
            _isReadyToDeactivate = false;
            SwitchOff();
            return;
        }
        _isReadyToDeactivate = false;
        if (!dependency.IsTrue()) SwitchOff();
    }
}
