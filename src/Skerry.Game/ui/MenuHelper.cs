namespace Skerry.Game;

/// <summary>
/// The descriptor of a scene the loader reaches as its final scene: the scene's own camera and whether a cinematic
/// runs. In the game scene it restores the stored island at creation and starts the continuous quality check; in
/// any scene it hands over to the next one when <see cref="toSwitchCond"/> turns true.
/// </summary>
public class MenuHelper : Behaviour
{
    /// <summary>The descriptor of the current scene; cleared by the loader before each load.</summary>
    public static MenuHelper? Instance;
    /// <summary>This is the game scene: restore the stored island at creation.</summary>
    public bool inGame = true;
    /// <summary>A cinematic runs: the loader skips its fade-out.</summary>
    public bool inCinematic;
    /// <summary>The scene's own camera.</summary>
    Camera? sceneCam = null;
    /// <summary>Started in continuous mode in the game scene.</summary>
    QualityController? qualityController = null;
    /// <summary>Restores the stored island; the level driver saves through it.</summary>
    public SaveSystemManager? saveSystem;
    /// <summary>The common parent of the two characters.</summary>
    SceneNode? players = null;
    /// <summary>Build index of the scene to hand over to.</summary>
    public int switchIndex;
    /// <summary>The signal that starts the hand-over when it turns true.</summary>
    public Conditional? toSwitchCond;
    /// <summary>The hand-over's overlay is black instead of white.</summary>
    public bool isDark;
    /// <summary>Hand over through the quality-check scene (without a check).</summary>
    public bool goThroughLoading;
    /// <summary>Fade the overlays in before the hand-over's load.</summary>
    public bool needSmoothing = true;

    /// <summary>The live descriptor, or null.</summary>
    public static MenuHelper? Live => Instance != null && Instance.IsAlive ? Instance : null;

    /// <summary>The scene's own camera.</summary>
    public Camera? GetCam() => sceneCam;

    /// <summary>
    /// True when a descriptor of the loaded scenes will restore play through <paramref name="save"/> at its creation
    /// (the game scene reached with a loader), so the save manager need not restore by itself.
    /// </summary>
    public static bool RestoresThrough(SaveSystemManager save)
    {
        if (SceneLoading.Live == null) return false;
        MenuHelper? helper = SceneObject.FindObjectOfType<MenuHelper>();
        return helper != null && helper.inGame && helper.saveSystem == save;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Instance = this;
        toSwitchCond?.conditionalListeners.Add(OnSwitchChanged);
        if (!inGame || SceneLoading.Live == null) return;
        Log.Info("Loading Game at " + SaveSystemManager.StoredLevel);
        qualityController?.StartContinuousCheck();
        if (saveSystem == null || !saveSystem.CanLoadLevel()) return;
        Player? player = SceneObject.FindObjectOfType<Player>();
        PlayerAI? companion = SceneObject.FindObjectOfType<PlayerAI>();
        SetAgent(player, false);
        SetAgent(companion, false);
        GenerateGround.For(this, "the characters go to the stored island's start, and no island is made current")?.SetCurrentIsland(SaveSystemManager.StoredLevel);
        saveSystem.GoToLevel(SaveSystemManager.StoredLevel, players, player?.node, companion?.node);
        SetAgent(player, true);
        SetAgent(companion, true);
    }

    void OnSwitchChanged(bool value)
    {
        Log.Info("Loading Game" + (value ? "True" : "False"));
        if (!value) return;
        SceneLoading? loader = SceneLoading.Live;
        if (loader == null)
        {
            // Started on its own (--scene 3) there is no loader to fade over: the next scene loads straight away.
            SceneManager.LoadScene(switchIndex);
            return;
        }
        if (goThroughLoading) loader.LoadMain(SceneLoading.QualityScene, isDark, switchIndex, needSmoothing);
        else loader.LoadMain(switchIndex, isDark, -1, needSmoothing);
    }

    static void SetAgent(Entity? e, bool on)
    {
        if (e?.myAgent != null) e.myAgent.enabled = on;
    }
}
