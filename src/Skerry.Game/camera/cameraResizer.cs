namespace Skerry.Game;

/// <summary>
/// Renders the camera on its object into an image of <see cref="scale"/> times the screen's size and stretches that
/// onto the screen: the adaptive quality trades sharpness for frame rate through this one number. Goes last among the
/// camera's image passes.
/// </summary>
/// <remarks>
/// The image is made again only when the scale or the screen's size changes (a window resize or a fullscreen toggle
/// would otherwise stretch an image of the old shape), is never smaller than 1 x 1 (a minimised window), and is given
/// back when the resizer is disabled or destroyed. No allocation per frame otherwise. A pass before it that writes
/// the screen itself (the grading) takes the copy over, stretching as it draws: a full-screen copy costs a software
/// renderer as much as drawing the picture small saves.
/// </remarks>
public class cameraResizer : Behaviour, IMergeableImagePass
{
    /// <summary>Fraction of the screen's width and height rendered.</summary>
    public float scale = 1f;
    /// <summary>The anti-aliasing pass, told the rendered size.</summary>
    public FxaaPass? fxaa;
    /// <summary>How the rendered image is sampled when stretched onto the screen.</summary>
    public FilterMode filterMode = FilterMode.Bilinear;
    RenderTexture? rt;
    float lastScale = -1f;
    Camera? cam;
    int lastScreenWidth, lastScreenHeight;
    int takenOverFrame = -1;

    /// <summary>The image the camera renders into now (null before the first rendered frame).</summary>
    public RenderTexture? renderTexture => rt;

    /// <inheritdoc/>
    /// <remarks>
    /// At any scale: the pass that takes it over reads the smaller image filtered as <see cref="filterMode"/> says
    /// and writes the screen itself, so the picture crosses the screen once.
    /// </remarks>
    public bool takenOver => takenOverFrame == Time.frameCount && isActiveAndEnabled && rt != null;

    /// <summary>An earlier pass draws the image onto the screen in this frame, stretching it as this copy would.</summary>
    public void TakeOver() => takenOverFrame = Time.frameCount;

    /// <summary>The rendered size for a scale and a screen size: rounded to the nearest pixel, ties to even, at least 1.</summary>
    public static (int width, int height) SizeFor(float scale, int screenWidth, int screenHeight)
        => (Scaled(scale, screenWidth), Scaled(scale, screenHeight));

    static int Scaled(float scale, int pixels)
    {
        // In single precision, as the scale is held: 0.85 of 1170 is 994.5 there, so 994 (in double it is 995).
        float v = MathF.Round(scale * (float)pixels, MidpointRounding.ToEven);
        return v >= 1f && v < int.MaxValue ? (int)v : 1;
    }

    /// <inheritdoc/>
    protected override void Start() => cam = GetComponent<Camera>();

    /// <inheritdoc/>
    protected override void OnPreCull()
    {
        cam ??= GetComponent<Camera>();
        if (cam == null) return;
        int sw = Screen.width, sh = Screen.height;
        if (rt == null || lastScale != scale || sw != lastScreenWidth || sh != lastScreenHeight)
        {
            (int w, int h) = SizeFor(scale, sw, sh);
            if (fxaa != null)
            {
                fxaa.width = w;
                fxaa.height = h;
            }
            Release();
            rt = RenderTexture.GetTemporary(w, h, 24);
            lastScale = scale;
            lastScreenWidth = sw;
            lastScreenHeight = sh;
        }
        cam.targetTexture = rt;
    }

    /// <inheritdoc/>
    protected override void OnPostRender()
    {
        // Cleared so that the last image pass draws to the screen, and so that screen-point maths between frames
        // work in screen pixels.
        if (cam != null) cam.targetTexture = null;
    }

    /// <inheritdoc/>
    protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        source.filterMode = filterMode;
        Graphics.Blit(source, destination);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Release();

    /// <inheritdoc/>
    protected override void OnDestroy() => Release();

    void Release()
    {
        if (rt == null) return;
        if (cam != null && ReferenceEquals(cam.targetTexture, rt)) cam.targetTexture = null;
        RenderTexture.ReleaseTemporary(rt);
        rt = null;
        lastScale = -1f;
    }
}
