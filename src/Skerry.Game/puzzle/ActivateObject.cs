namespace Skerry.Game;

/// <summary>Shows one object and hides another while its signal is true, and the other way round while it is false.</summary>
public class ActivateObject : BaseTriggerActivated
{
    bool stayActivated = false;
    /// <summary>Active while the signal is true.</summary>
    public SceneObject? OnEntry = null;
    /// <summary>Active while the signal is false.</summary>
    public SceneObject? OnExit = null;

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond && stayActivated) return;
        OnEntry?.SetActive(cond);
        OnExit?.SetActive(!cond);
    }
}
