namespace Skerry.Game;

/// <summary>Keeps its object only in the mouse build: on a touch device it is switched off when it wakes (the
/// title's Quit button: a phone's application is left by its own gesture).</summary>
public class DesktopOnly : Behaviour
{
    /// <inheritdoc/>
    protected override void Awake()
    {
        if (Application.platform == RuntimePlatform.TouchDevice) sceneObject.SetActive(false);
    }
}
