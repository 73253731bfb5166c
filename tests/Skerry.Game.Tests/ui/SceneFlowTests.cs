/*
 * Checks the passage from one scene to the next: numbered scenes loaded on top of the running one,
 * the trigger that asks for them, the colours of the loading figures and the quality check. The
 * scenes come from strings, the first given to the fixture and the numbered ones as assets, and
 * the first goes by the name "test". A load is asked for in one call but its scenes are looked for
 * only after a few more frames. LoadNext and OptimiseLoader are reached through static members, so
 * a frame is run before they are used.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class SceneFlowTests
{
    static string Scene(string objects) => "{ \"objects\": [ " + objects + " ] }";

    /// <summary>
    /// The keys are the asset paths under which the scenes are looked up, for example
    /// "scenes/seq1.scene.json". Each scene holds one root named after it.
    /// </summary>
    static Dictionary<string, string> Numbered(params string[] names)
    {
        var d = new Dictionary<string, string>();
        foreach (string n in names) d[$"scenes/{n}.scene.json"] = Scene($"{{ \"id\": \"root\", \"name\": \"{n} root\" }}");
        return d;
    }

    [Fact]
    public void Each_additive_load_takes_the_next_number_rebuilds_the_surface_and_moves_the_kept_objects_before_its_own_scene_goes()
    {
        using var f = new SceneFixture(Scene(
            "{ \"id\": \"next\", \"name\": \"Next\", \"components\": [ { \"type\": \"LoadNext\", \"startSceneName\": \"seq\", \"KeepOnUnload\": [\"#keep\"] } ] }," +
            "{ \"id\": \"keep\", \"name\": \"Keep\" }," +
            "{ \"id\": \"gen\", \"name\": \"Driver\", \"components\": [ { \"type\": \"GenerateGround\" } ] }"), assets: Numbered("seq1", "seq2", "seq3"));
        f.Frames(1);
        // After its first frame the loader stands at number 2: it treats seq1 as the scene already
        // being played.
        Assert.Contains("next scene to load is seq2", f.log.Texts(LogLevel.Info));
        // Loaded by hand because the kept objects need a scene to move into. Without it the loader
        // would unload nothing, as the next test shows.
        SceneManager.LoadScene("seq1", LoadSceneMode.Additive);
        LoadNext next = LoadNext.instance!;
        SceneObject keep = SceneObject.Find("Keep")!;
        next.Load();
        // The number moves on within the call; the scene itself is looked for only after the
        // frames below.
        Assert.Equal(3, next.index);
        f.Frames(3);
        Assert.NotNull(SceneManager.GetSceneByName("seq2"));
        Assert.Null(SceneManager.GetSceneByName("test"));
        // "Keep" belonged to "test", which is gone, so it can be alive only because it was moved
        // to seq1 first.
        Assert.True(keep.IsAlive);
        Assert.Equal("seq1", keep.scene.name);
        Assert.Contains("Regenerating at 0", f.log.Texts(LogLevel.Info));
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_trigger_loads_the_next_numbered_scene_when_it_turns_on_and_again_when_it_turns_off()
    {
        using var f = new SceneFixture(Scene(
            "{ \"id\": \"next\", \"name\": \"Next\", \"components\": [ { \"type\": \"LoadNext\", \"startSceneName\": \"seq\" } ] }," +
            "{ \"id\": \"zone\", \"name\": \"Zone\", \"components\": [ { \"type\": \"Trigger\" }, { \"type\": \"SceneChangeCaller\", \"trigger\": \"#zone\" } ] }"),
            assets: Numbered("seq2", "seq3"));
        f.Frames(1);
        Trigger zone = f.Get<Trigger>("Zone");
        zone.SetConditional(true);
        // No frame runs between the two changes, so the second load is asked for before the first
        // has had a frame to finish. Both must count: the number goes from 2 to 4, and seq2 and
        // seq3 both arrive.
        zone.SetConditional(false);
        Assert.Equal(4, LoadNext.instance!.index);
        f.Frames(3);
        Assert.NotNull(SceneManager.GetSceneByName("seq2"));
        // No driver in these scenes: nothing is baked, none is made, and the loader says so once.
        Assert.Null(SceneObject.Find("Generator"));
        // Two loads, yet one warning: Single fails on a second copy as well as on none.
        Assert.Single(f.log.Texts(LogLevel.Warning), t => t.StartsWith("No level driver in the scene (GenerateGround), needed by LoadNext 'Next'", StringComparison.Ordinal));
        Assert.NotNull(SceneManager.GetSceneByName("seq3"));
        // Without a scene "seq1" or "seq2" to move the player into, the loader's own scene stays.
        Assert.NotNull(SceneManager.GetSceneByName("test"));
        Assert.Contains("LoadNext: no loaded scene 'seq1' to keep the player in; nothing is unloaded", f.log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// 6 and 10 seconds both fall 2 seconds into a pass, at the curve's top. 8.1 seconds is about
    /// 0.1 into the third pass, where the flat start keeps the blend at 0 to two decimals; a
    /// straight line would give 0.05 and fail.
    /// </summary>
    [Theory]
    // Seconds, then the blend along the curve (flat at 0, 2 and 4 seconds): the timer wraps after 4 seconds.
    [InlineData(2f, 1f)]
    [InlineData(6f, 1f)]
    [InlineData(8.1f, 0f)]
    [InlineData(10f, 1f)]
    public void The_two_loading_figures_swap_colours_along_the_curve(float seconds, float k)
    {
        using var f = new SceneFixture(Scene(
            "{ \"id\": \"c\", \"name\": \"Canvas\", \"rect\": {}, \"components\": [ { \"type\": \"Canvas\" } ] }," +
            "{ \"id\": \"a\", \"name\": \"Child\", \"parent\": \"c\", \"rect\": {}, \"components\": [ { \"type\": \"Image\" } ] }," +
            "{ \"id\": \"b\", \"name\": \"Adult\", \"parent\": \"c\", \"rect\": {}, \"components\": [ { \"type\": \"Image\" } ] }," +
            "{ \"id\": \"anim\", \"name\": \"Anim\", \"components\": [ { \"type\": \"LoadingAnim\", \"child\": \"#a\", \"adult\": \"#b\", \"gray\": [0, 0, 0, 1], \"blue\": [0, 0, 1, 1]," +
            " \"colorCurve\": [[0, 0], [2, 1], [4, 0]] } ] }"));
        f.Frames((int)MathF.Round(seconds * 60f));
        // "gray" has no blue in it and "blue" has it in full, so the blue channel is the blend
        // itself. The adult takes k and the child the rest.
        Assert.Equal(k, f.Get<Image>("Adult").color.b, 2);
        Assert.Equal(1f - k, f.Get<Image>("Child").color.b, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_quality_stage_places_the_camera_turns_on_the_glow_starts_the_check_with_its_progress_and_says_when_one_is_missing(bool given)
    {
        // The glow starts disabled and the camera at the origin, away from the loader's place at
        // (1, 2, 3), so that either change can be seen.
        using var f = new SceneFixture(Scene(
            "{ \"id\": \"qc\", \"name\": \"Quality\", \"components\": [ { \"type\": \"QualityController\" } ] }," +
            "{ \"id\": \"opt\", \"name\": \"Optimise\", \"position\": [1, 2, 3], \"rotation\": [0, 90, 0], \"components\": [ { \"type\": \"OptimiseLoader\", \"qualityController\": \"#qc\" } ] }," +
            "{ \"id\": \"cam\", \"name\": \"Cam\", \"components\": [ { \"type\": \"Camera\" }, { \"type\": \"BloomEffect\", \"enabled\": false } ] }"));
        f.Frames(1);
        OptimiseLoader opt = OptimiseLoader.Live!;
        QualityController qc = f.Get<QualityController>("Quality");
        // Without a scene loader the scene ran its check by itself; the loader's call starts it afresh.
        Assert.True(qc._runFpsCheck);
        Camera cam = f.Get<Camera>("Cam");
        BloomEffect bloom = f.Get<BloomEffect>("Cam");
        if (given) opt.LoadGame(cam, bloom);
        else opt.LoadGame(null, null);
        // "PAIN" is the warning logged when the camera or glow is missing. All is true only if no
        // warning has that text, so the line demands its absence when both are given and its
        // presence when they are not.
        Assert.Equal(given, f.log.Texts(LogLevel.Warning).All(t => t != "PAIN"));
        Assert.True(qc._runFpsCheck);
        Assert.Equal(given, bloom.enabled);
        // With no camera passed, the one in the scene must stay where it was.
        Assert.Equal(given ? new Vector3(1, 2, 3) : Vector3.Zero, cam.node.position);
        // The bar's progress follows the two-second check.
        f.Frames(60);
        // One second into the check of two seconds, so the progress should be near 50. The 70
        // frames below bring it to 130, past the end.
        Assert.InRange(qc.index, 45, 55);
        f.Frames(70);
        Assert.False(qc._runFpsCheck);
    }
}
