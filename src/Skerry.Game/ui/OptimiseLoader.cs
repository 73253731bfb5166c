namespace Skerry.Game;

/// <summary>
/// The quality-check scene's end of a switch: the loader hands it its camera and glow, and waits while the quality
/// controller's initial check runs.
/// </summary>
public class OptimiseLoader : Behaviour
{
    /// <summary>The loader of the quality-check scene, set at its first frame.</summary>
    public static OptimiseLoader? Instance;
    /// <summary>Runs the initial check.</summary>
    public QualityController? qualityController;

    /// <summary>The live instance, or null.</summary>
    public static OptimiseLoader? Live => Instance != null && Instance.IsAlive ? Instance : null;

    /// <inheritdoc/>
    protected override void Start()
    {
        Instance = this;
        // A scene started on its own has no loader to ask for the check: run it anyway.
        if (SceneLoading.Live == null) qualityController?.StartCheck();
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
        qualityController?.StartCheck();
    }
}
