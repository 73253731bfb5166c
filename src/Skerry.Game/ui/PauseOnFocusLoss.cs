namespace Skerry.Game;

/// <summary>
/// Opens the settings when the window loses the focus during play, so the game waits while the player is in another
/// program; they stay open when the focus comes back.
/// </summary>
public class PauseOnFocusLoss : Behaviour
{
    /// <summary>The settings button's menu to open.</summary>
    public settingsHcAnim? settings;
    bool _focused = true;

    /// <inheritdoc/>
    protected override void Update()
    {
        bool focused = Input.windowFocused;
        bool lost = _focused && !focused;
        _focused = focused;
        if (!lost || settings == null || settings.IsOpen || settings.AnimRunning) return;
        Log.Info("The window lost the focus: the settings open", this);
        settings.OpenCloseMain();
    }
}
