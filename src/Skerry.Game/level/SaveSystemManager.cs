namespace Skerry.Game;

/// <summary>
/// The stored progress: the reached island under the settings key "level". Writes it when play enters an island,
/// repairs a value that no start point matches, places the characters at the stored island's start point when the
/// scene is created, and reloads the game scene at the current or a chosen island.
/// </summary>
/// <remarks>
/// Everything goes through <see cref="SettingsStore"/>; a store that cannot write keeps its values in memory with a
/// warning, so nothing here ever stops play.
/// </remarks>
public class SaveSystemManager : Behaviour
{
    /// <summary>The settings key of the reached island.</summary>
    public const string LevelKey = "level";
    const int GameScene = 2;

    /// <summary>One start point per island, in the driver's island order.</summary>
    SceneNode?[] levels = Array.Empty<SceneNode?>();
    GenerateGround? _gen = null;
    /// <summary>The common parent of both characters, moved to a start point on restore.</summary>
    public SceneNode? playersTransform;
    /// <summary>Set just before this class reloads the game scene: the new scene's save manager restores at creation.</summary>
    public static bool loading;
    /// <summary>Its continuous frame-rate check starts after a restore.</summary>
    QualityController? qualityController = null;
    /// <summary>Shown whenever progress is written; its own animation hides it again.</summary>
    SceneObject? saveIcon = null;
    /// <summary>
    /// Restore at every creation, not only after a reload of this class, unless the scene descriptor does it (the
    /// game reached through the loader): a game scene started on its own still restores.
    /// </summary>
    public bool restoreAtCreation;

    /// <summary>The start points.</summary>
    public IReadOnlyList<SceneNode?> Levels => levels;

    /// <summary>The icon shown on every save.</summary>
    public SceneObject? SaveIcon => saveIcon;

    static SettingsStore Store => SettingsStore.Current;

    /// <summary>The stored island; an absent key reads as 0.</summary>
    public static int StoredLevel => Store.GetInt(LevelKey, 0);

    /// <inheritdoc/>
    protected override void Awake()
    {
        _gen = GenerateGround.Instance;
        if (!loading && !restoreAtCreation) return;
        if (MenuHelper.RestoresThrough(this))
        {
            loading = false;
            return;
        }
        Restore();
    }

    /// <summary>Puts play at the stored island before any first frame, then starts the continuous quality check.</summary>
    void Restore()
    {
        Player? player = SceneObject.FindObjectOfType<Player>();
        PlayerAI? companion = SceneObject.FindObjectOfType<PlayerAI>();
        SetAgent(player, false);
        SetAgent(companion, false);
        // Validated first, so that a repaired value (7 with two start points reads 0) is the one the driver gets too.
        if (CanLoadLevel())
        {
            int level = StoredLevel;
            if (_gen == null || !_gen.IsAlive) _gen = GenerateGround.For(this, "the characters go to the stored island's start, and no island is made current");
            _gen?.SetCurrentIsland(level);
            GoToLevel(level, playersTransform, player?.node, companion?.node);
        }
        SetAgent(player, true);
        SetAgent(companion, true);
        loading = false;
        qualityController?.StartContinuousCheck();
    }

    static void SetAgent(Entity? e, bool on)
    {
        if (e?.myAgent != null) e.myAgent.enabled = on;
    }

    /// <summary>Stores <paramref name="level"/> as the reached island and shows the save icon.</summary>
    public void SaveLevel(int level)
    {
        Log.Info("Saving level. Current level is : " + level);
        Store.SetInt(LevelKey, level);
        saveIcon?.SetActive(true);
    }

    /// <summary>Checks the stored island against the start points, repairing it where it can.</summary>
    /// <returns>True when the stored island has a start point.</returns>
    public bool CanLoadLevel()
    {
        if (levels.Length == 0)
        {
            Log.Warning("Level System not working : no level setup", this);
            return false;
        }
        int stored = StoredLevel;
        // -1 is the reset progress ("start with the opening"); in the game it reads as the first island.
        if (stored < -1) Log.Warning($"Level save {stored} is below the first island; resetting the level save to 0", this);
        // A save past the last island (a longer game's, or an edit) keeps the player as far on as this game goes.
        if (stored >= levels.Length) Log.Warning($"Level save {stored} is past the last island ({levels.Length - 1}); resetting the level save to {levels.Length - 1}", this);
        int mended = Math.Clamp(stored, 0, levels.Length - 1);
        if (mended != stored) Store.SetInt(LevelKey, mended);
        stored = mended;
        if (levels[stored] != null) return true;
        Log.Warning("Level System not working : level start position null, level = " + stored, this);
        return false;
    }

    /// <summary>
    /// Stores <paramref name="level"/> and places the characters at its start point: the common root moves there, the
    /// player's parent and the companion take its rotation.
    /// </summary>
    public void GoToLevel(int level, SceneNode? players, SceneNode? player1, SceneNode? player2)
    {
        Store.SetInt(LevelKey, level);
        if (!CanLoadLevel()) return;
        SceneNode start = levels[StoredLevel]!;
        if (players != null) players.position = start.position;
        if (player1?.parent != null) player1.parent.rotation = start.rotation;
        if (player2 != null) player2.rotation = start.rotation;
    }

    /// <summary>The start point of the stored island (null when out of range).</summary>
    public SceneNode? LoadActiveLevel()
    {
        int stored = StoredLevel;
        return stored >= 0 && stored < levels.Length ? levels[stored] : null;
    }

    /// <summary>The number of start points.</summary>
    public int numLevel() => levels.Length;

    /// <summary>Reloads the game scene and restores at the stored island.</summary>
    public void ReloadCurrent() => Reload();

    /// <summary>Stores <paramref name="index"/>, then reloads the game scene and restores there.</summary>
    public void ReloadAt(int index)
    {
        SaveLevel(index);
        Reload();
    }

    static void Reload()
    {
        loading = true;
        // A failed load leaves the old scene in place: the flag must not leak into whatever loads next.
        if (SceneManager.LoadScene(GameScene) == null) loading = false;
    }
}
