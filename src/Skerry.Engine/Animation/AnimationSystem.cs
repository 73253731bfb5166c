namespace Skerry.Engine;

/// <summary>
/// Advances the active animators in phase 4 of the frame, in the order they became active, and keeps the world's
/// animator controllers by name.
/// </summary>
/// <remarks>
/// Runs before the other phase-4 services (navigation agents, pending swaps), so that they and LateUpdate see this
/// frame's pose. Animators that become active during the pass start advancing next frame.
/// </remarks>
internal sealed class AnimationSystem : EngineSystem
{
    readonly Dictionary<string, AnimatorController?> _controllers = new(StringComparer.Ordinal);
    Animator?[] _items = new Animator?[64];
    int _count;
    int _holes;


    /// <summary>Active animators.</summary>
    public int count => _count - _holes;

    public void Add(Animator a)
    {
        if (a._systemIndex >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        a._systemIndex = _count;
        _items[_count++] = a;
    }

    public void Remove(Animator a)
    {
        int i = a._systemIndex;
        if (i < 0 || i >= _count || _items[i] != a) return;
        _items[i] = null;
        a._systemIndex = -1;
        _holes++;
    }

    public void AfterUpdate()
    {
        float dt = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            Animator? a = _items[i];
            if (a == null) continue;
            try { a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt); }
            catch (Exception e) { world.ReportException(e, a, "Animator"); }
        }
        Compact();
    }

    void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Animator? a = _items[r];
            if (a == null) continue;
            _items[w] = a;
            a._systemIndex = w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>The controller assets/animators/NAME.json, read once; null (problems logged) when missing or faulty.</summary>
    public AnimatorController? LoadController(string name)
    {
        if (_controllers.TryGetValue(name, out AnimatorController? c)) return c;
        string path = Path.Combine(world.assetRoot, "animators", name + ".json");
        if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name) || !File.Exists(path))
        {
            _controllers[name] = null;
            return null;
        }
        var errors = new List<string>();
        c = AnimatorController.ReadFile(path, "animators/" + name + ".json", errors);
        foreach (string e in errors) Log.Error(e);
        _controllers[name] = c;
        return c;
    }

    public void ReleaseControllers() => _controllers.Clear();

    public override void Shutdown()
    {
        _controllers.Clear();
        Array.Clear(_items);
        _count = _holes = 0;
    }
}
