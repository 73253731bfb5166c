using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Keeps the characters in sight: whatever stands between the camera and the child (or the companion) turns
/// see-through, its surfaces drawn with a share of their pixels left out in a fine pattern, fading in and out over
/// <see cref="fadeTime"/>. What is met is found by rays from the camera to a character's head, middle and legs.
/// </summary>
/// <remarks>
/// A collider's look is the renderers under its node; a box's is its whole box (lid, planks, pushing face). The
/// renderers of each collider met are looked up once and kept, so a frame allocates nothing once the island is known.
/// </remarks>
public class SeeThrough : Behaviour
{
    /// <summary>The camera looked through; absent: the main camera.</summary>
    public Camera? cam;
    /// <summary>The rig moved before the rays are cast, so they start where the camera is this frame.</summary>
    public CamRotation? rig;
    /// <summary>Seconds a fade in or out takes.</summary>
    public float fadeTime = 0.2f;
    /// <summary>Share of pixels left out once fully faded: enough dots stay to show the shape in front.</summary>
    public float amount = 0.75f;
    /// <summary>What can stand in front: scenery, push stands, ground, boxes, the characters, moving lifts.</summary>
    public LayerMask layers = new((1 << 0) | (1 << 3) | (1 << 8) | (1 << 10) | (1 << 12) | (1 << 21));
    /// <summary>
    /// A fade above this counts as see-through for <see cref="Covers"/>: the dots open from the first frame of a fade,
    /// so the child shows through at once, more clearly each frame.
    /// </summary>
    public const float SeenThrough = 0f;
    // A ray goes on past this many surfaces at most (a crate behind a wall behind a lintel).
    const int MaxHits = 8;

    struct Faded
    {
        public Collider collider;
        public float fade;
        public bool covering;
    }

    Faded[] _faded = new Faded[16];
    int _count;
    readonly Dictionary<Collider, MeshRenderer[]> _looks = new();

    /// <summary>The current instance in the running world, or null.</summary>
    public static SeeThrough? Instance { get; private set; }

    /// <summary>How many colliders are fading or faded now.</summary>
    public int FadedCount => _count;

    /// <inheritdoc/>
    protected override void Awake() => Instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        rig?.MoveThisFrame();
        Camera? c = cam != null ? cam : Camera.main;
        for (int i = 0; i < _count; i++) _faded[i].covering = false;
        if (c != null)
        {
            // The brain moves the camera after every LateUpdate: the live shot's pose is where it will stand this frame.
            Vector3 eye = c.node.position;
            CameraBrain? brain = c.GetComponent<CameraBrain>();
            VirtualCamera? live = brain != null && !brain.isBlending ? brain.ActiveVirtualCamera : null;
            if (live != null) eye = live.node.position;
            Watch(eye, Player.Instance);
            Watch(eye, PlayerAI.Instance);
        }
        Step(Time.deltaTime);
    }

    /// <summary>The fade (0 solid to 1 see-through) of a collider's look now.</summary>
    public float FadeOf(Collider c)
    {
        int i = IndexOf(c);
        return i >= 0 ? _faded[i].fade : 0f;
    }

    /// <summary>
    /// True when the collider hides what is behind it: it has something drawn and is not (yet) see-through.
    /// </summary>
    public bool Covers(Collider c) => FadeOf(c) <= SeenThrough && HasLook(c);

    /// <summary>True when a collider's look is mostly see-through now: a press goes on to what shows behind it.</summary>
    public bool LetsThrough(Collider c) => FadeOf(c) >= 0.5f;

    /// <summary>Marks what covers a character's middle and head from the eye.</summary>
    void Watch(Vector3 eye, Entity? who)
    {
        if (who == null || !who.IsAlive || !who.isActiveAndEnabled) return;
        CharacterPoints(who, out Vector3 middle, out Vector3 head);
        Mark(eye, middle, who.node);
        Mark(eye, head, who.node);
        // The legs too: a crate's top edge across the waist would leave the child looking sunk into it.
        Mark(eye, middle + (middle - head) * 0.8f, who.node);
    }

    /// <summary>A character's middle and head, from its capsule (or the usual child's size without one).</summary>
    public static void CharacterPoints(Entity who, out Vector3 middle, out Vector3 head)
    {
        CapsuleCollider? cap = who.GetComponent<CapsuleCollider>();
        Vector3 c = cap != null ? cap.center : new Vector3(0f, 0.7f, 0f);
        float h = cap != null ? cap.height : 1.4f;
        middle = who.node.TransformPoint(c);
        head = who.node.TransformPoint(c + new Vector3(0f, 0.35f * h, 0f));
    }

    void Mark(Vector3 eye, Vector3 to, SceneNode self)
    {
        Vector3 from = eye;
        for (int n = 0; n < MaxHits; n++)
        {
            Vector3 d = to - from;
            float len = d.Length();
            if (len < 1e-3f || !Physics.Raycast(from, d / len, out RaycastHit hit, len, layers.value)) return;
            Collider col = hit.collider!;
            if (!col.node.IsChildOf(self)) Cover(col);
            from = hit.point + d / len * 0.02f;
        }
    }

    void Cover(Collider c)
    {
        int i = IndexOf(c);
        if (i < 0)
        {
            if (!HasLook(c)) return;
            if (_count == _faded.Length) Array.Resize(ref _faded, _count * 2);
            i = _count++;
            _faded[i] = new Faded { collider = c };
        }
        _faded[i].covering = true;
    }

    /// <summary>Moves every fade toward its goal and gives the renderers their share; a fade back at 0 is let go.</summary>
    internal void Step(float dt)
    {
        float rate = fadeTime > 0f ? dt / fadeTime : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref Faded f = ref _faded[i];
            f.fade = Mathf.Clamp01(f.fade + (f.covering ? rate : -rate));
            Apply(f.collider, f.fade * amount);
            if (f.fade <= 0f)
            {
                _faded[i] = _faded[--_count];
                i--;
            }
        }
    }

    void Apply(Collider c, float share)
    {
        if (!c.IsAlive) return;
        MeshRenderer[] look = Look(c);
        for (int i = 0; i < look.Length; i++)
            if (look[i].IsAlive) look[i].seeThrough = share;
    }

    int IndexOf(Collider c)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_faded[i].collider, c)) return i;
        return -1;
    }

    bool HasLook(Collider c) => Look(c).Length > 0;

    MeshRenderer[] Look(Collider c)
    {
        if (_looks.TryGetValue(c, out MeshRenderer[]? look)) return look;
        MovingBox? box = c.GetComponentInParent<MovingBox>();
        SceneNode root = box != null ? box.Root : c.node;
        // A character's look is its model under it; the capsule's own node draws nothing.
        look = root.sceneObject.GetComponentsInChildren<MeshRenderer>();
        _looks[c] = look;
        return look;
    }
}
