/*
 * Turns each frame's touch or mouse input into press, move and release steps, and those into
 * handler calls on scene objects. RoutePointers, run by BeginFrame once the canvas structure is
 * current, picks the source and drives Press, Move and Release. Press chooses the targets with
 * Raycast and Handler and stores them in the pointer's reused PointerEventData, so later steps
 * reach the same objects wherever the pointer goes. Execute makes the handler calls. The _held
 * flag carries a press from frame to frame: Press sets it, and Release clears it after the
 * handlers have run.
 */
using System.Numerics;

namespace Skerry.Engine;

internal sealed partial class InterfaceSystem
{
    /// <summary>
    /// The order is fixed: the index is the button number passed to Input, and PressedObject turns
    /// an id into an index with -1 - id.
    /// </summary>
    readonly PointerEventData[] _mouse =
    {
        new() { pointerId = -1, button = PointerEventData.InputButton.Left },
        new() { pointerId = -2, button = PointerEventData.InputButton.Right },
        new() { pointerId = -3, button = PointerEventData.InputButton.Middle },
    };
    /// <summary>
    /// Slots, not finger ids: a slot belongs to a finger only while _held is set, and pointerId
    /// then says which one.
    /// </summary>
    readonly PointerEventData[] _fingers = MakeFingers();
    /// <summary>
    /// Parallel to _fingers: marks the slots that a touch claimed during this frame's routing.
    /// </summary>
    readonly bool[] _fingerSeen = new bool[InputState.MaxTouches];

    /// <summary>Pixels a pointer must travel before a drag handler other than the pressed object takes over.</summary>
    public int dragThreshold = 10;

    static PointerEventData[] MakeFingers()
    {
        var a = new PointerEventData[InputState.MaxTouches];
        for (int i = 0; i < a.Length; i++) a[i] = new PointerEventData { button = PointerEventData.InputButton.Left };
        return a;
    }

    // While fingers are down the mouse is left alone: a touch screen also reports the mouse from the same finger.
    void RoutePointers()
    {
        Array.Clear(_fingerSeen);
        int touches = Input.touchCount;
        if (touches > 0)
        {
            for (int i = 0; i < touches; i++) RouteTouch(Input.GetTouch(i));
        }
        else RouteMouse();
        // Runs even with no touches left, so a finger that vanished without an Ended or Canceled
        // phase still gets its pointer-up, but no click.
        for (int i = 0; i < _fingers.Length; i++)
            if (_fingers[i]._held && !_fingerSeen[i]) Release(_fingers[i], _fingers[i].position, cancelled: true);
    }

    void RouteTouch(Touch t)
    {
        int slot = FindFinger(t.fingerId);
        if (t.phase == TouchPhase.Began)
        {
            // The same id begins again while its old press is held: that press is cancelled first,
            // so its target gets the pointer-up and the slot becomes free.
            if (slot >= 0) Release(_fingers[slot], _fingers[slot].position, cancelled: true);
            slot = FreeFinger();
            // With every slot held the touch is ignored, and its later phases are dropped too
            // because FindFinger finds no slot for it.
            if (slot < 0) return;
            // Without this mark the closing loop of RoutePointers would cancel the new press in
            // the same frame.
            _fingerSeen[slot] = true;
            _fingers[slot].pointerId = t.fingerId;
            Press(_fingers[slot], t.position);
            return;
        }
        if (slot < 0) return;
        _fingerSeen[slot] = true;
        switch (t.phase)
        {
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Move(_fingers[slot], t.position);
                break;
            case TouchPhase.Ended:
                Release(_fingers[slot], t.position, cancelled: false);
                break;
            case TouchPhase.Canceled:
                Release(_fingers[slot], t.position, cancelled: true);
                break;
        }
    }

    int FindFinger(int fingerId)
    {
        // The _held test matters because a released slot keeps its old pointerId.
        for (int i = 0; i < _fingers.Length; i++)
            if (_fingers[i]._held && _fingers[i].pointerId == fingerId) return i;
        return -1;
    }

