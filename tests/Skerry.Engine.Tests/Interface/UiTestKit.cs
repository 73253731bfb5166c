/*
 * Supplies the shared setup for the interface tests: a world driven by scripted input, builders
 * that place objects in pixels, and recorders for clicks and pointer events. A test sets the
 * pointer through the mouse helpers or fills the touch list, and each frame then ticks the world,
 * which reads that state through ScriptedPointer. Handlers have run by the time a helper returns,
 * so a test can assert right after it.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Interface;

/// <summary>Feeds a scripted mouse and fingers to the world.</summary>
sealed class ScriptedPointer : IInputSource
{
    public Vector2 mouse;
    public readonly bool[] buttons = new bool[InputState.MouseButtons];
    public readonly List<Touch> touches = new();

    /// <summary>
    /// Copies the whole scripted state each time, so a button or touch stays present in later
    /// frames until the test changes it.
    /// </summary>
    public void Fill(InputState state, float deltaTime)
    {
        state.mousePosition = mouse;
        for (int i = 0; i < buttons.Length; i++) state.mouseHeld[i] = buttons[i];
        state.touchCount = touches.Count;
        for (int i = 0; i < touches.Count; i++) state.touches[i] = touches[i];
    }
}

/// <summary>A world with a pointer and helpers to build interface objects in pixels.</summary>
sealed class UiWorld : IDisposable
{
    public readonly World world;
    public readonly ScriptedPointer pointer = new();

    public UiWorld(int width = 800, int height = 600)
    {
        world = new World(new WorldOptions { screenWidth = width, screenHeight = height });
        // The input source is static, so the pointer of the most recently created world is the one
        // being read.
        global::Skerry.Engine.Input.source = pointer;
    }

    /// <summary>A world with one canvas, where most interface tests start.</summary>
    public static UiWorld WithCanvas(out Canvas canvas, int width = 800, int height = 600)
    {
        var ui = new UiWorld(width, height);
        canvas = ui.Canvas();
        return ui;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The fixed step of a sixtieth of a second keeps results independent of the machine's speed.
    /// </summary>
    public void Frame() => world.Tick(1f / 60f);

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        // Created without a parent, which makes it a root canvas.
        SceneObject o = RectNode.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An object placed by its bottom-left corner in the parent's units, anchored bottom left.</summary>
    public static SceneObject Box(SceneNode parent, string name, float x, float y, float w, float h)
    {
        SceneObject o = RectNode.CreateObject(name, parent);
        var r = (RectNode)o.node;
        // With anchors and pivot at zero, the anchored position is the corner's offset from the
        // parent's corner and the size delta is the full size.
        r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
        r.anchoredPosition = new Vector2(x, y);
        r.sizeDelta = new Vector2(w, h);
        return o;
    }

    public static T Element<T>(SceneNode parent, string name, float x, float y, float w, float h) where T : Component, new()
    {
        SceneObject o = Box(parent, name, x, y, w, h);
        // The image comes first because the pointer needs a graphic to hit. When T is Image that
        // same component is returned, so the object does not get two.
        Image image = o.AddComponent<Image>();
        return image is T same ? same : o.AddComponent<T>();
    }

    /// <summary>A button placed as <see cref="Box"/> places it, its clicks counted.</summary>
    public static Button Button(SceneNode parent, string name, float x, float y, float w, float h, out ClickCount clicks)
    {
        var button = Element<Button>(parent, name, x, y, w, h);
        // A shared object, so the caller's reference shows clicks that happen after this method
        // returns.
        var count = new ClickCount();
        button.onClick.AddListener(count.Add);
        clicks = count;
        return button;
    }

    public void MouseDown(float x, float y, int button = 0)
    {
        pointer.mouse = new Vector2(x, y);
        pointer.buttons[button] = true;
        Frame();
    }

    public void MouseTo(float x, float y)
    {
        // Buttons are left as they are, so the same call is a drag while one is held and a hover
        // otherwise.
        pointer.mouse = new Vector2(x, y);
        Frame();
    }

    public void MouseUp(float x, float y, int button = 0)
    {
        // The position and the release reach the world in the same frame, so a release at a new
        // place also counts as movement.
        pointer.mouse = new Vector2(x, y);
        pointer.buttons[button] = false;
        Frame();
    }

    public void Click(float x, float y)
    {
        // Press and release need a frame each, or the world would never see the button held.
        MouseDown(x, y);
        MouseUp(x, y);
    }
}

/// <summary>How often a button was clicked.</summary>
sealed class ClickCount
{
    public int count;
    public void Add() => count++;
}

/// <summary>Records the pointer events it receives.</summary>
sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    public readonly List<string> events = new();
    public readonly List<Vector2> dragPositions = new();
    public int lastPointerId;

    public void OnPointerDown(PointerEventData e) { events.Add("down"); lastPointerId = e.pointerId; }
    public void OnPointerUp(PointerEventData e) => events.Add("up");
    public void OnDrag(PointerEventData e) { events.Add("drag"); dragPositions.Add(e.position); }
    public void OnPointerClick(PointerEventData e) => events.Add("click");

    /// <summary>
    /// Joined in order of arrival, and an empty string when nothing was received.
    /// </summary>
    public string Log => string.Join(",", events);
}
