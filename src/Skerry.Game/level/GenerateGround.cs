namespace Skerry.Game;

/// <summary>
/// The level driver: on its first frame it fixes the frame rate, hides every island but the current one, bakes the
/// walkable surface, starts the companion and asks the current island's first section for its first action. Then it
/// keeps the island cursor and hands out the navigation surface to rebuild.
/// </summary>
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
    /// <summary>Number of islands, set at creation.</summary>
    public int numIslands;
    /// <summary>Frame rate requested on the first frame.</summary>
    public int targetFrameRate = 60;

    /// <summary>The driver: the first one in the loaded scenes, or a new one on an object named "Generator".</summary>
    public static GenerateGround Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive) return _instance;
            _instance = SceneObject.FindObjectOfType<GenerateGround>();
            _instance ??= new SceneObject("Generator").AddComponent<GenerateGround>();
            return _instance;
        }
    }

    /// <summary>The island cursor.</summary>
    public int currentIslandIndex => _currentIsland;

    /// <summary>The islands in play order.</summary>
    public IReadOnlyList<Island> Islands => islands;

    /// <inheritdoc/>
    protected override void Awake() => numIslands = islands.Length;

    /// <inheritdoc/>
    protected override void Start()
    {
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = targetFrameRate;
        for (int i = 0; i < islands.Length; i++)
        {
            if (i == _currentIsland || islands[i] == null) continue;
            islands[i].DeactivateObj();
            islands[i].sceneObject.SetActive(false);
        }
        GetCurrentSurface()?.BuildNavMesh();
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
        Log.Info("Regenerating at " + _currentIsland);
        if (!useNewNavMeshSystem) return navMeshSurface;
        return _currentIsland >= 0 && _currentIsland < islands.Length ? islands[_currentIsland]?.surface : null;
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
    }

    /// <summary>Moves the cursor to the next island (staying on the last), stores progress and returns it.</summary>
    public Island? GetNextIsland()
    {
        if (islands.Length == 0) return null;
        int n = _currentIsland + 1;
        if (n >= islands.Length) n = islands.Length - 1;
        SetCurrentIsland(n);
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

    /// <summary>Rebakes the current surface (the completion callback of an additive scene load).</summary>
    public void Build(AsyncOperation? operation) => GetCurrentSurface()?.BuildNavMesh();
}