    int FreeFinger()
    {
        for (int i = 0; i < _fingers.Length; i++)
            if (!_fingers[i]._held) return i;
        return -1;
    }

    void RouteMouse()
    {
        Vector3 m = Input.mousePosition;
        var pos = new Vector2(m.X, m.Y);
        for (int b = 0; b < _mouse.Length; b++)
        {
            PointerEventData d = _mouse[b];
            bool held = Input.GetMouseButton(b);
            if (!d._held)
            {
                // Needs the button to go down in this very frame, so a button already held when
                // the mouse takes over again from touches starts no press.
                if (held && Input.GetMouseButtonDown(b)) Press(d, pos);
                else d.position = pos;
            }
            else if (held) Move(d, pos);
            else Release(d, pos, cancelled: false);
        }
    }

    /// <summary>
    /// Starts a press and fixes its targets. For a button inside a scrolling parent, pointerPress
    /// becomes the button and pointerDrag the parent. With nothing hit both stay null, yet the
    /// pointer still counts as held until its release.
    /// </summary>
    void Press(PointerEventData d, Vector2 pos)
    {
        d._held = true;
        d.position = d.pressPosition = pos;
        d.delta = default;
        d.dragging = false;
        d.eligibleForClick = true;
        Graphic? hit = Raycast(pos);
        SceneObject? obj = hit?.sceneObject;
        d.hitObject = obj;
        Canvas? c = hit?._canvas;
        d.pressEventCamera = c != null && c.renderMode != RenderMode.ScreenSpaceOverlay ? c.worldCamera : null;
        SceneObject? down = Handler<IPointerDownHandler>(obj);
        d.pointerDrag = Handler<IDragHandler>(obj);
        // An object that only handles clicks is remembered too, otherwise Release would have
        // nothing to compare the click target with.
        d.pointerPress = down ?? Handler<IPointerClickHandler>(obj);
        if (down != null) Execute<IPointerDownHandler, DownCall>(down, d);
    }

    /// <summary>
    /// Updates position and delta, then delivers a drag if one is under way or starts now. Position
    /// advances even below the threshold, so the first drag's delta holds only the latest step, not
    /// the whole way from the press.
    /// </summary>
    void Move(PointerEventData d, Vector2 pos)
    {
        if (pos == d.position)
        {
            d.delta = default;
            return;
        }
        d.delta = pos - d.position;
        d.position = pos;
        SceneObject? drag = d.pointerDrag;
        if (drag == null) return;
        if (!d.dragging)
        {
            SceneObject? press = d.pointerPress;
            // With no competing pressed object, the first movement of any size starts the drag,
            // and the click stays possible.
            if (press == null || press == drag) d.dragging = true;
            else if (Vector2.DistanceSquared(pos, d.pressPosition) >= (float)dragThreshold * dragThreshold)
            {
                // Another object takes the drag (a scrolling parent): the pressed one is released without a click.
                d.dragging = true;
                d.eligibleForClick = false;
                d.pointerPress = null;
                Execute<IPointerUpHandler, UpCall>(press, d);
            }
        }
        if (d.dragging) Execute<IDragHandler, DragCall>(drag, d);
    }

    /// <summary>
    /// Ends a press. Moving first delivers a last drag if the position changed, and may pass the
    /// threshold, which clears pointerPress and so rules out the click.
    /// </summary>
    void Release(PointerEventData d, Vector2 pos, bool cancelled)
    {
        Move(d, pos);
        SceneObject? over = cancelled ? null : Raycast(pos)?.sceneObject;
        d.hitObject = over;
        SceneObject? press = d.pointerPress;
        if (press != null)
        {
            Execute<IPointerUpHandler, UpCall>(press, d);
            // A click needs the nearest click handler under the release point to be the pressed
            // object itself; pressing one child of a button and releasing over another child still
            // counts.
            if (!cancelled && d.eligibleForClick && Handler<IPointerClickHandler>(over) == press)
                Execute<IPointerClickHandler, ClickCall>(press, d);
        }
        d._held = false;
        d.pointerPress = d.pointerDrag = null;
        d.dragging = false;
        d.eligibleForClick = false;
    }

