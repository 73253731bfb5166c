namespace Skerry.Game;

/// <summary>
/// Keyboard and gamepad reach for a menu: the arrow keys (or the stick or d-pad) move a focus over <see cref="buttons"/>
/// in order, then over the controls under <see cref="childrenOf"/>, skipping any that are hidden or not interactable,
/// and Enter, Space or the pad's A presses the focused one (not a key still held from before the menu showed); on a
/// slider left and right (or the stick) move its value.
/// The pad's B presses <see cref="back"/>. The focused control is drawn lighter, by <see cref="lighten"/> towards white.
/// </summary>
/// <remarks>The focus waits while any of <see cref="blockers"/> is shown (a panel over the menu with a focus of its
/// own). It appears with the first key or stick push, so a mouse player never sees it.</remarks>
public class MenuFocus : Behaviour
{
    /// <summary>The controls in focus order (top to bottom).</summary>
    public Selectable?[] buttons = Array.Empty<Selectable?>();
    /// <summary>While any of these is shown the focus waits.</summary>
    public SceneObject?[] blockers = Array.Empty<SceneObject?>();
    /// <summary>How far the focused control's colour goes towards white (its text stays readable).</summary>
    public float lighten = 0.3f;
    /// <summary>Enter or Space before any arrow presses the first control (the title's Play).</summary>
    public bool enterPressesFirst;
    /// <summary>How far one press of left or right moves a slider (of its range).</summary>
    public float sliderStep = 0.1f;
    /// <summary>The control the pad's B presses: the menu's way back (its close or keep button); none: B does nothing here.</summary>
    public Button? back;
    /// <summary>Controls made while playing (a row of buttons) join the focus order after <see cref="buttons"/>.</summary>
    public SceneNode? childrenOf;
    /// <summary>The first control has the focus, shown, as soon as the menu shows (a question's safe answer).</summary>
    public bool focusOnShow;
    /// <summary>The controls lie in a row: left and right (and the stick across) move the focus too.</summary>
    public bool row;
    int _focus = -1;
    // Enter or Space held down when the menu showed (the key that closed the screen before) is not a press here.
    bool _armed;
    Graphic? _shown;
    Color _shownColor;
    StickRepeat _vertical, _horizontal;
    Selectable?[] _fixed = Array.Empty<Selectable?>();
    int _childCount = -1;
    static int _backFrame = -1;

    /// <summary>The focused control, or null before the first key.</summary>
    public Selectable? Focused => _focus >= 0 && _focus < buttons.Length ? buttons[_focus] : null;

