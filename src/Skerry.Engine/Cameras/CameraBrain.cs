namespace Skerry.Engine;

/// <summary>Drives the <see cref="Camera"/> on its object from the live <see cref="VirtualCamera"/>: pose plus noise, and lens.</summary>
/// <remarks>
/// The brain works at the start of the render phase, after every LateUpdate, so a rig moved in Update or LateUpdate
/// is followed in the same frame. When the live virtual camera changes and <see cref="defaultBlend"/> is above 0, the
/// camera eases from where it was to the new one over that many seconds of game time; otherwise it cuts. With no
/// live virtual camera the camera is left where it is.
/// </remarks>
public sealed class CameraBrain : Behaviour
{
    /// <summary>Seconds of a blend between virtual cameras; 0 cuts.</summary>
    public float defaultBlend;

    VirtualCamera? _liveCamera;
    CameraState _from, _last;
    bool _hasLast, _blending;
    float _blendElapsed, _blendDuration;

    /// <summary>The live virtual camera: the enabled one of highest priority (of equal ones, the last enabled), or null.</summary>
    public VirtualCamera? ActiveVirtualCamera => _owner?._world.TryGetSystem<CameraSystem>()?.LiveVirtualCamera();

    /// <summary>True while the camera eases from one virtual camera to another.</summary>
    public bool isBlending => _blending;

    internal void Step(float deltaTime)
    {
        Camera? cam = GetComponent<Camera>();
        VirtualCamera? active = ActiveVirtualCamera;
        if (cam == null || active == null)
        {
            _liveCamera = null;
            _blending = false;
            return;
        }
        CameraNoise? noise = active.GetComponent<CameraNoise>();
        if (noise != null && noise.isActiveAndEnabled) noise.Step(deltaTime);
        CameraState target = active.state;
        if (!ReferenceEquals(active, _liveCamera))
        {
            _blending = _liveCamera != null && _hasLast && defaultBlend > 0f;
            _from = _last;
            _blendElapsed = 0f;
            _blendDuration = defaultBlend;
            _liveCamera = active;
        }
        CameraState s = target;
        if (_blending)
        {
            _blendElapsed += deltaTime;
            float t = _blendElapsed / _blendDuration;
            if (t >= 1f) _blending = false;
            else s = CameraState.Lerp(_from, target, Mathf.SmoothStep(0f, 1f, t));
        }
        cam.node.SetPositionAndRotation(s.position, s.rotation);
        cam.fieldOfView = s.fieldOfView;
        cam.nearClipPlane = s.nearClipPlane;
        cam.farClipPlane = s.farClipPlane;
        _last = s;
        _hasLast = true;
    }

    internal override void EngineActivate() => sceneObject._world.System<CameraSystem>().Add(this);

    internal override void EngineDeactivate()
    {
        _owner?._world.TryGetSystem<CameraSystem>()?.Remove(this);
        // Enabled again later, the brain cuts to the live camera instead of blending from a stale pose.
        _liveCamera = null;
        _hasLast = false;
        _blending = false;
    }
}
