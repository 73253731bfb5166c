using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Screen positions of world points for interface markers pinned to them. The camera brain moves the camera after
/// every LateUpdate, so a marker placed from the camera's own pose trails a turning view by a frame: this projects
/// through the live virtual camera's pose instead, the one the brain gives the camera this frame (the camera's own
/// pose while the brain blends or without one), after the orbiting rig has made this frame's move.
/// </summary>
public static class ScreenPin
{
    /// <summary>
    /// Pixels from the bottom left of the screen, z the distance along the view (negative behind it, where x and y
    /// come out mirrored through the centre), as <see cref="Camera.WorldToScreenPoint(Vector3)"/> gives them.
    /// </summary>
    public static Vector3 Project(Camera cam, Vector3 world, CamRotation? rig = null)
    {
        rig?.MoveThisFrame();
        CameraBrain? brain = cam.GetComponent<CameraBrain>();
        VirtualCamera? live = brain != null && brain.isActiveAndEnabled && !brain.isBlending ? brain.ActiveVirtualCamera : null;
        if (live == null) return cam.WorldToScreenPoint(world);
        CameraState s = live.state;
        Matrix4x4 view = Matrix4x4.CreateTranslation(-s.position) * Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(s.rotation));
        Vector3 c = Vector3.Transform(world, view);
        Vector4 clip = Vector4.Transform(new Vector4(c, 1f), Camera.Perspective(s.fieldOfView, cam.aspect, s.nearClipPlane, s.farClipPlane));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-7f) w = w < 0f ? -1e-7f : 1e-7f;
        return cam.ViewportToScreenPoint(new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, c.Z));
    }
}
