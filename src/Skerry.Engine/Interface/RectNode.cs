using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// The node of an interface object: a rectangle laid out inside its parent's rectangle by anchors, a pivot, an
/// anchored position and a size difference.
/// </summary>
/// <remarks>
/// <para>The rectangle's size is the parent's size times (<see cref="anchorMax"/> − <see cref="anchorMin"/>) plus
/// <see cref="sizeDelta"/>; <see cref="anchoredPosition"/> places the <see cref="pivot"/> relative to the anchor
/// reference point, the point between the anchors chosen by the pivot. A node whose parent is not a
/// <see cref="RectNode"/> lays out inside a zero-sized rectangle at its parent's origin.</para>
/// <para>The node of a root <see cref="Canvas"/> in a screen-space mode is driven by the canvas: it covers the screen,
/// its local scale is the canvas's scale factor, and so every node below it has its world position in screen pixels
/// (origin bottom left). Setting <see cref="SceneNode.position"/> or <see cref="SceneNode.localPosition"/> moves
/// <see cref="anchoredPosition"/> to match.</para>
/// <para>Layout is lazy: a change marks the node (and, when its size may change, its descendants) and the layout is
/// recomputed when a rectangle or pose is next read. A screen size change is seen by the next read of a layout
/// property or at the start of the next frame. Main thread only.</para>
/// </remarks>
public sealed class RectNode : SceneNode
{
    static int s_seenWidth, s_seenHeight;

    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);
    Rect _rect;
    bool _layoutDirty = true;
    bool _subtreeDirty = true;

    /// <summary>The active canvas on this node's object, if any (set by the canvas).</summary>
    internal Canvas? _canvas;

    /// <summary>Makes a detached node; use <see cref="CreateObject"/> to make an interface object.</summary>
    public RectNode() { }

    /// <summary>Makes an active interface object with a <see cref="RectNode"/>, under a parent (a root when null).</summary>
    /// <remarks>The object joins the active scene, or its parent's scene; local layout values keep their defaults
    /// (anchors and pivot at the centre, size 100 × 100).</remarks>
    public static SceneObject CreateObject(string name, SceneNode? parent = null)
    {
        var node = new RectNode();
        var obj = new SceneObject(World.Require(), name, node, staged: false);
        if (parent != null) node.SetParent(parent, false);
        return obj;
    }

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; MarkLayoutDirtyTree(); } }
    }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; MarkLayoutDirtyTree(); } }
    }

    /// <summary>The point of the rectangle, as a fraction of its size, that <see cref="anchoredPosition"/> places and the node turns and scales about.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; MarkLayoutDirtyTree(); } }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get { EnsureLayout(); return _anchoredPosition; }
        set
        {
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            _layoutDirty = true;
            MarkDirty();
        }
    }

    /// <summary>The size minus the anchors' span of the parent: the size itself when both anchors meet.</summary>
    public Vector2 sizeDelta
    {
        get { EnsureLayout(); return _sizeDelta; }
        set { if (_sizeDelta != value) { _sizeDelta = value; MarkLayoutDirtyTree(); } }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { EnsureLayout(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Vector2 change = value - offsetMin;
            sizeDelta = _sizeDelta - change;
            anchoredPosition = _anchoredPosition + change * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { EnsureLayout(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Vector2 change = value - offsetMax;
            sizeDelta = _sizeDelta + change;
            anchoredPosition = _anchoredPosition + change * _pivot;
        }
    }

    /// <summary>The rectangle in the node's own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get { EnsureLayout(); return _rect; }
    }

    /// <summary>
    /// The axis-aligned bounds of the four world corners in x and y: for a node under a screen-space canvas, its
    /// rectangle on the screen in pixels, origin bottom left.
    /// </summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
            for (int i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
                y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
            }
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>Writes the rectangle's corners in local space: bottom left, top left, top right, bottom right.</summary>
    /// <param name="corners">At least four entries.</param>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        Rect r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Writes the rectangle's corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    /// <param name="corners">At least four entries.</param>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Brings the layout of this node (and of the ancestors it depends on) up to date.</summary>
    internal void EnsureLayout()
    {
        if (Screen.width != s_seenWidth || Screen.height != s_seenHeight) ScreenChanged();
        if (!_layoutDirty) return;
        Rect old = _rect;
        Canvas? driver = DrivingCanvas();
        if (driver != null) LayoutOnScreen(driver);
        else
        {
            Rect pr = ParentRect();
            Vector2 size = pr.size * (_anchorMax - _anchorMin) + _sizeDelta;
            _rect = new Rect(-_pivot * size, size);
            Vector2 xy = AnchorReference(pr) + _anchoredPosition;
            _localPosition = new Vector3(xy.X, xy.Y, _localPosition.Z);
        }
        _layoutDirty = false;
        _subtreeDirty = false;
        if (_rect != old) MarkChildrenDirty();
    }

    /// <summary>The canvas that drives this node's pose: an active root canvas in a screen-space mode on this node.</summary>
    internal Canvas? DrivingCanvas()
    {
        Canvas? c = _canvas;
        if (c == null || c.renderMode == RenderMode.WorldSpace) return null;
        for (SceneNode? n = parent; n != null; n = n.parent)
            if (n is RectNode r && r._canvas != null) return null;
        return c;
    }

    void LayoutOnScreen(Canvas canvas)
    {
        float s = canvas.ComputeScaleFactor();
        canvas._appliedScale = s;
        canvas._appliedMode = canvas.renderMode;
        float w = Screen.width, h = Screen.height;
        var size = new Vector2(w / s, h / s);
        _rect = new Rect(-_pivot * size, size);
        _sizeDelta = size;
        _anchorMin = _anchorMax = Vector2.Zero;
        var pos = new Vector3(_pivot.X * w, _pivot.Y * h, 0f);
        _anchoredPosition = new Vector2(pos.X, pos.Y);
        SceneNode? p = parent;
        if (p == null)
        {
            _localPosition = pos;
            _localRotation = Quaternion.Identity;
            _localScale = new Vector3(s, s, s);
        }
        else
        {
            // A screen canvas keeps its screen pose whatever its parent does.
            _localPosition = p.InverseTransformPoint(pos);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(p.rotation));
            Vector3 ps = p.lossyScale;
            _localScale = new Vector3(Div(s, ps.X), Div(s, ps.Y), Div(s, ps.Z));
        }
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    Rect ParentRect()
    {
        if (parent is not RectNode p) return default;
        p.EnsureLayout();
        return p._rect;
    }

    Vector2 AnchorReference(Rect parentRect)
    {
        Vector2 t = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentRect.position + parentRect.size * t;
    }

    /// <summary>The node's own rectangle after <see cref="EnsureLayout"/>, without checks.</summary>
    internal Rect layoutRect => _rect;

    internal void MarkLayoutDirtyTree()
    {
        if (_subtreeDirty) return;
        _subtreeDirty = true;
        _layoutDirty = true;
        MarkDirty();
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        List<SceneNode> kids = children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectNode r) r.MarkLayoutDirtyTree();
    }

    /// <summary>Notices a screen size change since the last layout read.</summary>
    internal static void PollScreen()
    {
        if (Screen.width != s_seenWidth || Screen.height != s_seenHeight) ScreenChanged();
    }

    static void ScreenChanged()
    {
        s_seenWidth = Screen.width;
        s_seenHeight = Screen.height;
        World.Current?.TryGetSystem<InterfaceSystem>()?.MarkScreenCanvasesDirty();
    }

    internal override void RefreshLocal()
    {
        if (_canvas != null && parent != null && DrivingCanvas() != null) _layoutDirty = true;
        EnsureLayout();
    }

    internal override void OnLocalPositionSet()
    {
        if (DrivingCanvas() != null)
        {
            _layoutDirty = true;
            return;
        }
        Vector2 reference = AnchorReference(ParentRect());
        _anchoredPosition = new Vector2(_localPosition.X, _localPosition.Y) - reference;
    }

    internal override void OnParentSet(bool worldPositionStays)
    {
        MarkLayoutDirtyTree();
        World.Current?.TryGetSystem<InterfaceSystem>()?.MarkStructureDirty();
        if (worldPositionStays && DrivingCanvas() == null)
        {
            Vector2 reference = AnchorReference(ParentRect());
            _anchoredPosition = new Vector2(_localPosition.X, _localPosition.Y) - reference;
        }
    }

    internal override void CopyLocalFrom(SceneNode other)
    {
        if (other is RectNode r)
        {
            r.EnsureLayout();
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
        }
        base.CopyLocalFrom(other);
        _layoutDirty = _subtreeDirty = true;
    }
}
