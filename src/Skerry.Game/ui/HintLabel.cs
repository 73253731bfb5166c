using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The words of one hint. Its <see cref="HintBoard"/> (on a canvas above it) shows one hint's words at a time and
/// places them: beside <see cref="target"/>'s place on the screen when there is one, else where they are laid out,
/// always fully on the screen and clear of the player character.
/// </summary>
public class HintLabel : Behaviour
{
    /// <summary>What the words are about; absent: they stay where they are laid out.</summary>
    public SceneObject? target;
    /// <summary>
    /// The marker that points at the target, if any: the words then sit beside the marker wherever it is drawn (kept in
    /// from the screen's edges, or an arrow at the edge while the target is out of view), not beside the target itself.
    /// </summary>
    public FollowAround? follow;
    /// <summary>From the target's (or its marker's) place on the screen to the words' pivot, in the canvas's reference pixels.</summary>
    public Vector2 offset = new(0f, 90f);
    /// <summary>Of the words shown at once, the highest priority wins, then the latest shown.</summary>
    public int priority;
    CanvasGroup? _group;
    HintBoard? _board;
    Vector2 _home;

    /// <summary>Order in which the words were shown.</summary>
    internal int shownOrder;
    /// <summary>True while the board shows these words (they may still be fading in).</summary>
    public bool showing => isActiveAndEnabled && _group != null && _on;
    bool _on;

    /// <summary>The words' rectangle.</summary>
    internal RectNode? rectNode => node as RectNode;
    /// <summary>Where the words are laid out (anchored position).</summary>
    internal Vector2 home => _home;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
        _group.blocksRaycasts = false;
        if (node is RectNode r) _home = r.anchoredPosition;
        _board = GetComponentInParent<HintBoard>();
        if (_board == null) Log.Warning("Hint words " + name + " sit under no hint board: shown as laid out", this);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        // Hidden until the board has placed them, so they never show a frame at their laid-out place.
        if (_board != null && _group != null) _group.alpha = 0f;
        _on = _board == null;
        _board?.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _board?.Remove(this);

    /// <summary>Seconds the words take to fade in or out.</summary>
    public const float FadeTime = 0.25f;

    /// <summary>Fades the words towards shown or hidden by one frame's step (called every frame by the board).</summary>
    internal void Show(bool on)
    {
        if (_group == null) return;
        _on = on;
        float goal = on ? 1f : 0f;
        _group.alpha = Mathf.MoveTowards(_group.alpha, goal, Time.unscaledDeltaTime / FadeTime);
    }
}
