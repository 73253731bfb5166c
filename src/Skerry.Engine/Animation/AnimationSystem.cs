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
    readonly IndexedList<Animator, Slot> _animators = new();

    public struct Slot : IIndexSlot<Animator>
    {
        public static ref int Index(Animator a) => ref a._systemIndex;
    }

    /// <summary>Active animators.</summary>
    public int count => _animators.LiveCount;

    public void Add(Animator a) => _animators.Add(a);

    public void Remove(Animator a) => _animators.Remove(a);

    public void AfterUpdate()
    {
        float dt = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            Animator? a = _animators[i];
            if (a == null) continue;
            try { a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt); }
            catch (Exception e) { world.ReportException(e, a, "Animator"); }
        }
        _animators.Compact();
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
        _animators.Clear();
    }
}
