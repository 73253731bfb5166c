using System.Numerics;

namespace Skerry.Engine;

/// <summary>A camera pose and lens: what a virtual camera hands to the real one.</summary>
public readonly struct CameraState
{
    /// <summary>World position.</summary>
    public readonly Vector3 position;
    /// <summary>World rotation.</summary>
    public readonly Quaternion rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public readonly float fieldOfView;
    /// <summary>Near clip distance.</summary>
    public readonly float nearClipPlane;
    /// <summary>Far clip distance.</summary>
    public readonly float farClipPlane;

    /// <summary>Makes a state.</summary>
    public CameraState(Vector3 position, Quaternion rotation, float fieldOfView, float nearClipPlane, float farClipPlane)
    {
        this.position = position;
        this.rotation = rotation;
        this.fieldOfView = fieldOfView;
        this.nearClipPlane = nearClipPlane;
        this.farClipPlane = farClipPlane;
    }

    /// <summary>The state a fraction t (0..1) of the way from a to b.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = Mathf.Clamp01(t);
        return new CameraState(Vector3.Lerp(a.position, b.position, t), Quaternion.Slerp(a.rotation, b.rotation, t),
            Mathf.LerpUnclamped(a.fieldOfView, b.fieldOfView, t), Mathf.LerpUnclamped(a.nearClipPlane, b.nearClipPlane, t),
            Mathf.LerpUnclamped(a.farClipPlane, b.farClipPlane, t));
    }
}
