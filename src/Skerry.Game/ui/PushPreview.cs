using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Shows how a push would go before it is tried: while a press is held on a box (and, with a mouse, while the pointer
/// rests on one) an arrow on the box points the way a push moves it and a ring marks where it would stop, or a cross
/// sits on the box when a push would not move it.
/// </summary>
public class PushPreview : Behaviour
{
    /// <summary>The arrow, drawn on the box and turned along the push.</summary>
    public RectNode? arrow;
    /// <summary>The ring where the push would end.</summary>
    public RectNode? stop;
    /// <summary>The cross shown on a box a push would not move.</summary>
    public RectNode? cross;
    CamRotation? _rig;

    /// <summary>The box previewed this frame, or null.</summary>
    public MovingBox? previewed { get; private set; }

    /// <summary>Where the previewed push would leave the box's centre, in the world.</summary>
    public Vector3 stopPoint { get; private set; }

    /// <inheritdoc/>
    protected override void Start() => _rig = SceneObject.FindObjectOfType<CamRotation>();

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        MovingBox? box = Pick();
        previewed = box;
        Camera? cam = Camera.main;
        bool show = box != null && cam != null && !UiManager.IsInMenu();
        if (!show)
        {
            Set(arrow, false);
            Set(stop, false);
            Set(cross, false);
            return;
        }
        Vector3 centre = box!.Root.position;
        // While the box turns its arrow swings with it; where a push would stop is known once the turn is over.
        float reach = box.isRotating ? 0f : box.PushReach();
        Vector3 top = ScreenPin.Project(cam!, centre + new Vector3(0f, 1f, 0f), _rig);
        if (reach <= 0.05f && !box.isRotating)
        {
            Set(arrow, false);
            Set(stop, false);
            Place(cross, top);
            return;
        }
        Set(cross, false);
        Vector3 dir = box.PushDirection;
        stopPoint = centre + dir * reach;
        Vector3 ahead = ScreenPin.Project(cam!, centre + new Vector3(0f, 1f, 0f) + dir, _rig);
        Place(arrow, top);
        if (arrow != null)
        {
            Vector2 d = new(ahead.X - top.X, ahead.Y - top.Y);
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) - 90f;
            arrow.localEulerAngles = new Vector3(0f, 0f, angle);
        }
        if (box.isRotating) Set(stop, false);
        else Place(stop, ScreenPin.Project(cam!, stopPoint with { Y = centre.Y - 0.95f }, _rig));
    }

    MovingBox? Pick()
    {
        Player? p = Player.Instance;
        if (p == null) return null;
        if (p.heldDown && p.movingBox != null) return Pushable(p.movingBox);
        if (Application.platform == RuntimePlatform.TouchDevice || Input.GetMouseButton(0) || p.MyCamera == null) return null;
        Vector3 m = Input.mousePosition;
        if (!Physics.Raycast(p.MyCamera.ScreenPointToRay(m), out RaycastHit hit, 2000f, p.clickables)) return null;
        return Pushable(MovingBox.Owning(hit.collider));
    }

    static MovingBox? Pushable(MovingBox? b) => b != null && b.CompareTag("Box") && b.state != BoxState.Disabled ? b : null;

    static void Set(RectNode? r, bool on)
    {
        if (r != null && r.sceneObject.activeSelf != on) r.sceneObject.SetActive(on);
    }

    static void Place(RectNode? r, Vector3 screen)
    {
        if (r == null) return;
        Set(r, screen.Z > 0f);
        r.position = new Vector3(screen.X, screen.Y, 0f);
    }
}
