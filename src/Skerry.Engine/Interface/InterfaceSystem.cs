using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// The interface service of a world: the active canvases, their draw lists and order, and the routing of the
/// pointer (see InterfaceSystem.Pointers.cs). Made when the first canvas or graphic becomes active.
/// </summary>
/// <remarks>
/// Runs in phase 1 right after input (Order 10), so that handlers have run before this frame's Update. The draw
/// lists are rebuilt only when the structure changed (a graphic, group or canvas became active or inactive, an
/// interface node moved under another parent); layout is lazy in <see cref="RectNode"/>. Hit-testing walks the
/// draw lists front to back without allocating; a world-space canvas is reached through its world camera.
/// </remarks>
internal sealed partial class InterfaceSystem : EngineSystem
{
    readonly List<Canvas> _canvases = new();
    Canvas[] _roots = new Canvas[8];
    int _rootCount;
    bool _structureDirty = true;
    int _sequence;


    /// <summary>The world's interface service, made with the input service before it so their order is fixed.</summary>
    public static InterfaceSystem For(World w)
    {
        InterfaceSystem? s = w.TryGetSystem<InterfaceSystem>();
        if (s != null) return s;
        w.System<InputSystem>();
        return w.System<InterfaceSystem>();
    }

    public int rootCount => _rootCount;

    public Canvas RootAt(int i) => _roots[i];

    public void AddCanvas(Canvas c)
    {
        c._sequence = ++_sequence;
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _structureDirty = true;
    }

    public void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        c.ClearDrawList();
        _structureDirty = true;
    }

    public void MarkStructureDirty() => _structureDirty = true;

    public void MarkScreenCanvasesDirty()
    {
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].node is RectNode r) r.MarkLayoutDirtyTree();
    }

    /// <summary>Rebuilds the draw lists when the structure changed, and orders the root canvases.</summary>
    public void EnsureStructure()
    {
        if (_structureDirty)
        {
            _structureDirty = false;
            _rootCount = 0;
            for (int i = 0; i < _canvases.Count; i++)
            {
                Canvas c = _canvases[i];
                c.ClearDrawList();
                if (!c.isRootCanvas) continue;
                if (_rootCount == _roots.Length) Array.Resize(ref _roots, _rootCount * 2);
                _roots[_rootCount++] = c;
            }
            for (int i = 0; i < _rootCount; i++) _roots[i].RebuildDrawList();
            for (int i = _rootCount; i < _roots.Length && _roots[i] != null; i++) _roots[i] = null!;
        }
        SortRoots();
    }

    // Sorting orders may change at any time; a handful of canvases make an insertion sort free.
    void SortRoots()
    {
        for (int i = 1; i < _rootCount; i++)
        {
            Canvas c = _roots[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _roots[j]))
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = c;
        }
    }

    static int Rank(RenderMode m) => m switch
    {
        RenderMode.WorldSpace => 0,
        RenderMode.ScreenSpaceCamera => 1,
        _ => 2,
    };

    static bool Before(Canvas a, Canvas b)
    {
        int ra = Rank(a.renderMode), rb = Rank(b.renderMode);
        if (ra != rb) return ra < rb;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a._sequence < b._sequence;
    }

    void Poll()
    {
        RectNode.PollScreen();
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].PollScale();
    }

    /// <summary>Everything up to date now: sizes, draw lists, and the layout and world pose of every interface node.</summary>
    public void UpdateAll()
    {
        Poll();
        EnsureStructure();
        for (int i = 0; i < _rootCount; i++) LayoutTree(_roots[i].node);
    }

    static void LayoutTree(SceneNode n)
    {
        if (n is RectNode r) r.EnsureLayout();
        _ = n.worldVersion;
        List<SceneNode> kids = n.children;
        for (int i = 0; i < kids.Count; i++) LayoutTree(kids[i]);
    }

    /// <summary>The front-most graphic that takes the pointer at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        EnsureStructure();
        for (int ci = _rootCount - 1; ci >= 0; ci--)
        {
            Canvas c = _roots[ci];
            Camera? cam = null;
            if (c.renderMode == RenderMode.WorldSpace)
            {
                cam = c.worldCamera;
                if (cam == null || !cam.isActiveAndEnabled) continue;
            }
            for (int i = c._graphicCount - 1; i >= 0; i--)
            {
                Graphic g = c._graphics[i];
                if (!g.raycastTarget || !g._live || !c.GroupBlocks(c._graphicGroup[i])) continue;
                if (g.node is not RectNode r) continue;
                r.EnsureLayout();
                bool onPlane = cam == null
                    ? RectTransformUtility.ProjectOnPlane(r, screenPoint, out Vector2 local)
                    : RectTransformUtility.ThroughCamera(r, screenPoint, cam, out local);
                if (onPlane && r.layoutRect.Contains(local)) return g;
            }
        }
        return null;
    }

    public void BeginFrame()
    {
        Poll();
        EnsureStructure();
        RoutePointers();
    }
}
