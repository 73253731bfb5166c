namespace Skerry.Engine;

/// <summary>A soft glow around bright parts of the image, as an image pass of the camera on its object.</summary>
/// <remarks>
/// The bright parts above <see cref="threshold"/> are taken at the source's size divided by <see cref="downsample"/>,
/// blurred down a chain of ever smaller temporary textures and back up, then added to the image at
/// <see cref="intensity"/>. The textures come from the pool and go back within the pass, so a frame allocates nothing.
/// A later pass that adds the glow in its own drawing (the game's grading) calls <see cref="TakeOver"/> before culling,
/// then <see cref="RenderGlow"/> and <see cref="ReleaseGlow"/> around its blit.
/// </remarks>
public sealed class BloomEffect : Behaviour, IMergeableImagePass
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
    /// <summary>
    /// The first level's size as a fraction of the source's: 2 (half) or 4 (a quarter, each of its pixels the average
    /// of a 4 x 4 block: a sixteenth of the pixels to blur, for a glow a little less tight round small lights).
    /// </summary>
    public int downsample = 2;

    readonly RenderTexture?[] _levels = new RenderTexture?[MaxLevels];
    int _levelCount;
    int _takenOverFrame = -1;
    Material? _material;

    /// <summary>The effect's own material of the "bloom" shader.</summary>
    public Material material => _material ??= new Material("bloom") { name = "Bloom" };

    /// <inheritdoc/>
    public bool takenOver => _takenOverFrame == Time.frameCount && isActiveAndEnabled;

    /// <summary>Another pass adds the glow in this frame: this one is left out of the chain.</summary>
    public void TakeOver() => _takenOverFrame = Time.frameCount;

    /// <inheritdoc/>
    protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        RenderTexture? glow = RenderGlow(source);
        if (glow == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        Material m = material;
        m.SetTexture(BloomTexId, glow);
        Graphics.Blit(source, destination, m, 3);
        ReleaseGlow();
    }

    /// <summary>
    /// Blurs the bright parts of <paramref name="source"/> into the first level, which is returned (to be added at
    /// <see cref="intensity"/>) and held until <see cref="ReleaseGlow"/>; null when there is nothing to add.
    /// </summary>
    public RenderTexture? RenderGlow(Texture source)
    {
        ReleaseGlow();
        if (!(intensity > 0f)) return null;
        Material m = material;
        m.SetFloat(ThresholdId, threshold);
        m.SetFloat(SoftKneeId, Mathf.Clamp01(softKnee));
        m.SetFloat(IntensityId, intensity);

        int levels = Math.Clamp(iterations, 1, MaxLevels);
        int divide = downsample >= 4 ? 4 : 2;
        int w = source.width / divide, h = source.height / divide, count = 0;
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
        _levelCount = count;
        if (count == 0) return null;
        for (int i = count - 1; i > 0; i--) Graphics.Blit(_levels[i], _levels[i - 1], m, 2);
        return _levels[0];
    }

    /// <summary>Gives the textures of the last <see cref="RenderGlow"/> back to the pool.</summary>
    public void ReleaseGlow()
    {
        for (int i = 0; i < _levelCount; i++)
        {
            RenderTexture.ReleaseTemporary(_levels[i]);
            _levels[i] = null;
        }
        _levelCount = 0;
    }
}
