using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>
/// A camera rig round an inert player (no navigation agent) on a 1440 x 900 screen: the pivot "rig" with the player
/// camera "vcam" at (0, 9, -10), the real camera "brain", a joystick over the lower third, a menu panel and a second
/// virtual camera "other" that the rig's outranks until a test raises it.
/// </summary>
internal sealed class RigFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    const string Scene = """
    { "objects": [
        { "id": "player", "name": "Player", "position": [2, 0, 3],
          "components": [ { "type": "Player", "joy": "#joy:FixedJoystick" } ] },
        { "id": "box", "components": [ { "type": "MovingBox" } ] },
        { "id": "rig", "position": [30, 0, 30],
          "components": [ { "type": "CamRotation", "player": "#player", "mainPlayerVirtualCamera": "#vcam", "rigController": "#brain",
                            "cameraAnchor": [0, 1, 0], "zoomMin": 6, "invertedImage": "#icon", "nonInvertedSprite": "circle",
                            "invertedSprite": "ring", "invertButton": "#invert" } ] },
        { "id": "vcam", "parent": "rig", "position": [0, 9, -10], "rotation": [41.987, 0, 0],
          "components": [ { "type": "VirtualCamera" }, { "type": "CameraNoise" },
                          { "type": "CameraShake", "curve": [[0, 0], [0.5, 1], [1, 0]] } ] },
        { "id": "other", "position": [0, 20, 0], "components": [ { "type": "VirtualCamera", "priority": 0 } ] },
        { "id": "brain", "tag": "MainCamera",
          "components": [ { "type": "Camera" }, { "type": "CameraBrain" }, { "type": "ParentShake" } ] },
        { "id": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "Canvas" }, { "type": "UiManager", "panel": "#panel" } ] },
        { "id": "panel", "parent": "canvas", "active": false },
        { "id": "joy", "parent": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0.3333], "sizeDelta": [0, 0] },
          "components": [ { "type": "FixedJoystick", "background": "#bg", "handle": "#knob", "myPlayer": "#player" } ] },
        { "id": "bg", "parent": "joy", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [200, 150], "sizeDelta": [200, 200] } },
        { "id": "knob", "parent": "bg", "rect": { "sizeDelta": [80, 80] } },
        { "id": "icon", "parent": "canvas", "components": [ { "type": "Image", "sprite": "circle" } ] },
        { "id": "invert", "parent": "canvas", "components": [ { "type": "Image" }, { "type": "Button" } ] },
    ] }
    """;

    public readonly SceneFixture f;
    public readonly CamRotation rig;
    public readonly SceneNode vcam;
    public readonly Player player;
    public readonly Joystick joy;

    /// <param name="touch">The touch build, not the mouse one.</param>
    /// <param name="width">Screen width in pixels.</param>
    /// <param name="extra">More objects for the scene, each followed by a comma.</param>
    public RigFixture(bool touch, int width = 1440, string extra = "")
    {
        string scene = extra.Length == 0 ? Scene : Scene.Insert(Scene.LastIndexOf(']'), extra);
        f = new SceneFixture(scene, touch ? RuntimePlatform.TouchDevice : RuntimePlatform.Desktop);
        Screen.SetSize(width, 900);
        f.Frames(1);
        rig = f.Get<CamRotation>("rig");
        vcam = SceneObject.Find("vcam")!.node;
        player = f.Get<Player>("Player");
        joy = f.Get<Joystick>("joy");
    }

    public InputSimulator input => f.input;

    public float Yaw => rig.node.eulerAngles.Y;

    public float Distance => vcam.localPosition.Length();

    public void Frames(int n) => f.Frames(n);

    /// <summary>The pointer goes down at a point: a finger in the touch build, the left button in the mouse build.</summary>
    public void Down(bool touch, int finger, Vector2 at)
    {
        if (touch) input.PressFinger(finger, at);
        else
        {
            input.mousePosition = at;
            input.PressMouse(0);
        }
    }

    public void Move(bool touch, int finger, Vector2 to)
    {
        if (touch) input.MoveFinger(finger, to);
        else input.mousePosition = to;
    }

    public void Up(bool touch, int finger)
    {
        if (touch) input.ReleaseFinger(finger);
        else input.ReleaseMouse(0);
    }

    /// <summary>Drags from a point by a step each frame for some frames, holding on at the end.</summary>
    public void Drag(bool touch, int finger, Vector2 from, Vector2 step, int frames)
    {
        Down(touch, finger, from);
        Frames(1);
        for (int i = 1; i <= frames; i++)
        {
            Move(touch, finger, from + step * i);
            Frames(1);
        }
    }

    public void Dispose() => f.Dispose();
}
