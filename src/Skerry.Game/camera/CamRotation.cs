using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The orbiting camera rig: a pivot that follows the player, spun about its vertical axis by one finger or the mouse
/// (with inertia) or by the right stick and Q/E, and zoomed by a pinch or the wheel, springing back out half a second
/// after the zoom input stops. The main virtual camera is a child of the pivot; its local offset is the zoom.
/// </summary>
public partial class CamRotation : Behaviour
{
    /// <summary>The settings key of the spin inversion choice (1 or 0).</summary>
    public const string InvertKey = "InvertCamera";

    /// <summary>The character followed; also says whether the pointer is the mouse, which stick, and whether a box is held.</summary>
    public Player? player = null;
    /// <summary>Kept for the level designer; nothing reads it.</summary>
    public Camera? _cam = null;
    /// <summary>The camera whose local offset is zoomed.</summary>
    public VirtualCamera? mainPlayerVirtualCamera = null;
    /// <summary>Asked for the live virtual camera.</summary>
    public CameraBrain? rigController = null;
    /// <summary>Factor on the spin speed every frame, and when a drag reverses it.</summary>
    public float rotationDecel = 0.8f;
    /// <summary>
    /// Spin gain per pixel of horizontal drag, set to <see cref="DragGain"/> before each use: the same drag turns the
    /// view as far wherever the child is, a box beside it or not.
    /// </summary>
    public float acceleration = 5f;
    /// <summary>The spin gain per pixel of horizontal drag.</summary>
    public const float DragGain = 3f;
    /// <summary>Seconds after a press on the world is let go during which only the player turns the view.</summary>
    public const float HandsOffDelay = 0.5f;
    /// <summary>Movement in pixels in one frame that starts a drag.</summary>
    public float minDragDistance = 0.2f;
    /// <summary>Pixels from the press point a press must move to turn the view: a tap's tolerance (15 pixels).</summary>
    public float tapSlop = 15f;
    /// <summary>Rate per second at which the spin follows the analogue axis.</summary>
    public float rotationLerpSpeed = 3f;
    /// <summary>Bound of the spin speed, degrees per second before scaling.</summary>
    public float maxRotationSpeed = 3000f;
    /// <summary>Rate per second at which the rig follows the player.</summary>
    public float followLerpSpeed = 3f;
    /// <summary>Offset of the rig from the player's position.</summary>
    public Vector3 cameraAnchor;
    bool mouseDragging;
    Vector2 mouseLastPos;
    float rotationSpeed;
    int activeInput = -1;
    int secondaryInput = -1;
    /// <summary>Nearest camera distance from the pivot.</summary>
    public float zoomMin = 1f;
    /// <summary>Farthest distance: the camera's initial distance, set on the first frame.</summary>
    public float zoomMax;
    /// <summary>Camera offset at <see cref="zoomMin"/>, set on the first frame.</summary>
    public Vector3 zoomMinV;
    /// <summary>Camera offset at <see cref="zoomMax"/> (the initial offset), set on the first frame.</summary>
    public Vector3 zoomMaxV;
    float timer;
    /// <summary>Reverses the spin direction.</summary>
    public bool inverted;
    /// <summary>Shows the inversion state.</summary>
    public Image? invertedImage = null;
    /// <summary>Shown when not inverted.</summary>
    public Sprite? nonInvertedSprite = null;
    /// <summary>Shown when inverted.</summary>
    public Sprite? invertedSprite = null;
    float scaling;
    float appliedValue;
    bool startedDragging;
    /// <summary>The settings button that calls <see cref="Invert"/>.</summary>
    public Button? invertButton = null;

    // The two fingers the pinch distance was last measured between: a new pair starts from its own distance.
    int pinchActive = -1, pinchSecondary = -1;
    // The fingers of the last touch frame's drag: a change restarts the drag.
    int dragActive = -1, dragSecondary = -1;
    bool hasZoom;
    int movedFrame = -1;
    /// <summary>The step the spin's turn and decay advance by, seconds.</summary>
    public const float SpinStep = 1f / 60f;
    // A hitch longer than this counts as this long: the spin has long died down by then.
    const float MaxSpinCatchUp = 0.5f;

    /// <summary>Current spin speed, degrees per second before scaling.</summary>
    public float RotationSpeed => rotationSpeed;
    /// <summary>Finger id of the rotating finger, -1 if none.</summary>
    public int ActiveInput => activeInput;
    /// <summary>Finger id of the pinch's second finger, -1 if none.</summary>
    public int SecondaryInput => secondaryInput;
    /// <summary>True while a drag (mouse button or rotating finger) is in progress.</summary>
    public bool MouseDragging => mouseDragging;
    /// <summary>Degrees the player's drag, stick or their spin turned the rig this frame.</summary>
    public float PlayerTurn => playerTurn;
    /// <summary>
    /// True when no finger or button has been on the world for <see cref="HandsOffDelay"/>: the game's own framing may
    /// turn the view only then.
    /// </summary>
    public bool HandsOff => Time.time - lastHeld > HandsOffDelay;
    /// <summary>True while the press in progress is a push (it began on a box): it does not turn the view.</summary>
    public bool PushPress => pushPress;

