/*
 * Checks timed blends of fog, ambient light and camera background towards numbered palette
 * entries. A request such as ApplyNewFog takes an index and a time in seconds; the blend then
 * advances as frames run, 60 to the second, and each of the three channels keeps its own timer.
 * The tests compare colours part way with a tolerance and at the end exactly. The last one drives
 * the blends through LerpActivator, which turns a Conditional's signal into requests.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class ZoneLerpTests
{
    static readonly Color Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1), Green = new(0, 1, 0, 1), White = new(1, 1, 1, 1);
    /// <summary>
    /// The fog starts black with "_Alpha" 0, so during a blend to red the red channel reads as the
    /// share of time passed.
    /// </summary>
    static readonly Dictionary<string, string> FogMaterial = new() { ["materials/fog.json"] = """{ "shader": "fog", "properties": { "_Color": "#000000", "_Alpha": 0 } }""" };

    // Two fog entries (red then blue vertical fog), two gradients (all white, then all green), two backgrounds.
    static SceneFixture World(bool camera = true) => new($$"""
    { "objects": [
        { "id": "vert", "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "fog" } ] },
        { "id": "dist", "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "fog" } ] },
        { "id": "look", "components": [ { "type": "SceneLighting", "ambientSkyColor": [0, 0, 0, 1], "ambientEquatorColor": [0, 0, 0, 1], "ambientGroundColor": [0, 0, 0, 1] } ] },
        {{(camera ? """{ "id": "cam", "tag": "MainCamera", "components": [ { "type": "Camera", "backgroundColor": [0, 0, 0, 1] } ] },""" : "")}}
        { "id": "zones", "components": [ { "type": "ZoneLerp", "verticalFog": "#vert", "distanceFog": "#dist", "lighting": "#look",
            "fogs": [ { "distanceFog": { "color": [1, 0, 0, 1], "alpha": 1 }, "verticalFog": [1, 0, 0, 1] },
                      { "distanceFog": { "color": [0, 0, 1, 1], "alpha": 0.5 }, "verticalFog": [0, 0, 1, 1] } ],
            "gradients": [ { "skyColor": [1, 1, 1, 1], "equatorColor": [1, 1, 1, 1], "groundColor": [1, 1, 1, 1] },
                           { "skyColor": [0, 1, 0, 1], "equatorColor": [0, 1, 0, 1], "groundColor": [0, 1, 0, 1] } ],
            "cameraBackgroundColor": [ [1, 0, 0, 1], [0, 0, 1, 1] ] } ] },
    ] }
    """, assets: FogMaterial);

    static Color VertFog() => SceneObject.Find("vert")!.GetComponent<MeshRenderer>()!.material!.GetColor("_Color");
    static Material DistFog() => SceneObject.Find("dist")!.GetComponent<MeshRenderer>()!.material!;

    /// <summary>
    /// A tolerance of 0 demands the palette entry itself, so a finished blend must land on it
    /// exactly and not merely close to it. Any NaN channel fails, since its comparison is false.
    /// </summary>
    static void Near(Color expected, Color actual, float tolerance = 0.02f)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Fog_light_and_background_blend_independently_and_finish_together()
    {
        using var f = World();
        f.Frames(1);
        var zones = f.Get<ZoneLerp>("zones");
        zones.ApplyNewFog(0, 5f);
        f.Frames(60);
        // The light starts a second later and the background with a shorter time: each keeps its own timer.
        zones.ApplyNewGradient(0, 4f);
        zones.ApplyNewBackground(1, 2f);
        f.Frames(120);
        // The fog has run 180 of its 300 frames, so 0.6; the light 120 of 240, so 0.5; the
        // background 120 of 120, so it is done. One shared timer could not give all three.
        Near(new Color(0.6f, 0, 0, 1f), VertFog(), 0.03f);
        Near(new Color(0.5f, 0.5f, 0.5f, 1f), RenderSettings.ambientSkyColor, 0.03f);
        Near(Blue, Camera.main!.backgroundColor);
        f.Frames(120);
        // After 120 more frames the fog stands at 300 of 300 and the light at 240 of 240, so both
        // must now match exactly.
        Near(Red, VertFog(), 0f);
        Near(Red, DistFog().GetColor("_Color"), 0f);
        Assert.Equal(1f, DistFog().GetFloat("_Alpha"));
        Near(White, RenderSettings.ambientEquatorColor, 0f);
        // Written through the scene's lighting component, so that it holds what is shown.
        Near(White, f.Get<SceneLighting>("look").ambientGroundColor, 0f);
        Assert.Contains("Applying gradient 0", f.log.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_new_request_of_a_channel_starts_from_where_the_running_one_had_got_and_takes_its_own_time()
    {
        using var f = World();
        f.Frames(1);
        var zones = f.Get<ZoneLerp>("zones");
        zones.ApplyNewFog(0, 4f);
        f.Frames(119);                 // about half way to red
        Color reached = VertFog();
        Near(new Color(0.5f, 0, 0, 1f), reached, 0.03f);
        // This replaces the running blend half way. Had it started again from black, no red would
        // be left at the next check; had it kept the old timer, it would be almost blue by then.
        zones.ApplyNewFog(1, 4f);
        f.Frames(119);                 // half way from the reached colour to blue
        // Half way from about (0.5, 0, 0) to blue is about (0.25, 0, 0.5).
        Near(Color.Lerp(reached, Blue, 0.5f), VertFog(), 0.03f);
        // 119 + 125 = 244 frames, just past the 240 of the new request's four seconds.
        f.Frames(125);
        Near(Blue, VertFog(), 0f);
        Assert.Equal(0.5f, DistFog().GetFloat("_Alpha"));
    }

    /// <summary>
    /// Each palette has two entries, so 0 and 1 are valid; 2 is the first index past the end and -1
    /// the first below the start.
    /// </summary>
    [Theory]
    [InlineData("fog", 2, "Invalid fog index")]
    [InlineData("fog", -1, "Invalid fog index")]
    [InlineData("gradient", 2, "Invalid gradient index")]
    [InlineData("background", 2, "Invalid background index")]
    [InlineData("background", 99, "Invalid background index")]
    public void A_bad_palette_index_logs_its_error_and_leaves_the_running_blend_alone(string channel, int index, string error)
    {
        using var f = World();
        f.Frames(1);
        var zones = f.Get<ZoneLerp>("zones");
        // Wraps the three request methods in one shape, so that the same steps serve each channel.
        // The time is fixed at two seconds, 120 frames.
        Action<int> request = channel switch
        {
            "fog" => i => zones.ApplyNewFog(i, 2f),
            "gradient" => i => zones.ApplyNewGradient(i, 2f),
            _ => i => zones.ApplyNewBackground(i, 2f),
        };
        request(0);
        f.Frames(30);
        request(index);
        // Comparing the whole list shows that the bad request logs one error and the valid one
        // before it none.
        Assert.Equal(new[] { error }, f.log.Texts(LogLevel.Error));
        // 30 + 100 = 130 frames outlast the first request's 120. Had the bad index restarted the
        // blend, 100 frames would fall short and the exact comparison below would fail.
        f.Frames(100);
        // The first request ran on to its own end.
        (Color expected, Color actual) = channel switch
        {
            "fog" => (Red, VertFog()),
            "gradient" => (White, RenderSettings.ambientSkyColor),
            _ => (Red, Camera.main!.backgroundColor),
        };
        Near(expected, actual, 0f);
    }

    [Fact]
    public void A_time_of_zero_sets_the_entry_at_once()
    {
        using var f = World();
        f.Frames(1);
        var zones = f.Get<ZoneLerp>("zones");
        zones.ApplyNewFog(1, 0f);
        zones.ApplyNewGradient(1, 0f);
        zones.ApplyNewBackground(0, 0f);
        // No frame runs between the requests and these checks, so a time of zero must take effect
        // inside the call itself.
        Near(Blue, VertFog(), 0f);
        Near(Green, RenderSettings.ambientSkyColor, 0f);
        Near(Red, Camera.main!.backgroundColor, 0f);
    }

    [Fact]
    public void Without_a_main_camera_the_background_blend_waits_for_one()
    {
        using var f = World(camera: false);
        f.Frames(1);
        f.Get<ZoneLerp>("zones").ApplyNewBackground(1, 1f);
        // Half of the one-second blend's time passes with no camera to write to, which must not be
        // logged as an error.
        f.Frames(30);
        Assert.Empty(f.log.Texts(LogLevel.Error));
        var cam = new SceneObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        // Set before the next frame, so that the blend starts from a colour without blue and b
        // shows its progress.
        cam.backgroundColor = Red;
        f.Frames(30);
        // Blue is about 0.5, half way, so the timer began when the camera appeared. Had the first
        // 30 frames counted, the blend would be complete here.
        Assert.True(cam.backgroundColor.b > 0.3f && cam.backgroundColor.b < 0.7f, cam.backgroundColor.ToString());
        f.Frames(40);
        Near(Blue, cam.backgroundColor, 0f);
    }

    [Fact]
    public void LerpActivator_asks_only_for_its_channels_on_true_and_blends_nothing_back_on_false()
    {
        // The activator names only a fog index. Entry 0 of the background palette is red, so a
        // channel left out but taken as 0 would show on the black camera; there are no gradients,
        // so asking for one would log an error.
        using var f = new SceneFixture("""
        { "objects": [
            { "id": "vert", "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "fog" } ] },
            { "id": "cam", "tag": "MainCamera", "components": [ { "type": "Camera", "backgroundColor": [0, 0, 0, 1] } ] },
            { "id": "zones", "components": [ { "type": "ZoneLerp", "verticalFog": "#vert",
                "fogs": [ { "distanceFog": { "color": [1, 0, 0, 1], "alpha": 1 }, "verticalFog": [1, 0, 0, 1] } ],
                "cameraBackgroundColor": [ [1, 0, 0, 1] ] } ] },
            { "id": "signal", "components": [ { "type": "Conditional" } ] },
            { "id": "zone", "components": [ { "type": "LerpActivator", "conditional": "#signal", "lerpManager": "#zones", "fog": 0, "transitionTime": 0.5 } ] },
        ] }
        """, assets: FogMaterial);
        f.Frames(1);
        var signal = f.Get<Conditional>("signal");
        signal.SetConditional(true);
        // 40 frames outlast the transition time of 0.5 seconds, which is 30 frames.
        f.Frames(40);
        Near(Red, VertFog(), 0f);
        Near(new Color(0, 0, 0, 1), Camera.main!.backgroundColor, 0f);
        signal.SetConditional(false);
        f.Frames(40);
        Near(Red, VertFog(), 0f);
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }
}
