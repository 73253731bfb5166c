using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Routes the pointer (mouse buttons, or fingers while any are down) to interface objects through
/// <see cref="IPointerDownHandler"/>, <see cref="IDragHandler"/>, <see cref="IPointerUpHandler"/> and
/// <see cref="IPointerClickHandler"/>.
/// </summary>
/// <remarks>
/// <para>A press goes to the front-most graphic that takes the pointer (root canvases front-most first, within a canvas
/// the later graphic in hierarchy order), then up its parents to the first object with a live handler; an object
/// without one still takes the press, so nothing behind it gets it. Drags and the release go to the pressed objects
/// wherever the pointer goes; a click fires on release over the same object. A drag handler on another object than
/// the pressed one (a scrolling parent) takes over after <see cref="pixelDragThreshold"/> pixels and cancels the
/// click.</para>
/// <para>Runs in phase 1 of the frame, right after input, so Update sees the handlers' effects the same frame.
/// A world-space canvas is reached through its <see cref="Canvas.worldCamera"/> (none without one), behind every
/// screen-space canvas; scene geometry does not hide it from the pointer.</para>
/// </remarks>
public static class EventSystem
{
    /// <summary>Pixels a pointer must travel before a drag handler other than the pressed object takes over (10).</summary>
    public static int pixelDragThreshold
    {
        get => World.Current?.TryGetSystem<InterfaceSystem>()?.dragThreshold ?? 10;
        set => InterfaceSystem.For(World.Require()).dragThreshold = Math.Max(0, value);
    }

    /// <summary>
    /// True when the pointer is over a graphic that takes it: <paramref name="pointerId"/> -1, -2 or -3 for the mouse,
    /// or the finger id of a touch down this frame. Tested at the pointer's current position against the current
    /// interface.
    /// </summary>
    public static bool IsPointerOverUI(int pointerId = -1)
        => World.Require().TryGetSystem<InterfaceSystem>()?.IsPointerOver(pointerId) ?? false;

    /// <summary>The object holding a pointer's press (a button held, a slider dragged), or null.</summary>
    public static SceneObject? GetPressedObject(int pointerId)
        => World.Require().TryGetSystem<InterfaceSystem>()?.PressedObject(pointerId);

    /// <summary>The front-most graphic that takes the pointer at a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
        => World.Require().TryGetSystem<InterfaceSystem>()?.Raycast(screenPoint);
}
