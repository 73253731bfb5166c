/*
 * Checks the fog that blends from an inside to an outside colour, using the larger of two terms:
 * how far the player is from the fog's centre, relative to its radius, and how low the camera is
 * above it. Each test places player and camera through a JSON world, runs frames, and reads the
 * blend value from tempVal, in places also the colour that reached the material.
 */
using System.Globalization;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class MovingFogEffectTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point: under a culture with decimal commas, 8.5
    /// would become "8,5" and break the JSON.
    /// </summary>
    static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    // The fog disc sits at the origin, 20 wide (radius 10) unless given; the inside colour black, the outside white.
    static SceneFixture World(float playerX, float cameraY, float fogScale = 20f, bool width = true, bool height = true) => new($$"""
    { "objects": [
        { "id": "player", "name": "Player", "position": [{{N(playerX)}}, 0, 0], "components": [ { "type": "Player" } ] },
        { "id": "cam", "tag": "MainCamera", "position": [0, {{N(cameraY)}}, -10], "components": [ { "type": "Camera" } ] },
        { "id": "fog", "scale": [{{N(fogScale)}}, 1, {{N(fogScale)}}],
          "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "fog" },
                          { "type": "MovingFogEffect", "mesh": "#fog", "useWidthCheck": {{(width ? "true" : "false")}},
                            "useHeightCheck": {{(height ? "true" : "false")}}, "inColor": [0, 0, 0, 1], "outColor": [1, 1, 1, 1] } ] },
    ] }
    """, assets: new Dictionary<string, string> { ["materials/fog.json"] = """{ "shader": "fog" }""" });

    /// <summary>
    /// The height cases fit (8 - height) / 3 held between 0 and 1: a height of 6.5 gives 1.5 / 3 =
    /// 0.5. For distance 8.5 and height 7, the terms are 0.5 and 1/3, and the larger wins; at
    /// distance 2 the distance term is 0, so 1/3 is left.
    /// </summary>
    [Theory]
    // player's distance from the centre, camera height above the fog, blend value
    [InlineData(5f, 10f, 0f)]      // deep inside, camera high
    [InlineData(8.5f, 10f, 0.5f)]  // 0.85 of the radius: half way
    [InlineData(10f, 10f, 1f)]     // at the rim
    [InlineData(25f, 10f, 1f)]     // far outside: held at 1
    [InlineData(0f, 8f, 0f)]       // camera at 8 above: the height term starts
    [InlineData(0f, 6.5f, 0.5f)]
    [InlineData(0f, 5f, 1f)]
    [InlineData(0f, -3f, 1f)]      // below the fog
    [InlineData(8.5f, 7f, 0.5f)]   // the larger of the two terms
    [InlineData(2f, 7f, 1f / 3f)]
    public void The_fog_goes_from_its_inside_to_its_outside_colour_by_the_players_distance_and_the_cameras_height(float distance, float cameraY, float value)
    {
        using var f = World(distance, cameraY);
        f.Frames(2);
        var fog = f.Get<MovingFogEffect>("fog");
        Assert.Equal(value, fog.tempVal, 3);
        Color c = SceneObject.Find("fog")!.GetComponent<MeshRenderer>()!.material!.GetColor("_Color");
        // Inside is black and outside white, so the red channel equals the blend value and shows
        // that it reached the material.
        Assert.Equal(value, c.r, 3);
    }

    [Fact]
    public void A_fog_of_no_size_counts_as_outside_instead_of_making_its_colour_not_a_number()
    {
        // Player and fog centre coincide and the radius is 0, so distance over radius would be 0 /
        // 0. A camera at 20 keeps the height term at 0, so the expected 1 can only come from the
        // distance term.
        using var f = World(0f, 20f, fogScale: 0f);
        f.Frames(2);
        var fog = f.Get<MovingFogEffect>("fog");
        Assert.Equal(1f, fog.tempVal);
        Assert.False(float.IsNaN(fog.appliedColor.r));
        Assert.Equal(new Color(1, 1, 1, 1), fog.appliedColor);
    }

    [Fact]
    public void With_both_checks_off_the_fog_keeps_its_inside_colour_and_without_a_mesh_it_logs_and_does_nothing()
    {
        // Distance 25 and camera height 0 would each give 1 if checked, so a 0 proves that both
        // switches are obeyed.
        using (var f = World(25f, 0f, width: false, height: false))
        {
            f.Frames(3);
            Assert.Equal(0f, f.Get<MovingFogEffect>("fog").tempVal);
            Assert.Equal(new Color(0, 0, 0, 1), SceneObject.Find("fog")!.GetComponent<MeshRenderer>()!.material!.GetColor("_Color"));
        }
        using var g = new SceneFixture("""{ "objects": [ { "id": "fog", "components": [ { "type": "MovingFogEffect" } ] } ] }""");
        g.Frames(3);
        Assert.Contains("NO MESH DEFINED!", g.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Without_a_camera_the_height_term_is_left_out_for_the_frame()
    {
        // A camera at height 2 would push the blend to 1, while the player at the centre adds 0.
        // Reading 0 after the camera is destroyed shows that the height term is dropped, not
        // counted as full.
        using var f = World(0f, 2f);
        SceneObject.Destroy(SceneObject.Find("cam")!);
        f.Frames(3);
        Assert.Equal(0f, f.Get<MovingFogEffect>("fog").tempVal);
    }
}
