namespace Skerry.Engine;

/// <summary>A soft glow around bright parts of the image, as an image pass of the camera on its object.</summary>
/// <remarks>
/// The bright parts above <see cref="threshold"/> are taken at the source's size divided by <see cref="downsample"/>,
/// blurred into a texture as small as <see cref="iterations"/> halvings make it and back, then added to the image at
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
    static readonly int SampleScaleId = Shader.PropertyToID("_SampleScale");
    static readonly int WeightId = Shader.PropertyToID("_Weight");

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
    /// <remarks>
    /// Three draws whatever the number of levels: the bright parts into the first level, a box filter from it straight
    /// down to the smallest level, and that added back onto the first with a tent, weighted for the levels between.
    /// A software renderer waits for each small draw before the next can read it, so a chain of dependent small draws
    /// costs far more than their pixels; boxes of boxes are one wider box, so the smallest level is the same image.
    /// </remarks>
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
        int w = source.width / divide, h = source.height / divide;
        if (w < 2 || h < 2) return null;
        RenderTexture first = RenderTexture.GetTemporary(w, h);
        m.SetFloat(SampleScaleId, 1f);
        Graphics.Blit(source, first, m, 0);
        _levels[_levelCount++] = first;

        // The smallest level the chain of halvings would reach, and how many levels lie below the first.
        int below = 0;
        while (below + 1 < levels && (w >> (below + 1)) >= 2 && (h >> (below + 1)) >= 2) below++;
        if (below == 0) return first;
        RenderTexture wide = RenderTexture.GetTemporary(w >> below, h >> below);
        _levels[_levelCount++] = wide;
        // Four filtered reads, each a 2 x 2 average, spread to cover the whole block of the first level a texel of
        // the smallest one stands for.
        m.SetFloat(SampleScaleId, Math.Max(0.5f, (1 << below) / 4f));
        Graphics.Blit(first, wide, m, 1);
        m.SetFloat(SampleScaleId, 1f);
        m.SetFloat(WeightId, below);
        Graphics.Blit(wide, first, m, 2);
        return first;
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
