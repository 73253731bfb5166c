using System.Numerics;

namespace Skerry.Game;

public partial class CamRotation
{
    /// <summary>
    /// Also pulls the camera in while a wall stands between the child and the camera (a <see cref="KeepInViewZone"/>
    /// turns it on where the island wants the closer view); the walls themselves never come between the camera and
    /// its pivot, and what hides the child otherwise turns see-through (<see cref="SeeThrough"/>).
    /// </summary>
    public bool keepPlayerInView;
    /// <summary>What counts as a wall for <see cref="keepPlayerInView"/>.</summary>
    public LayerMask occluders = new(1);
    /// <summary>World units kept between the camera and the wall in front of it.</summary>
    public float occluderClearance = 0.5f;
    /// <summary>
    /// Closest the zone's pull brings the camera to the player, world units: nearer, the view is the back of the
    /// child's head filling the screen.
    /// </summary>
    public float nearestPull = 2.5f;
    /// <summary>
    /// What the camera may never be inside: scenery, push stands, ground, boxes, moving lifts (not the characters,
    /// which turn see-through instead).
    /// </summary>
    public LayerMask solid = new(SolidLayers);
    /// <summary>The layers of <see cref="solid"/> by default.</summary>
    public const int SolidLayers = (1 << 0) | (1 << 3) | (1 << 8) | (1 << 10) | (1 << 21);
    /// <summary>Rate per second at which the camera goes back out once the way is clear (it comes in at once).</summary>
    public float returnRate = 2.5f;
    /// <summary>Kept beyond the near plane's half size: the camera's noise and shakes move it a little past its pose.</summary>
    public float nearMargin = 0.12f;

    float pullLength;
    bool pulled;
    Vector3 unpulledOffset;

    /// <summary>True while the camera is pulled in from its offset.</summary>
    public bool PulledIn => pulled;

    /// <summary>The radius swept from the pivot to the camera: the near plane's half diagonal plus the margin.</summary>
    public float CastRadius => NearHalfSize(_cam) + nearMargin;

    /// <summary>Half the diagonal of a camera's near plane, world units (the usual one's without a camera).</summary>
    public static float NearHalfSize(Camera? c)
    {
        float near = c != null ? c.nearClipPlane : 0.3f, fov = c != null ? c.fieldOfView : 32f;
        float aspect = c != null && c.aspect > 0f && float.IsFinite(c.aspect) ? c.aspect : 16f / 9f;
        float h = near * MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        return h * MathF.Sqrt(1f + aspect * aspect);
    }

    /// <summary>Gives the zoom its own offset back before this frame's orbit and zoom work on it.</summary>
    void RestoreOffset()
    {
        if (!pulled || mainPlayerVirtualCamera == null) return;
        mainPlayerVirtualCamera.node.localPosition = unpulledOffset;
    }

    /// <summary>
    /// Limits the camera's distance along its offset to how far a sphere of the near plane's size travels from the
    /// pivot before meeting something solid: in at once, back out gently once the way is clear.
    /// </summary>
    void KeepInView()
    {
        if (mainPlayerVirtualCamera == null || !hasZoom) return;
        KeepPivotClear();
        SceneNode cam = mainPlayerVirtualCamera.node;
        Vector3 offset = cam.localPosition;
        float full = offset.Length();
        if (full < 1e-4f) return;
        float want = MathF.Min(StandDistance(node.position, node.TransformPoint(offset) - node.position, full), full);
        if (keepPlayerInView) want = MathF.Min(want, ZonePull(cam, offset, full));
        if (!pulled)
        {
            if (want >= full) return;
            pullLength = full;
        }
        pullLength = MathF.Min(pullLength, full);
        if (want < pullLength) pullLength = want;
        else
        {
            pullLength = Mathf.Lerp(pullLength, want, Mathf.Clamp01(Time.deltaTime * returnRate));
            // Easing out past something thin would pass through it: beyond it, the camera goes at once.
            Vector3 at = node.position + Vector3.Normalize(node.TransformPoint(offset) - node.position) * pullLength;
            if (Physics.OverlapSphereNonAlloc(at, CastRadius, _standSlots, solid.value) > 0) pullLength = want;
        }
        if (want >= full && full - pullLength < 0.02f)
        {
            pulled = false;
            return;
        }
        unpulledOffset = offset;
        pulled = true;
        cam.localPosition = offset * (pullLength / full);
    }

    /// <summary>
    /// The pivot trails the child and would cut through a crate's corner the child walks round: it is held on the
    /// child's side of anything solid, so the sweep to the camera starts in the open.
    /// </summary>
    void KeepPivotClear()
    {
        if (player == null || !player.IsAlive) return;
        Vector3 anchor = player.node.position + cameraAnchor, d = node.position - anchor;
        float len = d.Length();
        if (len < 1e-3f) return;
        float clear = ClearDistance(anchor, d, len);
        if (clear < len) node.position = anchor + d * (clear / len);
    }

    /// <summary>
    /// Where along its line the camera stands: where the sweep first meets something solid, unless that is nearer than
    /// <see cref="nearestStand"/> and is thin (a kerb, a low wall or a lintel right by the child, crossed within
    /// <see cref="seenPastDepth"/>): then it stands in the open beyond, at least <see cref="nearestStand"/> out, the thing
    /// in between turning see-through while it covers the child, rather than coming in to the back of the child's head.
    /// </summary>
    public float StandDistance(Vector3 from, Vector3 toward, float max)
    {
        float first = ClearDistance(from, toward, max);
        if (first >= max || first >= nearestStand) return first;
        float len = toward.Length();
        if (len < 1e-6f) return first;
        Vector3 d = toward / len;
        float r = CastRadius;
        for (float t = first + 0.5f * r; t <= first + seenPastDepth && t < max; t += 0.5f * r)
        {
            if (Physics.OverlapSphereNonAlloc(from + d * t, r, _standSlots, solid.value) > 0) continue;
            float beyond = t + ClearDistance(from + d * t, d, max - t);
            return beyond >= nearestStand ? beyond : first;
        }
        return first;
    }

    /// <summary>Nearest the camera comes to the pivot for something it can see past, world units.</summary>
    public float nearestStand = 6f;
    /// <summary>Depth along the camera's line of something thin enough to see past, world units.</summary>
    public float seenPastDepth = 1.5f;
    readonly Collider[] _standSlots = new Collider[4];

    /// <summary>How far the camera can stand from <paramref name="from"/> along <paramref name="toward"/> (at most <paramref name="max"/>).</summary>
    public float ClearDistance(Vector3 from, Vector3 toward, float max)
        => Physics.SphereCast(from, CastRadius, toward, out RaycastHit hit, max, solid.value) ? hit.distance : max;

    float ZonePull(SceneNode cam, Vector3 offset, float full)
    {
        // From the child rather than the pivot, which trails it: the wall it has just walked past counts at once.
        Vector3 from = player != null && player.IsAlive ? player.node.position + new Vector3(0f, 1f, 0f) : node.position;
        Vector3 to = node.TransformPoint(offset), d = to - from;
        float len = d.Length();
        if (len > 1e-3f && Physics.Raycast(from, d / len, out RaycastHit hit, len, occluders.value))
            return MathF.Min(MathF.Max(hit.distance - occluderClearance, nearestPull) * full / len, full);
        return full;
    }
}
