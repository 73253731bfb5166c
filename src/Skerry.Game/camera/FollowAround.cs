using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// An interface marker that points at <see cref="target"/>: on the target while it is on screen, pinned to a rectangle
/// inset from the screen's edges (on the line from the centre towards the target) while it is off screen or behind
/// the camera, with an arrow turned towards it. Either switches an on-screen and an off-screen object, or fades two
/// images in while the target is out of view.
/// </summary>
/// <remarks>
/// Placed in LateUpdate through the pose the camera is given this frame (<see cref="ScreenPin"/>), so the marker stays
/// on its target while the view turns. Without a main camera (a scene switch) the frame is skipped.
/// </remarks>
public class FollowAround : Behaviour
{
    SceneObject? OnScreenTargetIndicator = null;
    SceneObject? OffScreenTargetIndicator = null;
    RectNode? RotateObj = null;
    RectNode? rectTransform = null;
    float outOfSightOffest = 212f;
    /// <summary>
    /// Reference pixels from the screen's edges that the on-screen marker keeps clear of, so that a target near an
    /// edge keeps its whole marker in view (at the edge nearest the target).
    /// </summary>
    float onScreenInset = 0f;
    /// <summary>What to point at (may be absent).</summary>
    public SceneObject? target;
    RectNode? canvasRect = null;
    bool shouldShowIfInView = false;
    bool shouldShowIfOutOfView = false;
    Image? im1 = null, im2 = null;
    bool smoothColor = false;
    Color savedColor;
    float savedValue;
    CamRotation? rig;
    int placedFrame = -1;

    /// <summary>The marker's node, placed on the screen.</summary>
    public RectNode? marker => rectTransform;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (smoothColor && im1 != null)
        {
            // The designed colour is the goal; the images start clear so that the marker fades in rather than
            // flashing at its designed alpha before there is anything to point at.
            savedColor = im1.color;
            im1.color = new Color(savedColor.r, savedColor.g, savedColor.b, savedValue);
            if (im2 != null) im2.color = im1.color;
        }
        rig = SceneObject.FindObjectOfType<CamRotation>();
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => PlaceThisFrame();

    /// <summary>This frame's placement, once: words that sit beside the marker place it before they read where it is.</summary>
    public void PlaceThisFrame()
    {
        if (placedFrame == Time.frameCount || !isActiveAndEnabled) return;
        placedFrame = Time.frameCount;
        if (smoothColor && im1 != null)
        {
            Color goal = new(savedColor.r, savedColor.g, savedColor.b, savedValue);
            im1.color = Color.Lerp(im1.color, goal, Time.deltaTime * 20f);
            if (im2 != null) im2.color = im1.color;
        }
        if (target == null || !target.IsAlive || !target.activeInHierarchy)
        {
            if (smoothColor) savedValue = 0f;
            else
            {
                if (shouldShowIfInView) OnScreenTargetIndicator?.SetActive(false);
                if (shouldShowIfOutOfView) OffScreenTargetIndicator?.SetActive(false);
            }
            return;
        }
        Camera? cam = Camera.main;
        if (cam == null || canvasRect == null || rectTransform == null) return;

        Vector3 p = ScreenPin.Project(cam, target.node.position, rig);
        Rect r = canvasRect.rect;
        float s = canvasRect.localScale.X;
        if (p.X >= 0 && p.Y >= 0 && p.Z >= 0 && p.X <= r.width * s && p.Y <= r.height * s)
        {
            if (smoothColor)
            {
                Vector3 at = rectTransform.position;
                p.X = at.X;
                p.Y = at.Y;
            }
            targetInSight();
            if (onScreenInset > 0f)
            {
                float m = onScreenInset * s;
                p.X = Math.Clamp(p.X, MathF.Min(m, r.width * s * 0.5f), MathF.Max(r.width * s - m, r.width * s * 0.5f));
                p.Y = Math.Clamp(p.Y, MathF.Min(m, r.height * s * 0.5f), MathF.Max(r.height * s - m, r.height * s * 0.5f));
            }
            rectTransform.position = new Vector3(p.X, p.Y, 0f);
            return;
        }
        // Behind the camera the projection comes out flipped through the screen's centre; mirrored back about the
        // centre (not the corner the pixels count from) it lies on the target's side.
        if (p.Z < 0)
        {
            Vector3 c = Centre();
            p = new Vector3(2f * c.X - p.X, 2f * c.Y - p.Y, -p.Z);
        }
        p = OutOfRangeindicatorPositionB(p);
        targetOutOfSight(p);
        rectTransform.position = p;
    }

    void targetInSight()
    {
        if (smoothColor)
        {
            savedValue = 0f;
            return;
        }
        if (shouldShowIfOutOfView && OffScreenTargetIndicator != null && OffScreenTargetIndicator.activeSelf) OffScreenTargetIndicator.SetActive(false);
        if (shouldShowIfInView && OnScreenTargetIndicator != null && !OnScreenTargetIndicator.activeSelf) OnScreenTargetIndicator.SetActive(true);
    }

    void targetOutOfSight(Vector3 p)
    {
        if (smoothColor)
        {
            savedValue = 1f;
            TurnArrow(p);
            return;
        }
        if (shouldShowIfInView && OnScreenTargetIndicator != null && OnScreenTargetIndicator.activeSelf) OnScreenTargetIndicator.SetActive(false);
        if (!shouldShowIfOutOfView) return;
        if (OffScreenTargetIndicator != null && !OffScreenTargetIndicator.activeSelf) OffScreenTargetIndicator.SetActive(true);
        TurnArrow(p);
    }

    void TurnArrow(Vector3 p)
    {
        if (RotateObj != null) RotateObj.rotation = Rotations.Euler(rotationOutOfSightTargetindicator(p));
    }

    Vector3 Centre()
    {
        Rect r = canvasRect!.rect;
        float s = canvasRect.localScale.X;
        return new Vector3(r.width * 0.5f * s, r.height * 0.5f * s, 0f);
    }

    Vector3 OutOfRangeindicatorPositionB(Vector3 p)
    {
        Rect r = canvasRect!.rect;
        Vector3 c = Centre();
        Vector3 v = new Vector3(p.X, p.Y, 0f) - c;
        float halfW = r.width * 0.5f - outOfSightOffest, halfH = r.height * 0.5f - outOfSightOffest;
        float x, y;
        if (halfW / MathF.Abs(v.X) < halfH / MathF.Abs(v.Y))
        {
            float a = Vec.SignedAngle(Vector3.UnitX, v, Vector3.UnitZ) * Mathf.Deg2Rad;
            x = Sign(v.X) * halfW * canvasRect.localScale.X;
            y = MathF.Tan(a) * x;
        }
        else
        {
            float a = Vec.SignedAngle(Vector3.UnitY, v, Vector3.UnitZ) * Mathf.Deg2Rad;
            y = Sign(v.Y) * halfH * canvasRect.localScale.Y;
            x = -MathF.Tan(a) * y;
        }
        return new Vector3(x, y, 0f) + c;
    }

    Vector3 rotationOutOfSightTargetindicator(Vector3 p)
        => new(0f, 0f, Vec.SignedAngle(Vector3.UnitY, p - Centre(), Vector3.UnitZ));

    static float Sign(float v) => v >= 0f ? 1f : -1f;
}
