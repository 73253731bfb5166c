using System.Runtime.CompilerServices;

namespace Skerry.Game;

/// <summary>
/// The level driver: once its scene has loaded it hides every island but the current one and bakes the walkable
/// surface; on its first frame it fixes the frame rate, starts the companion and asks the current island's first
/// section for its first action. Then it keeps the island cursor and hands out the navigation surface to rebuild.
/// </summary>
/// <remarks>
/// The first bake is part of loading, so that it costs no frame of play; every later one is an update that bakes on
/// the navigation worker and is swapped in at a frame boundary.
/// </remarks>
public class GenerateGround : Behaviour
{
    static GenerateGround? _instance;

    /// <summary>When false the first frame stops after the bake: no companion, no action.</summary>
    public bool activateAI;
    /// <summary>Designer link to the camera rig.</summary>
    public Behaviour? cameraManager;
    /// <summary>True: each island has its own surface; false: one shared surface.</summary>
    public bool useNewNavMeshSystem;
    NavMeshSurface? navMeshSurface = null;
    Island[] islands = Array.Empty<Island>();
    int _currentIsland;
    bool _prepared, _started;
    int _preparedIsland;
    string[] _regeneratingTexts = Array.Empty<string>();
    readonly Action<Scene, LoadSceneMode> _onSceneLoaded;
    /// <summary>Number of islands, set at creation.</summary>
    public int numIslands;
    /// <summary>Frame rate requested on the first frame.</summary>
    public int targetFrameRate = 60;

