namespace Skerry.Engine;

/// <summary>
/// The running engine instance: scenes, objects, callbacks, routines and engine services.
/// </summary>
/// <remarks>
/// One world at a time: making a world makes it <see cref="Current"/>, disposing it clears that. Everything runs on
/// the thread that calls <see cref="Tick"/>, except navigation bakes, which touch only their own snapshot.
/// </remarks>
public sealed partial class World : IDisposable
{
    static World? _current;

    /// <summary>The running world, or null.</summary>
    public static World? Current => _current;

    internal static World Require() => _current ?? throw new InvalidOperationException("no world is running");

    /// <summary>The options the world was made with.</summary>
    public WorldOptions options { get; }
    /// <summary>The persistent settings store.</summary>
    public SettingsStore settings { get; }
    /// <summary>The asset folder.</summary>
    public string assetRoot { get; }
    /// <summary>Exceptions thrown by behaviour callbacks so far (each was logged).</summary>
    public int exceptionCount { get; private set; }
    /// <summary>Error lines logged since the world started.</summary>
    public int errorCount => Log.errorCount - _errorBase;

    internal readonly SceneRegistry scenes;
    internal readonly RoutineScheduler routines;
    internal readonly IndexedList<Behaviour, BehaviourSlots.Update> updates = new();
    internal readonly IndexedList<Behaviour, BehaviourSlots.Late> lateUpdates = new();
    internal readonly IndexedList<Behaviour, BehaviourSlots.Fixed> fixedUpdates = new();
    internal readonly IndexedList<Behaviour, BehaviourSlots.Start> pendingStarts = new();
    // In the order they were made; only their shutdown goes through this list, the frame names each one (World.Tick).
    readonly List<EngineSystem> _systems = new();
    readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    readonly List<SceneObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    readonly ILogSink[]? _previousSinks;
    readonly int _errorBase;
    bool _disposed;

    /// <summary>Makes the world and makes it current.</summary>
    public World(WorldOptions? options = null)
    {
        if (_current != null) throw new InvalidOperationException("a world is already running; dispose it first");
        this.options = options ??= new WorldOptions();
        if (options.logSinks != null) _previousSinks = Log.Install(options.logSinks);
        _errorBase = Log.errorCount;
        settings = options.settings ?? new MemorySettingsStore();
        assetRoot = options.assetRoot ?? AssetPaths.FindDefaultRoot();
        _current = this;
        Time.Reset(options.deterministic);
        Random.InitState(options.randomSeed);
        Application.Reset(options.platform);
        Screen.SetSize(options.screenWidth, options.screenHeight);
        routines = new RoutineScheduler(this);
        scenes = new SceneRegistry(this);
    }

    /// <summary>The engine service of type T, made on first use.</summary>
    internal T System<T>() where T : EngineSystem, new()
    {
        T? cached = SystemSlot<T>.value;
        if (cached != null && cached.world == this) return cached;
        if (_systemsByType.TryGetValue(typeof(T), out EngineSystem? s)) return SystemSlot<T>.value = (T)s;
        var made = new T { world = this };
        _systemsByType[typeof(T)] = made;
        SystemSlot<T>.value = made;
        _systems.Add(made);
        Join(made);
        return made;
    }

    /// <summary>The service of type T if it was made.</summary>
    internal T? TryGetSystem<T>() where T : EngineSystem
    {
        T? cached = SystemSlot<T>.value;
        if (cached != null && cached.world == this) return cached;
        return _systemsByType.TryGetValue(typeof(T), out EngineSystem? s) ? SystemSlot<T>.value = (T)s : null;
    }

    /// <summary>
    /// The last world's service of type T: input reads and physics queries find their service without a dictionary
    /// look-up. Checked against the asking world, so a disposed world's service is never handed out.
    /// </summary>
    static class SystemSlot<T> where T : EngineSystem
    {
        public static T? value;
    }

    /// <summary>
    /// Logs an exception thrown by game code the frame carries on past, naming where it happened (a component is
    /// named by its type and object) and the callback, and counts it in <see cref="exceptionCount"/>.
    /// </summary>
    public void ReportException(Exception e, object where, string callback)
    {
        exceptionCount++;
        string who = where is Component c && c._owner != null ? $"{c.GetType().Name} on '{c._owner.name}'" : where.ToString() ?? "?";
        Log.Error($"Exception in {who}.{callback}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}", where);
    }

    /// <summary>Quits: OnApplicationQuit on every live behaviour, then disposes.</summary>
    public void Quit()
    {
        scenes.ForEachLiveBehaviour(b =>
        {
            if (!b.Has(Callbacks.OnApplicationQuit)) return;
            try { b.CallOnApplicationQuit(); }
            catch (Exception e) { ReportException(e, b, "OnApplicationQuit"); }
        });
        Dispose();
    }

    /// <summary>Unloads every scene and stops the world; it is no longer current.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            scenes.UnloadAll();
            foreach (EngineSystem s in _systems) s.Shutdown();
        }
        finally
        {
            if (_current == this) _current = null;
            Log.Flush();
            if (_previousSinks != null) Log.Install(_previousSinks);
        }
    }
}
