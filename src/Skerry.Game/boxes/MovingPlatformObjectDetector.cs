namespace Skerry.Game;

/// <summary>
/// The passenger list of an elevator, on its platform with a trigger volume. Boxes that rest in the volume while the
/// elevator stands become children of this node and ride along; any listed box that leaves goes back to its home
/// parent. The characters are taken only when a ride starts (<see cref="CheckDataPlayers"/>): their roots become
/// children of this node until the ride ends, and then go back to the parents they had.
/// </summary>
public class MovingPlatformObjectDetector : Behaviour
{
    /// <summary>The player carried now.</summary>
    public Player? player;
    /// <summary>The companion carried now.</summary>
    public PlayerAI? playerAI;
    SceneNode? playerRoot;
    SceneNode? playerRootParent;
    SceneNode? playeraiRoot;
    SceneNode? playeraiRootParent;
    // Held flags of their own: a root may have had no parent at all, and still must be given back.
    bool _playerHeld;
    bool _playeraiHeld;
    Collider?[] colliders = Array.Empty<Collider?>();
    /// <summary>The box nodes aboard.</summary>
    public List<SceneNode> objectsToMove = new();
    /// <summary>Characters are carried.</summary>
    public bool canTransportPlayers = true;
    /// <summary>Radius of the character scan around this node.</summary>
    public float radius;
    /// <summary>Result slots of the character scan: one per character and box that may stand on the platform.</summary>
    public int maxMovableObject = 1;
    /// <summary>Layers the character scan sees.</summary>
    public LayerMask validScanLayer;
    /// <summary>Box nodes aboard when the level starts.</summary>
    public SceneNode?[] startObjects = Array.Empty<SceneNode?>();
    /// <summary>The elevator this detector belongs to; its parent's when unset.</summary>
    public Activable? ascensor;
    bool startLoaded;
    bool _lookedForAscensor;

    /// <summary>The carried player's root, or null.</summary>
    public SceneNode? PlayerRoot => _playerHeld ? playerRoot : null;

    /// <summary>The carried companion's root, or null.</summary>
    public SceneNode? CompanionRoot => _playeraiHeld ? playeraiRoot : null;

    /// <inheritdoc/>
    protected override void Start()
    {
        Ascensor();
        RunStartObjectLoading();
    }

    /// <summary>The elevator, looked up on the parent once when unset; null (after one error) when there is none.</summary>
    Activable? Ascensor()
    {
        if (ascensor != null || _lookedForAscensor) return ascensor;
        _lookedForAscensor = true;
        Log.Info("No ascensor was defined, recupering parent... Add the variable in editor to avoid longer loading time");
        ascensor = node.parent?.sceneObject.GetComponent<Activable>();
        if (ascensor == null) Log.Error("Platform detector '" + name + "' has no elevator (none set, none on its parent): it takes no box aboard", this);
        return ascensor;
    }

    /// <summary>Takes the boxes of <see cref="startObjects"/> aboard, once.</summary>
    public void RunStartObjectLoading()
    {
        if (startLoaded) return;
        colliders = new Collider?[Math.Max(0, maxMovableObject)];
        Ascensor();
        for (int i = 0; i < startObjects.Length; i++)
        {
            SceneNode? n = startObjects[i];
            if (n == null || !n.sceneObject.CompareTag("Box") || objectsToMove.Contains(n)) continue;
            MovingBox? box = n.sceneObject.GetComponent<MovingBox>();
            if (box != null) AddBox(box);
        }
        startLoaded = true;
    }

    void AddBox(MovingBox box)
    {
        objectsToMove.Add(box.node);
        box.Root.SetParent(node, true);
        box.activeAscensor = ascensor;
    }

    /// <inheritdoc/>
    protected override void OnTriggerStay(Collider other)
    {
        Activable? elevator = Ascensor();
        if (elevator == null || elevator.moving || !other.CompareTag("Box")) return;
        if (objectsToMove.Contains(other.node)) return;
        MovingBox? box = other.GetComponent<MovingBox>();
        // A box resting on another rides with the pile's bottom box; taking its root alone would break the pile.
        if (box == null || box.parentBox != null) return;
        AddBox(box);
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other)
    {
        // Whatever its tag became inside (a box falling off is "FallingBox"), a listed box that leaves is given back.
        if (Ascensor() == null) return;
        RemoveBox(other.node);
    }

    void RemoveBox(SceneNode leaving)
    {
        for (int i = 0; i < objectsToMove.Count; i++)
        {
            SceneNode e = objectsToMove[i];
            if (!leaving.IsChildOf(e)) continue;
            MovingBox? box = e.sceneObject.GetComponent<MovingBox>();
            // A box another elevator has taken since is that one's to give back.
            if (box != null && ReferenceEquals(box.activeAscensor, ascensor)) box.Root.SetParent(box.startingParent, true);
            objectsToMove.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// Scans for the characters standing on the platform as a ride starts: their roots become children of this node;
    /// a character held from before and not found now is given back.
    /// </summary>
    public void CheckDataPlayers()
    {
        Array.Clear(colliders);
        if (!canTransportPlayers) return;
        int count = Physics.OverlapSphereNonAlloc(node.position, radius, colliders!, validScanLayer);
        if (count >= colliders.Length)
            Log.Warning("Platform detector '" + name + "' filled all " + colliders.Length + " of its scan slots: a passenger may be left behind (raise maxMovableObject)", this);
        bool foundPlayer = false, foundCompanion = false;
        for (int i = 0; i < count; i++)
        {
            Collider? c = colliders[i];
            if (c == null || !c.CompareTag("Player")) continue;
            Player? p = c.GetComponent<Player>();
            if (p != null && !foundPlayer)
            {
                if (!_playerHeld) Take(p, ref playerRoot, ref playerRootParent, ref _playerHeld);
                player = p;
                foundPlayer = true;
                continue;
            }
            PlayerAI? ai = c.GetComponent<PlayerAI>();
            if (ai != null)
            {
                if (!_playeraiHeld) Take(ai, ref playeraiRoot, ref playeraiRootParent, ref _playeraiHeld);
                playerAI = ai;
                foundCompanion = true;
            }
        }
        if (!foundPlayer) ReleasePlayer();
        if (!foundCompanion) ReleaseCompanion();
    }

    void Take(Entity e, ref SceneNode? root, ref SceneNode? rootParent, ref bool held)
    {
        // A character placed without a root of its own is carried by its own node.
        root = e.node.parent ?? e.node;
        rootParent = root.parent;
        root.SetParent(node, true);
        held = true;
    }

    void ReleasePlayer()
    {
        if (_playerHeld) playerRoot!.SetParent(playerRootParent, true);
        _playerHeld = false;
        player = null;
        playerRoot = null;
        playerRootParent = null;
    }

    void ReleaseCompanion()
    {
        if (_playeraiHeld) playeraiRoot!.SetParent(playeraiRootParent, true);
        _playeraiHeld = false;
        playerAI = null;
        playeraiRoot = null;
        playeraiRootParent = null;
    }

    /// <summary>Gives the carried characters' roots back to their former parents and forgets them.</summary>
    public void RemoveAll()
    {
        ReleasePlayer();
        ReleaseCompanion();
    }
}
