using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The user's character: each frame turns the stick (or the keyboard axes), taps (or clicks) and presses into walking
/// on the navigation mesh and into pushes.
/// </summary>
public partial class Player : Entity
{
    static Player? _instance;

    /// <summary>The pointer is the mouse and the stick is the keyboard axes (the mouse build).</summary>
    public bool mockTouch;
    /// <summary>Layers hit by the tap ray and the stick's box probe.</summary>
    public LayerMask clickables = new(-1);
    /// <summary>The on-screen stick.</summary>
    public Joystick? joy;
    /// <summary>What the idle player slowly turns to face.</summary>
    public SceneNode? lookAtTarget;
    float timeHeldDown;
    float maxTimeBeforeCancel = 1f;
    float maxDistanceBeforeCancel = 15f;
    /// <summary>A press is in progress.</summary>
    public bool heldDown;
    /// <summary>A box is selected for pushing.</summary>
    public bool boxTouched;
    /// <summary>The selected box.</summary>
    public MovingBox? movingBox;
    Vector3 initialPressPos;
    /// <summary>Template of the tap marker.</summary>
    public Prefab? touchPrefab;
    /// <summary>Animator of the tap marker instance.</summary>
    public Animator? touchObj;
    /// <summary>Material given to a box while it is pushed.</summary>
    public Material? boxActiveMat;
    Material? _boxActiveMat;
    /// <summary>Rate at which the smoothed stick follows the raw stick, per second.</summary>
    public float joyAcceleration = 20f;
    /// <summary>Rate at which the character turns towards the stick direction, per second.</summary>
    public float rotationSpeed = 6f;
    /// <summary>The user's input is applied.</summary>
    public bool hasControl = true;
    bool timedControlRestriction;
    float controlTimer = 10f;
    /// <summary>Camera for screen rays and the stick's heading.</summary>
    public Camera? MyCamera;
    /// <summary>Node that carries the camera's heading without its pitch.</summary>
    public SceneNode? joystickHelper;
    bool ispushjoy;
    /// <summary>Smoothed stick input (x right, z forward).</summary>
    public Vector3 joySpeed;
    Vector3 input;
    EntityState lasteState = EntityState.Idle;
    NavMeshPath? mainPath;
    RaycastHit lastHit;
    /// <summary>Where the last tap on a spot no path reaches landed (the interface marks it).</summary>
    public Vector3 lastUnreachableTap;
    /// <summary>Where on the screen that tap was.</summary>
    public Vector2 lastUnreachableScreen;
    /// <summary>True when that tap met nothing to walk on at all (then only its place on the screen is known).</summary>
    public bool lastUnreachableMissed;
    /// <summary>Taps on spots no path reaches so far.</summary>
    public int unreachableTaps;
    // The current press began over the interface, or a menu was shown during it: its release is no tap and it selects
    // no box (a click on a panel's Close button closes the panel before this reads the release).
    bool pressBlocked;
    // The hint mark whose marker the press began on, if any: the press means that hint.
    SceneObject? pressedMark;

