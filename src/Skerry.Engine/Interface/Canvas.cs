namespace Skerry.Engine;

/// <summary>
/// The root of a piece of interface: the graphics below it are drawn in hierarchy order (a later sibling in front)
/// and receive the pointer through the event system.
/// </summary>
/// <remarks>
/// <para>A canvas with no active canvas above it is a root canvas. In the screen-space modes it drives its
/// <see cref="RectNode"/> to cover the screen at <see cref="scaleFactor"/>, so interface positions below it are
/// screen pixels. A canvas inside another canvas draws as part of the outer one; disabling it hides its part.</para>
/// <para>Root canvases draw back to front: world-space canvases, then screen-space-camera ones, then overlays; within
/// each, by ascending <see cref="sortingOrder"/>, then by the order in which they became active. The pointer goes
/// front-most first. Needs a <see cref="RectNode"/> (the object key "rect" in a scene file).</para>
/// </remarks>
public sealed class Canvas : Behaviour
{
    /// <summary>Where the canvas is drawn.</summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>
    /// Screen-space-camera mode: the camera the canvas is drawn for (the canvas still lives in screen pixels and the
    /// pointer treats it as an overlay). World space: the camera through which the pointer reaches the canvas.
    /// </summary>
    public Camera? worldCamera;
    /// <summary>Draw order among root canvases of the same mode: higher is in front.</summary>
    public int sortingOrder;

    internal CanvasScaler? _scaler;
    internal float _appliedScale = float.NaN;
    internal RenderMode _appliedMode;
    internal int _sequence;
    bool _reportedNode;

    // Draw list of a root canvas, rebuilt when the interface structure changes.
    internal Graphic[] _graphics = new Graphic[16];
    internal int[] _graphicGroup = new int[16];
    internal int _graphicCount;
    internal CanvasGroup[] _groups = new CanvasGroup[4];
    internal int[] _groupParent = new int[4];
    internal int _groupCount;

    /// <summary>Screen pixels per canvas unit: from a <see cref="CanvasScaler"/> on the same object, else 1; 1 in world space.</summary>
    public float scaleFactor => renderMode == RenderMode.WorldSpace ? 1f : ComputeScaleFactor();

    /// <summary>The canvas's node, or null when the object was made without one.</summary>
    public RectNode? rectNode => node as RectNode;

    /// <summary>True when no active canvas is above this one.</summary>
    public bool isRootCanvas => rootCanvas == this;