    /// <summary>The driver: the first one in the loaded scenes, found on first use and kept; null when there is none.</summary>
    /// <remarks>Nothing is made when the scene has no driver: a stand-in would hide the scene's fault and own no islands.</remarks>
    public static GenerateGround? Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive) return _instance;
            _instance = SceneObject.FindObjectOfType<GenerateGround>();
            return _instance;
        }
    }

    // The callers already told that the scene has no driver, so that each is told once.
    static readonly ConditionalWeakTable<Component, object> _warned = new();

    /// <summary>
    /// The driver for <paramref name="caller"/>; when the scene has none, null and one warning (once per caller) naming
    /// the caller and what it does without one (<paramref name="without"/>).
    /// </summary>
    public static GenerateGround? For(Component caller, string without)
    {
        GenerateGround? driver = Instance;
        if (driver != null || _warned.TryGetValue(caller, out _)) return driver;
        _warned.Add(caller, caller);
        Log.Warning($"No level driver in the scene (GenerateGround), needed by {caller.GetType().Name} '{caller.name}': {without}", caller);
        return null;
    }

    /// <summary>The island cursor.</summary>
    public int currentIslandIndex => _currentIsland;

    /// <summary>The islands in play order.</summary>
    public IReadOnlyList<Island> Islands => islands;

    /// <summary>Makes the driver.</summary>
    public GenerateGround() => _onSceneLoaded = OnSceneLoaded;

    /// <inheritdoc/>
    protected override void Awake()
    {
        numIslands = islands.Length;
        SceneManager.sceneLoaded += _onSceneLoaded;
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => SceneManager.sceneLoaded -= _onSceneLoaded;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene == sceneObject.scene && isActiveAndEnabled) Prepare();
    }

    /// <summary>Hides every island but the current one and bakes the surface, once.</summary>
    void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        _preparedIsland = _currentIsland;
        SceneManager.sceneLoaded -= _onSceneLoaded;
        for (int i = 0; i < islands.Length; i++)
        {
            if (i == _currentIsland || islands[i] == null) continue;
            islands[i].DeactivateObj();
            islands[i].sceneObject.SetActive(false);
        }
        GetCurrentSurface()?.BuildNavMesh();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = targetFrameRate;
        _started = true;
        // A driver that did not come with a scene load (made by code) prepares on its first frame.
        Prepare();
        if (!activateAI) return;
        PlayerAI.Instance?.initAi();
        SetCurrentIsland(_currentIsland);
        if (_currentIsland < islands.Length && islands[_currentIsland] != null)
            islands[_currentIsland].GetNextSection()?.GetNextAction();
    }

    /// <summary>Enables the characters' agents.</summary>
    public void StartPlaying()
    {
        EnableAgent(Player.Instance);
        EnableAgent(PlayerAI.Instance);
    }

    /// <summary>Enables the agents and restarts play at an island's next section.</summary>
    public void RestartPlayingAt(int newCurrent)
    {
        StartPlaying();
        SetCurrentIsland(newCurrent);
        if (newCurrent >= 0 && newCurrent < islands.Length) islands[newCurrent].GetNextSection()?.GetNextAction();
    }

    static void EnableAgent(Entity? e)
    {
        if (e?.myAgent != null) e.myAgent.enabled = true;
    }

    /// <summary>The surface the characters walk on now (logs "Regenerating at " and the island index).</summary>
    public NavMeshSurface? GetCurrentSurface()
    {
        Log.Info(RegeneratingText(_currentIsland));
        return currentSurface;
    }

    /// <summary>The surface the characters walk on now, asked for without a log line.</summary>
    public NavMeshSurface? currentSurface
        => !useNewNavMeshSystem ? navMeshSurface
        : _currentIsland >= 0 && _currentIsland < islands.Length ? islands[_currentIsland]?.surface : null;

    /// <summary>The log text for an island index, made once per index: the surface is asked for every frame.</summary>
    string RegeneratingText(int island)
    {
        if (island < 0 || island >= 64) return "Regenerating at " + island;
        if (island >= _regeneratingTexts.Length) Array.Resize(ref _regeneratingTexts, island + 1);
        return _regeneratingTexts[island] ??= "Regenerating at " + island;
    }

    /// <summary>The island at the cursor, clamped to the last island; null when there are none.</summary>
    public Island? GetCurrentIsland()
    {
        if (islands.Length == 0) return null;
        if (_currentIsland < islands.Length) return islands[_currentIsland];
        SetCurrentIsland(islands.Length - 1);
        return islands[^1];
    }

    /// <summary>Makes island <paramref name="level"/> current.</summary>
    public void SetCurrentIsland(int level)
    {
        if (islands.Length == 0) return;
        if (_currentIsland >= 0 && _currentIsland < islands.Length) islands[_currentIsland]?.DeactivateObj();
        if (level >= 0 && level < islands.Length) islands[level]?.ActivateObj();
        _currentIsland = level;
        if (_prepared && !_started) Reprepare();
    }

    /// <summary>
    /// The cursor was restored after loading and before the first frame: the island shown and the surface baked at
    /// load follow it, still before play begins.
    /// </summary>
    void Reprepare()
    {
        int was = _preparedIsland;
        if (was == _currentIsland || _currentIsland < 0 || _currentIsland >= islands.Length) return;
        _preparedIsland = _currentIsland;
        if (was >= 0 && was < islands.Length) islands[was]?.sceneObject.SetActive(false);
        islands[_currentIsland]?.sceneObject.SetActive(true);
        GetCurrentSurface()?.BuildNavMesh();
    }

    /// <summary>Moves the cursor to the next island (staying on the last), stores progress and returns it.</summary>
    public Island? GetNextIsland()
    {
        if (islands.Length == 0) return null;
        int n = _currentIsland + 1;
        if (n >= islands.Length) n = islands.Length - 1;
        SetCurrentIsland(n);
        // The island just shown (its ground, the way across to it) becomes walkable.
        NavMeshSurface? surface = GetCurrentSurface();
        surface?.UpdateNavMesh(surface.navMeshData);
        SaveProgress(_currentIsland);
        return islands[_currentIsland];
    }

    /// <summary>
    /// Stores the reached island through the scene descriptor's save system; a scene without a descriptor (started on
    /// its own) saves through the save system it holds.
    /// </summary>
    static void SaveProgress(int island)
        => (MenuHelper.Live?.saveSystem ?? SceneObject.FindObjectOfType<SaveSystemManager>())?.SaveLevel(island);

    /// <summary>True when the cursor is before the last island.</summary>
    public bool IsNotLastIsland() => _currentIsland < islands.Length - 1;

    /// <summary>
    /// Rebakes the current surface (the completion callback of an additive scene load): an update, swapped in at a
    /// frame boundary, so the frame goes on meanwhile.
    /// </summary>
    public void Build(AsyncOperation? operation)
    {
        NavMeshSurface? surface = GetCurrentSurface();
        surface?.UpdateNavMesh(surface.navMeshData);
    }
}
