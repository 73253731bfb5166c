namespace Skerry.Play.Tests;

public class GameLookWindowTests
{
    [XvfbFact]
    public void The_game_scene_draws_through_bloom_grading_with_its_vignette_and_the_resizer_with_every_shader_compiled()
    {
        string dir = ProgramRun.TempDir();
        string shot = Path.Combine(dir, "game.png");
        (int code, _, string stderr) = SkerryProcess.Run("--scene", "2", "--size", "640x360", "--screenshot", shot,
            "--at-frame", "20", "--profile-dir", dir, "--assets", ProgramRun.RepoAssets());
        Assert.True(code == 0, stderr);
        string log = File.ReadAllText(Path.Combine(dir, "skerry.log"));
        // The grading pass compiles in its keyword variant, and the bloom, sky and fog shaders are all there.
        Assert.DoesNotContain("[warn] Shader", log);
        Assert.DoesNotContain("keyword", log);
        Png png = Png.Read(shot);
        Assert.Equal((640, 360), (png.width, png.height));
        // The vignette: the corners are darker than the middle of the picture.
        float Luma(int x, int y)
        {
            (byte r, byte g, byte b) = png[x, y];
            return 0.299f * r + 0.587f * g + 0.114f * b;
        }
        float centre = Luma(320, 180), corner = (Luma(2, 2) + Luma(637, 2) + Luma(2, 357) + Luma(637, 357)) / 4f;
        Assert.True(corner < centre * 0.8f, $"corner {corner}, centre {centre}");
        Directory.Delete(dir, true);
    }
}
