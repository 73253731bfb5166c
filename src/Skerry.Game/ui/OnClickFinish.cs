namespace Skerry.Game;

/// <summary>The end screen: marks the game finished at once, and after 50 seconds of <see cref="go"/> being shown a
/// click (a touch on the phone, Enter or Space, the pad's A) goes back to the title; <see cref="prompt"/> shows from
/// the moment a press is taken.</summary>
public class OnClickFinish : Behaviour
{
    /// <summary>The settings key stored as 1 once the end screen has been reached.</summary>
    public const string FinishedKey = "Finished";
    /// <summary>How long <see cref="go"/> must have been shown before a click counts.</summary>
    public const float Wait = 50f;
    /// <summary>The element whose time on screen starts the wait.</summary>
    public SceneObject? go;
    /// <summary>Seconds <see cref="go"/> has been active.</summary>
    public float timer;
    /// <summary>Shown once a press is taken ("Click to return to the title"); hidden before.</summary>
    public SceneObject? prompt;
    bool _left;

    /// <summary>True once a press goes back to the title.</summary>
    public bool ready => timer >= Wait;

    /// <inheritdoc/>
    protected override void Start()
    {
        SettingsStore.Current.SetInt(FinishedKey, 1);
        prompt?.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (go == null || !go.activeSelf) return;
        timer += Time.deltaTime;
        if (timer < Wait) return;
        if (prompt != null && !prompt.activeSelf) prompt.SetActive(true);
        if (_left || !Pressed()) return;
        Log.Info("Clicked for Finish", this);
        if (SceneLoading.instance is not { IsAlive: true } loader) return;
        // One switch: the presses of the frames while the title loads are not taken again.
        _left = true;
        loader.LoadMenu();
    }

    static bool Pressed()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }
}
