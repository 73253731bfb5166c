using System.Numerics;

namespace Skerry.Game;

/// <summary>A software cursor on desktops: an interface element that follows the mouse while the system cursor is hidden.</summary>
public class FollowMouse : Behaviour
{
    SceneNode? cursor = null;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (Application.platform == RuntimePlatform.TouchDevice)
        {
            sceneObject.SetActive(false);
            return;
        }
        SceneObject.DontDestroyOnLoad(sceneObject);
        Cursor.visible = false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (cursor == null) return;
        Vector3 m = Input.mousePosition;
        cursor.position = new Vector3(m.X, m.Y, 0f);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => Cursor.visible = true;
}
