namespace Skerry.Game;

/// <summary>Shows a quality controller's check progress, and to a developer its frame rate and level.</summary>
public class QCVisualiser : Behaviour
{
    /// <summary>The controller shown.</summary>
    public QualityController? qc;
    /// <summary>The check's progress: index / 100 while sampling, else full.</summary>
    public Slider? loadingBar;
    /// <summary>"FPS: " and the smoothed rate.</summary>
    public Text? txtFPS;
    /// <summary>"Level: " and the level.</summary>
    public Text? txtLVL;
    /// <summary>The readout's panel; it and the two texts show only to a developer (<see cref="DebugSystem.developer"/>).</summary>
    public SceneObject? readout;

    /// <inheritdoc/>
    protected override void Start()
    {
        bool dev = DebugSystem.developer;
        readout?.SetActive(dev);
        txtFPS?.sceneObject.SetActive(dev);
        txtLVL?.sceneObject.SetActive(dev);
    }

    int _shownFps = int.MinValue, _shownLevel = int.MinValue;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (qc == null) return;
        if (loadingBar != null) loadingBar.value = qc._runFpsCheck ? qc.index / 100f : 1f;
        // The texts are rebuilt only when their number changes: no string per frame.
        int fps = QualityController.RoundedFps;
        if (txtFPS != null && fps != _shownFps)
        {
            txtFPS.text = "FPS: " + fps;
            _shownFps = fps;
        }
        if (txtLVL != null && qc.level != _shownLevel)
        {
            txtLVL.text = "Level: " + qc.level;
            _shownLevel = qc.level;
        }
    }
}
