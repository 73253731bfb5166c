using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// On a hints canvas: of the hint words shown (<see cref="HintLabel"/>), shows one at a time, the highest priority
/// and then the latest, and places it every frame: beside its target's place on the screen (through the pose the
/// camera is given this frame), moved fully onto the screen, and moved off both characters, the settings button and
/// the target's own marker (its ring and the arrow above it) when it would cover them.
/// </summary>
public class HintBoard : Behaviour
{
    /// <summary>Kept clear of the words; absent: the player.</summary>
    public SceneObject? avoid;
    /// <summary>An interface element the words keep off too while it is shown (the settings button in its corner).</summary>
    public SceneObject? keepClear;
    /// <summary>Height of the character kept clear, world units.</summary>
    public float avoidHeight = 1.5f;
    /// <summary>Least gap between the words and the screen's edges or the character, reference pixels.</summary>
    public float margin = 12f;
    /// <summary>Half the size of the marker on a target, which moved words must not cover either, reference pixels.</summary>
    public float markerHalfSize = 48f;
    readonly List<HintLabel> _labels = new();
    int _order;
    CamRotation? _rig;
    HintLabel? _shown;
    // Where the shown hint's marker was drawn this frame, for a press on it.
    Rect _markerRect;
    static readonly List<HintBoard> s_boards = new();

    /// <summary>The words shown now, or null.</summary>
    public HintLabel? shown => _shown;

    /// <summary>Where the shown hint's marker (its ring and the arrow above it) was drawn this frame, in pixels.</summary>
    public Rect markerRect => _markerRect;

