namespace Skerry.Game;

/// <summary>
/// The quality-check scene's end of a switch: the loader hands it its camera and glow, and waits while the quality
/// controller's initial check runs.
/// </summary>
public class OptimiseLoader : Behaviour
{
    /// <summary>Seconds the initial check samples for (the quality controller's fixed check).</summary>
    const float CheckSeconds = 2f;

    /// <summary>The loader of the quality-check scene, set at its first frame.</summary>
    public static OptimiseLoader? Instance;
    /// <summary>Runs the initial check.</summary>
    public QualityController? qualityController;

    float _checkElapsed = -1f;

    /// <summary>The live instance, or null.</summary>
    public static OptimiseLoader? Live => Instance != null && Instance.IsAlive ? Instance : null;

    /// <inheritdoc/>
    protected override void Start()
    {
        Instance = this;
        // A scene started on its own has no loader to ask for the check: run it anyway.
        if (SceneLoading.Live == null) StartCheck();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_checkElapsed < 0f || qualityController == null) return;
        if (!qualityController._runFpsCheck)
        {
            _checkElapsed = -1f;
            return;
        }
        // The controller's progress for the scene's bar, which shows index / 100 while the check runs.
        _checkElapsed += Time.deltaTime;
        qualityController.index = Math.Min(100, (int)(_checkElapsed / CheckSeconds * 100f));
    }

    void StartCheck()
    {
        if (qualityController == null) return;
        qualityController.StartCheck();
        _checkElapsed = 0f;
        qualityController.index = 0;
    }

    /// <summary>Places the loader camera at this object, turns on the glow and starts the initial check.</summary>
    public void LoadGame(Camera? cam, BloomEffect? fmb)
    {
        if (cam == null || fmb == null) Log.Warning("PAIN", this);
        if (cam != null)
        {
            cam.node.position = node.position;
            cam.node.rotation = node.rotation;
        }
        if (fmb != null) fmb.enabled = true;
        StartCheck();
    }
}