    /// <summary>The player singleton: the component on the object named "Player", or null.</summary>
    public static Player? Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive) return _instance;
            _instance = SceneObject.Find("Player")?.GetComponent<Player>();
            if (_instance == null)
            {
                Log.Error("NO PLAYER IN SCENE");
                return null;
            }
            Log.Info("Found Player, applying instance", _instance);
            return _instance;
        }
    }

    /// <summary>The material the player gives a box it pushes (its own copy).</summary>
    public Material? PushMaterial => _boxActiveMat;

    /// <summary>The hit of the last tap ray or stick probe.</summary>
    public RaycastHit LastHit => lastHit;

    /// <inheritdoc/>
    protected override void Start()
    {
        myAgent = GetComponent<NavMeshAgent>();
        PlayerAI? ai = PlayerAI.Instance;
        if (ai != null) lookAtTarget = ai.node;
        mainPath = new NavMeshPath();
        Input.multiTouchEnabled = true;
        // Every desktop build is the mouse build; the touch build is a touch device (or --touch).
        mockTouch = Application.platform == RuntimePlatform.Desktop;
        if (MyCamera == null) MyCamera = Camera.main;
        if (boxActiveMat != null) _boxActiveMat = new Material(boxActiveMat);
        if (touchPrefab == null)
        {
            Log.Warning("Please give tap prefab to player !");
            return;
        }
        SceneObject marker = SceneObject.Instantiate(touchPrefab);
        touchObj = marker.GetComponentInChildren<Animator>(includeInactive: true);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (timedControlRestriction)
        {
            controlTimer -= Time.deltaTime;
            if (controlTimer <= 0f) GiveBackControl();
        }
        if (!hasControl)
        {
            if (myAgent != null && myAgent.remainingDistance < 0.1f) eState = EntityState.Idle;
            input = Vector3.Zero;
            joySpeed = Vector3.Zero;
            SlowLookAt();
            return;
        }
        if (!UiManager.Exist()) return;
        if (UiManager.IsInMenu())
        {
            MenuShown();
            return;
        }
        if (MyCamera == null || !MyCamera.IsAlive || !MyCamera.isActiveAndEnabled) MyCamera = Camera.main;
        if (myAgent == null || (!myAgent.isOnNavMesh && isUsingNavmesh)) return;
        FollowDetour();

        float h, v;
        if (mockTouch || joy == null || !joy.sceneObject.activeInHierarchy)
        {
            h = Input.GetAxis("Horizontal");
            v = Input.GetAxis("Vertical");
        }
        else
        {
            h = joy.Horizontal;
            v = joy.Vertical;
        }
        input = new Vector3(h, 0f, v);
        if (input.Length() > 1f) input = Vector3.Normalize(input);
        joySpeed = Vector3.Lerp(joySpeed, input, Mathf.Clamp01(Time.deltaTime * joyAcceleration));

        if (joySpeed.Length() <= 0.1f) PointerMode();
        else StickMode();
    }

    /// <summary>A menu covers the game: no stick, no push; the pointer is only followed so that its release is no tap.</summary>
    void MenuShown()
    {
        input = Vector3.Zero;
        joySpeed = Vector3.Zero;
        if (boxTouched || eState == EntityState.Pushing) ResetPushing();
        ispushjoy = false;
        switch (ClassifyPointer())
        {
            case PointerEvent.Press:
                heldDown = true;
                pressBlocked = true;
                initialPressPos = input;
                break;
            case PointerEvent.Hold:
                pressBlocked = true;
                break;
            case PointerEvent.Release:
            case PointerEvent.Cancel:
                EndPress();
                break;
        }
        if (heldDown) timeHeldDown += Time.deltaTime;
        input = Vector3.Zero;
    }

    void EndPress()
    {
        stuckPushShown = false;
        timeHeldDown = 0f;
        heldDown = false;
        pressBlocked = false;
    }

    void PointerMode()
    {
        if (ispushjoy && eState == EntityState.Pushing)
        {
            if (!heldDown) ResetPushing();
            ispushjoy = false;
        }
        PointerEvent ev = ClassifyPointer();
        switch (ev)
        {
            case PointerEvent.Press:
                pressBlocked = PointerOverInterface();
                pressedMark = null;
                if (!pressBlocked && HintBoard.TargetAt(new Vector2(input.X, input.Y), out SceneObject? mark)) pressedMark = mark;
                if (pressedMark != null)
                {
                    if (movingBox == null && MarkedBox(pressedMark) is { } marked) BoxPickBox(marked);
                }
                else if (!pressBlocked && movingBox == null && MyCamera != null) BoxPick(MyCamera.ScreenPointToRay(input));
                heldDown = true;
                initialPressPos = input;
                break;
            case PointerEvent.Hold:
                if (!pressBlocked && !HoldRule()) return;
                break;
            case PointerEvent.Release:
                if (!Release()) return;
                break;
            case PointerEvent.Cancel:
                ResetPushing();
                EndPress();
                break;
        }
        if (heldDown) timeHeldDown += Time.deltaTime;
    }

    enum PointerEvent { None, Press, Hold, Release, Cancel }

    PointerEvent ClassifyPointer()
    {
        if (mockTouch)
        {
            input = Input.mousePosition;
            bool down = Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1);
            if (down && InsideScreen(input)) return PointerEvent.Press;
            if (Input.GetMouseButton(0) || Input.GetMouseButton(1)) return PointerEvent.Hold;
            if (Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1)) return PointerEvent.Release;
            return PointerEvent.None;
        }
        if (Input.touchCount == 0) return PointerEvent.None;
        Touch t = Input.GetTouch(0);
        input = new Vector3(t.position.X, t.position.Y, 0f);
        if (t.phase == TouchPhase.Began && InsideScreen(input)) return PointerEvent.Press;
        // The system took the finger away (a call, a gesture): the press ends, and nothing it did is a tap.
        if (t.phase == TouchPhase.Canceled) return PointerEvent.Cancel;
        if (t.phase != TouchPhase.Ended) return PointerEvent.Hold;
        return PointerEvent.Release;
    }

    /// <summary>The pointer that pressed this frame is over an interface element (a button, a panel).</summary>
    bool PointerOverInterface()
    {
        if (!mockTouch) return EventSystem.IsPointerOverUI(Input.GetTouch(0).fingerId);
        return EventSystem.IsPointerOverUI(Input.GetMouseButtonDown(0) ? -1 : -2);
    }

    static bool InsideScreen(Vector3 p) => p.X > 0f && p.X < Screen.width && p.Y > 0f && p.Y < Screen.height;

    /// <summary>Handles a release; false when the frame ends here.</summary>
    bool Release()
    {
        bool tap = !pressBlocked && MathF.Abs(initialPressPos.X - input.X) < maxDistanceBeforeCancel && timeHeldDown < maxTimeBeforeCancel;
        if (tap && pressedMark is { IsAlive: true } mark)
        {
            if (MarkedBox(mark) is { } box)
            {
                if (!TapOnBox(box)) return false;
            }
            else if (!WalkToGroundUnder()) WalkToward(mark.node.position);
        }
        else if (tap && MyCamera != null && PlayerRaycast(MyCamera.ScreenPointToRay(input), 2000f, clickables))
        {
            MovingBox? box = PushableUnder(lastHit.collider);
            if (box != null)
            {
                if (!TapOnBox(box)) return false;
            }
            else WalkToTap();
        }
        else if (tap && MyCamera != null) Unreachable(default, true);
        ResetPushing();
        EndPress();
        return true;
    }

    void WalkToTap()
    {
        if (myAgent == null || mainPath == null) return;
        NavMesh.CalculatePath(node.position, lastHit.point, NavMesh.AllAreas, mainPath);
        if (mainPath.status != NavMeshPathStatus.PathComplete)
        {
            Unreachable(lastHit.point, false);
            return;
        }
        ShowTapMarker();
        if (!myAgent.updateRotation) myAgent.updateRotation = true;
        myAgent.SetPath(mainPath);
    }

    /// <summary>
    /// A tap on a marker over open ground walks there, as any tap does; false when the ground under it is no way on (a
    /// box, a wall, a pillar in front of what the marker means, or nothing).
    /// </summary>
    bool WalkToGroundUnder()
    {
        if (MyCamera == null || myAgent == null || mainPath == null) return false;
        if (!PlayerRaycast(MyCamera.ScreenPointToRay(input), 2000f, clickables) || PushableUnder(lastHit.collider) != null) return false;
        if (!NavMesh.CalculatePath(node.position, lastHit.point, NavMesh.AllAreas, mainPath) || mainPath.status != NavMeshPathStatus.PathComplete) return false;
        WalkToTap();
        return true;
    }

    /// <summary>
    /// A press on a hint's marker: the walk goes to the reachable point nearest to what it marks (beside a wall it
    /// stands on, below a plate a pillar hides).
    /// </summary>
    void WalkToward(Vector3 goal)
    {
        if (myAgent == null || mainPath == null) return;
        if (NavMesh.SamplePosition(goal, out NavMeshHit near, 1.5f, NavMesh.AllAreas)) goal = near.position;
        if (!NavMesh.CalculatePath(node.position, goal, NavMesh.AllAreas, mainPath) || mainPath.status == NavMeshPathStatus.PathInvalid)
        {
            Unreachable(goal, false);
            return;
        }
        if (!myAgent.updateRotation) myAgent.updateRotation = true;
        myAgent.SetPath(mainPath);
    }

    /// <summary>The box a hint's mark sits on (a mark placed on a box's own root), or null.</summary>
    static MovingBox? MarkedBox(SceneObject mark)
    {
        SceneNode? root = mark.node.parent;
        if (root == null) return null;
        MovingBox? box = root.sceneObject.GetComponentInChildren<MovingBox>();
        return box != null && ReferenceEquals(box.node.parent, root) && box.CompareTag("Box") ? box : null;
    }

    void Unreachable(Vector3 at, bool missed)
    {
        lastUnreachableTap = at;
        lastUnreachableScreen = new Vector2(input.X, input.Y);
        lastUnreachableMissed = missed;
        unreachableTaps++;
    }

    void ShowTapMarker()
    {
        if (touchPrefab == null || touchObj == null) return;
        touchObj.Play("TapAnimation", -1, 0f);
        SceneNode marker = touchObj.node.root;
        marker.position = lastHit.point + new Vector3(0f, 0.1f, 0f);
        marker.rotation = Rotations.LookRotation(lastHit.normal, MathF.Abs(lastHit.normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
    }

    void StickMode()
    {
        if (movingBox != null && movingBox.state == BoxState.Hold)
        {
            joySpeed = Vector3.Zero;
            return;
        }
        ispushjoy = true;
        heldDown = false;
        if (input.Length() > 0.9f && joySpeed.Length() > input.Length()) joySpeed = input;
        if (!boxTouched && myAgent != null)
        {
            if (myAgent.hasPath) myAgent.ResetPath();
            Vector3 d = GetDirectionOnCam(joySpeed);
            myAgent.Move(d * Time.deltaTime * myAgent.speed);
            if (joySpeed.Length() > 0.1f && d.LengthSquared() > 1e-10f)
                node.rotation = Quaternion.Slerp(node.rotation, Rotations.LookRotation(d), Mathf.Clamp01(Time.deltaTime * rotationSpeed));
        }
        StickBoxRule();
    }

    /// <summary>The stick input in world axes: x along the camera's right, z along its forward on the ground.</summary>
    public Vector3 GetDirectionOnCam(Vector3 i)
    {
        if (joystickHelper == null) return i;
        if (movingBox == null && MyCamera != null)
        {
            SceneNode cam = MyCamera.node;
            Vector3 cp = cam.position;
            joystickHelper.position = new Vector3(cp.X, node.position.Y, cp.Z);
            Vector3 e = cam.eulerAngles;
            joystickHelper.eulerAngles = new Vector3(0f, e.Y, e.Z);
        }
        return joystickHelper.TransformDirection(i);
    }

    /// <summary>Sends the player to a node; true.</summary>
    public bool MoveTo(SceneNode goal)
    {
        eState = EntityState.Moving;
        if (myAgent == null) return true;
        myAgent.updateRotation = true;
        myAgent.destination = goal.position;
        return true;
    }

    /// <summary>Takes the user's control away, for <paramref name="time"/> seconds when positive, else until given back.</summary>
    public void RemoveControl(float time)
    {
        lasteState = eState;
        eState = EntityState.Idle;
        if (time > 0f)
        {
            timedControlRestriction = true;
            controlTimer = time;
        }
        myAgent?.ResetPath();
        ResetPushing();
        hasControl = false;
    }

    /// <summary>Gives the user's control back.</summary>
    public void GiveBackControl()
    {
        eState = lasteState;
        if (myAgent != null) myAgent.updateRotation = true;
        controlTimer = 0f;
        hasControl = true;
        timedControlRestriction = false;
    }

    /// <summary>The idle, standing player slowly turns to face its look-at target.</summary>
    public void SlowLookAt()
    {
        if (lookAtTarget == null || myAgent == null) return;
        if (myAgent.velocity.Length() > 0.1f || eState != EntityState.Idle) return;
        myAgent.updateRotation = false;
        LookAt(lookAtTarget.position, 4f);
    }

    /// <summary>A ray cast against the layers, refused while a menu is open; the hit is kept in <see cref="LastHit"/>.</summary>
    public bool PlayerRaycast(Ray ray, float maxDistance, int layerMask)
    {
        if (UiManager.IsInMenu()) return false;
        SeeThrough? see = SeeThrough.Instance;
        if (see == null) return Physics.Raycast(ray, out lastHit, maxDistance, layerMask);
        // What stands see-through before the child lets a press through to what the player sees behind it.
        Vector3 from = ray.origin, d = Vector3.Normalize(ray.direction);
        float gone = 0f;
        for (int i = 0; i < 8; i++)
        {
            if (!Physics.Raycast(from, d, out lastHit, maxDistance - gone, layerMask)) return false;
            if (!see.LetsThrough(lastHit.collider!)) break;
            float step = lastHit.distance + 0.02f;
            gone += step;
            from += d * step;
            if (gone >= maxDistance) return false;
        }
        lastHit.distance += gone;
        return true;
    }

    /// <summary>A ray cast from an origin along a direction, refused while a menu is open.</summary>
    public bool PlayerRaycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        if (UiManager.IsInMenu()) return false;
        return Physics.Raycast(origin, direction, out lastHit, maxDistance, layerMask);
    }
}