    /// <inheritdoc/>
    protected override void Start() => _rig = SceneObject.FindObjectOfType<CamRotation>();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (!s_boards.Contains(this)) s_boards.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        s_boards.Remove(this);
        _markerRect = default;
    }

    /// <summary>
    /// The target of the hint whose marker (its ring and arrow, or its arrow at the screen's edge) lies under
    /// <paramref name="screen"/> on a shown board, for a press that means the hint rather than what is behind it. The
    /// words are not part of it: a press on them reaches the ground they lie over.
    /// </summary>
    public static bool TargetAt(Vector2 screen, out SceneObject? target)
    {
        target = null;
        for (int i = 0; i < s_boards.Count; i++)
        {
            HintBoard b = s_boards[i];
            if (!b.IsAlive || !b.isActiveAndEnabled || b._shown is not { } l) continue;
            if (l.target is not { IsAlive: true } t || !t.activeInHierarchy) continue;
            if (b._shown.follow == null || !b._markerRect.Contains(screen)) continue;
            target = t;
            return true;
        }
        return false;
    }

    internal void Add(HintLabel l)
    {
        if (!_labels.Contains(l)) _labels.Add(l);
        l.shownOrder = ++_order;
    }

    internal void Remove(HintLabel l)
    {
        _labels.Remove(l);
        if (ReferenceEquals(_shown, l)) _shown = null;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        _markerRect = default;
        HintLabel? best = null;
        for (int i = 0; i < _labels.Count; i++)
        {
            HintLabel l = _labels[i];
            if (best == null || l.priority > best.priority || l.priority == best.priority && l.shownOrder > best.shownOrder) best = l;
        }
        for (int i = 0; i < _labels.Count; i++)
            if (!ReferenceEquals(_labels[i], best)) _labels[i].Show(false);
        _shown = best;
        if (best == null) return;
        Place(best);
        best.Show(true);
    }

    void Place(HintLabel l)
    {
        RectNode? words = l.rectNode;
        if (words == null) return;
        float s = Scale();
        Camera? cam = Camera.main;
        SceneObject? target = l.target;
        Rect marker = default;
        if (cam != null && target != null && target.IsAlive && target.activeInHierarchy)
        {
            Vector3 p = ScreenPin.Project(cam, target.node.position, _rig);
            if (p.Z < 0f) p = new Vector3(Screen.width - p.X, Screen.height - p.Y, -p.Z);
            FollowAround? follow = l.follow;
            if (follow != null && follow.isActiveAndEnabled && follow.marker != null)
            {
                follow.PlaceThisFrame();
                Vector3 at = follow.marker.position;
                p = new Vector3(at.X, at.Y, p.Z);
            }
            words.position = new Vector3(p.X + l.offset.X * s, p.Y + l.offset.Y * s, 0f);
            float h = markerHalfSize * s;
            // The ring and the arrow between it and the words' own place.
            float half = words.screenRect.height * 0.5f, reach = l.offset.Y * s;
            float top = reach > 0f ? MathF.Max(p.Y + h, p.Y + reach - half) : p.Y + h;
            float bottom = reach < 0f ? MathF.Min(p.Y - h, p.Y + reach + half) : p.Y - h;
            marker = Rect.MinMaxRect(p.X - h, bottom, p.X + h, top);
        }
        else words.anchoredPosition = l.home;
        Rect r = words.screenRect;
        Vector2 shift = OntoScreen(r, margin * s, Screen.width, Screen.height);
        r = new Rect(r.x + shift.X, r.y + shift.Y, r.width, r.height);
        // Pushed back onto the screen over their own marker (a target near an edge): they go to its other side.
        if (Meet(r, marker) && l.offset.Y != 0f)
        {
            Rect flipped = new(r.x - shift.X, r.y - shift.Y - 2f * l.offset.Y * s, r.width, r.height);
            Vector2 back = OntoScreen(flipped, margin * s, Screen.width, Screen.height);
            flipped = new Rect(flipped.x + back.X, flipped.y + back.Y, flipped.width, flipped.height);
            if (!Meet(flipped, marker))
            {
                shift = new Vector2(back.X, back.Y - 2f * l.offset.Y * s);
                r = flipped;
            }
        }
        // Off both characters and the settings button, and off the marker when a place clears that too.
        Span<Rect> keep = stackalloc Rect[4];
        int n = 0;
        if (cam != null && CharacterRect(cam, avoid ?? Player.Instance?.sceneObject, out Rect child)) keep[n++] = child;
        if (cam != null && CharacterRect(cam, PlayerAI.Instance?.sceneObject, out Rect companion)) keep[n++] = companion;
        if (keepClear != null && keepClear.IsAlive && keepClear.activeInHierarchy && keepClear.node is RectNode button) keep[n++] = button.screenRect;
        int hard = n;
        if (marker.width > 0f && l.follow != null) keep[n++] = marker;
        if (!ClearOf(r, keep[..n], margin * s, Screen.width, Screen.height, out Vector2 away))
            ClearOf(r, keep[..hard], margin * s, Screen.width, Screen.height, out away);
        shift += away;
        if (shift != Vector2.Zero) words.position += new Vector3(shift, 0f);
        _markerRect = marker;
    }

    float Scale()
    {
        Vector3 sc = node.localScale;
        return sc.X > 0f ? sc.X : 1f;
    }

    bool CharacterRect(Camera cam, SceneObject? who, out Rect rect)
    {
        rect = default;
        if (who == null || !who.IsAlive || !who.activeInHierarchy) return false;
        Vector3 feet = ScreenPin.Project(cam, who.node.position, _rig);
        Vector3 head = ScreenPin.Project(cam, who.node.position + new Vector3(0f, avoidHeight, 0f), _rig);
        if (feet.Z <= 0f || head.Z <= 0f) return false;
        float h = MathF.Abs(head.Y - feet.Y), half = MathF.Max(h * 0.35f, 12f);
        float cx = (feet.X + head.X) * 0.5f;
        rect = Rect.MinMaxRect(cx - half, MathF.Min(feet.Y, head.Y), cx + half, MathF.Max(feet.Y, head.Y));
        return true;
    }

    /// <summary>The move that brings <paramref name="r"/> fully onto a screen of the given size, <paramref name="m"/> in from its edges.</summary>
    public static Vector2 OntoScreen(Rect r, float m, float width, float height)
    {
        float dx = 0f, dy = 0f;
        if (r.width + 2f * m >= width) dx = width * 0.5f - r.center.X;
        else if (r.xMin < m) dx = m - r.xMin;
        else if (r.xMax > width - m) dx = width - m - r.xMax;
        if (r.height + 2f * m >= height) dy = height * 0.5f - r.center.Y;
        else if (r.yMin < m) dy = m - r.yMin;
        else if (r.yMax > height - m) dy = height - m - r.yMax;
        return new Vector2(dx, dy);
    }

    /// <summary>
    /// The least move of <paramref name="r"/>, made of one or two steps each up, down or sideways, that leaves it on the
    /// screen and off every rectangle of <paramref name="keep"/> (<paramref name="m"/> clear of them); false, with no
    /// move, when there is none.
    /// </summary>
    public static bool ClearOf(Rect r, ReadOnlySpan<Rect> keep, float m, float width, float height, out Vector2 move)
    {
        move = Vector2.Zero;
        if (Free(r, keep)) return true;
        Span<Vector2> first = stackalloc Vector2[16];
        Span<Vector2> second = stackalloc Vector2[16];
        int nf = Moves(r, keep, m, first);
        float bestCost = float.PositiveInfinity;
        for (int i = 0; i < nf; i++)
        {
            Rect a = Moved(r, first[i]);
            if (!OnScreen(a, width, height)) continue;
            float ca = first[i].Length();
            if (ca >= bestCost) continue;
            if (Free(a, keep))
            {
                move = first[i];
                bestCost = ca;
                continue;
            }
            int ns = Moves(a, keep, m, second);
            for (int j = 0; j < ns; j++)
            {
                Rect b = Moved(a, second[j]);
                float cb = ca + second[j].Length();
                if (cb >= bestCost || !OnScreen(b, width, height) || !Free(b, keep)) continue;
                move = first[i] + second[j];
                bestCost = cb;
            }
        }
        return !float.IsPositiveInfinity(bestCost);
    }

    static Rect Moved(Rect r, Vector2 d) => new(r.x + d.X, r.y + d.Y, r.width, r.height);

    static bool OnScreen(Rect r, float width, float height) => r.xMin >= 0f && r.yMin >= 0f && r.xMax <= width && r.yMax <= height;

    static bool Free(Rect r, ReadOnlySpan<Rect> keep)
    {
        for (int i = 0; i < keep.Length; i++)
            if (Meet(r, keep[i])) return false;
        return true;
    }

    // The four least moves off each rectangle the words meet.
    static int Moves(Rect r, ReadOnlySpan<Rect> keep, float m, Span<Vector2> into)
    {
        int n = 0;
        for (int i = 0; i < keep.Length && n + 4 <= into.Length; i++)
        {
            Rect c = keep[i];
            if (!Meet(r, c)) continue;
            into[n++] = new Vector2(0f, c.yMax + m - r.yMin);
            into[n++] = new Vector2(0f, c.yMin - m - r.yMax);
            into[n++] = new Vector2(c.xMax + m - r.xMin, 0f);
            into[n++] = new Vector2(c.xMin - m - r.xMax, 0f);
        }
        return n;
    }

    static bool Meet(Rect a, Rect b)
        => a.width > 0f && a.height > 0f && b.width > 0f && b.height > 0f
            && a.xMax > b.xMin && a.xMin < b.xMax && a.yMax > b.yMin && a.yMin < b.yMax;
}
