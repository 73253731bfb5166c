namespace Skerry.Game;

/// <summary>
/// The persistent scene loader of the menu scene: the first one alive survives scene loads and is the one the menus
/// go through; a later one destroys itself. This one switches scenes at once, without overlays or the quality
/// check's stage.
/// </summary>
public class SceneLoading : Behaviour
{
    /// <summary>The persistent loader, or null before the menu scene's first frame.</summary>
    public static SceneLoading? instance;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (instance != null && instance.IsAlive && instance != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        SceneObject.DontDestroyOnLoad(sceneObject);
        instance = this;
    }

    /// <summary>Loads the scene of build index <paramref name="sceneIndex"/> (after the quality check, when there is one).</summary>
    public void LoadOpti(int sceneIndex) => SceneManager.LoadScene(sceneIndex);

    /// <summary>Loads scene <paramref name="sceneIndex"/>, or <paramref name="extraIndex"/> when that is not -1.</summary>
    public void LoadMain(int sceneIndex, bool isDark, int extraIndex, bool needSmoothIn)
        => SceneManager.LoadScene(extraIndex != -1 ? extraIndex : sceneIndex);

    /// <summary>Back to the title: loads the menu scene at once and destroys this loader; the menu scene brings the next.</summary>
    public void LoadMenu()
    {
        instance = null;
        SceneManager.LoadScene(0);
        SceneObject.Destroy(sceneObject);
    }
}
