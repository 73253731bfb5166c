using System.Numerics;

namespace Skerry.Game;

public partial class CamRotation
{
    /// <summary>
    /// Pulls the camera in along its offset while a wall stands between the player and the camera, so the player
    /// stays in view (a <see cref="KeepInViewZone"/> turns it on where the island needs it).
    /// </summary>
    public bool keepPlayerInView;
    /// <summary>What counts as a wall for <see cref="keepPlayerInView"/>.</summary>
    public LayerMask occluders = new(1);
    /// <summary>World units kept between the camera and the wall in front of it.</summary>
    public float occluderClearance = 0.5f;
    /// <summary>
    /// Closest the pull brings the camera to the player, world units: nearer, the view is the back of the child's head
    /// filling the screen, which hides more than the wall did.
    /// </summary>
    public float nearestPull = 2.5f;

    float pullLength;
    bool pulled;
    Vector3 unpulledOffset;

    /// <summary>True while the camera is pulled in from its offset.</summary>
    public bool PulledIn => pulled;

    /// <summary>Gives the zoom its own offset back before this frame's orbit and zoom work on it.</summary>
    void RestoreOffset()
    {
        if (!pulled || mainPlayerVirtualCamera == null) return;
        mainPlayerVirtualCamera.node.localPosition = unpulledOffset;
    }

    /// <summary>Moves the camera in quickly when a wall hides the pivot, and back out gently once the view is clear.</summary>
    void KeepInView()
    {
        if (mainPlayerVirtualCamera == null || !hasZoom) return;
        SceneNode cam = mainPlayerVirtualCamera.node;
        Vector3 offset = cam.localPosition;
        float full = offset.Length();
        if (full < 1e-4f) return;
        float want = full;
        if (keepPlayerInView)
        {
            // From the child rather than the pivot, which trails it: the wall it has just walked past counts at once.
            Vector3 from = player != null && player.IsAlive ? player.node.position + new Vector3(0f, 1f, 0f) : node.position;
            Vector3 to = cam.position, d = to - from;
            float len = d.Length();
            if (len > 1e-3f && Physics.Raycast(from, d / len, out RaycastHit hit, len, occluders.value))
                want = MathF.Min(MathF.Max(hit.distance - occluderClearance, nearestPull) * full / len, full);
        }
        if (!pulled)
        {
            if (want >= full) return;
            pullLength = full;
        }
        pullLength = MathF.Min(pullLength, full);
        pullLength = Mathf.Lerp(pullLength, want, Mathf.Clamp01(Time.deltaTime * (want < pullLength ? 30f : 2.5f)));
        if (want >= full && full - pullLength < 0.02f)
        {
            pulled = false;
            return;
        }
        unpulledOffset = offset;
        pulled = true;
        cam.localPosition = offset * (pullLength / full);
    }
}
