using System.Numerics;

namespace Skerry.Engine;

/// <summary>FXAA anti-aliasing as an image pass of the camera on its object.</summary>
/// <remarks>
/// <see cref="width"/> and <see cref="height"/> are the size the scene is rendered at (the render-scale component sets
/// them); 0 takes the source's size. The pass writes them, with the quality settings, into its material each frame;
/// the material changes only when a value does. A later pass that draws the anti-aliasing itself (the game's grading)
/// calls <see cref="TakeOver"/> before culling and <see cref="SetProperties"/> on its own material.
/// </remarks>
public sealed class FxaaPass : Behaviour, IMergeableImagePass
{
    static readonly int ResolutionId = Shader.PropertyToID("_Resolution");
    static readonly int ParamsId = Shader.PropertyToID("_Params");

    /// <summary>Rendered width in pixels; 0 for the source's.</summary>
    public int width;
    /// <summary>Rendered height in pixels; 0 for the source's.</summary>
    public int height;
    /// <summary>How much sub-pixel aliasing is removed, 0..1.</summary>
    public float subpixelBlending = 0.75f;
    /// <summary>Smallest local contrast treated as an edge, relative to the brightest neighbour.</summary>
    public float edgeThreshold = 0.166f;
    /// <summary>Smallest absolute contrast treated as an edge (keeps dark areas untouched).</summary>
    public float edgeThresholdMin = 0.0833f;

    Material? _material;
    int _takenOverFrame = -1;

    /// <summary>The pass's own material of the "fxaa" shader.</summary>
    public Material material => _material ??= new Material("fxaa") { name = "FXAA" };

    /// <inheritdoc/>
    public bool takenOver => _takenOverFrame == Time.frameCount && isActiveAndEnabled;

    /// <summary>Another pass draws the anti-aliasing in this frame: this one is left out of the chain.</summary>
    public void TakeOver() => _takenOverFrame = Time.frameCount;

    /// <summary>Writes the rendered size and the quality settings into a material ("_Resolution", "_Params").</summary>
    public void SetProperties(Material m, Texture source)
    {
        int w = width > 0 ? width : source.width;
        int h = height > 0 ? height : source.height;
        m.SetVector(ResolutionId, new Vector4(w, h, 1f / w, 1f / h));
        m.SetVector(ParamsId, new Vector4(subpixelBlending, edgeThreshold, edgeThresholdMin, 0f));
    }

    /// <inheritdoc/>
    protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        Material m = material;
        SetProperties(m, source);
        Graphics.Blit(source, destination, m, 0);
    }
}
