using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The pushable box. It moves only when a character pushes it, along the forward axis of <see cref="longCol"/> and from
/// the side <see cref="face"/> marks; it stops at obstacles and drops, falls off ledges when armed, lands on the ground
/// or on another box (forming a pile that moves as one) and turns in steps. Every movement moves the box root (the
/// parent of this node); every state change goes through <see cref="ChangeState"/>.
/// </summary>
public partial class MovingBox : Conditional
{
    /// <summary>Pushing-side marker: its node fixes the push stand point; hidden while the box is switched off.</summary>
    public SceneObject? face;
    /// <summary>Far probe node, ahead of the box; its forward axis is the push axis.</summary>
    public SceneObject? longCol;
    /// <summary>Near probe node, at the box's front.</summary>
    public SceneObject? closeCol;
    /// <summary>The turning part: carries <see cref="face"/>, <see cref="closeCol"/> and <see cref="longCol"/>.</summary>
    public SceneObject? rotative;
    /// <summary>Box travel per unit of the pusher's travel; also how far ahead the drop test looks.</summary>
    public float pushSpeed = 1f;
    /// <summary>Angle used by <see cref="Rotate(bool)"/>, in degrees.</summary>
    public float defaultRotationAngle = 90f;
    /// <summary>Fall acceleration, in units per second squared.</summary>
    public float gravity = 1f;
    MeshRenderer? ms = null;
    bool movingMatOn;
    /// <summary>The material the pushing look applied last (the pusher's, or the idle one).</summary>
    public Material? activeMat;
    Material? idle = null;
    /// <summary>Boxes resting on this one, in landing order (kept by the bottom box of a pile only).</summary>
    public List<MovingBox> childBoxes = new();
    /// <summary>The bottom box of the pile this box rests on.</summary>
    public MovingBox? parentBox;
    /// <summary>The walkable top of this box.</summary>
    public SceneObject? floor;
    /// <summary>The box manages a walkable top.</summary>
    public bool canBeFloor;
    /// <summary>The companion is using this box; the player leaves it alone.</summary>
    public bool movedOrTargetedByAI;
    /// <summary>The player may never select this box.</summary>
    public bool cantBeMovedByPlayer;
    /// <summary>Optional visual node that turns smoothly during a rotation.</summary>
    public SceneNode? smoothRotateObj;
    /// <summary>When the box raises its own signal.</summary>
    public BoxConditionalType conditionalType = BoxConditionalType.None;
    /// <summary>Sliding sound, played while a push moves the box.</summary>
    public AudioSource? moveSource;
    /// <summary>Landing sound.</summary>
    public AudioSource? hitGroundSource;
    /// <summary>Shake the camera when the box is switched off.</summary>
    public bool shakeOnDeactivate;
    /// <summary>Shake the camera when the box lands.</summary>
    public bool shakeOnHitFloor;
    /// <summary>Camera shake duration, in seconds.</summary>
    public float shakeDuration = 0.5f;
    /// <summary>Camera shake frequency.</summary>
    public float maxFrequency;
    /// <summary>Camera shake amplitude.</summary>
    public float maxAmplitude;
    /// <summary>Use the shake's global curve instead of <see cref="curve"/>.</summary>
    public bool useGlobalAnimationCurve = true;
    /// <summary>Shake envelope when <see cref="useGlobalAnimationCurve"/> is false.</summary>
    public AnimationCurve? curve;
    /// <summary>The box root's parent at creation.</summary>
    public SceneNode? startingParent;
    /// <summary>The elevator whose carrier last took this box.</summary>
    public Activable? activeAscensor;
    /// <summary>Effect shown during the second half of a rotation.</summary>
    public SceneObject? RotateFX;
    /// <summary>Current state; written only by <see cref="ChangeState"/>.</summary>
    public BoxState state = BoxState.Idle;
    float velocity;
    float faceDisplace = 1.75f;
    /// <summary>Turning rate of <see cref="smoothRotateObj"/>, in degrees per second.</summary>
    public float rotSpeed = 30f;
    /// <summary>Layers that block a push (front and side tests).</summary>
    public LayerMask layerMask = LayerMask.Of(0, 8, 10);
    RaycastHit hitInfo;
    SceneObject? usedFloor;
    /// <summary>A rotation is in progress.</summary>
    public bool isRotating;

