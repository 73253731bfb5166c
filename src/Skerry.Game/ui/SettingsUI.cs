namespace Skerry.Game;

/// <summary>The settings menu's scene actions: reload the island, reload the scene, back to the title.</summary>
public class SettingsUI : Behaviour
{
    /// <summary>Reloads the game scene at the stored island.</summary>
    public SaveSystemManager? saveSystemManager;

    /// <summary>Reloads the game scene at the stored island.</summary>
    public void ReloadLevel() => saveSystemManager?.ReloadCurrent();

    /// <summary>Loads the active scene again.</summary>
    public void ReloadSpecialLevel() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);

    /// <summary>Back to the title, through the persistent loader; a scene started on its own loads the title directly.</summary>
    public void GoToMenu()
    {
        if (SceneLoading.instance is { IsAlive: true } loader) loader.LoadMenu();
        else SceneManager.LoadScene(0);
    }
}
