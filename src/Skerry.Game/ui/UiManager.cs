namespace Skerry.Game;

/// <summary>Tells the controls whether a menu panel covers the game.</summary>
public class UiManager : Behaviour
{
    static UiManager? instance;

    /// <summary>The menu panel that covers the game while it is active.</summary>
    SceneObject? panel = null;

    /// <summary>True when an interface manager has registered and is still alive.</summary>
    public static bool Exist() => instance != null && instance.IsAlive;

    /// <summary>The panel's own active flag; false when no interface manager has registered.</summary>
    public static bool IsInMenu()
    {
        if (!Exist()) return false;
        SceneObject? p = instance!.panel;
        return p != null && p.IsAlive && p.activeSelf;
    }

    /// <summary>The registered panel (read by the settings controls).</summary>
    public SceneObject? Panel => panel;

    /// <summary>Shows or hides the panel.</summary>
    public void SetPanel(bool open) => panel?.SetActive(open);

    /// <inheritdoc/>
    protected override void Start() => instance = this;
}