    /// <inheritdoc/>
    protected override void OnDisable() => Show(null);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _armed = false;
        _focus = -1;
    }

    bool Confirmed() => _armed && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space));

    /// <inheritdoc/>
    protected override void Update()
    {
        foreach (SceneObject? b in blockers)
        {
            if (b != null && b.activeInHierarchy)
            {
                Show(null);
                return;
            }
        }
        GatherChildren();
        // One B goes back one step: a menu that opens or unblocks in the same frame does not take it too.
        if (back != null && Input.GetButtonDown(PadButton.B) && Usable(back) && _backFrame != Time.frameCount)
        {
            _backFrame = Time.frameCount;
            back.onClick.Invoke();
            return;
        }
        if (!_armed && !Input.GetKey(Key.Enter) && !Input.GetKey(Key.Space)) _armed = true;
        // Placed on the first frame shown rather than when enabled: the controls may not be awake yet then.
        if (focusOnShow && _focus < 0) Move(1);
        int move = 0;
        if (Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.Tab) || row && Input.GetKeyDown(Key.RightArrow)) move = 1;
        else if (Input.GetKeyDown(Key.UpArrow) || row && Input.GetKeyDown(Key.LeftArrow)) move = -1;
        else
        {
            // Held keys move by their presses alone; the stick's repeat starts afresh after them.
            bool keys = Input.GetKey(Key.UpArrow) || Input.GetKey(Key.DownArrow) || Input.GetKey(Key.W) || Input.GetKey(Key.S);
            move = -_vertical.Step(keys ? 0f : Input.GetAxis("Vertical"));
            if (move == 0 && row)
            {
                bool across = Input.GetKey(Key.LeftArrow) || Input.GetKey(Key.RightArrow) || Input.GetKey(Key.A) || Input.GetKey(Key.D);
                move = _horizontal.Step(across ? 0f : Input.GetAxis("Horizontal"));
            }
        }
        if (move != 0) Move(move);
        if (enterPressesFirst && _focus < 0 && Confirmed())
        {
            PressFirst();
            return;
        }
        Selectable? f = Focused;
        if (f == null || !Usable(f))
        {
            if (f != null) Move(1);
            return;
        }
        Show(f);
        if (f is Slider s)
        {
            float step = (s.maxValue - s.minValue) * sliderStep;
            int slide = Input.GetKeyDown(Key.RightArrow) ? 1 : Input.GetKeyDown(Key.LeftArrow) ? -1 : 0;
            bool keys = Input.GetKey(Key.RightArrow) || Input.GetKey(Key.LeftArrow) || Input.GetKey(Key.A) || Input.GetKey(Key.D);
            int stick = _horizontal.Step(keys ? 0f : Input.GetAxis("Horizontal"));
            if (slide == 0) slide = stick;
            s.value += slide * step;
        }
        else if (f is Button b && Confirmed())
        {
            b.onClick.Invoke();
        }
    }

    /// <summary>Moves the focus by <paramref name="step"/> usable controls (it starts on the first).</summary>
    public void Move(int step)
    {
        int n = buttons.Length;
        if (n == 0) return;
        int at = _focus < 0 ? (step > 0 ? -1 : 0) : _focus;
        for (int tries = 0; tries < n; tries++)
        {
            at = ((at + step) % n + n) % n;
            if (buttons[at] is { } c && Usable(c))
            {
                _focus = at;
                return;
            }
        }
    }

    // Without showing a focus: the press leaves the menu at once.
    void PressFirst()
    {
        foreach (Selectable? c in buttons)
        {
            if (c is not Button b || !Usable(b)) continue;
            b.onClick.Invoke();
            return;
        }
    }

    static bool Usable(Selectable s) => s.IsAlive && s.IsInteractable();

    // The controls under childrenOf, rebuilt when their number changes (the level selector makes its row late).
    void GatherChildren()
    {
        if (childrenOf == null || childrenOf.childCount == _childCount) return;
        if (_childCount < 0) _fixed = buttons;
        _childCount = childrenOf.childCount;
        var all = new List<Selectable?>(_fixed);
        for (int i = 0; i < _childCount; i++)
        {
            Selectable? c = childrenOf.GetChild(i).sceneObject.GetComponent<Selectable>();
            if (c != null) all.Add(c);
        }
        Selectable? focused = Focused;
        buttons = all.ToArray();
        _focus = focused == null ? -1 : Array.IndexOf(buttons, focused);
    }

    /// <summary>A stick axis as steps: one per push past half way, and again every third of a second while held.</summary>
    struct StickRepeat
    {
        float _wait;
        int _was;

        /// <summary>+1 or -1 on a step in that direction, else 0; an axis inside half way releases it.</summary>
        public int Step(float axis)
        {
            int dir = axis > 0.5f ? 1 : axis < -0.5f ? -1 : 0;
            if (dir == 0)
            {
                _was = 0;
                return 0;
            }
            if (dir != _was)
            {
                _was = dir;
                _wait = 0.35f;
                return dir;
            }
            _wait -= Time.unscaledDeltaTime;
            if (_wait > 0f) return 0;
            _wait = 0.3f;
            return dir;
        }
    }

    void Show(Selectable? s)
    {
        Graphic? g = s == null ? null : s.targetGraphic ?? s.GetComponent<Graphic>();
        if (ReferenceEquals(g, _shown)) return;
        if (_shown != null && _shown.IsAlive) _shown.color = _shownColor;
        _shown = g;
        if (g == null) return;
        _shownColor = g.color;
        Color c = Color.Lerp(g.color, Color.white, lighten);
        g.color = new Color(c.r, c.g, c.b, _shownColor.a);
    }
}
