/*
 * Checks that a MistSheet reproduces the picture its layers give when each is drawn by itself. The
 * test writes four fog materials and two scenes into a copy of the assets. One scene has the four
 * discs enabled, the other has them disabled and a sheet that names them. Shot runs the program
 * once per scene, and the two screenshots are then compared pixel by pixel.
 */
namespace Skerry.Play.Tests;

/// <summary>The mist sheet drawn in the real window gives the picture its layers gave when each was drawn blended on its own.</summary>
public class MistSheetWindowTests
{
    // Four overlapping discs of different colours, sizes and strengths over a plain background, seen from above and
    // the south; drawn one by one, or all through the sheet.
    const string Layers = """
        { "id": "cam", "tag": "MainCamera", "position": [0, 14, -14], "rotation": [45, 0, 0],
          "components": [ { "type": "Camera", "fieldOfView": 60, "backgroundColor": "#30405a" } ] },
        { "id": "a", "position": [0, 0, 0], "scale": [3.2, 1, 3.2], "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "mt_red"DRAWN } ] },
        { "id": "b", "position": [6, 0, 4], "scale": [2.4, 1, 1.6], "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "mt_green"DRAWN } ] },
        { "id": "c", "position": [-6, 0, 5], "scale": [2.8, 1, 2.8], "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "mt_blue"DRAWN } ] },
        { "id": "d", "position": [1, 0, -3], "scale": [1.4, 1, 1.4], "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "mt_white"DRAWN } ] }
    """;

    /// <summary>
    /// The layers are referred to by the ids declared in Layers, so this text only works in the
    /// same objects array as those four discs.
    /// </summary>
    const string Sheet = """
        { "id": "sheet", "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "mist" },
                                         { "type": "MistSheet", "layers": ["#a", "#b", "#c", "#d"] } ] }
    """;

    /// <summary>
    /// Runs one scene to frame 8 and returns the picture's path. Picture, profile and log are all
    /// named after the scene, so two scenes can share one dir without overwriting each other.
    /// </summary>
    static string Shot(string assets, string scene, string dir)
    {
        string shot = Path.Combine(dir, scene + ".png");
        (int code, _, string stderr) = SkerryProcess.Run("--scene", scene, "--size", "320x180", "--fixed-dt", "0.0166667",
            "--screenshot", shot, "--at-frame", "8", "--profile-dir", Path.Combine(dir, scene), "--assets", assets);
        Assert.True(code == 0, stderr);
        string log = File.ReadAllText(Path.Combine(dir, scene, "skerry.log"));
        Assert.DoesNotContain("[warn] Shader", log);
        return shot;
    }

    [XvfbFact]
    public void One_sheet_draws_what_its_four_layers_drew_one_by_one()
    {
        string dir = ProgramRun.TempDir();
        string assets = ProgramRun.CopyAssets(Path.Combine(dir, "assets"));
        (string name, string color)[] mats = { ("mt_red", "[1, 0.2, 0.1, 0.7]"), ("mt_green", "[0.1, 0.9, 0.3, 0.6]"),
            ("mt_blue", "[0.2, 0.3, 1, 0.8]"), ("mt_white", "[1, 1, 1, 0.9]") };
        // These files must exist before the first Shot, because the scenes name them as mt_red,
        // mt_green, mt_blue and mt_white.
        foreach ((string name, string color) in mats)
            File.WriteAllText(Path.Combine(assets, "materials", name + ".json"), "{ \"shader\": \"fog\", \"properties\": { \"_Color\": " + color + ", \"_Alpha\": 0.9 } }");
        File.WriteAllText(Path.Combine(assets, "scenes", "mist_layers.scene.json"),
            "{ \"objects\": [" + Layers.Replace("DRAWN", "") + "] }");
        // DRAWN stands directly after the material value, so an empty replacement leaves valid
        // JSON and this one adds a further property to each disc's renderer.
        File.WriteAllText(Path.Combine(assets, "scenes", "mist_sheet.scene.json"),
            "{ \"objects\": [" + Layers.Replace("DRAWN", ", \"enabled\": false") + "," + Sheet + "] }");

        Png layers = Png.Read(Shot(assets, "mist_layers", dir));
        Png sheet = Png.Read(Shot(assets, "mist_sheet", dir));
        int worst = 0, misted = 0;
        for (int y = 0; y < layers.height; y++)
            for (int x = 0; x < layers.width; x++)
            {
                (byte r, byte g, byte b) p = layers[x, y], q = sheet[x, y];
                // The largest difference in any one channel, not a sum: (48, 64, 90) against (50,
                // 61, 90) counts as 3.
                worst = Math.Max(worst, Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b))));
                // The camera's background #30405a, so a pixel of exactly this colour shows no
                // mist.
                if (p != (0x30, 0x40, 0x5a)) misted++;
            }
        // Blending one by one rounds to whole levels after each layer; the sheet rounds once.
        Assert.True(worst <= 4, $"worst difference {worst} levels");
        // Two empty pictures would also agree; more than 28,800 of the 57,600 pixels must show
        // mist for the comparison to mean anything.
        Assert.True(misted > layers.width * layers.height / 2, $"only {misted} pixels show mist");
        Directory.Delete(dir, true);
    }
}
