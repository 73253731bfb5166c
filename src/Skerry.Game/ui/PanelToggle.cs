namespace Skerry.Game;

/// <summary>Opens and closes a menu panel with a key (Esc), the gamepad's Start or a button.</summary>
public class PanelToggle : Behaviour
{
    /// <summary>The panel to show and hide.</summary>
    public SceneObject? panel;
    /// <summary>The key that toggles it.</summary>
    public Key key = Key.Escape;
    /// <summary>A button that toggles it too (the settings button, or the panel's close button).</summary>
    public Button? button;

    /// <inheritdoc/>
    protected override void Start() => button?.onClick.AddListener(Toggle);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (panel != null && Input.GetKeyDown(key)) Toggle();
    }

    /// <summary>Flips the panel.</summary>
    public void Toggle() => panel?.SetActive(!panel.activeSelf);
}
