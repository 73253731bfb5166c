using System.Numerics;

namespace Skerry.Engine;

/// <summary>A perspective camera drawing the scene from its node into the screen or a render texture.</summary>
/// <remarks>
/// Camera space has +x to the right of the screen, +y up and +z along the view, the axes of the camera's node: in
/// the engine's left-handed world nothing is mirrored. Matrices are row-vector (v × M, as System.Numerics); the
/// projection gives OpenGL clip space (depth −1 at the near plane, +1 at the far plane). The backend must draw with
/// these matrices: a right-handed look-at built from the same pose would show the world mirrored. Screen points are
/// pixels from the bottom left of <see cref="pixelRect"/>: the target texture's size when there is one, else
/// <see cref="Screen"/>'s. Projections read the node's current pose, so they hold headless and between frames.
/// </remarks>
public sealed class Camera : Behaviour, ICloneHook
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
    /// <summary>What the camera clears before it draws.</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    float _aspect;
    internal int _sequence;

    /// <summary>Width over height; follows <see cref="pixelRect"/> unless set (<see cref="ResetAspect"/> undoes that).</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect : (float)pixelWidth / pixelHeight;
        set => _aspect = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Makes <see cref="aspect"/> follow the pixel size again.</summary>
    public void ResetAspect() => _aspect = 0f;

    /// <summary>Width in pixels of what the camera draws into.</summary>
    public int pixelWidth => targetTexture != null && !targetTexture.isBackBuffer ? Math.Max(1, targetTexture.width) : Screen.width;

    /// <summary>Height in pixels of what the camera draws into.</summary>
    public int pixelHeight => targetTexture != null && !targetTexture.isBackBuffer ? Math.Max(1, targetTexture.height) : Screen.height;

    /// <summary>The pixel rectangle the camera draws into; screen points are measured in it.</summary>
    public RectInt pixelRect => new(0, 0, pixelWidth, pixelHeight);

    /// <summary>World to camera space, from the node's position and rotation (its scale is ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            SceneNode n = node;
            return Matrix4x4.CreateTranslation(-n.position) * Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(n.rotation));
        }
    }

    /// <summary>Camera space to world.</summary>
    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            SceneNode n = node;
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(n.rotation);
            m.Translation = n.position;
            return m;
        }
    }

    /// <summary>Camera space (+z forward) to OpenGL clip space, for this field of view, aspect and clip planes.</summary>
    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>A perspective projection in the engine's camera space (+z forward), row vectors, OpenGL depth range.</summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = FocalScale(fieldOfView);
        near = MathF.Max(near, 1e-5f);
        if (!(far > near)) far = near + 1e-3f;
        if (!(aspect > 0f)) aspect = 1f;
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    /// <summary>1 / tan(fov / 2), with the field of view kept inside (0, 180) degrees.</summary>
    static float FocalScale(float fieldOfView) => 1f / MathF.Tan(Mathf.Clamp(fieldOfView, 0.01f, 179.9f) * Mathf.Deg2Rad * 0.5f);

    /// <summary>
    /// A world point on the screen: x and y in pixels from the bottom left, z its distance in front of the camera
    /// along the view (negative behind it, where x and y come out mirrored through the centre).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        Vector3 v = WorldToViewportPoint(position);
        return ViewportToScreenPoint(v);
    }

    /// <summary>A world point in viewport terms: (0, 0) bottom left, (1, 1) top right, z the distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 c = Vector3.Transform(position, worldToCameraMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(c, 1f), projectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-7f) w = w < 0f ? -1e-7f : 1e-7f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, c.Z);
    }

    /// <summary>A viewport point (0..1 across the camera's pixels) in screen pixels; z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        RectInt r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>A screen point in viewport terms; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        RectInt r = pixelRect;
        return new Vector3((screen.X - r.x) / r.width, (screen.Y - r.y) / r.height, screen.Z);
    }

    /// <summary>The ray from the near plane through a screen point (x, y in pixels; z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 dir = CameraDirection(viewport);
        SceneNode n = node;
        Quaternion q = n.rotation;
        Vector3 origin = n.position + Vector3.Transform(dir * MathF.Max(nearClipPlane, 1e-5f), q);
        return new Ray(origin, Vector3.Transform(dir, q));
    }

    /// <summary>The world point at a screen point whose z is the distance in front of the camera along the view.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector3 v = ScreenToViewportPoint(screen);
        return Vector3.Transform(CameraDirection(v) * screen.Z, cameraToWorldMatrix);
    }

    /// <summary>Camera-space direction through a viewport point, scaled so that its z is 1.</summary>
    Vector3 CameraDirection(Vector3 viewport)
    {
        float f = FocalScale(fieldOfView);
        float x = (viewport.X * 2f - 1f) * aspect / f;
        float y = (viewport.Y * 2f - 1f) / f;
        return new Vector3(x, y, 1f);
    }

    /// <summary>The first enabled camera (in the order they were enabled) tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            CameraSystem? s = World.Current?.TryGetSystem<CameraSystem>();
            return s?.Main();
        }
    }

    /// <summary>Number of enabled cameras.</summary>
    public static int allCamerasCount => World.Current?.TryGetSystem<CameraSystem>()?.cameras.Count ?? 0;

    /// <summary>Every enabled camera, in the order they were enabled (a new array).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var result = new Camera[allCamerasCount];
            GetAllCameras(result);
            return result;
        }
    }

    /// <summary>Fills a caller-owned array with the enabled cameras; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] results)
    {
        List<Camera>? list = World.Current?.TryGetSystem<CameraSystem>()?.cameras;
        if (list == null) return 0;
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    void ICloneHook.CopyTo(Component target) => ((Camera)target)._aspect = _aspect;

    internal override void EngineActivate() => sceneObject._world.System<CameraSystem>().Add(this);

    internal override void EngineDeactivate() => _owner?._world.TryGetSystem<CameraSystem>()?.Remove(this);
}