    /// <summary>True when a pointer is over a graphic that takes it: -1..-3 the mouse, else a finger down this frame.</summary>
    public bool IsPointerOver(int pointerId)
    {
        if (pointerId < 0)
        {
            if (pointerId < -3) return false;
            Vector3 m = Input.mousePosition;
            return Raycast(new Vector2(m.X, m.Y)) != null;
        }
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.fingerId == pointerId) return Raycast(t.position) != null;
        }
        return false;
    }

    /// <summary>The object holding a pointer's press, or null.</summary>
    public SceneObject? PressedObject(int pointerId)
    {
        // Maps -1, -2, -3 to index 0, 1, 2; the range test comes first so that lower ids never
        // index the array.
        if (pointerId < 0) return pointerId >= -3 && _mouse[-1 - pointerId]._held ? _mouse[-1 - pointerId].pointerPress : null;
        int slot = FindFinger(pointerId);
        return slot < 0 ? null : _fingers[slot].pointerPress;
    }

    /// <summary>The nearest object at or above <paramref name="from"/> with a live component implementing T.</summary>
    static SceneObject? Handler<T>(SceneObject? from) where T : class
    {
        for (SceneNode? n = from?.node; n != null; n = n.parent)
        {
            List<Component> comps = n.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Receives(comps[i])) return n.sceneObject;
        }
        return null;
    }

    /// <summary>
    /// A Behaviour carries its own live flag; other components count as live while not destroyed
    /// and on an owner active in the hierarchy.
    /// </summary>
    static bool Receives(Component c) => c is Behaviour b ? b._live : !c._destroyed && c._owner != null && c._owner.activeInHierarchy;

    /// <summary>Calls the handler on every live component of the target implementing it; exceptions are logged.</summary>
    void Execute<T, TCall>(SceneObject target, PointerEventData d) where T : class where TCall : struct, IPointerCall<T>
    {
        if (!target.IsAlive) return;
        List<Component> comps = target.components;
        // Indexing with a fresh Count tolerates handlers that add or remove components, where a
        // foreach over the list would throw. Receives is asked just before each call, since an
        // earlier handler may have disabled a later component.
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is not T h || !Receives(c)) continue;
            try { default(TCall).Call(h, d); }
            catch (Exception e) { world.ReportException(e, c, default(TCall).Name); }
        }
    }

    /// <summary>
    /// Binds a handler interface to its method. Implementations are empty structs, so Execute can
    /// make one with default(TCall) and needs no delegate; Name labels the exception report.
    /// </summary>
    interface IPointerCall<in T>
    {
        string Name { get; }
        void Call(T handler, PointerEventData d);
    }

    readonly struct DownCall : IPointerCall<IPointerDownHandler>
    {
        public string Name => nameof(IPointerDownHandler.OnPointerDown);
        public void Call(IPointerDownHandler h, PointerEventData d) => h.OnPointerDown(d);
    }

    readonly struct UpCall : IPointerCall<IPointerUpHandler>
    {
        public string Name => nameof(IPointerUpHandler.OnPointerUp);
        public void Call(IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d);
    }

    readonly struct DragCall : IPointerCall<IDragHandler>
    {
        public string Name => nameof(IDragHandler.OnDrag);
        public void Call(IDragHandler h, PointerEventData d) => h.OnDrag(d);
    }

    readonly struct ClickCall : IPointerCall<IPointerClickHandler>
    {
        public string Name => nameof(IPointerClickHandler.OnPointerClick);
        public void Call(IPointerClickHandler h, PointerEventData d) => h.OnPointerClick(d);
    }
}
