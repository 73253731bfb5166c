using System.Numerics;

namespace Skerry.Game;

public partial class MovingBox
{
    /// <summary>The way a push from the pushing side moves the box (its push axis, on the ground).</summary>
    public Vector3 PushDirection => _complete ? longCol!.node.forward : Vector3.Zero;

    /// <summary>
    /// How far a push held from the pushing side would carry the box: to the first obstacle ahead of its front or its
    /// side edges, or to the edge where the ground ends (it goes over there); 0 when a push would not move it now. Read
    /// by the push preview: a handful of rays, only while a box is pressed or pointed at.
    /// </summary>
    public float PushReach(float limit = 30f, float step = 0.25f)
    {
        if (!PushWouldMove()) return 0f;
        SceneNode close = closeCol!.node, far = longCol!.node;
        Vector3 dir = far.forward, from = close.position;
        float probe = (far.position - from).Length();
        float reach = limit;
        Vector3 back = close.forward * 0.5f, side = close.right * 1.5f;
        if (Physics.Raycast(from, dir, out RaycastHit hit, limit + probe, layerMask)) reach = MathF.Min(reach, hit.distance - probe);
        if (Physics.Raycast(from - side - back, dir, out hit, limit + probe, layerMask)) reach = MathF.Min(reach, hit.distance - probe - 0.5f);
        if (Physics.Raycast(from + side - back, dir, out hit, limit + probe, layerMask)) reach = MathF.Min(reach, hit.distance - probe - 0.5f);
        reach = MathF.Max(0f, reach);
        for (float d = 0f; d < reach; d += step)
            if (!Physics.Raycast(far.position + dir * (d + pushSpeed), -far.up, 3f, AllButIgnored)) return d + pushSpeed;
        return reach;
    }
}
