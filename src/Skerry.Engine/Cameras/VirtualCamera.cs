namespace Skerry.Engine;

/// <summary>A camera placement the <see cref="CameraBrain"/> can put the real camera at: its node's pose and a lens.</summary>
/// <remarks>
/// The live virtual camera is the enabled one of highest <see cref="priority"/>; of equal priorities, the one enabled
/// last. A <see cref="CameraNoise"/> on the same object shakes it.
/// </remarks>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Higher wins.</summary>
    public int priority = 10;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Near clip distance.</summary>
    public float nearClipPlane = 0.3f;
    /// <summary>Far clip distance.</summary>
    public float farClipPlane = 1000f;

    internal int _sequence;

    /// <summary>True while this is the live virtual camera.</summary>
    public bool isLive => ReferenceEquals(_owner?._world.TryGetSystem<CameraSystem>()?.LiveVirtualCamera(), this);

    /// <summary>The pose and lens this camera gives now, noise included.</summary>
    public CameraState state
    {
        get
        {
            SceneNode n = node;
            System.Numerics.Vector3 p = n.position;
            System.Numerics.Quaternion q = n.rotation;
            CameraNoise? noise = GetComponent<CameraNoise>();
            if (noise != null && noise.isActiveAndEnabled) noise.Apply(ref p, ref q);
            return new CameraState(p, q, fieldOfView, nearClipPlane, farClipPlane);
        }
    }

    internal override void EngineActivate() => sceneObject._world.System<CameraSystem>().Add(this);

    internal override void EngineDeactivate() => _owner?._world.TryGetSystem<CameraSystem>()?.Remove(this);
}
