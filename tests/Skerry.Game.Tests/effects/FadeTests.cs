/*
 * Checks the effects that change over time after a signal or on being enabled: dissolves, alpha
 * fades, canvas group fades, colour pulses and a flashing material. Most tests load one common
 * scene through World with a single reaction component in it, run a frame or more, raise the
 * signal with Signal, advance with Frames or Seconds, and compare the value with one worked out by
 * hand. Frame counts stand for time at 60 frames a second. The static walls array is shared by
 * these tests and refilled by each World call, so it refers to the scene loaded last.
 */
using System.Globalization;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class FadeTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point; a culture that writes "0,5" would break the
    /// JSON the number is put into.
    /// </summary>
    static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The starting values are the base of the expected results: dissolve 0, alpha 0.8 and a red
    /// emission of 0.5.
    /// </summary>
    static readonly Dictionary<string, string> Assets = new()
    {
        ["materials/melt.json"] = """{ "shader": "dissolve", "properties": { "_DissolveAmount": 0 } }""",
        ["materials/glass.json"] = """{ "shader": "fog", "properties": { "_Color": [1, 1, 1, 0.8] } }""",
        ["materials/glow.json"] = """{ "shader": "lit", "properties": { "_EmissionColor": [0.5, 0.25, 0.125, 1] } }""",
    };

    // Two walls on baked ground, a signal, and the reaction under test; the walls start hidden for a materialise.
    static SceneFixture World(string reaction, bool wallsShown = true)
    {
        var f = Load(reaction);
        // The references are taken while the objects are still active, before they may be hidden,
        // so the tests can inspect them without finding them again.
        walls = new[] { SceneObject.Find("wallA")!, SceneObject.Find("wallB")!, SceneObject.Find("extra")! };
        foreach (SceneObject o in walls) o.SetActive(wallsShown);
        // The driver bakes while the scene loads, before the walls were hidden: the ground is baked again without them.
        if (!wallsShown) SceneObject.FindObjectOfType<NavMeshSurface>()!.BuildNavMesh();
        return f;
    }

    static SceneObject[] walls = Array.Empty<SceneObject>();

    /// <summary>
    /// Wall A stands over the origin, where the walkable surface is sampled, and the ground's top
    /// is at height 0. The reaction's JSON goes into "fx", and "#sig" in it refers to the signal
    /// here.
    /// </summary>
    static SceneFixture Load(string reaction) => new($$"""
    { "objects": [
        { "id": "gen", "components": [ { "type": "GenerateGround", "navMeshSurface": "#nav" } ] },
        { "id": "nav", "components": [ { "type": "NavMeshSurface" } ] },
        { "id": "ground", "layer": 8, "position": [0, -0.5, 0], "scale": [20, 1, 20], "components": [ { "type": "BoxCollider" } ] },
        { "id": "sig", "name": "sig", "components": [ { "type": "Conditional" } ] },
        { "id": "wallA", "name": "wallA", "position": [0, 1, 0], "scale": [4, 2, 1],
          "components": [ { "type": "MeshRenderer", "mesh": "cube", "material": "melt" }, { "type": "BoxCollider" } ] },
        { "id": "wallB", "name": "wallB", "position": [6, 1, 0],
          "components": [ { "type": "MeshRenderer", "mesh": "cube", "material": "melt" } ] },
        { "id": "extra", "name": "extra" },
        { "id": "pane", "name": "pane", "components": [ { "type": "MeshRenderer", "mesh": "quad", "material": "glass" } ] },
        { "id": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Canvas" } ] },
        { "id": "group", "name": "group", "parent": "canvas", "rect": { "sizeDelta": [100, 100] }, "components": [ { "type": "CanvasGroup", "alpha": 0 } ] },
        { "id": "fx", "name": "fx", "components": [ {{reaction}} ] },
    ] }
    """, assets: Assets);

    /// <summary>
    /// By default wall A is whole at 0 and wall B at 0.2, so the two show that each mesh keeps its
    /// own start amount. The flag is written out by hand because C# would print "True", which is
    /// not JSON.
    /// </summary>
    static string Dissolve(bool hide, float time, string starts = "[0, 0.2]") =>
        $$"""
        { "type": "DissolveEffect", "conditional": "#sig", "hide": {{(hide ? "true" : "false")}}, "transitionTime": {{N(time)}},
          "meshs": ["#wallA", "#wallB"], "dissolveStartAmount": {{starts}}, "objectsToChange": ["#extra"] }
        """;

    static void Signal(bool on) => SceneObject.Find("sig")!.GetComponent<Conditional>()!.SetConditional(on);

    // The signal arrives between frames; the fade's first step runs at once with the last frame's time.
    static void Seconds(SceneFixture f, float s) => f.Frames((int)MathF.Round(s * 60f) - 1);

    /// <summary>
    /// A blend runs between the start amount and 1. Halfway, wall B is at 0.2 + 0.8 * 0.5 = 0.6 in
    /// either direction; at 1.9 of 2 seconds it is at 0.2 + 0.8 * 0.95 = 0.96. A materialise runs
    /// from 1 back down and ends at the start amount, not at 0.
    /// </summary>
    [Theory]
    // hide, time, seconds after the signal, wall A's and wall B's amounts (B is whole at 0.2), walls still there
    [InlineData(true, 2f, 1f, 0.5f, 0.6f, true)]
    [InlineData(true, 2f, 1.9f, 0.95f, 0.96f, true)]
    [InlineData(true, 2f, 2.1f, 1f, 1f, false)]
    [InlineData(true, 0f, 0f, 1f, 1f, false)]       // a zero time is at once
    [InlineData(false, 2f, 1f, 0.5f, 0.6f, true)]
    [InlineData(false, 2f, 2.1f, 0f, 0.2f, true)]
    [InlineData(false, 0f, 0f, 0f, 0.2f, true)]     // a materialise of zero time shows at once, not never
    public void A_dissolve_blends_each_material_from_its_start_amount_over_its_time(bool hide, float time, float after, float a, float b, bool there)
    {
        using var f = World(Dissolve(hide, time), wallsShown: hide);
        SceneObject wallA = walls[0], extra = walls[2];
        f.Frames(2);
        var fx = f.Get<DissolveEffect>("fx");
        // Before the signal, a wall to be dissolved is at its start amount and one to be
        // materialised is fully dissolved.
        Assert.Equal(hide ? 0f : 1f, fx.AmountOf(0));
        Signal(true);
        // Seconds would ask for -1 frames at 0. Skipping it also makes the zero-time rows check
        // that the end is reached within the signal call itself.
        if (after > 0) Seconds(f, after);
        Assert.Equal(a, fx.AmountOf(0), 2);
        Assert.Equal(b, fx.AmountOf(1), 2);
        Assert.Equal(there, wallA.activeSelf);
        Assert.Equal(there, extra.activeSelf);
    }

    [Fact]
    public void A_second_dissolve_away_after_the_first_has_ended_does_nothing()
    {
        using var f = World(Dissolve(true, 1f));
        f.Frames(1);
        Signal(true);
        // 70 frames are more than the 60 that the one-second dissolve needs, so it has ended.
        f.Frames(70);
        // The signal goes down first, so that raising it later is a real change.
        Signal(false);
        Assert.False(walls[0].activeSelf);
        // Switched on by hand: a second dissolve would end within the next 70 frames and hide the
        // wall again, which the check below would notice.
        walls[0].SetActive(true);
        Signal(true);
        f.Frames(70);
        Assert.True(SceneObject.Find("wallA") != null);
        Assert.Equal(1f, f.Get<DissolveEffect>("fx").AmountOf(0));
    }

    [Fact]
    public void A_materialise_switches_its_objects_on_and_rebuilds_the_walkable_surface_before_its_first_step()
    {
        using var f = World(Dissolve(false, 2f), wallsShown: false);
        f.Frames(2);
        // Wall A is one unit deep around the origin, so with it standing the nearest open ground
        // is at least 0.5 away, beyond the 0.3 searched. A hit here shows that the surface was
        // baked without the wall.
        Assert.True(NavMesh.SamplePosition(new System.Numerics.Vector3(0, 0, 0), out _, 0.3f, NavMesh.AllAreas));
        Signal(true);
        // No frame has run since the signal, so the objects must have been switched on during the
        // call.
        Assert.True(SceneObject.Find("wallA") != null);
        Assert.True(SceneObject.Find("extra") != null);
        f.Frames(2);
        // The wall now stands in the way.
        Assert.False(NavMesh.SamplePosition(new System.Numerics.Vector3(0, 0, 0), out _, 0.3f, NavMesh.AllAreas));
    }

    [Fact]
    public void Fewer_start_amounts_than_meshes_are_told_at_load_and_the_missing_ones_read_as_whole()
    {
        using var f = World(Dissolve(true, 1f, starts: "[0.3]"));
        Assert.Single(f.log.Texts(LogLevel.Warning), t => t.Contains("has 2 meshes but only 1 start amounts"));
        f.Frames(1);
        Signal(true);
        Seconds(f, 0.5f);
        // Half of one second: 0.3 + 0.7 * 0.5 = 0.65 for the given amount, and 0.5 for the missing
        // one, which counts as 0.
        Assert.Equal(0.65f, f.Get<DissolveEffect>("fx").AmountOf(0), 2);
        Assert.Equal(0.5f, f.Get<DissolveEffect>("fx").AmountOf(1), 2);
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dissolve_with_no_start_amounts_is_told_at_load_and_ends_at_once(bool hide)
    {
        using var f = World(Dissolve(hide, 1f, starts: "[]"), wallsShown: hide);
        Assert.Single(f.log.Texts(LogLevel.Warning), t => t.Contains("has 2 meshes but no start amounts; it never dissolves"));
        f.Frames(1);
        float before = f.Get<DissolveEffect>("fx").AmountOf(0);
        Signal(true);
        // Well past the one-second transition, so a blend that did run would have changed the
        // amount by now.
        Seconds(f, 1.5f);
        Assert.Equal(before, f.Get<DissolveEffect>("fx").AmountOf(0));
        // The walls begin shown for a hide and hidden for a materialise, so being equal to the
        // flag means they were left as they were in both directions.
        Assert.Equal(hide, walls[0].activeSelf);
    }

    [Fact]
    public void Validate_names_a_dissolve_with_fewer_start_amounts_than_meshes_and_a_receiver_with_an_empty_start_point()
    {
        // A new GUID in the name keeps runs at the same time out of each other's folder.
        string root = Path.Combine(Path.GetTempPath(), "skerry-validate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            // The full name is needed, because plain World means this class's own method here.
            Skerry.Engine.World.Current?.Dispose();
            // This test makes no scene fixture, so it registers the game's component types itself
            // before the validator meets them in the scene.
            ComponentTypes.Register(typeof(DissolveEffect).Assembly);
            File.WriteAllText(Path.Combine(root, "scenes", "build.json"), "{ \"scenes\": [\"test\"] }");
            File.WriteAllText(Path.Combine(root, "scenes", "test.scene.json"), """
            { "objects": [
                { "id": "sig", "components": [ { "type": "Conditional" } ] },
                { "id": "wall", "components": [ { "type": "MeshRenderer", "mesh": "cube" } ] },
                { "id": "fx", "components": [ { "type": "DissolveEffect", "conditional": "#sig", "meshs": ["#wall", "#wall"], "dissolveStartAmount": [0] } ] },
                { "id": "rx", "components": [ { "type": "Receiver", "startPoints": [null] } ] },
            ] }
            """);
            List<string> problems = AssetValidator.Validate(root, out _);
            // Contains lets the validator report other problems too; only these two messages are
            // required, word for word.
            Assert.Contains("scenes/test.scene.json: object 'fx' component 'DissolveEffect' field 'dissolveStartAmount': has 2 meshes but only 1 start amounts; the missing ones are taken as 0 (whole)", problems);
            Assert.Contains("scenes/test.scene.json: object 'rx' component 'Receiver' field 'startPoints': entry 0 is empty; it is skipped", problems);
        }
        finally
        {
            // Runs even when a check fails, so no folder is left in the temp directory.
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The fade is linear from the material's own alpha: after 1 of 2 seconds, 0.8 * 0.5 = 0.4.
    /// </summary>
    [Theory]
    // time, seconds after the signal, alpha (it starts at 0.8)
    [InlineData(2f, 1f, 0.4f)]
    [InlineData(2f, 2.1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void An_alpha_fade_takes_the_mesh_to_transparent_over_its_time(float time, float after, float alpha)
    {
        using var f = World($$"""{ "type": "AlphaEffect", "conditional": "#sig", "transitionTime": {{N(time)}}, "mesh": "#pane" }""");
        f.Frames(1);
        Signal(true);
        if (after > 0) Seconds(f, after);
        Color c = f.Get<AlphaEffect>("fx").Material!.GetColor("_Color");
        Assert.Equal(alpha, c.a, 2);
        // The fade may touch only the alpha, so the red channel has to stay at 1.
        Assert.Equal(1f, c.r);
        Assert.True(SceneObject.Find("pane") != null);
    }

    [Theory]
    // hide, the group's alpha at the start, delay, time, seconds after the signal, alpha then
    [InlineData(false, 0f, 1f, 2f, 0.5f, 0f)]      // still waiting
    [InlineData(false, 0f, 1f, 2f, 2f, 0.5f)]
    [InlineData(false, 0f, 1f, 2f, 3.2f, 1f)]
    [InlineData(true, 1f, 0f, 2f, 0.5f, 0.75f)]
    [InlineData(true, 0.4f, 0f, 2f, 0.5f, 0.75f)]  // a fade always starts from the fully opposite value
    [InlineData(false, 1f, 1f, 2f, 3.2f, 1f)]      // already there: nothing after the delay
    [InlineData(true, 0.4f, 0f, 0f, 1f, 0.4f)]     // a zero time leaves the alpha as it is
    public void A_group_fades_in_or_out_after_its_delay(bool hide, float start, float delay, float time, float after, float alpha)
    {
        using var f = World($$"""
            { "type": "ConditionalCanvasAlpha", "conditional": "#sig", "canvasToChange": "#group",
              "hide": {{(hide ? "true" : "false")}}, "delay": {{N(delay)}}, "transitionTime": {{N(time)}} }
            """);
        var group = f.Get<CanvasGroup>("group");
        // Replaces the alpha of 0 from the scene before the first frame and the signal.
        group.alpha = start;
        f.Frames(1);
        Signal(true);
        // With a delay of 1 and a time of 2, two seconds give (2 - 1) / 2 = 0.5. One frame of such
        // a fade changes the alpha by 1 / 120, about 0.008, so the tolerance of 0.01 allows for
        // being a single frame off.
        Seconds(f, after);
        // Within a frame's step: the fade begins in the frame the delay runs out.
        Assert.Equal(alpha, group.alpha, 0.01);
    }

    /// <summary>
    /// Black to white with a multiplier curve held at 1 makes an image's red channel equal to the
    /// bare pulse, so it can be compared with a sine directly.
    /// </summary>
    static SceneFixture Pulse() => new("""
    { "objects": [
        { "id": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Canvas" } ] },
        { "id": "row", "name": "row", "parent": "canvas", "rect": { "sizeDelta": [100, 20] },
          "components": [ { "type": "ColorAnim", "startColor": [0, 0, 0, 1], "endColor": [1, 1, 1, 1], "images": ["#i0", "#i1"],
                            "multiplierCurve": [[0, 1], [10, 1]] } ] },
        { "id": "i0", "name": "i0", "parent": "row", "rect": { "sizeDelta": [20, 20] }, "components": [ { "type": "Image" } ] },
        { "id": "i1", "name": "i1", "parent": "row", "rect": { "sizeDelta": [20, 20] }, "components": [ { "type": "Image" } ] },
    ] }
    """);

    [Fact]
    public void A_colour_pulse_runs_one_radian_apart_for_seven_seconds_from_each_enabling()
    {
        using var f = Pulse();
        SceneObject row = SceneObject.Find("row")!;
        // The second round begins with the row switched on again at the end of the first. It
        // passes only if the timer starts over on enabling.
        for (int round = 0; round < 2; round++)
        {
            f.Frames(60);
            var anim = row.GetComponent<ColorAnim>()!;
            float t = anim.timer;
            Assert.Equal(1f, t, 1);
            Assert.Equal(MathF.Abs(MathF.Sin(t)), f.Get<Image>("i0").color.r, 3);
            // The second image is one radian ahead of the first; the absolute value keeps the
            // pulse between 0 and 1.
            Assert.Equal(MathF.Abs(MathF.Sin(t + 1f)), f.Get<Image>("i1").color.r, 3);
            // 60 + 300 frames are 6 seconds, still running. The 65 after that make 425 frames,
            // about 7.08 seconds, just past the end, when the row switches itself off.
            f.Frames(5 * 60);
            Assert.True(row.activeSelf);
            f.Frames(65);
            Assert.False(row.activeSelf);
            row.SetActive(true);
        }
    }

    [Fact]
    public void A_flashing_material_doubles_its_emission_at_the_top_and_is_put_back_when_it_goes()
    {
        using var f = new SceneFixture("""
        { "objects": [
            { "id": "lamp", "name": "lamp", "components": [ { "type": "MeshRenderer", "mesh": "cube", "material": "glow" } ] },
            { "id": "flash", "name": "flash", "components": [ { "type": "MatFlashing", "min": 0, "max": 1 } ] },
        ] }
        """, assets: Assets);
        Material glow = SceneObject.Find("lamp")!.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // The scene names no material for the flash, so it gets the lamp's shared one here, before
        // the first frame. The readings below are of that same material.
        f.Get<MatFlashing>("flash").mat = glow;
        f.Frames(1);
        float top = 0f, bottom = float.MaxValue;
        // Four seconds of frames, keeping the extremes. With min 0 and max 1 the authored red of
        // 0.5 has to range from 0.5 up to 1.
        for (int i = 0; i < 240; i++)
        {
            f.Frames(1);
            float r = glow.GetColor("_EmissionColor").r;
            top = Math.Max(top, r);
            bottom = Math.Min(bottom, r);
        }
        Assert.Equal(1f, top, 2);
        Assert.Equal(0.5f, bottom, 2);
        SceneObject.Destroy(SceneObject.Find("flash")!);
        // The frame lets the destruction take effect. The material is shared, so a colour left
        // changed would stay on the lamp after the flash is gone.
        f.Frames(1);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 1f), glow.GetColor("_EmissionColor"));
    }
}
