using System.Numerics;

namespace Skerry.Game;

/// <summary>A joystick whose graphic appears under the finger and hides when it lifts.</summary>
public class DynamicJoystick : Joystick
{
    /// <inheritdoc/>
    protected override void Start()
    {
        base.Start();
        background?.sceneObject.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnTouchDown(Vector2 pos)
    {
        if (background != null)
        {
            background.anchoredPosition = ScreenPointToAnchoredPosition(pos);
            background.sceneObject.SetActive(true);
        }
        base.OnTouchDown(pos);
    }

    /// <inheritdoc/>
    protected override void OnTouchUp()
    {
        background?.sceneObject.SetActive(false);
        base.OnTouchUp();
    }
}
