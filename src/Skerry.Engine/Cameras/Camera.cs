using System.Numerics;

namespace Skerry.Engine;

/// <summary>A perspective camera drawing the scene from its node into the screen or a render texture.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Near clip distance.</summary>
    public float nearClipPlane = 0.3f;
    /// <summary>Far clip distance.</summary>
    public float farClipPlane = 1000f;
    /// <summary>Clear colour, also the fog colour.</summary>
    public Color backgroundColor = new(0.2f, 0.3f, 0.45f, 1f);
    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth;
    /// <summary>The layers this camera draws.</summary>
    public LayerMask cullingMask = new(-1);
    /// <summary>Where the camera draws; the screen when null.</summary>
    public RenderTexture? targetTexture;
}
