using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Watches the game camera frame by frame through a run: frames whose near plane is inside something solid, frames
/// where the child's middle is covered on screen by something not see-through, and the largest heading change within
/// any second that the player's own drag did not make.
/// </summary>
/// <remarks>
/// Only frames of play count: a game camera, an orbiting rig and the child. Call <see cref="Frame"/> once after every
/// world tick, then <see cref="Line"/>.
/// </remarks>
public sealed class CameraAudit
{
    /// <summary>Frames of play seen.</summary>
    public int frames;
    /// <summary>Frames with the camera's near plane inside a solid collider.</summary>
    public int inside;
    /// <summary>Frames with the child's middle covered by something solid that is not see-through.</summary>
    public int hidden;
    /// <summary>The largest heading change within one second without the player's drag, degrees.</summary>
    public float maxTurnDeg;

    /// <summary>The first frame (counted from 1 over every call) that was inside or hidden, -1 when none was.</summary>
    public int firstInsideFrame = -1, firstHiddenFrame = -1;

    readonly Collider[] _slots = new Collider[8];
    // The frames of the last second: time and the heading summed over the turns not made by the player.
    readonly Queue<(float time, float heading)> _window = new();
    float _heading;
    float _lastYaw = float.NaN;
    int _calls;

    /// <summary>Looks at the frame just ticked.</summary>
    public void Frame()
    {
        _calls++;
        Camera? cam = Camera.main;
        CamRotation? rig = SceneObject.FindObjectOfType<CamRotation>();
        // Only where the game camera plays: asking for the player elsewhere (the title) logs that there is none.
        Player? child = cam != null && rig != null && rig.isActiveAndEnabled ? Player.Instance : null;
        if (cam == null || child == null || !child.IsAlive || rig == null || !rig.isActiveAndEnabled)
        {
            _lastYaw = float.NaN;
            _window.Clear();
            return;
        }
        frames++;
        Vector3 eye = cam.node.position;
        if (Physics.OverlapSphereNonAlloc(eye, CamRotation.NearHalfSize(cam), _slots, CamRotation.SolidLayers) > 0)
        {
            inside++;
            if (firstInsideFrame < 0) firstInsideFrame = _calls;
        }
        SeeThrough.CharacterPoints(child, out Vector3 middle, out _);
        if (Covered(eye, middle, child.node))
        {
            hidden++;
            if (firstHiddenFrame < 0) firstHiddenFrame = _calls;
        }
        Turn(cam.node.eulerAngles.Y, rig);
    }

    bool Covered(Vector3 eye, Vector3 to, SceneNode self)
    {
        SeeThrough? see = SeeThrough.Instance;
        Vector3 from = eye;
        for (int n = 0; n < 8; n++)
        {
            Vector3 d = to - from;
            float len = d.Length();
            if (len < 1e-3f || !Physics.Raycast(from, d / len, out RaycastHit hit, len)) return false;
            Collider c = hit.collider!;
            if (!c.node.IsChildOf(self) && (see == null || see.Covers(c))) return true;
            from = hit.point + d / len * 0.02f;
        }
        return false;
    }

    void Turn(float yaw, CamRotation rig)
    {
        float t = Time.time;
        if (!float.IsNaN(_lastYaw))
        {
            float turn = Mathf.DeltaAngle(_lastYaw, yaw);
            // The player's drag and its spin are the player's; a frame that has them counts no turn of the game's.
            if (rig.PlayerTurn != 0f || rig.MouseDragging) turn = 0f;
            _heading += turn;
            while (_window.Count > 0 && _window.Peek().time < t - 1f) _window.Dequeue();
            foreach ((float _, float h) in _window) maxTurnDeg = MathF.Max(maxTurnDeg, MathF.Abs(_heading - h));
        }
        else _heading = 0f;
        _window.Enqueue((t, _heading));
        _lastYaw = yaw;
    }

    /// <summary>The audit's line.</summary>
    public string Line() => FormattableString.Invariant(
        $"camera-audit: frames={frames} inside={inside} hidden={hidden} max_turn_deg={maxTurnDeg:0.0}");
}
