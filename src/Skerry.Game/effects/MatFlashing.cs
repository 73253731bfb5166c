namespace Skerry.Game;

/// <summary>
/// Makes a shared material's emission swing between 2^<see cref="min"/> and 2^<see cref="max"/> times the colour it had
/// at the first frame, one way a second, so every object using it flashes together. The colour is put back when the
/// component goes (the scene unloads or the game quits), so the asset ends as it started.
/// </summary>
public class MatFlashing : Behaviour
{
    static readonly int EmissionColor = Shader.PropertyToID("_EmissionColor");

    /// <summary>The shared material that flashes.</summary>
    public Material? mat;
    /// <summary>Exponent of the emission factor at the bottom of a swing.</summary>
    public float min;
    /// <summary>Exponent of the emission factor at the top of a swing.</summary>
    public float max;
    float timer;
    bool reverse;
    Color matDefault;
    bool _started;

    /// <summary>Where the swing is, 0 to 1.</summary>
    public float Timer => timer;
    /// <summary>The emission colour read at the first frame.</summary>
    public Color Default => matDefault;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (mat == null) return;
        matDefault = mat.GetColor(EmissionColor);
        _started = true;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (mat == null || !_started) return;
        if (timer >= 1f) reverse = true;
        if (timer <= 0f)
        {
            reverse = false;
            timer += Time.deltaTime;
        }
        else timer += reverse ? -Time.deltaTime : Time.deltaTime;
        float f = MathF.Pow(2f, min + (max - min) * Mathf.Clamp01(timer));
        mat.SetColor(EmissionColor, new Color(matDefault.r * f, matDefault.g * f, matDefault.b * f, 1f));
    }

    /// <inheritdoc/>
    protected override void OnApplicationQuit() => Restore();

    /// <inheritdoc/>
    protected override void OnDestroy() => Restore();

    void Restore()
    {
        if (mat != null && _started) mat.SetColor(EmissionColor, matDefault);
    }
}
