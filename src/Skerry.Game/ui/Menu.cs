namespace Skerry.Game;

/// <summary>The title's buttons: play (the first-play scene on a new game, else the game) and reset progress.</summary>
/// <remarks>Without a loader (a menu scene started on its own) it says so once and its buttons load the scenes
/// directly.</remarks>
public class Menu : Behaviour
{
    /// <summary>Build index of the game scene, where Play leads once progress is stored.</summary>
    public const int GameScene = 2;
    /// <summary>Build index of the opening a new player sees first.</summary>
    public const int FirstPlayScene = 3;

    /// <summary>The loader to go through; the persistent one when unset.</summary>
    public SceneLoading? scene;
    // The menu's canvas, drawn by the loader's camera.
    Canvas? temp = null;
    bool _warned;

    SceneLoading? Loader => scene != null && scene.IsAlive ? scene : SceneLoading.instance is { IsAlive: true } l ? l : null;

    /// <inheritdoc/>
    protected override void Update()
    {
        SceneLoading? loader = Loader;
        if (loader == null)
        {
            // Every Start of the frame has run by now, so a loader in this scene would have registered.
            if (!_warned) Log.Warning("Menu has no scene loader: its buttons load the scenes directly", this);
            _warned = true;
            return;
        }
        if (temp != null && temp.worldCamera == null) temp.worldCamera = loader.GetComponentInChildren<Camera>(true);
    }

    /// <summary>Play: through the loader's quality check to the first-play scene when no progress is stored, else to the
    /// game.</summary>
    public void LoadGame()
    {
        int index = SettingsStore.Current.GetInt(SaveSystemManager.LevelKey, -1) == -1 ? FirstPlayScene : GameScene;
        SceneLoading? loader = Loader;
        if (loader != null) loader.LoadOpti(index);
        else SceneManager.LoadScene(index);
    }

    /// <summary>Quit: ends the application (the button is not shown on a touch device).</summary>
    public void Quit() => Application.Quit();

    /// <summary>Forgets the reached island and that the game was finished, so that the next play starts with the
    /// first-play scene; the title's finished mark goes at once.</summary>
    public void ResetProgress()
    {
        SettingsStore.Current.SetInt(SaveSystemManager.LevelKey, -1);
        SettingsStore.Current.DeleteKey(OnClickFinish.FinishedKey);
        foreach (OnlyShowIfFinished mark in SceneObject.FindObjectsOfType<OnlyShowIfFinished>()) mark.sceneObject.SetActive(false);
    }
}
