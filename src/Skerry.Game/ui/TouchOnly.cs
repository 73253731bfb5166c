namespace Skerry.Game;

/// <summary>Keeps its object only in the touch build: in the mouse build the object is switched off when it wakes.</summary>
public class TouchOnly : Behaviour
{
    /// <inheritdoc/>
    protected override void Awake()
    {
        if (Application.platform != RuntimePlatform.TouchDevice) sceneObject.SetActive(false);
    }
}