    static readonly int EmissionColor = Shader.PropertyToID("_EmissionColor");

    const int StandLayer = 3;
    const int StandLayers = 1 << StandLayer;
    const int GroundLayers = 1 << 8;
    const int BoxLayers = 1 << 10;
    const int AllButIgnored = ~(1 << 2);

    [NonSerialized] bool _complete;
    // While a landing runs, its own rebuild comes once at its end.
    [NonSerialized] bool _landing;
    // The frame of the last push that moved the box.
    [NonSerialized] int _slideFrame;

    /// <summary>The node every movement moves: the parent of the box node.</summary>
    public SceneNode Root => node.parent ?? node;

    /// <summary>The renderer the box's looks are put on.</summary>
    public MeshRenderer? Renderer => ms;

    /// <summary>True while the pushing look (pusher's material, walkable top hidden) is on.</summary>
    public bool PushingLookOn => movingMatOn;

    /// <summary>The box's material at rest.</summary>
    public Material? IdleMaterial => idle;

    /// <inheritdoc/>
    protected override void Awake()
    {
        ms ??= GetComponent<MeshRenderer>();
        if (idle == null && ms != null) idle = ms.sharedMaterial;
        activeMat ??= idle;
        _complete = face != null && longCol != null && closeCol != null && rotative != null;
        if (!_complete) Log.Error("Box '" + name + "' needs face, longCol, closeCol and rotative: it will not move", this);
        HandTurnToRotative();
        startingParent = Root.parent;
        if (canBeFloor) UpdateMovementPlatform(true, false);
    }

    /// <summary>
    /// A box root placed turned gives its turn to the turning part and the smooth node, so that a box can be faced any
    /// way in a level while its root carries no rotation.
    /// </summary>
    void HandTurnToRotative()
    {
        SceneNode root = Root;
        if (root == node || root.rotation == Quaternion.Identity || rotative == null) return;
        Quaternion turned = rotative.node.rotation;
        Quaternion smooth = smoothRotateObj?.rotation ?? Quaternion.Identity;
        root.rotation = Quaternion.Identity;
        rotative.node.rotation = turned;
        if (smoothRotateObj != null) smoothRotateObj.rotation = smooth;
    }

    /// <summary>Changes the state, and with it the tag, the pushing-side marker and the look.</summary>
    /// <remarks>A change out of <see cref="BoxState.Hold"/> needs <paramref name="forced"/>.</remarks>
    public void ChangeState(BoxState s, bool forced)
    {
        if (!forced && state == BoxState.Hold) return;
        switch (s)
        {
            case BoxState.Idle:
                ShowFace(true);
                sceneObject.tag = "Box";
                EndPushingLook();
                state = BoxState.Idle;
                break;
            case BoxState.Pushing:
                if (state == BoxState.Falling) return;
                ShowFace(true);
                sceneObject.tag = "Box";
                state = BoxState.Pushing;
                break;
            case BoxState.ReadyToFall:
                state = BoxState.ReadyToFall;
                break;
            case BoxState.Falling:
                if (parentBox != null || state == BoxState.Disabled) return;
                ShowFace(true);
                velocity = 0f;
                sceneObject.tag = "FallingBox";
                EndPushingLook();
                state = BoxState.Falling;
                break;
            case BoxState.Hold:
                ShowFace(true);
                sceneObject.tag = "Untagged";
                state = BoxState.Hold;
                break;
            case BoxState.Disabled:
                ShowFace(false);
                sceneObject.tag = "Untagged";
                if (state != BoxState.Disabled && shakeOnDeactivate) Shake();
                EndPushingLook();
                state = BoxState.Disabled;
                break;
            case BoxState.OnElevator:
                EndPushingLook();
                state = BoxState.OnElevator;
                break;
        }
    }

    void ShowFace(bool on) => face?.SetActive(on);

