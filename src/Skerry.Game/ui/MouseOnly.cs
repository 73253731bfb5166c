namespace Skerry.Game;

/// <summary>Keeps its object only in the mouse build: in the touch build the object is switched off when it wakes.</summary>
public class MouseOnly : Behaviour
{
    /// <inheritdoc/>
    protected override void Awake()
    {
        if (Application.platform == RuntimePlatform.TouchDevice) sceneObject.SetActive(false);
    }
}
