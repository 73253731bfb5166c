/*
 * Checks how pointer input becomes down, drag, up and click events on interface objects. Each test
 * places elements by pixel, scripts the mouse or touches through UiWorld, and lets a frame run for
 * each step, because routing happens inside the world's tick. Results are read from PointerProbe
 * logs, click counters and the static EventSystem queries. The cases cover who is hit, who handles
 * the hit, who keeps the pointer while it is held, and when a release counts as a click.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Interface;

public class EventRoutingTests
{
    [Fact]
    public void Front_most_element_takes_the_click()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        UiWorld.Button(canvas.node, "back", 100, 100, 200, 200, out ClickCount back);
        UiWorld.Button(canvas.node, "front", 150, 150, 200, 200, out ClickCount front);

        // Back covers 100 to 300 on both axes and front 150 to 350, so (200, 200) lies in both and
        // the later sibling wins. The point (120, 120) lies in back alone.
        ui.Click(200, 200);
        Assert.Equal((0, 1), (back.count, front.count));
        ui.Click(120, 120);
        Assert.Equal((1, 1), (back.count, front.count));
    }

    [Fact]
    public void Higher_sorting_order_canvas_is_in_front_whatever_its_age()
    {
        using var ui = new UiWorld();
        // The canvas with the higher order is created first, so creation order alone would put the
        // wrong one in front.
        Canvas top = ui.Canvas("top", sortingOrder: 5);
        Canvas bottom = ui.Canvas("bottom", sortingOrder: 0);
        var a = UiWorld.Element<PointerProbe>(top.node, "a", 0, 0, 100, 100);
        var b = UiWorld.Element<PointerProbe>(bottom.node, "b", 0, 0, 100, 100);

        ui.Click(50, 50);
        Assert.Equal("down,up,click", a.Log);
        Assert.Equal("", b.Log);

        // Order 10 now beats 5 and the same click reaches b. Root canvases are listed from back to
        // front, so the front one sits at index 1.
        bottom.sortingOrder = 10;
        ui.Click(50, 50);
        Assert.Equal("down,up,click", b.Log);
        Assert.Equal(2, Canvas.rootCanvasCount);
        Assert.Same(bottom, Canvas.GetRootCanvas(1));
    }

    [Theory]
    [InlineData("raycastTarget")]
    [InlineData("graphicDisabled")]
    [InlineData("objectInactive")]
    [InlineData("groupPassesThrough")]
    [InlineData("canvasDisabled")]
    public void Elements_that_do_not_take_the_pointer_let_it_through(string how)
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        // Sorting order 1 puts cover in front of back at the clicked point. Each case then takes
        // cover out of the hit test in a different way, and the click has to land on back.
        Canvas overlay = ui.Canvas("overlay", 1);
        var back = UiWorld.Element<PointerProbe>(canvas.node, "back", 0, 0, 400, 400);
        var cover = UiWorld.Element<PointerProbe>(overlay.node, "cover", 0, 0, 400, 400);
        switch (how)
        {
            case "raycastTarget": cover.GetComponent<Image>()!.raycastTarget = false; break;
            case "graphicDisabled": cover.GetComponent<Image>()!.enabled = false; break;
            case "objectInactive": cover.sceneObject.SetActive(false); break;
            // The group sits on the overlay canvas, not on cover, so this case also shows that the
            // setting reaches descendants.
            case "groupPassesThrough": overlay.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "canvasDisabled": overlay.enabled = false; break;
        }
        ui.Click(10, 10);
        Assert.Equal("", cover.Log);
        Assert.Equal("down,up,click", back.Log);
    }

    [Fact]
    public void Graphic_without_handler_absorbs_the_press()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        var button = UiWorld.Element<Button>(canvas.node, "button", 0, 0, 100, 100);
        // Panel is the later sibling and hides the button. It has no handler, yet the press stops
        // there: handlers are looked for among the hit graphic's ancestors, not among elements
        // behind it.
        UiWorld.Element<Image>(canvas.node, "panel", 0, 0, 300, 300);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Click(50, 50);
        Assert.Equal(0, clicks);
        Assert.True(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Press_on_a_child_graphic_goes_to_the_handler_above_it()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        var button = UiWorld.Element<Button>(canvas.node, "button", 0, 0, 200, 100);
        // The label covers x 10 to 110 and y 10 to 40, so the click at (20, 20) hits its text. The
        // text handles no press, so the search climbs to the parent button.
        var label = UiWorld.Box(button.node, "label", 10, 10, 100, 30).AddComponent<Text>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Click(20, 20);
        Assert.Equal(1, clicks);
        Assert.NotNull(label.canvas);
    }

    [Fact]
    public void Uninteractable_button_swallows_the_press_without_a_click()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        var behind = UiWorld.Element<PointerProbe>(canvas.node, "behind", 0, 0, 100, 100);
        var button = UiWorld.Element<Button>(canvas.node, "button", 0, 0, 100, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // First the button's own flag blocks the click, then the flag is restored and a group on
        // the same object blocks it. Both have to be on before a click counts. Behind stays empty
        // because a blocked button still absorbs the press.
        button.interactable = false;
        ui.Click(50, 50);
        var group = button.sceneObject.AddComponent<CanvasGroup>();
        button.interactable = true;
        group.interactable = false;
        ui.Click(50, 50);
        Assert.Equal(0, clicks);
        Assert.Equal("", behind.Log);
        Assert.Equal(button.disabledColor, button.GetComponent<Image>()!.tint);

        group.interactable = true;
        ui.Click(50, 50);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Slider_in_front_of_a_button_takes_the_press_and_the_button_gets_nothing()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        var button = UiWorld.Element<Button>(canvas.node, "button", 0, 0, 400, 200);
        // The probe shares the button's object, so it would record events that reach the button
        // even if they led to no click.
        var buttonProbe = button.sceneObject.AddComponent<PointerProbe>();
        Slider slider = SliderTests.MakeSlider(canvas.node, 100, 50, 200, 40);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The slider spans x 100 to 300, so a press at 150 gives (150 - 100) / 200 = 0.25. The
        // handle is still near x 100, so this press lands on the track and the value jumps to the
        // pointer. Moving to 250 gives 0.75.
        ui.MouseDown(150, 70);
        Assert.Equal(0.25f, slider.value, 3);
        ui.MouseTo(250, 70);
        Assert.Equal(0.75f, slider.value, 3);
        ui.MouseUp(250, 70);
        Assert.Equal(0, clicks);
        Assert.Equal("", buttonProbe.Log);
        Assert.False(button.isPressed);

        // Beside the slider the button still works.
        ui.Click(20, 20);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Drag_continues_outside_the_pressed_element()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        var probe = UiWorld.Element<PointerProbe>(canvas.node, "pad", 0, 0, 100, 100);
        var other = UiWorld.Element<PointerProbe>(canvas.node, "other", 300, 0, 100, 100);

        ui.MouseDown(50, 50);
        ui.MouseTo(200, 50);
        ui.MouseTo(350, 50);
        ui.MouseUp(360, 60);
        // The two moves give two drags, and the release gives the third because it also shifts the
        // pointer from (350, 50) to (360, 60). That drag is delivered before the up. There is no
        // click, since the release is not over the pad.
        Assert.Equal("down,drag,drag,drag,up", probe.Log);
        Assert.Equal(new Vector2(360, 60), probe.dragPositions[^1]);
        Assert.Equal("", other.Log);
    }

    [Fact]
    public void Click_fires_only_on_release_over_the_pressed_element()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        Button a = UiWorld.Button(canvas.node, "a", 0, 0, 100, 100, out ClickCount aClicks);
        UiWorld.Button(canvas.node, "b", 200, 0, 100, 100, out ClickCount bClicks);

        // Pressed on a and released over b: neither is clicked, and a still learns of the release
        // and drops its pressed state.
        ui.MouseDown(50, 50);
        Assert.True(a.isPressed);
        ui.MouseUp(250, 50);
        Assert.Equal((0, 0), (aClicks.count, bClicks.count));
        Assert.False(a.isPressed);

        // Leaving the button while held does not cancel the click. What counts is that the release
        // at (60, 40) is over a again.
        ui.MouseDown(50, 50);
        ui.MouseTo(500, 500);
        ui.MouseUp(60, 40);
        Assert.Equal((1, 0), (aClicks.count, bClicks.count));

        // Only the left button operates controls.
        ui.MouseDown(50, 50, button: 1);
        ui.MouseUp(50, 50, button: 1);
        Assert.Equal(1, aClicks.count);
    }

    [Fact]
    public void Fingers_are_routed_separately_by_their_ids()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        var left = UiWorld.Element<PointerProbe>(canvas.node, "left", 0, 0, 100, 100);
        var right = UiWorld.Element<PointerProbe>(canvas.node, "right", 300, 0, 100, 100);
        List<Touch> t = ui.pointer.touches;

        // The ids 3 and 7 differ from the list positions 0 and 1, so a lookup by index instead of
        // by finger id would fail here.
        t.Add(new Touch { fingerId = 3, phase = TouchPhase.Began, position = new(50, 50) });
        t.Add(new Touch { fingerId = 7, phase = TouchPhase.Began, position = new(350, 50) });
        ui.Frame();
        Assert.True(EventSystem.IsPointerOverUI(7));
        // No touch with id 4 exists, and the query answers false instead of failing.
        Assert.False(EventSystem.IsPointerOverUI(4));
        Assert.Same(right.sceneObject, EventSystem.GetPressedObject(7));
        t[0] = new Touch { fingerId = 3, phase = TouchPhase.Moved, position = new(60, 60) };
        // A stationary finger produces no drag, which is why the right log goes straight from down
        // to up.
        t[1] = new Touch { fingerId = 7, phase = TouchPhase.Stationary, position = new(350, 50) };
        ui.Frame();
        t[0] = new Touch { fingerId = 3, phase = TouchPhase.Ended, position = new(60, 60) };
        // Cancelling releases the pressed element without a click, even though the finger is still
        // over it. The left finger ends normally and does click.
        t[1] = new Touch { fingerId = 7, phase = TouchPhase.Canceled, position = new(350, 50) };
        ui.Frame();
        // Once both touches have finished, their disappearance from the input must not add another
        // up.
        t.Clear();
        ui.Frame();

        Assert.Equal("down,drag,up,click", left.Log);
        Assert.Equal(3, left.lastPointerId);
        Assert.Equal("down,up", right.Log);
        Assert.Null(EventSystem.GetPressedObject(7));
    }

    [Fact]
    public void Finger_that_vanishes_without_ending_is_released_without_a_click()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        var probe = UiWorld.Element<PointerProbe>(canvas.node, "pad", 0, 0, 100, 100);
        ui.pointer.touches.Add(new Touch { fingerId = 0, phase = TouchPhase.Began, position = new(50, 50) });
        ui.Frame();
        // The touch disappears with no Ended or Canceled phase. The next frame has to notice the
        // missing id and send the up itself, or the element would stay pressed.
        ui.pointer.touches.Clear();
        ui.Frame();
        Assert.Equal("down,up", probe.Log);
    }

    [Fact]
    public void Scrolling_parent_takes_over_the_drag_after_the_threshold()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        // The list handles drags but not presses, and the button inside it handles presses but not
        // drags. One pointer therefore starts with the button and can pass to the list.
        var list = UiWorld.Element<DragOnly>(canvas.node, "list", 0, 0, 400, 400);
        var item = UiWorld.Element<Button>(list.node, "item", 0, 0, 400, 100);
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);

        ui.MouseDown(50, 50);
        // Five pixels stay under the drag threshold, so the button keeps the press. The later move
        // to y 70 is 20 pixels from the start and hands the pointer to the list.
        ui.MouseTo(50, 55);
        Assert.Equal(0, list.drags);
        Assert.True(item.isPressed);
        ui.MouseTo(50, 70);
        ui.MouseUp(50, 60);
        // One drag comes from the move to 70 and one from the release at 60. That release is over
        // the button again, but the press was taken from it, so no click follows.
        Assert.Equal(2, list.drags);
        Assert.False(item.isPressed);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Handler_exception_is_logged_and_routing_goes_on()
    {
        var log = new MemoryLogSink();
        using var ui = new UiWorld();
        // Install returns the sinks it replaces. They are put back in the finally block so that a
        // failed assertion does not leave this log active for other tests.
        ILogSink[] old = Log.Install(log);
        try
        {
            Canvas canvas = ui.Canvas();
            var button = UiWorld.Element<Button>(canvas.node, "button", 0, 0, 100, 100);
            button.sceneObject.AddComponent<Throwing>();
            int clicks = 0;
            // The failing listener is added before the counting one, so the count reaches 1 only
            // if the exception does not end the loop over listeners.
            button.onClick.AddListener(() => throw new InvalidOperationException("listener"));
            button.onClick.AddListener(() => clicks++);
            ui.Click(50, 50);
            Assert.Equal(1, clicks);
            // One exception comes from Throwing on the press and one from the first listener on
            // the click.
            Assert.Equal(2, ui.world.exceptionCount);
            Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("Throwing on 'button'.OnPointerDown"));
        }
        finally { Log.Install(old); }
    }

    [Fact]
    public void Pointer_over_ui_follows_the_mouse_and_the_interface()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        var panel = UiWorld.Element<Image>(canvas.node, "panel", 0, 0, 100, 100);
        ui.MouseTo(50, 50);
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.Same(panel, EventSystem.Raycast(new Vector2(50, 50)));
        ui.MouseTo(150, 50);
        Assert.False(EventSystem.IsPointerOverUI());
        // No frame runs between hiding the panel and the raycast, so the raycast has to use the
        // current state and not the last frame's result.
        panel.sceneObject.SetActive(false);
        Assert.Null(EventSystem.Raycast(new Vector2(50, 50)));
    }

    [Fact]
    public void Update_sees_the_press_of_the_same_frame()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        var button = UiWorld.Element<Button>(canvas.node, "button", 0, 0, 100, 100);
        var watcher = new SceneObject("watcher").AddComponent<PressWatcher>();
        watcher.button = button;
        // MouseDown runs a single frame, so the watcher sees the press only if events are routed
        // before Update within that tick.
        ui.MouseDown(50, 50);
        Assert.True(watcher.sawPress);
    }

    /// <summary>
    /// Implements the drag interface alone, so a press on a child is not claimed by it.
    /// </summary>
    sealed class DragOnly : Behaviour, IDragHandler
    {
        public int drags;
        public void OnDrag(PointerEventData e) => drags++;
    }

    sealed class Throwing : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("boom");
    }

    sealed class PressWatcher : Behaviour
    {
        public Button? button;
        public bool sawPress;
        /// <summary>
        /// The flag latches: once a press has been seen it stays true. The button has to be
        /// assigned before the first frame.
        /// </summary>
        protected override void Update() => sawPress |= button!.isPressed;
    }
}