    /// <summary>Ends the pushing look; runs before a new state is stored, so the walkable-top update sees the old one.</summary>
    void EndPushingLook()
    {
        if (!movingMatOn) return;
        movingMatOn = false;
        moveSource?.Stop();
        ApplyIdleLook();
        UpdateMovementPlatform(true, true);
    }

    void ApplyIdleLook()
    {
        activeMat = idle;
        if (ms != null) ms.sharedMaterial = idle;
    }

    void Shake() => ParentShake.StartShake(shakeDuration, maxAmplitude, maxFrequency, useGlobalAnimationCurve ? null : curve);

    /// <summary>
    /// One push of a pusher that travelled <paramref name="agentSpeed"/> this frame: the displacement given to the box
    /// root, zero when the box did not move. The first push of a resting box only makes it <see cref="BoxState.Pushing"/>.
    /// </summary>
    /// <param name="agentSpeed">The pusher's travel this frame.</param>
    /// <param name="mat">The pusher's material, shown while the box is pushed.</param>
    /// <param name="byAI">Who pushes; it makes no difference.</param>
    public Vector3 Push(float agentSpeed, Material? mat, bool byAI)
    {
        if (state == BoxState.Hold || state == BoxState.OnElevator || !_complete) return Vector3.Zero;

        if (movingMatOn) UpdateMovementPlatform(false, false);
        else
        {
            UpdateMovementPlatform(false, true);
            activeMat = mat ?? idle;
            if (ms != null) ms.sharedMaterial = activeMat;
            movingMatOn = true;
        }

        bool moves;
        switch (state)
        {
            case BoxState.Idle:
                ChangeState(BoxState.Pushing, false);
                moves = false;
                break;
            case BoxState.Pushing:
                moves = !isTouchingFront() && !IsFacingEmpty() && !isTouchingSide();
                break;
            case BoxState.ReadyToFall:
                moves = true;
                break;
            default:
                moves = false;
                break;
        }
        Vector3 d = moves ? longCol!.node.forward * (pushSpeed * agentSpeed) : Vector3.Zero;
        // The slide sounds only while the box slides: a push that moves nothing (blocked, refused by the box's
        // state, or the first one of a push) leaves it silent.
        if (d != Vector3.Zero)
        {
            Root.Translate(d, Space.World);
            _slideFrame = Time.frameCount;
            if (moveSource != null && !moveSource.isPlaying) moveSource.Play();
        }
        else StopSlide();
        return d;
    }

    /// <summary>
    /// True when a push from the box's pushing side would move it now: it rests or is being pushed with nothing in
    /// front, no obstacle at its sides and ground ahead, or it is armed to go over its ledge.
    /// </summary>
    public bool PushWouldMove()
    {
        if (!_complete) return false;
        return state switch
        {
            BoxState.Idle or BoxState.Pushing => !isTouchingFront() && !IsFacingEmpty() && !isTouchingSide(),
            BoxState.ReadyToFall => true,
            _ => false,
        };
    }

    void StopSlide()
    {
        if (moveSource != null && moveSource.isPlaying) moveSource.Stop();
    }

    /// <summary>An obstacle of <see cref="layerMask"/> between the front probe and the far probe.</summary>
    public bool isTouchingFront()
    {
        if (!_complete) return false;
        Vector3 from = closeCol!.node.position;
        Vector3 dir = longCol!.node.position - from;
        return Physics.Raycast(from, dir, dir.Length(), layerMask);
    }

    /// <summary>An obstacle of <see cref="layerMask"/> at either side edge of the front.</summary>
    public bool isTouchingSide()
    {
        if (!_complete) return false;
        SceneNode close = closeCol!.node;
        Vector3 c = close.position;
        Vector3 dir = longCol!.node.position - c;
        float length = dir.Length();
        Vector3 back = close.forward * 0.5f;
        Vector3 side = close.right * 1.5f;
        if (Physics.Raycast(c - side - back, dir, length, layerMask)) return true;
        return Physics.Raycast(c + side - back, dir, length, layerMask);
    }