    /// <summary>The outermost active canvas at or above this one.</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (SceneNode? n = node.parent; n != null; n = n.parent)
                if (n is RectNode r && r._canvas != null) root = r._canvas;
            return root;
        }
    }

    /// <summary>Number of graphics this root canvas draws (0 for a canvas inside another).</summary>
    public int graphicCount
    {
        get
        {
            EnsureStructure();
            return _graphicCount;
        }
    }

    /// <summary>The i-th graphic in draw order, back to front.</summary>
    /// <remarks>Valid until the interface structure changes (objects activated, deactivated or moved).</remarks>
    public Graphic GetGraphic(int index)
    {
        EnsureStructure();
        if ((uint)index >= (uint)_graphicCount) throw new ArgumentOutOfRangeException(nameof(index), $"graphic {index} of {_graphicCount}");
        return _graphics[index];
    }

    /// <summary>Number of active root canvases in the running world.</summary>
    public static int rootCanvasCount
    {
        get
        {
            InterfaceSystem? sys = World.Current?.TryGetSystem<InterfaceSystem>();
            if (sys == null) return 0;
            sys.EnsureStructure();
            return sys.rootCount;
        }
    }

    /// <summary>The i-th active root canvas in draw order, back to front.</summary>
    public static Canvas GetRootCanvas(int index)
    {
        InterfaceSystem? sys = World.Require().TryGetSystem<InterfaceSystem>();
        if (sys == null || (uint)index >= (uint)rootCanvasCount) throw new ArgumentOutOfRangeException(nameof(index));
        return sys.RootAt(index);
    }

    /// <summary>
    /// Brings every canvas up to date now: screen size and scale, the draw lists and the layout and world pose of
    /// every interface node. The backend calls it before drawing; reads are lazy and correct without it.
    /// </summary>
    public static void ForceUpdateCanvases() => World.Current?.TryGetSystem<InterfaceSystem>()?.UpdateAll();

    void EnsureStructure() => _owner?._world.TryGetSystem<InterfaceSystem>()?.EnsureStructure();

    internal float ComputeScaleFactor()
    {
        CanvasScaler? s = _scaler;
        float f = s != null && s.isActiveAndEnabled ? s.ComputeScaleFactor(Screen.width, Screen.height) : 1f;
        return f > 1e-4f && float.IsFinite(f) ? f : 1e-4f;
    }

    /// <summary>Marks the layout when the mode or scale changed since it was applied (each frame and on demand).</summary>
    internal void PollScale()
    {
        RenderMode mode = renderMode;
        float s = mode == RenderMode.WorldSpace ? 1f : ComputeScaleFactor();
        if (mode == _appliedMode && s == _appliedScale) return;
        _appliedMode = mode;
        _appliedScale = s;
        if (node is RectNode r) r.MarkLayoutDirtyTree();
    }

    internal override void EngineActivate()
    {
        if (node is RectNode r)
        {
            r._canvas ??= this;
            r.MarkLayoutDirtyTree();
        }
        else if (!_reportedNode)
        {
            _reportedNode = true;
            Log.Error($"Canvas on '{name}' is not on an interface node: give the object a \"rect\" key", this);
        }
        _scaler = null;
        List<Component> comps = sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasScaler cs && cs._live) _scaler = cs;
        InterfaceSystem.For(sceneObject._world).AddCanvas(this);
    }

    internal override void EngineDeactivate()
    {
        if (node is RectNode r && r._canvas == this)
        {
            r._canvas = null;
            r.MarkLayoutDirtyTree();
        }
        sceneObject._world.TryGetSystem<InterfaceSystem>()?.RemoveCanvas(this);
    }

    internal void ClearDrawList()
    {
        for (int i = 0; i < _graphicCount; i++)
        {
            if (_graphics[i]._canvas == this) _graphics[i]._canvas = null;
            _graphics[i] = null!;
        }
        for (int i = 0; i < _groupCount; i++) _groups[i] = null!;
        _graphicCount = 0;
        _groupCount = 0;
    }

    internal void RebuildDrawList()
    {
        ClearDrawList();
        Visit(node, -1);
    }

    void Visit(SceneNode n, int group)
    {
        SceneObject o = n.sceneObject;
        if (!o.activeInHierarchy) return;
        List<Component> comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (n != node && comps[i] is Canvas inner && !inner.enabled) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup cg || !cg.isActiveAndEnabled) continue;
            if (_groupCount == _groups.Length)
            {
                Array.Resize(ref _groups, _groupCount * 2);
                Array.Resize(ref _groupParent, _groupCount * 2);
            }
            _groups[_groupCount] = cg;
            _groupParent[_groupCount] = group;
            group = _groupCount++;
        }
        if (n is RectNode)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
                if (_graphicCount == _graphics.Length)
                {
                    Array.Resize(ref _graphics, _graphicCount * 2);
                    Array.Resize(ref _graphicGroup, _graphicCount * 2);
                }
                g._canvas = this;
                g._drawIndex = _graphicCount;
                _graphics[_graphicCount] = g;
                _graphicGroup[_graphicCount] = group;
                _graphicCount++;
            }
        }
        List<SceneNode> kids = n.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], group);
    }

    /// <summary>Product of the group alphas on the chain starting at a group entry.</summary>
    internal float GroupAlpha(int group)
    {
        float a = 1f;
        for (int g = group; g >= 0; g = _groupParent[g]) a *= Mathf.Clamp01(_groups[g].alpha);
        return a;
    }

    /// <summary>False when a group on the chain lets the pointer through.</summary>
    internal bool GroupBlocks(int group)
    {
        for (int g = group; g >= 0; g = _groupParent[g])
            if (!_groups[g].blocksRaycasts) return false;
        return true;
    }
}
