using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The on-screen movement stick: claims a finger that starts in the lower third of the screen, waits until it has moved
/// two pixels, then turns its offset from the starting point into a direction.
/// </summary>
public class Joystick : Behaviour
{
    /// <summary>How far the handle travels, in background radii.</summary>
    public float handleRange = 1f;
    /// <summary>Magnitude at or below which the input is zero.</summary>
    public float deadZone;
    /// <summary>Which axes are reported.</summary>
    public AxisOptions axisOptions = AxisOptions.Both;
    /// <summary>Horizontal value snaps to -1, 0 or 1.</summary>
    public bool snapX;
    /// <summary>Vertical value snaps to -1, 0 or 1.</summary>
    public bool snapY;
    /// <summary>The base graphic.</summary>
    public RectNode? background;
    /// <summary>The knob graphic.</summary>
    public RectNode? handle;
    /// <summary>The joystick's own rectangle.</summary>
    public RectNode? baseRect;
    /// <summary>The canvas holding the joystick.</summary>
    public Canvas? canvas;
    /// <summary>Camera for screen-to-canvas conversion; null for an overlay canvas.</summary>
    public Camera? cam;
    /// <summary>True while a drag is applied.</summary>
    public bool isUsed;
    /// <summary>Finger id of the claimed touch, -1 when none.</summary>
    public int activeInput = -1;
    /// <summary>Current normalised input.</summary>
    public Vector2 input;
    /// <summary>The player whose box handling can veto the stick.</summary>
    public Player? myPlayer;
    /// <summary>The claimed finger has not yet moved far enough to start the stick.</summary>
    public bool movedForTheFirstTime = true;
    /// <summary>Screen position where the claimed finger began.</summary>
    public Vector2 startPosition;

    /// <summary>Horizontal input, snapped when <see cref="snapX"/> is set.</summary>
    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
    /// <summary>Vertical input, snapped when <see cref="snapY"/> is set.</summary>
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
    /// <summary>(Horizontal, Vertical).</summary>
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>Handle travel; stored as an absolute value.</summary>
    public float HandleRange { get => handleRange; set => handleRange = MathF.Abs(value); }
    /// <summary>Dead zone; stored as an absolute value.</summary>
    public float DeadZone { get => deadZone; set => deadZone = MathF.Abs(value); }
    /// <summary>Which axes are reported.</summary>
    public AxisOptions AxisOptions { get => axisOptions; set => axisOptions = value; }
    /// <summary>Horizontal snapping.</summary>
    public bool SnapX { get => snapX; set => snapX = value; }
    /// <summary>Vertical snapping.</summary>
    public bool SnapY { get => snapY; set => snapY = value; }

