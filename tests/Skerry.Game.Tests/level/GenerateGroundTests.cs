/*
 * Exercises GenerateGround, which keeps a cursor over a level's islands and decides which of them
 * is shown, walkable and running, together with the Island, IslandSection and NavMeshSurface
 * components it drives. Most tests load the text built by Scene, move the cursor with
 * SetCurrentIsland or GetNextIsland, and read the outcome from object activity, section cursors,
 * navigation data and the log. Loading alone bakes the surface and hides the other islands, while
 * a section starts only once a frame has run, so the place of each Frames call decides what a test
 * proves. SceneObject.Find sees active objects only, hence a null result stands for a hidden
 * object.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class GenerateGroundTests
{
    // Three islands on one shared surface; each island lists an object it shows and one it hides. Every section's
    // script is one wait, so a started section shows as its cursor on action 0.
    const string Script = """ "actions": [ { "mainAction": { "type": "Idle", "duration": 1 } } ] """;

    /// <summary>
    /// The doubled dollar sign makes double braces the interpolation holes, so the single braces of
    /// the JSON stay literal. The ground block is 1 high and centred at y -0.5, which puts its top
    /// at y 0, and it spans -10 to 10 in x and z. Tests that need another layout replace a piece of
    /// this text, so an edit here can silently stop such a replacement from matching.
    /// </summary>
    static string Scene(bool activateAI = true, bool newNav = false) => $$"""
    { "objects": [
        { "id": "gen", "name": "Driver", "components": [ { "type": "GenerateGround", "activateAI": {{(activateAI ? "true" : "false")}},
            "useNewNavMeshSystem": {{(newNav ? "true" : "false")}}, "islands": ["#i0", "#i1", "#i2"], "navMeshSurface": "#nav" } ] },
        { "id": "nav", "components": [ { "type": "NavMeshSurface" } ] },
        { "id": "ground", "layer": 8, "position": [0, -0.5, 0], "scale": [20, 1, 20], "components": [ { "type": "BoxCollider" } ] },
        { "id": "i0", "components": [ { "type": "Island", "sections": ["#s0"], "surface": "#surf0", "toActivate": ["#on0"], "toDeactivate": ["#off0"] } ] },
        { "id": "i1", "components": [ { "type": "Island", "sections": ["#s1a", "#s1b"], "surface": "#surf1", "toActivate": ["#on1"], "toDeactivate": ["#off1", "#on1"] } ] },
        { "id": "i2", "components": [ { "type": "Island", "sections": ["#s2"], "surface": "#surf2", "toActivate": ["#on2"], "toDeactivate": ["#off2"] } ] },
        { "id": "s0", "parent": "i0", "components": [ { "type": "IslandSection", {{Script}} } ] },
        { "id": "s1a", "parent": "i1", "components": [ { "type": "IslandSection", {{Script}} } ] },
        { "id": "s1b", "parent": "i1", "components": [ { "type": "IslandSection", {{Script}} } ] },
        { "id": "s2", "parent": "i2", "components": [ { "type": "IslandSection", {{Script}} } ] },
        { "id": "surf0", "parent": "i0", "components": [ { "type": "NavMeshSurface" } ] },
        { "id": "surf1", "parent": "i1", "components": [ { "type": "NavMeshSurface" } ] },
        { "id": "surf2", "parent": "i2", "components": [ { "type": "NavMeshSurface" } ] },
        { "id": "on0", "active": false }, { "id": "off0" },
        { "id": "on1", "active": false }, { "id": "off1" },
        { "id": "on2", "active": false }, { "id": "off2" },
    ] }
    """;

    /// <summary>
    /// The cursor moves after the load but before any frame, as a restored save would do it, so
    /// island 0 is undone before its section has had a chance to start.
    /// </summary>
    [Fact]
    public void Cursor_restored_before_the_first_frame_hides_the_other_islands_and_starts_its_first_section()
    {
        using var f = new SceneFixture(Scene());
        var driver = f.Get<GenerateGround>("Driver");
        // Fetched while island 0 still shows. The section is a child of i0, which the move to
        // island 1 hides, so a lookup by name afterwards could miss it.
        var s0 = f.Get<IslandSection>("s0");
        driver.SetCurrentIsland(1);
        f.Frames(1);
        Assert.Null(SceneObject.Find("i0"));
        Assert.Null(SceneObject.Find("i2"));
        Assert.Null(SceneObject.Find("off0"));
        Assert.Null(SceneObject.Find("off2"));
        // Island 1 ran DeactivateObj then ActivateObj: "on1" is in both lists and ends up active.
        Assert.Null(SceneObject.Find("off1"));
        Assert.NotNull(SceneObject.Find("on1"));
        // A section's cursor is -1 until it starts and 0 while its single wait runs, so this pair
        // of checks tells the started section from the one left alone.
        Assert.Equal(0, f.Get<IslandSection>("s1a").currentAction);
        Assert.Equal(-1, s0.currentAction);
        // Exactly one start over the whole run: neither island 0's section nor s1b, the second
        // section of island 1, was begun along the way.
        Assert.Equal(1, f.log.Count(LogLevel.Info, "Called [0]: Idle"));
        Assert.Equal(0, f.Get<Island>("i1").currentSectionIndex);
        // Contains rather than a count, because loading has already logged a line for island 0.
        Assert.Contains("Regenerating at 1", f.log.Texts(LogLevel.Info));
    }

    /// <summary>
    /// With activateAI false the driver still does its work on the scene, but the island's section
    /// cursor stays at -1 even after a frame.
    /// </summary>
    [Fact]
    public void Without_the_companion_the_surface_is_baked_and_islands_hidden_but_no_section_starts()
    {
        using var f = new SceneFixture(Scene(activateAI: false));
        f.Frames(1);
        Assert.Null(SceneObject.Find("i1"));
        Assert.Equal(-1, f.Get<Island>("i0").currentSectionIndex);
        Assert.Equal(-1, f.Get<IslandSection>("s0").currentAction);
        Assert.Equal(0, f.log.Count(LogLevel.Info, "Called [0]: Idle"));
        // This form of Single asks for exactly one line equal to the text and lets other lines be
        // present, so it also shows that the first frame does not bake a second time.
        Assert.Single(f.log.Texts(LogLevel.Info), "Regenerating at 0");
        Assert.True(f.Get<NavMeshSurface>("nav").navMeshData != null);
    }

    /// <summary>
    /// No frame is run here on purpose: everything asserted must already hold when the fixture's
    /// constructor returns.
    /// </summary>
    [Fact]
    public void Loading_bakes_the_surface_and_hides_the_other_islands_before_the_first_frame()
    {
        using var f = new SceneFixture(Scene());
        Assert.False(f.Get<NavMeshSurface>("nav").navMeshData!.isEmpty);
        Assert.Null(SceneObject.Find("i1"));
        Assert.Null(SceneObject.Find("off1"));
        Assert.NotNull(SceneObject.Find("i0"));
        Assert.Single(f.log.Texts(LogLevel.Info), "Regenerating at 0");
    }

    /// <summary>
    /// The test keeps one NavMeshData reference throughout. A rebuild in play must change that same
    /// object, and only at the next frame, so code holding the data keeps a usable surface in the
    /// meantime.
    /// </summary>
    [Fact]
    public void A_rebuild_asked_in_play_is_an_update_swapped_in_at_a_frame_boundary()
    {
        using var f = new SceneFixture(Scene());
        var driver = f.Get<GenerateGround>("Driver");
        NavMeshData data = f.Get<NavMeshSurface>("nav").navMeshData!;
        // Brings the scene into play and lets the load settle, so the region count read next is a
        // stable baseline.
        f.Frames(1);
        int before = data.regionCount;
        var rock = new SceneObject("rock");
        rock.node.position = new System.Numerics.Vector3(0f, 1f, 0f);
        // A cube of side 2 centred at y 1 stands from y 0 to 2, right on the ground's top, so it
        // cuts into the walkable area and the region count has to change.
        rock.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(2f, 2f, 2f);
        driver.Build(null);
        // Still the old count straight after Build: the request must not alter the data within the
        // current frame.
        Assert.Equal(before, data.regionCount);
        f.Frames(1);
        Assert.NotEqual(before, data.regionCount);
    }

    /// <summary>
    /// With useNewNavMeshSystem off, one surface serves all islands. The driver returns it before
    /// and after the cursor moves, and island 0's own surface is disabled.
    /// </summary>
    [Fact]
    public void Shared_surface_disables_each_islands_own_and_is_returned_whatever_the_cursor()
    {
        using var f = new SceneFixture(Scene());
        var driver = f.Get<GenerateGround>("Driver");
        f.Frames(1);
        Assert.False(f.Get<NavMeshSurface>("surf0").enabled);
        Assert.Same(f.Get<NavMeshSurface>("nav"), driver.GetCurrentSurface());
        driver.GetNextIsland();
        Assert.Same(f.Get<NavMeshSurface>("nav"), driver.GetCurrentSurface());
        // The bake, the two asks above, and the move to island 1 rebuilding what it shows.
        Assert.Equal(4, f.log.Count(LogLevel.Info, "Regenerating at 0") + f.log.Count(LogLevel.Info, "Regenerating at 1"));
    }

    /// <summary>
    /// Entering an island activates objects that were absent from the earlier bake, so the driver
    /// has to rebuild after switching them, or the newly shown ground would be visible but not
    /// walkable.
    /// </summary>
    [Fact]
    public void Moving_on_to_the_next_island_makes_what_it_shows_walkable()
    {
        // Island 1 shows a patch of ground away from the shared ground when it becomes current.
        string scene = Scene().Replace("""{ "id": "on1", "active": false },""",
            """{ "id": "on1", "active": false, "layer": 8, "position": [40, -0.5, 0], "scale": [6, 1, 6], "components": [ { "type": "BoxCollider" } ] },""");
        using var f = new SceneFixture(scene);
        var driver = f.Get<GenerateGround>("Driver");
        f.Frames(1);
        // The centre of the patch's top. The patch is 6 wide and so covers x 37 to 43, while the
        // shared ground ends at x 10; a search radius of 0.5 cannot reach the shared ground from
        // here.
        var at = new System.Numerics.Vector3(40, 0, 0);
        Assert.False(NavMesh.SamplePosition(at, out _, 0.5f, NavMesh.AllAreas));
        driver.GetNextIsland();
        // The rebuild asked for by the move is swapped in at a frame boundary, so the sample below
        // would still fail without this frame.
        f.Frames(1);
        Assert.True(NavMesh.SamplePosition(at, out _, 0.5f, NavMesh.AllAreas));
    }

    /// <summary>
    /// With useNewNavMeshSystem on, the islands' surfaces stay enabled and the answer depends on
    /// the cursor: surf0 for island 0, then surf2 as soon as the cursor is set to 2, with no frame
    /// in between.
    /// </summary>
    [Fact]
    public void Own_surfaces_follow_the_cursor()
    {
        using var f = new SceneFixture(Scene(newNav: true));
        var driver = f.Get<GenerateGround>("Driver");
        f.Frames(1);
        Assert.True(f.Get<NavMeshSurface>("surf0").enabled);
        Assert.Same(f.Get<NavMeshSurface>("surf0"), driver.GetCurrentSurface());
        driver.SetCurrentIsland(2);
        Assert.Equal("surf2", driver.GetCurrentSurface()!.name);
    }

    /// <summary>
    /// On the last island GetNextIsland neither wraps nor returns null. It returns the same island
    /// and applies its lists again, which the test shows by switching on2 off by hand and finding
    /// it on afterwards.
    /// </summary>
    [Fact]
    public void Next_island_on_the_last_stays_there_and_switches_its_objects_again()
    {
        using var f = new SceneFixture(Scene());
        var driver = f.Get<GenerateGround>("Driver");
        driver.SetCurrentIsland(2);
        f.Frames(1);
        // The reference is kept because Find would no longer return the object once it is switched
        // off below.
        SceneObject on2 = SceneObject.Find("on2")!;
        Assert.True(on2.activeSelf);
        on2.SetActive(false);
        Island? last = driver.GetNextIsland();
        Assert.Equal(2, driver.currentIslandIndex);
        Assert.Same(f.Get<Island>("i2"), last);
        Assert.True(on2.activeSelf);
        Assert.False(driver.IsNotLastIsland());
    }

    /// <summary>
    /// The section cursor starts before the first section, so the first GetNextSection yields s1a,
    /// the second s1b, and each further call stays on s1b. No frame runs and activateAI is off, so
    /// only the calls made here move the cursor.
    /// </summary>
    [Fact]
    public void Sections_advance_and_stay_on_the_last()
    {
        using var f = new SceneFixture(Scene(activateAI: false));
        // Hidden since the load (it is not the current island), so found through the driver.
        Island island = f.Get<GenerateGround>("Driver").Islands[1];
        Assert.Null(island.GetCurrentSection());
        Assert.Equal("s1a", island.GetNextSection()!.name);
        Assert.True(island.IsNotLastSection());
        Assert.Equal("s1b", island.GetNextSection()!.name);
        Assert.Equal("s1b", island.GetNextSection()!.name);
        Assert.Equal("s1b", island.GetCurrentSection()!.name);
        Assert.False(island.IsNotLastSection());
    }

    /// <summary>
    /// Code that needs a driver must cope with none: Instance stays null and no object is created
    /// in its place. The warning is kept to one per caller, so a repeated call does not flood the
    /// log.
    /// </summary>
    [Fact]
    public void A_scene_without_a_driver_gets_none_made_and_each_caller_is_warned_once_by_name()
    {
        using var f = new SceneFixture("""
        { "objects": [
            { "id": "sig", "name": "sig", "components": [ { "type": "Conditional" } ] },
            { "id": "a", "name": "first", "components": [ { "type": "IslandSection" } ] },
            { "id": "b", "name": "second", "components": [ { "type": "IslandSection" } ] }
        ] }
        """);
        f.Frames(2);
        Assert.Null(GenerateGround.Instance);
        Conditional sig = f.Get<Conditional>("sig");
        IslandSection first = f.Get<IslandSection>("first"), second = f.Get<IslandSection>("second");
        first.SkipTo(sig);
        // The repeat from the same section is what tests the limit: three calls from two sections
        // must leave two warnings, in the order of each section's first call.
        first.SkipTo(sig);
        second.SkipTo(sig);
        Assert.Null(SceneObject.Find("Generator"));
        Assert.Null(SceneObject.FindObjectOfType<GenerateGround>());
        string[] warned = f.log.Texts(LogLevel.Warning).Where(t => t.StartsWith("No level driver in the scene (GenerateGround)", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, warned.Length);
        Assert.Contains("IslandSection 'first'", warned[0], StringComparison.Ordinal);
        Assert.Contains("IslandSection 'second'", warned[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Once found, the driver is returned unchanged on later reads, and For hands back the same one
    /// without logging the missing-driver warning.
    /// </summary>
    [Fact]
    public void Instance_finds_the_scene_driver_and_keeps_it()
    {
        using var f = new SceneFixture(Scene(activateAI: false));
        GenerateGround g = GenerateGround.Instance!;
        Assert.Equal("Driver", g.name);
        Assert.Same(g, GenerateGround.Instance);
        Assert.Same(g, GenerateGround.For(g, "unused"));
        Assert.DoesNotContain(f.log.Texts(LogLevel.Warning), t => t.StartsWith("No level driver", StringComparison.Ordinal));
    }
}
