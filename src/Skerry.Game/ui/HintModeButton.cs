namespace Skerry.Game;

/// <summary>The settings button that switches the hints between "always" and "when stuck" and says which is on.</summary>
public class HintModeButton : Behaviour
{
    /// <summary>The button's words.</summary>
    public Text? label;

    /// <inheritdoc/>
    protected override void Start() => Refresh();

    /// <summary>Switches to the other choice (bound to the button).</summary>
    public void Toggle()
    {
        HintMode.Set(!HintMode.Always);
        Refresh();
    }

    void Refresh()
    {
        if (label != null) label.text = HintMode.Words(HintMode.Always);
    }
}