    /// <inheritdoc/>
    protected override void Start()
    {
        HandleRange = handleRange;
        DeadZone = deadZone;
        baseRect = node as RectNode;
        canvas = GetComponentInParent<Canvas>();
        if (canvas == null) Log.Error("The Joystick is not placed inside a canvas");
        var center = new Vector2(0.5f, 0.5f);
        if (background != null) background.pivot = center;
        if (handle != null)
        {
            handle.anchorMin = center;
            handle.anchorMax = center;
            handle.pivot = center;
            handle.anchoredPosition = Vector2.Zero;
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (UiManager.IsInMenu())
        {
            // A finger held when the panel opened lets go too: nothing walks behind a menu.
            if (activeInput != -1 || isUsed)
            {
                OnTouchUp();
                movedForTheFirstTime = true;
            }
            return;
        }
        int count = Input.touchCount;
        if (count == 0) return;
        if (activeInput == -1)
        {
            for (int i = 0; i < count; i++)
            {
                Touch t = Input.GetTouch(i);
                if (!(t.position.Y < Screen.height / 3f) || t.phase != TouchPhase.Began) continue;
                // A touch on a hint's marker means the hint, even in the stick's zone.
                if (HintBoard.TargetAt(t.position, out _)) continue;
                if (PlayerHoldsBox()) return;
                activeInput = t.fingerId;
                startPosition = t.position;
                break;
            }
            if (activeInput == -1) return;
        }
        Touch active = getActiveTouch();
        switch (active.phase)
        {
            case TouchPhase.Moved:
                if (movedForTheFirstTime)
                {
                    if (PlayerHoldsBox()) return;
                    if (Vector2.Distance(startPosition, active.position) < 2f) return;
                    OnTouchDown(startPosition);
                    movedForTheFirstTime = false;
                }
                OnDrag(active.position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                OnTouchUp();
                movedForTheFirstTime = true;
                break;
        }
    }

    bool PlayerHoldsBox() => myPlayer != null && myPlayer.heldDown && myPlayer.movingBox != null;

    /// <summary>The touch of the claimed finger, or the first touch when that finger is gone.</summary>
    public Touch getActiveTouch()
    {
        int count = Input.touchCount;
        for (int i = 0; i < count; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.fingerId == activeInput) return t;
        }
        return Input.GetTouch(0);
    }

    /// <summary>The finger starts the stick at <paramref name="pos"/>.</summary>
    protected virtual void OnTouchDown(Vector2 pos) => OnDrag(pos);

    /// <summary>The finger is at <paramref name="pos"/>: the input follows it.</summary>
    public void OnDrag(Vector2 pos)
    {
        isUsed = true;
        cam = null;
        if (canvas != null && canvas.renderMode == RenderMode.ScreenSpaceCamera) cam = canvas.worldCamera;
        if (background == null) return;
        Vector2 position = ScreenPointOf(background.position);
        Vector2 radius = background.rect.size / 2f;
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        input = new Vector2(Div(pos.X - position.X, radius.X * scale), Div(pos.Y - position.Y, radius.Y * scale));
        FormatInput();
        HandleInput(input.Length(), Normalized(input), radius, cam);
        if (handle != null) handle.anchoredPosition = input * radius * handleRange;
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    Vector2 ScreenPointOf(Vector3 world)
    {
        // Screen-space canvases (overlay or camera) lay their nodes out in screen pixels already.
        if (cam == null || canvas == null || canvas.renderMode != RenderMode.WorldSpace) return new Vector2(world.X, world.Y);
        Vector3 s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    void FormatInput()
    {
        if (axisOptions == AxisOptions.Horizontal) input = new Vector2(input.X, 0f);
        else if (axisOptions == AxisOptions.Vertical) input = new Vector2(0f, input.Y);
    }

    /// <summary>Applies the dead zone and clamps the input to length 1.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? camera)
    {
        if (magnitude > deadZone)
        {
            if (magnitude > 1f) input = normalised;
        }
        else input = Vector2.Zero;
    }

    /// <summary>The finger lifted: the stick is free again.</summary>
    protected virtual void OnTouchUp()
    {
        isUsed = false;
        input = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        activeInput = -1;
    }

    float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0f) return value;
        if (axisOptions == AxisOptions.Both)
        {
            float angle = Vec.Angle(new Vector3(input, 0f), Vector3.UnitY);
            if (snapAxis == AxisOptions.Horizontal)
                return angle < 22.5f || angle > 157.5f ? 0f : MathF.Sign(value);
            if (snapAxis == AxisOptions.Vertical)
                return angle > 67.5f && angle < 112.5f ? 0f : MathF.Sign(value);
            return value;
        }
        return MathF.Sign(value);
    }

    /// <summary>A screen point as an anchored position of the background inside the joystick's rectangle.</summary>
    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (baseRect == null || background == null) return Vector2.Zero;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(baseRect, screenPosition, cam, out Vector2 local)) local = Vector2.Zero;
        Vector2 size = baseRect.rect.size;
        return local - background.anchorMax * size + baseRect.pivot * size;
    }
}
