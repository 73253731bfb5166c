using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// A detector that polls an overlap query once per frame. As a signal it is true while the query finds something (or
/// while the player is in range); in <see cref="SendThroughMode.ComplexAction"/> it only reports that the set of
/// colliders found changed, through <see cref="OnValueChange"/>.
/// </summary>
public class SimpleTrigger : Conditional
{
    TriggerMode triggerMode = TriggerMode.Cube;
    /// <summary>What the trigger does with the query result.</summary>
    public SendThroughMode sendThroughMode = SendThroughMode.Conditional;
    /// <summary>Half extents of the box, along the trigger's own axes.</summary>
    public Vector3 detectionExtent;
    /// <summary>Radius of the sphere; with the player-range mode and a sphere, the reach of the distance test.</summary>
    public float detectionRadius;
    /// <summary>Layers the query sees.</summary>
    public LayerMask mask;
    /// <summary>Only a collider whose object is named exactly <see cref="nameCheck"/> counts.</summary>
    public bool useNameBaseCheck;
    /// <summary>The name compared when <see cref="useNameBaseCheck"/> is set.</summary>
    public string? nameCheck = null;
    /// <summary>Number of result slots.</summary>
    public int colliderPoolSize = 1;
    /// <summary>The colliders found by the latest query; made on the first frame.</summary>
    public Collider?[]? data;
    /// <summary>The colliders found by the query before (change-report mode only).</summary>
    public Collider?[]? old;
    /// <summary>Called with this trigger when the result slots change (change-report mode only).</summary>
    public List<Action<SimpleTrigger>> OnValueChange = new();
    Player? _player;
    bool _playerLookedUp;
    float size;
    int x;

    /// <summary>The query's shape.</summary>
    public TriggerMode TriggerMode { get => triggerMode; set => triggerMode = value; }

    Player? player
    {
        get
        {
            // Looked up once: a scene without a player would otherwise log its absence every frame.
            if (!_playerLookedUp || (_player != null && !_player.IsAlive))
            {
                _player = Player.Instance;
                _playerLookedUp = true;
            }
            return _player;
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (sendThroughMode == SendThroughMode.PlayerRangedBasedConditional)
            size = MathF.Max(detectionExtent.X, MathF.Max(detectionExtent.Y, detectionExtent.Z));
        bool signalMode = sendThroughMode is SendThroughMode.Conditional or SendThroughMode.PlayerRangedBasedConditional;
        if (colliderPoolSize != 1 && !useNameBaseCheck && signalMode)
        {
            Log.Error("Collider Pool Size Non Reglementary for simple conditional check. Reseting.", this);
            colliderPoolSize = 1;
        }
        else if (colliderPoolSize < 1)
        {
            Log.Error("Collider pool size " + colliderPoolSize + " of " + name + " leaves no result slot; using 1.", this);
            colliderPoolSize = 1;
        }
        data = new Collider?[colliderPoolSize];
        if (sendThroughMode == SendThroughMode.ComplexAction) old = new Collider?[colliderPoolSize];
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (data == null) return;
        switch (sendThroughMode)
        {
            case SendThroughMode.Conditional:
                SetConditional(IsDetectingValidObjectConditional());
                break;
            case SendThroughMode.PlayerRangedBasedConditional:
                SetConditional(IsDetectingPlayer());
                break;
            case SendThroughMode.ComplexAction:
                if (AnyValueChange()) NotifyValueChange();
                break;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (sendThroughMode != SendThroughMode.ComplexAction)
        {
            SetConditional(false);
            return;
        }
        if (data == null || old == null) return;
        for (int i = 0; i < data.Length; i++)
        {
            old[i] = data[i];
            data[i] = null;
        }
        NotifyValueChange();
    }

    void NotifyValueChange()
    {
        int count = OnValueChange.Count;
        for (int i = 0; i < count; i++) OnValueChange[i](this);
    }

    int Query()
    {
        Collider[] slots = data!;
        if (triggerMode == TriggerMode.Sphere) return Physics.OverlapSphereNonAlloc(node.position, detectionRadius, slots, mask);
        return Physics.OverlapBoxNonAlloc(node.position, detectionExtent, slots, node.rotation, mask);
    }

    bool IsDetectingValidObjectConditional()
    {
        x = Query();
        if (x == 0) return false;
        if (!useNameBaseCheck) return true;
        Collider?[] slots = data!;
        for (int i = 0; i < x && i < slots.Length; i++)
        {
            Collider? c = slots[i];
            if (c != null && c.IsAlive && c.sceneObject.name == nameCheck) return true;
        }
        return false;
    }

    bool IsDetectingPlayer()
    {
        Player? p = player;
        if (p == null) return false;
        float d = Vector3.Distance(p.node.position, node.position);
        if (triggerMode == TriggerMode.Sphere) return d < detectionRadius;
        return d < size && IsDetectingValidObjectConditional();
    }

    bool AnyValueChange()
    {
        Collider?[] now = data!, before = old!;
        for (int i = 0; i < now.Length; i++)
        {
            before[i] = now[i];
            now[i] = null;
        }
        Query();
        for (int i = 0; i < now.Length; i++)
            if (!ReferenceEquals(now[i], before[i])) return true;
        return false;
    }
}
