using System.Collections;

namespace Skerry.Game;

/// <summary>
/// Adaptive quality: measures a smoothed frame rate and moves a level from 0 (best) to 10 (coarsest), which sets the
/// render scale of the camera resizer between the ceiling (1, or 0.85 when "IsLow" is 1) and 0.4.
/// </summary>
/// <remarks>
/// The initial check samples for two seconds and settles on level 0. The continuous check looks at the rate every
/// few seconds and steps the level by one when it leaves the band of 30 to 56 frames a second. The rate is smoothed in
/// floating point and compared rounded: an integer average of truncated samples settles below 57 at a true 60 and
/// would never let the level come back down.
/// </remarks>
public class QualityController : Behaviour
{
    /// <summary>The settings key of the ceiling: 1 is the low one.</summary>
    public const string IsLowKey = "IsLow";
    /// <summary>The settings key recording the last level decided.</summary>
    public const string LevelKey = "QCLevel";
    /// <summary>The coarsest quality level.</summary>
    public const int MaxLevel = 10;
    /// <summary>Render scale at the coarsest level.</summary>
    public const float MinScale = 0.4f;
    /// <summary>Render scale at level 0 under the high ceiling.</summary>
    public const float HighCeiling = 1f;
    /// <summary>Render scale at level 0 under the low ceiling.</summary>
    public const float LowCeiling = 0.85f;
    const float SampleInterval = 0.1f;

    /// <summary>Receives the render scale.</summary>
    public cameraResizer? cameraResizer;
    /// <summary>Smoothed frames per second, shared by all controllers and across scenes.</summary>
    public static float _fps;
    float timer;
    /// <summary>Sampling is on; while the initial check runs, the loader waits on it.</summary>
    public bool _runFpsCheck;
    /// <summary>Quality level, 0 (best) to 10.</summary>
    public int level;
    /// <summary>Render scale at level 0.</summary>
    public float maxLevel = LowCeiling;
    static Routine? routine;
    /// <summary>The mode button's picture for the low ceiling.</summary>
    Sprite? low = null;
    /// <summary>The mode button's picture for the high ceiling.</summary>
    Sprite? high = null;
    /// <summary>The mode button's image.</summary>
    Image? button = null;
    /// <summary>Progress shown by a visualiser as index / 100 while sampling.</summary>
    public int index = -1;
    /// <summary>The mode button; clicking it switches the ceiling.</summary>
    public Button? modeButton;
    /// <summary>The mode button's words, which say the mode that is on.</summary>
    public Text? modeText;
    /// <summary>Runs the initial check from the first frame, in a scene that no loader drives.</summary>
    public bool checkOnStart;

    /// <summary>The smoothed rate as the checks compare it.</summary>
    public static int RoundedFps => (int)MathF.Round(_fps);

    /// <summary>
    /// True when the stored ceiling is the low one. An absent key means low on a touch device and high on a
    /// desktop, whose players expect the full picture.
    /// </summary>
    public static bool StoredLow
        => StoredSetting.Read(IsLowKey, 0, 1, Application.platform == RuntimePlatform.TouchDevice ? 1 : 0) == 1;

    /// <inheritdoc/>
    protected override void Start()
    {
        // A record only, but one a player may read: kept within the levels there are.
        StoredSetting.Read(LevelKey, 0, MaxLevel, 0);
        maxLevel = StoredLow ? LowCeiling : HighCeiling;
        ShowMode();
        modeButton?.onClick.AddListener(SwitchMode);
        UpdateCamera();
        if (checkOnStart) StartCheck();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!_runFpsCheck) return;
        float dt = Time.unscaledDeltaTime;
        // A zero delta says nothing about the rate.
        if (!(dt > 0f)) return;
        timer -= dt;
        if (timer > 0f) return;
        timer = SampleInterval;
        _fps = (3f * _fps + 1f / dt) / 4f;
    }

    /// <summary>Starts the initial check: two seconds of sampling, then level 0.</summary>
    public void StartCheck()
    {
        _fps = 40f;
        _runFpsCheck = true;
        StartRoutine(RunCheck());
    }

    IEnumerator RunCheck()
    {
        SettingsStore.Current.SetInt(LevelKey, 0);
        Log.Info("QC Starting Check");
        yield return Wait.Seconds(2f);
        level = 0;
        UpdateCamera();
        Log.Info("QC: Graphic setup finished !");
        SettingsStore.Current.SetInt(LevelKey, level);
        _runFpsCheck = false;
        yield return null;
    }

    /// <summary>Starts the continuous check, replacing one already running.</summary>
    public void StartContinuousCheck()
    {
        if (routine != null)
        {
            StopRoutine(routine);
            routine = null;
        }
        UpdateCamera();
        Log.Info("QC: Starting continuous check, starting from lvl " + level);
        routine = StartRoutine(RunContinuousCheck());
    }

    IEnumerator RunContinuousCheck()
    {
        int oldLevel = level;
        _runFpsCheck = true;
        yield return Wait.Seconds(5f);
        while (true)
        {
            Log.Info("QC Loop");
            int f = RoundedFps;
            if (f >= 30 && f <= 56)
            {
                yield return Wait.Seconds(4f);
                continue;
            }
            if (level >= 1 && f >= 57) level--;
            if (level <= 9 && f <= 24) level++;
            if (level != oldLevel)
            {
                Log.Info("QC level change to " + level);
                UpdateCamera();
                oldLevel = level;
                SettingsStore.Current.SetInt(LevelKey, level);
            }
            yield return Wait.Seconds(2f);
        }
    }

    /// <summary>Switches between the high and the low ceiling; the level stays.</summary>
    public void SwitchMode()
    {
        bool toLow = maxLevel == HighCeiling;
        maxLevel = toLow ? LowCeiling : HighCeiling;
        SettingsStore.Current.SetInt(IsLowKey, toLow ? 1 : 0);
        ShowMode();
        UpdateCamera();
    }

    void ShowMode()
    {
        if (button != null) button.sprite = maxLevel == HighCeiling ? high : low;
        if (modeText != null) modeText.text = ModeWords(maxLevel == HighCeiling);
    }

    /// <summary>The mode button's words for the full (high) or the lighter ceiling.</summary>
    public static string ModeWords(bool high) => high ? "Picture: full" : "Picture: lighter";

    /// <summary>The render scale of a level under a ceiling.</summary>
    public static float ScaleFor(float ceiling, int level) => ceiling + (MinScale - ceiling) * Mathf.Clamp01(level / 10f);

    /// <summary>Gives the camera resizer the render scale of the current level and ceiling.</summary>
    public void UpdateCamera()
    {
        if (cameraResizer != null) cameraResizer.scale = ScaleFor(maxLevel, level);
    }
}
