using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The pad a box must be pushed onto. A box that comes to rest on it is taken over (<see cref="BoxState.Hold"/>),
/// slid onto the pad's target point, then handed back; the pad switches on with its activated material. Grouped pads
/// wait until every pad of the group has a box. A deactivable pad switches off again however its box leaves its reach.
/// </summary>
public class BoxDestinyTrigger : BaseTrigger
{
    static readonly int EmissionColor = Shader.PropertyToID("_EmissionColor");

    /// <summary>A box counts as on the pad when its horizontal distance from the pad is below this.</summary>
    public float minDistance = 1f;
    /// <summary>Offset of the centring target from the pad's position.</summary>
    public Vector3 displacement;
    /// <summary>Centre the box before switching on; when false the pad switches on at once.</summary>
    public bool center = true;
    /// <summary>Duration of the centring, in seconds.</summary>
    public float timeToCenter = 1f;
    /// <summary>On switching on, switch the box off instead of handing it back at rest.</summary>
    public bool deactivateBox;
    /// <summary>The other pads of this pad's group; all must be ready before this pad centres.</summary>
    public BoxDestinyTrigger?[] necesaryTriggers = Array.Empty<BoxDestinyTrigger?>();
    /// <summary>Use <see cref="effect"/> and <see cref="belowEffect"/>.</summary>
    public bool useFxOnBox = true;
    /// <summary>Shown while the pad is ready or switched on.</summary>
    public SceneObject? effect = null;
    /// <summary>Shown when the vertical part of the centring begins; never hidden again.</summary>
    public SceneObject? belowEffect = null;
    /// <summary>A box rests on this pad and the pad waits for its group or is centring.</summary>
    public bool readyToActivate;
    MovingBox? _mb;
    bool neverCentered = true;
    Vector3 movingDistance;
    bool displacing;
    float timer;
    Material? oscilatingMat;
    float colorLerpValue;
    bool ascendingColor = true;

