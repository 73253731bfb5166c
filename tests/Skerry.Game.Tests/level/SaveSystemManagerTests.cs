/*
 * Exercises SaveSystemManager, which keeps the reached island's index in the settings store,
 * checks it against the list of start points and places the characters at the matching one. Tests
 * either call it directly on a loaded scene, let GenerateGround save through it when play enters
 * an island, or fill a store before loading so that the restore at creation is seen. The store is
 * the state shared between the manager, the driver and the asserts, so what it holds before the
 * scene loads matters. The scene has two islands and two start points, which makes 1 the highest
 * valid index.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class SaveSystemManagerTests
{
    // Two start points (the second turned a quarter), a characters' root with the two characters' nodes, a save icon.
    static string Scene(string levels = "[\"#start0\", \"#start1\"]", bool restore = false) => $$"""
    { "objects": [
        { "id": "gen", "components": [ { "type": "GenerateGround", "islands": ["#i0", "#i1"] } ] },
        { "id": "i0", "components": [ { "type": "Island", "sections": [] } ] },
        { "id": "i1", "components": [ { "type": "Island", "sections": [] } ] },
        { "id": "start0", "position": [1, 0, 2] },
        { "id": "start1", "position": [40, 0, 5], "rotation": [0, 90, 0] },
        { "id": "characters" },
        { "id": "playerRoot", "parent": "characters" },
        { "id": "player", "parent": "playerRoot", "position": [0.5, 0, 0] },
        { "id": "companion", "parent": "characters", "position": [2, 0, 0] },
        { "id": "icon", "active": false },
        { "id": "save", "components": [ { "type": "SaveSystemManager", "levels": {{levels}}, "playersTransform": "#characters",
                                          "saveIcon": "#icon", "restoreAtCreation": {{(restore ? "true" : "false")}} } ] },
    ] }
    """;

    /// <summary>
    /// The manager under test is the one on the object called save; one test adds a second manager
    /// to the scene, so it has to be picked by name.
    /// </summary>
    static SaveSystemManager Save(SceneFixture f) => f.Get<SaveSystemManager>("save");

    /// <summary>
    /// Reads the store directly instead of going through the manager. The fallback of int.MinValue
    /// keeps a key that was never written apart from a stored 0.
    /// </summary>
    static int Stored => SettingsStore.Current.GetInt(SaveSystemManager.LevelKey, int.MinValue);

    /// <summary>
    /// With two start points, 0 and 1 are valid. A missing value and -1 both count as no save and
    /// become 0 without a warning. Anything above 1 is pulled down to 1 and anything below -1 up to
    /// 0, each with a warning: 7 gives 1, -5 gives 0. The check succeeds in all of these rows,
    /// since a bad value is repaired rather than refused.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0, null)]
    [InlineData(-1, true, 0, null)]
    [InlineData(1, true, 1, null)]
    [InlineData(2, true, 1, "Level save 2 is past the last island (1); resetting the level save to 1")]
    [InlineData(7, true, 1, "Level save 7 is past the last island (1); resetting the level save to 1")]
    [InlineData(int.MaxValue, true, 1, "Level save 2147483647 is past the last island (1); resetting the level save to 1")]
    [InlineData(-5, true, 0, "Level save -5 is below the first island; resetting the level save to 0")]
    public void The_stored_island_is_checked_against_the_start_points_and_repaired(int? stored, bool ok, int after, string? warning)
    {
        using var f = new SceneFixture(Scene());
        // A null row leaves the key unwritten, which is a different case from storing -1.
        if (stored is int s) SettingsStore.Current.SetInt(SaveSystemManager.LevelKey, s);
        Assert.Equal(ok, Save(f).CanLoadLevel());
        Assert.Equal(after, SaveSystemManager.StoredLevel);
        // Compares the complete list of warnings, so an extra warning fails the row just as a
        // missing one does.
        Assert.Equal(warning == null ? Array.Empty<string>() : new[] { warning }, f.log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// An empty list and a null entry at the requested index are separate cases with their own
    /// messages. In both the characters stay at the origin, yet the requested island is still
    /// stored.
    /// </summary>
    [Theory]
    [InlineData("[]", "Level System not working : no level setup")]
    [InlineData("[\"#start0\", null]", "Level System not working : level start position null, level = 1")]
    public void Missing_start_points_warn_and_nothing_moves(string levels, string warning)
    {
        using var f = new SceneFixture(Scene(levels));
        SceneNode root = SceneObject.Find("characters")!.node;
        Save(f).GoToLevel(1, root, SceneObject.Find("player")!.node, SceneObject.Find("companion")!.node);
        Assert.Equal(Vector3.Zero, root.position);
        Assert.Contains(warning, f.log.Texts(LogLevel.Warning));
        Assert.Equal(1, Stored);
    }

    /// <summary>
    /// The root is moved but not turned; the rotation goes to the player's parent and to the
    /// companion instead. Turning the root would swing the companion's offset of (2, 0, 0) around
    /// it, and the companion would not end at (42, 0, 5).
    /// </summary>
    [Fact]
    public void Going_to_an_island_moves_the_root_and_turns_the_players_parent_and_the_companion()
    {
        using var f = new SceneFixture(Scene());
        SceneNode root = SceneObject.Find("characters")!.node, player = SceneObject.Find("player")!.node;
        SceneNode companion = SceneObject.Find("companion")!.node;
        Save(f).GoToLevel(1, root, player, companion);
        Assert.Equal(1, Stored);
        Assert.Equal(new Vector3(40, 0, 5), root.position);
        Quaternion quarter = SceneObject.Find("start1")!.node.rotation;
        // Rotations are compared by dot product, which is 1 for equal unit quaternions, because
        // rounding makes exact equality unreliable.
        Assert.True(Quaternion.Dot(quarter, player.parent!.rotation) > 0.9999f);
        Assert.True(Quaternion.Dot(quarter, companion.rotation) > 0.9999f);
        // The player's own rotation is still the identity, whose dot product with a quarter turn
        // is about 0.71, well under the limit.
        Assert.True(Quaternion.Dot(quarter, player.localRotation) < 0.9999f, "the player itself keeps its own rotation");
        // The characters keep their places relative to each other.
        Assert.Equal(new Vector3(42, 0, 5), companion.position);
    }

    /// <summary>
    /// The icon starts inactive in the scene, so the active flag read at the end can only come from
    /// the save.
    /// </summary>
    [Fact]
    public void Saving_stores_the_island_logs_it_and_shows_the_icon()
    {
        using var f = new SceneFixture(Scene());
        Save(f).SaveLevel(1);
        Assert.Equal(1, Stored);
        Assert.Contains("Saving level. Current level is : 1", f.log.Texts(LogLevel.Info));
        Assert.True(SceneObject.Find("icon")!.activeSelf);
    }

    /// <summary>
    /// No call to the save manager appears here: moving the cursor from island 0 to island 1 has to
    /// be enough for the driver to save.
    /// </summary>
    [Fact]
    public void The_level_driver_saves_through_the_scenes_save_manager_when_play_enters_an_island()
    {
        using var f = new SceneFixture(Scene());
        f.Frames(1);
        GenerateGround.Instance!.GetNextIsland();
        Assert.Equal(1, Stored);
        Assert.Contains("Saving level. Current level is : 1", f.log.Texts(LogLevel.Info));
    }

    [Fact]
    public void With_a_scene_descriptor_the_level_driver_saves_through_the_descriptors_save_manager()
    {
        // A second save manager first in the scene: the driver must not take whichever it finds.
        string scene = Scene().Replace("{ \"id\": \"gen\",", """
            { "id": "otherIcon", "active": false },
            { "id": "other", "components": [ { "type": "SaveSystemManager", "levels": ["#start0"], "saveIcon": "#otherIcon" } ] },
            { "id": "helper", "components": [ { "type": "MenuHelper", "inGame": false, "saveSystem": "#save" } ] },
            { "id": "gen",
            """);
        // The replacement puts the extra objects in front of the driver and then reopens the
        // driver's own object, so the text stays one valid list.
        using var f = new SceneFixture(scene);
        f.Frames(1);
        GenerateGround.Instance!.GetNextIsland();
        // The stored number alone cannot tell the two managers apart, since both write the same
        // key. The icons do that, each manager having its own.
        Assert.Equal(1, Stored);
        // Find sees active objects only: the icon shown, the other one still hidden.
        Assert.NotNull(SceneObject.Find("icon"));
        Assert.Null(SceneObject.Find("otherIcon"));
    }

    /// <summary>
    /// The third value is the x of the start point: 40 for start1 and 1 for start0. A stored 7 is
    /// repaired to 1 before use, so the characters and the driver's cursor agree; with nothing
    /// stored, both go to island 0 and 0 is written.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 40f)]
    [InlineData(7, 1, 40f)]
    [InlineData(null, 0, 1f)]
    public void Created_with_a_restore_it_moves_the_characters_and_the_drivers_cursor_before_the_first_frame(int? stored, int island, float x)
    {
        // The store is filled before the scene loads, as a new run on the same profile finds it.
        var store = new MemorySettingsStore();
        if (stored is int s) store.SetInt(SaveSystemManager.LevelKey, s);
        using var f = new SceneFixture(Scene(restore: true), settings: store);
        // Read without running a frame, so the cursor must have been set while the scene loaded.
        Assert.Equal(island, GenerateGround.Instance!.currentIslandIndex);
        Assert.Equal(x, SceneObject.Find("characters")!.node.position.X);
        Assert.Equal(island, Stored);
        // The static loading flag must be down again once the restore is over, as it would
        // otherwise outlast this scene.
        Assert.False(SaveSystemManager.loading);
    }

    /// <summary>
    /// The restore has two halves, the characters and the driver's cursor. Without a driver the
    /// first must still happen, and the second ends in a single warning rather than an exception or
    /// a newly made driver.
    /// </summary>
    [Fact]
    public void A_scene_without_a_level_driver_restores_the_characters_with_a_warning_and_gets_no_stray_driver()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, 1);
        // Only the component is swapped, so the object itself remains and the rest of the scene is
        // unchanged.
        string scene = Scene(restore: true).Replace("""{ "type": "GenerateGround", "islands": ["#i0", "#i1"] }""", """{ "type": "Island", "sections": [] }""");
        using var f = new SceneFixture(scene, settings: store);
        f.Frames(2);
        Assert.Equal(40f, SceneObject.Find("characters")!.node.position.X);
        Assert.Null(SceneObject.FindObjectOfType<GenerateGround>());
        Assert.Null(SceneObject.Find("Generator"));
        Assert.Single(f.log.Texts(LogLevel.Warning), t => t.StartsWith("No level driver in the scene", StringComparison.Ordinal));
    }
}
