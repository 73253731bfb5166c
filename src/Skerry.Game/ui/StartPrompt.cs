namespace Skerry.Game;

/// <summary>
/// The title's start: waits for a click, a touch, Space or Enter, then plays. With the persistent loader it goes
/// through the quality check to the first-play scene when no progress is stored ("level" absent or -1), else to the
/// game scene; without one it loads the game scene at once.
/// </summary>
public class StartPrompt : Behaviour
{
    /// <summary>Build index of the game scene.</summary>
    public int sceneIndex = 2;
    /// <summary>Build index of the opening a new player sees first.</summary>
    public int firstPlayIndex = 3;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!Pressed()) return;
        SceneLoading? loader = SceneLoading.Live;
        if (loader != null && loader.isLoading) return;
        enabled = false;
        LoadGame();
    }

    /// <summary>Starts play: the first-play scene for a new game, else the game scene.</summary>
    public void LoadGame()
    {
        SceneLoading? loader = SceneLoading.Live;
        if (loader == null)
        {
            SceneManager.LoadScene(sceneIndex);
            return;
        }
        int level = SettingsStore.Current.GetInt(SaveSystemManager.LevelKey, -1);
        loader.LoadOpti(level == -1 ? firstPlayIndex : sceneIndex);
    }

    /// <summary>A click, a new touch, Space or Enter this frame.</summary>
    public static bool Pressed()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter);
    }
}