    /// <summary>The box the pad tracks, or null.</summary>
    public MovingBox? TrackedBox => _mb;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        SelfOnEnable();
        oscilatingMat = deactivatedMat != null ? new Material(deactivatedMat) { name = deactivatedMat.name + " (Blink)" } : null;
    }

    /// <summary>True when every pad of the group is ready; then this pad's centring has already been started.</summary>
    public bool CheckIfNecesaryTriggersAreReady()
    {
        for (int i = 0; i < necesaryTriggers.Length; i++)
        {
            BoxDestinyTrigger? t = necesaryTriggers[i];
            // A group that lost a member never completes, as a gate that lost an input stays shut.
            if (t == null || !t.readyToActivate) return false;
        }
        StartBoxCentering();
        return true;
    }

    /// <summary>Switches on at once without centring, or takes the tracked box over to centre it.</summary>
    public void StartBoxCentering()
    {
        if (!center)
        {
            Activate();
            return;
        }
        if (_mb == null) return;
        _mb.ChangeState(BoxState.Hold, true);
        neverCentered = false;
    }

    MovingBox? BoxOf(Collider other) => other.GetComponentInParent<MovingBox>();

    bool IsTracked(Collider other) => _mb != null && other.node.IsChildOf(_mb.node);

    float GetMagnitudeToBox(Vector3 origin) => _mb == null ? float.PositiveInfinity : Utils.GetFlatDist(origin, _mb.node.position).Length();

    bool BoxInReach => GetMagnitudeToBox(node.position) < minDistance;

    static float GetHorizontalPercentageOfDisplacement(Vector3 d)
    {
        float h = new Vector3(d.X, 0f, d.Z).Length();
        float total = h + MathF.Abs(d.Y);
        return total > 0f ? h / total : 0f;
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (_mb != null) return;
        if (other.CompareTag("FallingBox"))
        {
            _mb = BoxOf(other);
            return;
        }
        if (!other.CompareTag("Box")) return;
        _mb = BoxOf(other);
        if (_mb == null || GetMagnitudeToBox(node.position) >= minDistance) return;
        Arrive(startSound: true);
    }

    /// <summary>The box is within reach: wait for the group, switch on, or take it over to centre it.</summary>
    void Arrive(bool startSound)
    {
        MovingBox box = _mb!;
        if (necesaryTriggers.Length > 0)
        {
            readyToActivate = true;
            if (!CheckIfNecesaryTriggersAreReady()) return;
            StartBoxCentering();
            for (int i = 0; i < necesaryTriggers.Length; i++) necesaryTriggers[i]?.CheckIfNecesaryTriggersAreReady();
            return;
        }
        if (!center)
        {
            Activate();
            return;
        }
        box.ChangeState(BoxState.Hold, true);
        if (startSound && box.moveSource != null && !box.moveSource.isPlaying) box.moveSource.Play();
        readyToActivate = true;
    }

    /// <inheritdoc/>
    protected override void OnTriggerStay(Collider other)
    {
        if (activated || !IsTracked(other)) return;
        // A falling box is tracked from the moment it enters but taken over only once it has landed.
        if (!other.CompareTag("Box")) return;
        if (GetMagnitudeToBox(node.position) >= minDistance) return;
        if (center)
        {
            if (neverCentered) Arrive(startSound: false);
        }
        else Activate();
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other)
    {
        if (!IsTracked(other)) return;
        // However the box got out (one push can carry it from the target out of the volume), it is out of reach.
        if (activated && deactivable) SwitchOffPad();
        _mb = null;
        neverCentered = true;
        movingDistance = Vector3.Zero;
        displacing = false;
        readyToActivate = false;
        ResetLook();
        timer = 0f;
    }

    /// <summary>Back to the deactivated look, the blink from its start.</summary>
    void ResetLook()
    {
        if (_mr != null && deactivatedMat != null) _mr.sharedMaterial = deactivatedMat;
        colorLerpValue = 0f;
        ascendingColor = true;
        if (oscilatingMat != null && deactivatedMat != null) oscilatingMat.CopyPropertiesFromMaterial(deactivatedMat);
    }

    /// <summary>A deactivable pad whose box is out of reach: off, neither blinking nor glowing, ready to take a box again.</summary>
    void SwitchOffPad()
    {
        neverCentered = true;
        readyToActivate = false;
        ResetLook();
        activated = false;
        CallAction(false);
        UpdateEffect();
    }

    void UpdateEffect()
    {
        if (!useFxOnBox || effect == null) return;
        bool show = readyToActivate || activated;
        if (show != effect.activeSelf) effect.SetActive(show);
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (_mb != null && !BoxInReach)
        {
            // Whatever the box's state (still pushed, carried, falling), out of reach is off the pad.
            if (activated && deactivable) SwitchOffPad();
            // A box that waited for its group and was pushed away no longer counts: the group completing later
            // must not drag it back.
            else if (readyToActivate && !activated && _mb.state != BoxState.Hold)
            {
                readyToActivate = false;
                ResetLook();
            }
        }
        UpdateEffect();
        if (_mb == null) return;
        float dt = Time.fixedDeltaTime;
        if (readyToActivate && !activated) Blink(dt);
        if (_mb.state == BoxState.Hold) CentringStep(dt);
    }

    void Blink(float dt)
    {
        if (oscilatingMat != null && activatedMat != null && deactivatedMat != null && _mr != null)
        {
            _mr.sharedMaterial = oscilatingMat;
            Color from = deactivatedMat.GetColor(EmissionColor), to = activatedMat.GetColor(EmissionColor);
            oscilatingMat.SetColor(EmissionColor, Color.Lerp(from, to, colorLerpValue));
        }
        colorLerpValue += ascendingColor ? dt : -dt;
        if (colorLerpValue >= 1f) ascendingColor = false;
        else if (colorLerpValue <= 0f) ascendingColor = true;
    }

    void CentringStep(float dt)
    {
        MovingBox box = _mb!;
        SceneNode root = box.Root;
        Vector3 target = node.position + displacement;
        if (!displacing)
        {
            movingDistance = target - root.position;
            displacing = true;
            return;
        }
        float f = timeToCenter > 0f ? dt / timeToCenter : 1f;
        float p = GetHorizontalPercentageOfDisplacement(movingDistance);
        if (timer <= p * timeToCenter)
        {
            if (p > 0f) root.Translate(new Vector3(movingDistance.X, 0f, movingDistance.Z) * f / p, Space.World);
        }
        else
        {
            if (box.moveSource != null && box.moveSource.isPlaying) box.moveSource.Stop();
            if (useFxOnBox && effect != null && belowEffect != null && !belowEffect.activeSelf && center && displacement.Y < 1f)
                belowEffect.SetActive(true);
            float q = 1f - p;
            if (q > 0.001f) root.Translate(new Vector3(0f, movingDistance.Y, 0f) * f / q, Space.World);
        }
        timer += dt;
        if (timer >= timeToCenter)
        {
            root.position = target;
            Activate();
        }
    }

    /// <summary>Switches the pad on and hands its box back, at rest or switched off.</summary>
    public void Activate()
    {
        timer = 0f;
        displacing = false;
        SwitchOnSignal();
        if (_mr != null && activatedMat != null) _mr.sharedMaterial = activatedMat;
        neverCentered = false;
        MovingBox? box = _mb;
        if (box == null) return;
        Player? player = Player.Instance;
        if (player != null && player.movingBox == box) player.ResetPushing();
        MovingBox bottom = MovingBox.BottomOf(box);
        box.ChangeState(deactivateBox ? BoxState.Disabled : BoxState.Idle, true);
        bottom.UpdateMovementPlatform(true, true);
    }

    void SwitchOnSignal()
    {
        activated = true;
        CallAction(true);
    }
}
