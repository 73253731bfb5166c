namespace Skerry.Game;

/// <summary>
/// Keyboard and gamepad reach for a menu: the arrow keys (or the stick) move a focus over <see cref="buttons"/> in
/// order, skipping any that are hidden or not interactable, and Enter or Space presses the focused one; on a slider
/// left and right move its value. The focused control is drawn lighter, by <see cref="lighten"/> towards white.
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
    /// <summary>The first control has the focus, shown, as soon as the menu shows (a question's safe answer).</summary>
    public bool focusOnShow;
    /// <summary>The controls lie in a row: left and right move the focus too.</summary>
    public bool row;
    int _focus = -1;
    // Enter or Space held down when the menu showed (the key that closed the screen before) is not a press here.
    bool _armed;
    Graphic? _shown;
    Color _shownColor;
    float _stickWait;
    int _stickWas;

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
        if (!_armed && !Input.GetKey(Key.Enter) && !Input.GetKey(Key.Space)) _armed = true;
        // Placed on the first frame shown rather than when enabled: the controls may not be awake yet then.
        if (focusOnShow && _focus < 0) Move(1);
        int move = 0;
        if (Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.Tab) || row && Input.GetKeyDown(Key.RightArrow)) move = 1;
        else if (Input.GetKeyDown(Key.UpArrow) || row && Input.GetKeyDown(Key.LeftArrow)) move = -1;
        else move = Stick();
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
            if (Input.GetKeyDown(Key.RightArrow)) s.value += step;
            else if (Input.GetKeyDown(Key.LeftArrow)) s.value -= step;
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

    // The stick moves the focus once per push, and again every third of a second while held.
    int Stick()
    {
        float v = Input.GetAxis("Vertical");
        int dir = v < -0.5f ? 1 : v > 0.5f ? -1 : 0;
        if (dir == 0 || Input.GetKey(Key.UpArrow) || Input.GetKey(Key.DownArrow) || Input.GetKey(Key.W) || Input.GetKey(Key.S))
        {
            _stickWas = 0;
            return 0;
        }
        if (dir != _stickWas)
        {
            _stickWas = dir;
            _stickWait = 0.35f;
            return dir;
        }
        _stickWait -= Time.unscaledDeltaTime;
        if (_stickWait > 0f) return 0;
        _stickWait = 0.3f;
        return dir;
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
