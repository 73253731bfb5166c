namespace Skerry.Game;

/// <summary>An animator-driven fade to another scene: the fade's end calls <see cref="OnFadeComplete"/>, which loads it.</summary>
public class LevelChanger : Behaviour
{
    static readonly int FadeOutId = Animator.StringToHash("FadeOut");

    /// <summary>Plays the fade; its "FadeOut" trigger starts it.</summary>
    public Animator? animator;
    int levelToLoad;
    /// <summary>While true, fades to the next build index every frame.</summary>
    public bool activated;

    /// <summary>The build index the fade's end loads.</summary>
    public int LevelToLoad => levelToLoad;

    /// <inheritdoc/>
    protected override void Start() => Log.Info(activated ? "True" : "False");

    /// <inheritdoc/>
    protected override void Update()
    {
        if (activated) FadeToNextLevel();
    }

    /// <summary>Fades to the build index after the active scene's.</summary>
    public void FadeToNextLevel() => FadeToLevel(SceneManager.GetActiveScene().buildIndex + 1);

    /// <summary>Fades to a build index.</summary>
    public void FadeToLevel(int levelIndex)
    {
        levelToLoad = levelIndex;
        animator?.SetTrigger(FadeOutId);
    }

    /// <summary>Called by the end of the fade: loads the scene at once.</summary>
    public void OnFadeComplete() => SceneManager.LoadScene(levelToLoad);
}