    /// <summary>No ground within 3 units below the point <see cref="pushSpeed"/> ahead of the far probe.</summary>
    public bool IsFacingEmpty()
    {
        if (!_complete) return false;
        SceneNode far = longCol!.node;
        return !Physics.Raycast(far.position + far.forward * pushSpeed, -far.up, 3f, AllButIgnored);
    }

    /// <summary>The stand-point ray: a layer-3 surface below the stand point; its hit is kept.</summary>
    bool longDownCheck()
    {
        SceneNode f = face!.node;
        return Physics.Raycast(f.position + f.forward * (faceDisplace + 0.75f), -f.up, out hitInfo, 2f, StandLayers);
    }

    /// <summary>No layer-8 ground under the trailing side.</summary>
    bool CanFall()
    {
        SceneNode f = face!.node;
        return !Physics.Raycast(f.position + f.forward * faceDisplace, -f.up, 2f, GroundLayers);
    }

    /// <summary>Where a pusher must stand (the argument is not used).</summary>
    public Vector3 GetPositionToBe(SceneNode? pusher)
    {
        if (state == BoxState.Disabled || !_complete) return node.position;
        if (longDownCheck()) return hitInfo.point;
        SceneNode f = face!.node;
        return f.position + f.forward * (faceDisplace + 1.1f);
    }

    /// <summary>
    /// Shows or hides the walkable top of the pile's topmost box and, when <paramref name="regenerate"/>, rebuilds the
    /// current navigation surface. A top is shown only while this box rests (idle or switched off).
    /// </summary>
    public void UpdateMovementPlatform(bool floorActive, bool regenerate)
    {
        if (!canBeFloor) return;
        MovingBox top = childBoxes.Count > 0 ? childBoxes[^1] : this;
        usedFloor = top.floor;
        if (usedFloor == null) return;
        if (floorActive)
        {
            if (usedFloor.activeSelf || (state != BoxState.Idle && state != BoxState.Disabled)) return;
        }
        else if (!usedFloor.activeSelf) return;
        usedFloor.SetActive(floorActive);
        if (regenerate && !_landing) RebuildSurface();
    }

    void RebuildSurface()
    {
        NavMeshSurface? surface = GenerateGround.For(this, "the walkable surface is not rebuilt when a floor changes")?.GetCurrentSurface();
        surface?.UpdateNavMesh(surface.navMeshData);
    }

    /// <summary>A pusher lets go: the pushing look and sound end and a pushed box comes to rest.</summary>
    public void UpdateMatAndFloor()
    {
        if (!movingMatOn) return;
        moveSource?.Stop();
        if (state == BoxState.Pushing) ChangeState(BoxState.Idle, false);
        movingMatOn = false;
        ApplyIdleLook();
        UpdateMovementPlatform(true, true);
    }

    /// <summary>
    /// True when the box can be pushed to <paramref name="pos"/>: not switched off, at most 2 units higher or lower,
    /// and ahead along the push axis; then <paramref name="pos"/> is moved onto the axis.
    /// </summary>
    public bool CanBeMovedTo(SceneNode pos)
    {
        if (state == BoxState.Disabled)
        {
            Log.Info("Already moving this box, or box inactive");
            return false;
        }
        if (MathF.Abs(pos.position.Y - node.position.Y) > 2f)
        {
            Log.Info("Height Difference caused move fail");
            return false;
        }
        if (!_complete || !Utils.IsLookingAt(node, longCol!.node.forward, pos.position)) return false;
        Utils.AutomaticLineUp(longCol.node, pos);
        return true;
    }

    /// <summary>True when the box stands within 0.1 (flat) of <paramref name="pos"/>, or is falling or switched off.</summary>
    public bool CheckIfBoxIsNearPos(Vector3 pos)
        => Utils.IsFlatClose(node, pos) || state == BoxState.Falling || state == BoxState.Disabled;

    /// <summary>Moves a rotation an elevator gave the box root into the turning part.</summary>
    public void ApplyAscensorMovement()
    {
        SceneNode root = Root;
        if (root.rotation == Quaternion.Identity || rotative == null) return;
        SceneNode r = rotative.node;
        r.rotation = r.rotation * root.rotation;
        root.rotation = Quaternion.Identity;
    }
}
