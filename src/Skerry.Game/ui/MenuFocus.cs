namespace Skerry.Game;

/// <summary>
/// Keyboard and gamepad reach for a menu: the arrow keys (or the stick) move a focus over <see cref="buttons"/> in
/// order, skipping any that are hidden or not interactable, and Enter or Space presses the focused one; on a slider
/// left and right move its value. The focused control is shown in <see cref="focusColor"/>.
/// </summary>
/// <remarks>The focus waits while any of <see cref="blockers"/> is shown (a panel over the menu with a focus of its
/// own). It appears with the first key or stick push, so a mouse player never sees it.</remarks>
public class MenuFocus : Behaviour
{
    /// <summary>The controls in focus order (top to bottom).</summary>
    public Selectable?[] buttons = Array.Empty<Selectable?>();
    /// <summary>While any of these is shown the focus waits.</summary>
    public SceneObject?[] blockers = Array.Empty<SceneObject?>();
    /// <summary>The focused control's colour.</summary>
    public Color focusColor = new(1f, 0.85f, 0.55f, 1f);
    /// <summary>How far one press of left or right moves a slider (of its range).</summary>
    public float sliderStep = 0.1f;
    int _focus = -1;
    Graphic? _shown;
    Color _shownColor;
    float _stickWait;
    int _stickWas;

    /// <summary>The focused control, or null before the first key.</summary>
    public Selectable? Focused => _focus >= 0 && _focus < buttons.Length ? buttons[_focus] : null;

    /// <inheritdoc/>
    protected override void OnDisable() => Show(null);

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
        int move = 0;
        if (Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.Tab)) move = 1;
        else if (Input.GetKeyDown(Key.UpArrow)) move = -1;
        else move = Stick();
        if (move != 0) Move(move);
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
        else if (f is Button b && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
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
        g.color = focusColor;
    }
}
