namespace Skerry.Engine;

/// <summary>A soft glow around bright parts of the image, as an image pass of the camera on its object.</summary>
/// <remarks>
/// The bright parts above <see cref="threshold"/> are taken at half size, blurred down a chain of ever smaller
/// temporary textures and back up, then added to the image at <see cref="intensity"/>. The textures come from the
/// pool and go back within the pass, so a frame allocates nothing.
/// </remarks>
public sealed class BloomEffect : Behaviour
{
    const int MaxLevels = 8;
    static readonly int ThresholdId = Shader.PropertyToID("_Threshold");
    static readonly int SoftKneeId = Shader.PropertyToID("_SoftKnee");
    static readonly int IntensityId = Shader.PropertyToID("_Intensity");
    static readonly int BloomTexId = Shader.PropertyToID("_BloomTex");

    /// <summary>Brightness above which a pixel glows.</summary>
    public float threshold = 0.8f;
    /// <summary>Softness of the threshold, 0 (hard) to 1.</summary>
    public float softKnee = 0.5f;
    /// <summary>Strength of the glow; 0 passes the image through.</summary>
    public float intensity = 0.6f;
    /// <summary>Number of blur levels, 1 to 8: more spreads the glow wider.</summary>
    public int iterations = 4;

    readonly RenderTexture?[] _levels = new RenderTexture?[MaxLevels];
    Material? _material;

    /// <summary>The effect's own material of the "bloom" shader.</summary>
    public Material material => _material ??= new Material("bloom") { name = "Bloom" };

    /// <inheritdoc/>
    protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (!(intensity > 0f))
        {
            Graphics.Blit(source, destination);
            return;
        }
        Material m = material;
        m.SetFloat(ThresholdId, threshold);
        m.SetFloat(SoftKneeId, Mathf.Clamp01(softKnee));
        m.SetFloat(IntensityId, intensity);

        int levels = Math.Clamp(iterations, 1, MaxLevels);
        int w = source.width / 2, h = source.height / 2, count = 0;
        Texture previous = source;
        while (count < levels && w >= 2 && h >= 2)
        {
            RenderTexture t = RenderTexture.GetTemporary(w, h);
            Graphics.Blit(previous, t, m, count == 0 ? 0 : 1);
            _levels[count++] = t;
            previous = t;
            w /= 2;
            h /= 2;
        }
        if (count == 0)
        {
            Graphics.Blit(source, destination);
            return;
        }
        for (int i = count - 1; i > 0; i--) Graphics.Blit(_levels[i], _levels[i - 1], m, 2);
        m.SetTexture(BloomTexId, _levels[0]);
        Graphics.Blit(source, destination, m, 3);
        for (int i = 0; i < count; i++)
        {
            RenderTexture.ReleaseTemporary(_levels[i]);
            _levels[i] = null;
        }
    }
}
