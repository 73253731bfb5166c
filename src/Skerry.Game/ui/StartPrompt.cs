namespace Skerry.Game;

/// <summary>Waits for the first key, click or touch and then loads the scene to play.</summary>
public class StartPrompt : Behaviour
{
    /// <summary>Build index of the scene to load.</summary>
    public int sceneIndex = 2;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!Pressed()) return;
        enabled = false;
        SceneManager.LoadScene(sceneIndex);
    }

    static bool Pressed()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter);
    }
}
