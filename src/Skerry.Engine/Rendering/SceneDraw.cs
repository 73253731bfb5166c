using System.Numerics;

namespace Skerry.Engine;

/// <summary>One camera's scene drawing, handed to <see cref="IRenderBackend.DrawScene"/>.</summary>
/// <remarks>The spans are valid only during the call.</remarks>
public readonly ref struct SceneDraw
{
    /// <summary>The camera.</summary>
    public readonly Camera camera;
    /// <summary>Where to draw: a render texture or <see cref="RenderTexture.backBuffer"/>.</summary>
    public readonly RenderTexture target;
    /// <summary>World to camera space (+z forward), row vectors.</summary>
    public readonly Matrix4x4 worldToCamera;
    /// <summary>Camera space to clip space (OpenGL depth range), row vectors.</summary>
    public readonly Matrix4x4 projection;
    /// <summary>Opaque renderers in the camera's layers and view, in registration order.</summary>
    public readonly ReadOnlySpan<MeshRenderer> opaque;
    /// <summary>Alpha-blended and additive renderers in the camera's layers and view, farthest first.</summary>
    public readonly ReadOnlySpan<MeshRenderer> transparent;

    internal SceneDraw(Camera camera, RenderTexture target, Matrix4x4 worldToCamera, Matrix4x4 projection,
        ReadOnlySpan<MeshRenderer> opaque, ReadOnlySpan<MeshRenderer> transparent)
    {
        this.camera = camera;
        this.target = target;
        this.worldToCamera = worldToCamera;
        this.projection = projection;
        this.opaque = opaque;
        this.transparent = transparent;
    }

    /// <summary>World to clip space: worldToCamera × projection.</summary>
    public Matrix4x4 worldToClip => worldToCamera * projection;
}
