using System.Diagnostics;

namespace Skerry.Play.Tests;

/// <summary>The game scene in a real window, rendered at a fixed fraction of the window's size and stretched onto it.</summary>
public class RenderScaleWindowTests
{
    /// <summary>
    /// A copy of the assets whose game camera renders at <paramref name="scale"/> with hard pixel edges, and whose quality
    /// controller leaves the scale alone, so that a picture shows the rendered size exactly.
    /// </summary>
    static string AssetsAtScale(float scale)
    {
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        string path = Path.Combine(dir, "scenes", "game.scene.json");
        string scene = File.ReadAllText(path);
        string resizer = "{ \"type\": \"cameraResizer\", \"fxaa\": \"#camera\", \"filterMode\": \"Bilinear\" }";
        string link = "\"QualityController\", \"cameraResizer\": \"#camera\",";
        Assert.Contains(resizer, scene);
        Assert.Contains(link, scene);
        scene = scene.Replace(resizer, "{ \"type\": \"cameraResizer\", \"fxaa\": \"#camera\", \"filterMode\": \"Point\", \"scale\": "
            + scale.ToString(System.Globalization.CultureInfo.InvariantCulture) + " }");
        // The settings button in the corner and its menu are drawn at the window's own size: they are left out.
        foreach (string corner in new[] { "{ \"id\": \"settingsButton\", \"name\": \"Settings button\", \"parent\": \"canvas\",",
                                          "{ \"id\": \"settingsMenu\", \"name\": \"Settings menu\", \"parent\": \"canvas\"," })
        {
            Assert.Contains(corner, scene);
            scene = scene.Replace(corner, corner + " \"active\": false,");
        }
        // The grading draws the stretch itself: its vignette and the bloom it adds are smooth at the window's size, so
        // they are switched off to show the rendered size alone.
        foreach ((string from, string to) in new[] { ("\"VignetteAmount\": 0.12", "\"VignetteAmount\": 0"), ("\"intensity\": 0.35", "\"intensity\": 0") })
        {
            Assert.Contains(from, scene);
            scene = scene.Replace(from, to);
        }
        File.WriteAllText(path, scene.Replace(link, "\"QualityController\","));
        // The Shore's hints are drawn over the picture at the window's own size: kept out of the way here.
        string shorePath = Path.Combine(dir, "scenes", "game", "shore.part.json");
        string shore = File.ReadAllText(shorePath);
        string hints = "\"toActivate\": [\"#shoreHints\"], ";
        Assert.Contains(hints, shore);
        File.WriteAllText(shorePath, shore.Replace(hints, ""));
        return dir;
    }

    /// <summary>How many columns differ from the one on their left, and rows from the one above.</summary>
    static (int columns, int rows) Changes(Png png)
    {
        int columns = 0, rows = 0;
        for (int x = 1; x < png.width; x++)
            for (int y = 0; y < png.height; y += 3)
                if (png[x, y] != png[x - 1, y])
                {
                    columns++;
                    break;
                }
        for (int y = 1; y < png.height; y++)
            for (int x = 0; x < png.width; x += 3)
                if (png[x, y] != png[x, y - 1])
                {
                    rows++;
                    break;
                }
        return (columns, rows);
    }

    /// <summary>The share of 2 x 2 pixel blocks, on the even grid, whose four pixels are one colour.</summary>
    static double UniformBlocks(Png png)
    {
        int uniform = 0, all = 0;
        for (int y = 0; y + 1 < png.height; y += 2)
            for (int x = 0; x + 1 < png.width; x += 2)
            {
                all++;
                var c = png[x, y];
                if (png[x + 1, y] == c && png[x, y + 1] == c && png[x + 1, y + 1] == c) uniform++;
            }
        return uniform / (double)all;
    }

    [XvfbFact]
    public void At_scale_0_4_the_game_is_a_picture_of_512_by_288_stretched_to_the_window()
    {
        string dir = AssetsAtScale(0.4f);
        string shot = Path.Combine(dir, "scaled.png");
        (int code, _, string stderr) = SkerryProcess.Run("--scene", "2", "--size", "1280x720", "--screenshot", shot, "--at-frame", "20",
            "--profile-dir", dir, "--assets", dir);
        Assert.True(code == 0, stderr);
        Png png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.width, png.height));
        (int columns, int rows) = Changes(png);
        // A picture of 512 columns stretched 2.5 times can change colour at most 511 times across; a full one ~1279.
        Assert.InRange(columns, 100, 511);
        Assert.InRange(rows, 60, 287);
        Assert.DoesNotContain("[warn] Shader", File.ReadAllText(Path.Combine(dir, "skerry.log")));
        Directory.Delete(dir, true);
    }

    [XvfbFact]
    public void A_window_resized_while_the_game_runs_is_drawn_at_its_new_size_times_the_scale_not_stretched_from_the_old()
    {
        string dir = AssetsAtScale(0.5f);
        string shot = Path.Combine(dir, "resized.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "skerry.dll"));
        foreach (string a in new[] { "--scene", "2", "--size", "1280x720", "--screenshot", shot, "--at-frame", "360", "--profile-dir", dir, "--assets", dir })
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(X11Window.Resize("Skerry", 800, 600, TimeSpan.FromSeconds(60)), "the window never appeared");
            Assert.True(p.WaitForExit(120_000), "the run did not end");
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
        Assert.True(p.ExitCode == 0, stderr.Result + stdout.Result);
        Png png = Png.Read(shot);
        Assert.Equal((800, 600), (png.width, png.height));
        // 400 x 300 drawn at exactly twice its size: every block of 2 x 2 pixels is one texel. An image kept at the old
        // 640 x 360 and stretched to the new shape would cut across those blocks.
        Assert.True(UniformBlocks(png) > 0.995, $"uniform blocks {UniformBlocks(png):P2}");
        (int columns, int rows) = Changes(png);
        Assert.InRange(columns, 100, 399);
        Assert.InRange(rows, 60, 299);
        Directory.Delete(dir, true);
    }
}