    float playerTurn;
    float lastHeld = float.NegativeInfinity;
    bool pushPress;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (mainPlayerVirtualCamera != null)
        {
            Vector3 o = mainPlayerVirtualCamera.node.localPosition;
            if (o.Length() > 1e-4f)
            {
                zoomMax = o.Length();
                zoomMinV = Vector3.Normalize(o) * zoomMin;
                zoomMaxV = o;
                hasZoom = true;
            }
            else Log.Warning("The player virtual camera sits on the rig's pivot: no zoom", this);
        }
        invertButton?.onClick.AddListener(Invert);
        // The player's choice lasts: it is stored on every change and taken back here.
        SettingsStore store = SettingsStore.Current;
        if (store.HasKey(InvertKey))
        {
            inverted = StoredSetting.Read(InvertKey, 0, 1, 0) == 1;
            ShowInversion();
        }
        // A restored island may have moved the player far from where the rig was placed: start on it, not gliding to it.
        if (player != null) node.position = player.node.position + cameraAnchor;
    }

    /// <summary>Flips the spin direction and shows its sprite.</summary>
    public void Invert()
    {
        inverted = !inverted;
        ShowInversion();
        SettingsStore.Current.SetInt(InvertKey, inverted ? 1 : 0);
    }

    void ShowInversion()
    {
        if (invertedImage != null) invertedImage.sprite = inverted ? invertedSprite : nonInvertedSprite;
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => MoveThisFrame();

    /// <summary>
    /// This frame's orbit and follow, once: markers pinned to the screen call it before they project, so that they
    /// see the pose the camera is given this frame whichever LateUpdate runs first.
    /// </summary>
    public void MoveThisFrame()
    {
        if (movedFrame == Time.frameCount || !isActiveAndEnabled) return;
        movedFrame = Time.frameCount;
        playerTurn = 0f;
        NoteHeld();
        RestoreOffset();
        if (!OtherCameraLive() && !UiManager.IsInMenu()) Orbit();
        Follow(node, player, cameraAnchor, followLerpSpeed);
        KeepInView();
    }

    bool OtherCameraLive()
    {
        VirtualCamera? live = rigController != null ? rigController.ActiveVirtualCamera : null;
        return live != null && !live.node.IsChildOf(node);
    }

    /// <summary>Moves a rig toward the player's position plus its anchor.</summary>
    internal static void Follow(SceneNode rig, Player? player, Vector3 anchor, float rate)
    {
        if (player == null || !player.IsAlive) return;
        rig.position = Vector3.Lerp(rig.position, player.node.position + anchor, Mathf.Clamp01(Time.deltaTime * rate));
    }

    /// <summary>Notes when a finger or button was last on the world (not on the joystick).</summary>
    void NoteHeld()
    {
        bool mock = player != null ? player.mockTouch : Application.platform == RuntimePlatform.Desktop;
        bool held = false;
        if (mock) held = Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1);
        else
        {
            int joyFinger = player != null && player.joy != null ? player.joy.activeInput : -1;
            for (int i = 0; i < Input.touchCount; i++)
                if (Input.GetTouch(i).fingerId != joyFinger) held = true;
        }
        if (held) lastHeld = Time.time;
        else pushPress = false;
    }

    /// <summary>A press that picked a box is a push: it keeps the heading the player had.</summary>
    bool PressIsPush() => player != null && player.movingBox != null;

    void Orbit()
    {
        float width = Screen.width, height = Screen.height;
        scaling = 1440f / width;
        float h = Input.GetAxis("Horizontal2"), v = Input.GetAxis("Vertical2");
        Joystick? joy = player != null ? player.joy : null;
        bool mock = player != null ? player.mockTouch : Application.platform == RuntimePlatform.Desktop;
        if (new Vector2(h, v).Length() > 0f)
        {
            rotationSpeed = Mathf.Lerp(rotationSpeed, h * maxRotationSpeed * 0.2f, Time.deltaTime * rotationLerpSpeed);
        }
        else if (mock || joy == null || !joy.isActiveAndEnabled)
        {
            PointerMode(joy, width, height);
        }
        else if (Input.touchCount > 0)
        {
            if (TouchMode(joy, width, height)) return;
        }
        SpringBack();
        Spin();
    }

    /// <summary>
    /// Turns the rig by the spin and lets the spin decay. The decay is a factor per 60th of a second: a frame of
    /// another length gets the turn and decay of that many steps, so the same drag turns the view as far at 20
    /// frames a second as at 60 (applied once per frame, a slow frame rate coasted two or three times as far).
    /// </summary>
    void Spin()
    {
        float dt = Time.deltaTime, s = inverted ? -rotationSpeed : rotationSpeed;
        if (MathF.Abs(dt - SpinStep) < 1e-6f)
        {
            playerTurn = s * dt * scaling;
            node.Rotate(Vector3.UnitY, playerTurn, Space.Self);
            rotationSpeed = (rotationSpeed - rotationSpeed * dt) * rotationDecel;
        }
        else
        {
            float r = MathF.Max(0f, (1f - SpinStep) * rotationDecel);
            float n = MathF.Min(dt, MaxSpinCatchUp) / SpinStep;
            float rn = MathF.Pow(r, n);
            // The turns of n steps: s, s r, s r^2 ... summed.
            float steps = MathF.Abs(1f - r) < 1e-6f ? n : (1f - rn) / (1f - r);
            playerTurn = s * SpinStep * scaling * steps;
            node.Rotate(Vector3.UnitY, playerTurn, Space.Self);
            rotationSpeed *= rn;
        }
        if (MathF.Abs(rotationSpeed) < 0.01f) rotationSpeed = 0f;
    }

    void PointerMode(Joystick? joy, float width, float height)
    {
        Vector3 m = Input.mousePosition;
        var p = new Vector2(m.X, m.Y);
        if (Input.GetMouseButtonDown(0) && Inside(p, width, height))
        {
            pushPress = PressIsPush();
            mouseDragging = !pushPress;
            mouseLastPos = p;
        }
        else if ((Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)) && mouseDragging) mouseDragging = false;
        acceleration = DragGain;
        if (joy == null || !joy.isUsed || p.Y > 0.25f * height) processRotationInput(p);
        if (!hasZoom) return;
        float scroll = Input.mouseScrollDelta.Y;
        if (scroll != 0f) Zoom(-scroll * 5f);
    }

    /// <summary>Moves the camera along its offset (positive: outward), clamps, and holds the zoom for the spring-back.</summary>
    void Zoom(float outward)
    {
        // Whatever the input (a replayed wheel of 3e38), one step is at most the whole range, so the offset stays a number.
        if (!float.IsFinite(outward)) return;
        float range = MathF.Abs(zoomMax - zoomMin) + 1f;
        outward = Math.Clamp(outward, -range, range);
        SceneNode cam = mainPlayerVirtualCamera!.node;
        cam.localPosition += outward * Vec.Normalized(cam.localPosition);
        ClampZoom();
        // Checked after the move: a zoom that starts fully out must hold its half second too.
        if (cam.localPosition.Y != zoomMaxV.Y) timer = 0f;
    }

    void SpringBack()
    {
        if (!hasZoom) return;
        SceneNode cam = mainPlayerVirtualCamera!.node;
        if (cam.localPosition.Y != zoomMaxV.Y && (!checkSecondaryExists() || Input.mouseScrollDelta.Y > 0f))
        {
            timer += Time.deltaTime;
            if (timer > 0.5f) cam.localPosition += Vec.Normalized(cam.localPosition) * 20f * Time.deltaTime;
        }
        ClampZoom();
    }

    void ClampZoom()
    {
        SceneNode cam = mainPlayerVirtualCamera!.node;
        Vector3 p = cam.localPosition;
        cam.localPosition = new Vector3(Between(p.X, zoomMinV.X, zoomMaxV.X), Between(p.Y, zoomMinV.Y, zoomMaxV.Y),
            Between(p.Z, zoomMinV.Z, zoomMaxV.Z));
    }

    /// <summary>Clamps between two ends given in either order, so an offset below or in front of the pivot zooms too.</summary>
    static float Between(float v, float a, float b) => a <= b ? Mathf.Clamp(v, a, b) : Mathf.Clamp(v, b, a);

    static bool Inside(Vector2 p, float width, float height) => p.X > 0f && p.X < width && p.Y > 0f && p.Y < height;

    /// <summary>Turns one drag position (pixels) into spin speed.</summary>
    public void processRotationInput(Vector2 input)
    {
        if (!mouseDragging)
        {
            startedDragging = false;
            return;
        }
        if (!startedDragging)
        {
            // A press turns the view only once it has moved farther than a tap may (a tap walks the child, and its
            // jitter used to set the view coasting round as the child set off). Until then the last position stays
            // the press point; the frame that starts the drag adds no speed, and the next counts the whole way.
            if (Vector2.Distance(input, mouseLastPos) <= MathF.Max(minDragDistance, tapSlop)) return;
            startedDragging = true;
            return;
        }
        float dx = input.X - mouseLastPos.X, dy = input.Y - mouseLastPos.Y;
        if (MathF.Abs(dy) - MathF.Abs(dx) < 1f)
        {
            if (Sign(rotationSpeed) * Sign(dx) < 0f) rotationSpeed *= rotationDecel;
            rotationSpeed = Mathf.Clamp(rotationSpeed + dx * acceleration, -maxRotationSpeed, maxRotationSpeed);
        }
        mouseLastPos = input;
    }

    static float Sign(float v) => v < 0f ? -1f : 1f;
}
