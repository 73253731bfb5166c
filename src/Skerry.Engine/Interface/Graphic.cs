namespace Skerry.Engine;

/// <summary>Something a canvas draws in a rectangle: the base of <see cref="Image"/> and <see cref="Text"/>.</summary>
/// <remarks>
/// A graphic is drawn and reached by the pointer while it is active and enabled, sits on a <see cref="RectNode"/> and
/// has a canvas above it. The backend draws it with <see cref="drawColor"/>.
/// </remarks>
public abstract class Graphic : Behaviour
{
    /// <summary>The graphic's colour (a sprite's pixels are multiplied by it).</summary>
    public Color color = Color.white;
    /// <summary>True: the graphic takes the pointer (and hides what lies behind it from the pointer).</summary>
    public bool raycastTarget = true;
    /// <summary>The material the backend draws with; the default interface material when null.</summary>
    public Material? material;

    internal Canvas? _canvas;
    internal int _drawIndex = -1;
    internal Selectable? _tintSource;
    bool _reportedNode;

    /// <summary>The graphic's node, or null when its object was made without an interface node.</summary>
    public RectNode? rectNode => node as RectNode;

    /// <summary>The root canvas that draws this graphic, or null when none does.</summary>
    public Canvas? canvas
    {
        get
        {
            Structure()?.EnsureStructure();
            return _canvas;
        }
    }

    /// <summary>Product of the alphas of the enabled canvas groups at and above the graphic (1 without groups).</summary>
    public float groupAlpha
    {
        get
        {
            Structure()?.EnsureStructure();
            Canvas? c = _canvas;
            return c == null ? 1f : c.GroupAlpha(c._graphicGroup[_drawIndex]);
        }
    }

    /// <summary>The tint a button or slider applies for its state (pressed, disabled); white otherwise.</summary>
    public Color tint
    {
        get
        {
            Selectable? s = _tintSource;
            return s != null && s.isActiveAndEnabled ? s.CurrentTint() : Color.white;
        }
    }

    /// <summary>The colour the backend draws with: <see cref="color"/> times <see cref="tint"/>, alpha times <see cref="groupAlpha"/>.</summary>
    public Color drawColor
    {
        get
        {
            Color c = color * tint;
            c.a *= groupAlpha;
            return c;
        }
    }

    InterfaceSystem? Structure() => _owner?._world.TryGetSystem<InterfaceSystem>();

    internal override void EngineActivate()
    {
        if (node is not RectNode && !_reportedNode)
        {
            _reportedNode = true;
            Log.Error($"{GetType().Name} on '{name}' is not on an interface node: give the object a \"rect\" key", this);
        }
        InterfaceSystem.For(sceneObject._world).MarkStructureDirty();
    }

    internal override void EngineDeactivate() => Structure()?.MarkStructureDirty();
}
