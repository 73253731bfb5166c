using System.Globalization;
using System.Numerics;
using Skerry.Game;

namespace Skerry.Desktop;

/// <summary>
/// What a --monkey run reports beyond exceptions and errors: objects whose position stopped being a number, and the
/// lowest point a character or a box reached against the world's floor (the lowest solid ground of the scenes).
/// </summary>
/// <remarks>
/// The characters and boxes are looked at every frame; every object's position only every <see cref="ScanEvery"/>
/// frames, and the watched list is gathered again then, since a scene switch or a reload replaces them.
/// </remarks>
internal sealed class SoakWatch
{
    const int ScanEvery = 60;

    readonly List<SceneNode> _watched = new();
    readonly List<SceneObject> _roots = new();
    readonly HashSet<SceneNode> _counted = new();
    int _frame;

    /// <summary>Objects found with a position that is not a number, each once.</summary>
    public int nanPositions => _counted.Count;

    /// <summary>The lowest height a character or a box stood at, or +infinity when there was none.</summary>
    public float lowestY { get; private set; } = float.PositiveInfinity;

    /// <summary>The lowest bottom of any solid collider seen (not a character's or a box's), or +infinity when none.</summary>
    public float floorY { get; private set; } = float.PositiveInfinity;

    /// <summary>What the watched thing at <see cref="lowestY"/> was, by name.</summary>
    public string lowestName { get; private set; } = "";

    public void AfterFrame()
    {
        if (_frame++ % ScanEvery == 0) Gather();
        for (int i = 0; i < _watched.Count; i++)
        {
            SceneNode n = _watched[i];
            if (!n.sceneObject.IsAlive) continue;
            Vector3 p = n.position;
            if (!Finite(p))
            {
                _counted.Add(n);
                continue;
            }
            if (p.Y < lowestY)
            {
                lowestY = p.Y;
                lowestName = n.sceneObject.name;
            }
        }
    }

    /// <summary>The report's fields, as "nan_positions=N lowest_y=X lowest=NAME floor_y=Y".</summary>
    public string Fields()
        => "nan_positions=" + nanPositions.ToString(CultureInfo.InvariantCulture)
           + " lowest_y=" + Number(lowestY) + " lowest=" + (lowestName.Length > 0 ? lowestName.Replace(' ', '_') : "none")
           + " floor_y=" + Number(floorY);

    static string Number(float v) => float.IsFinite(v) ? v.ToString("0.###", CultureInfo.InvariantCulture) : "none";

    static bool Finite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    readonly List<Collider> _colliders = new();
    readonly List<Entity> _entities = new();
    readonly List<MovingBox> _boxes = new();

    void Gather()
    {
        _watched.Clear();
        _entities.Clear();
        SceneObject.FindObjectsOfType(_entities);
        foreach (Entity e in _entities) _watched.Add(e.node);
        _boxes.Clear();
        SceneObject.FindObjectsOfType(_boxes);
        foreach (MovingBox b in _boxes) _watched.Add(b.Root);
        for (int s = 0; s < SceneManager.sceneCount; s++)
        {
            _roots.Clear();
            SceneManager.GetSceneAt(s).GetRootObjects(_roots);
            foreach (SceneObject root in _roots) Scan(root.node);
        }
    }

    void Scan(SceneNode n)
    {
        if (!Finite(n.position)) _counted.Add(n);
        // Into a list kept for the purpose: the watch runs inside the soaks that count the game's allocations.
        _colliders.Clear();
        n.sceneObject.GetComponents(_colliders);
        foreach (Collider c in _colliders)
        {
            if (c.isTrigger || !c.enabled || !n.sceneObject.activeInHierarchy || Moving(n)) continue;
            float bottom = c.bounds.min.Y;
            if (float.IsFinite(bottom) && bottom < floorY) floorY = bottom;
        }
        for (int i = 0; i < n.childCount; i++) Scan(n.GetChild(i));
    }

    // A character's or a box's own collider is not ground.
    static bool Moving(SceneNode n) => n.sceneObject.GetComponentInParent<Entity>() != null || n.sceneObject.GetComponentInParent<MovingBox>() != null;
}
