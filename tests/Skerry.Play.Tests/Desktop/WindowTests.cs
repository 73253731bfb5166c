/*
 * Runs the program as a user would start it and checks what it leaves behind: exit code, console
 * output, log and screenshot. The window tests start a child process through SkerryProcess, give
 * it a temporary directory for its profile, then read the picture with Png and the log from
 * skerry.log. Tests that alter assets work on a copy, which the child is pointed at with --assets.
 * The no-display test goes through ProgramRun instead, and changes this process's own environment
 * while it does.
 */
using System.Numerics;

namespace Skerry.Play.Tests;

/// <summary>The real window, renderer and shaders; these run where a display is (xvfb-run), and skip elsewhere.</summary>
public class WindowTests
{
    /// <summary>
    /// A plain Fact rather than XvfbFact: the test takes the display away itself, so it can run on
    /// a machine with or without one.
    /// </summary>
    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_1()
    {
        // Environment variables belong to the whole process and are inherited by children. Both
        // are kept here and put back in the finally block, or window tests run later would find no
        // display.
        string? display = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        string dir = ProgramRun.TempDir();
        try
        {
            (int code, string stdout, string stderr) = ProgramRun.Run("--scene", "demo", "--frames", "5", "--profile-dir", dir);
            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            // Removing empty entries drops the piece after the final newline; Assert.Single then
            // fails on silence as well as on a second line, such as a stack trace.
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("--headless", line);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Directory.Delete(dir, true);
        }
    }

    [XvfbFact]
    public void The_demo_scene_draws_a_lit_picture_and_profiles()
    {
        string dir = ProgramRun.TempDir();
        string shot = Path.Combine(dir, "demo.png");
        (int code, string stdout, string stderr) = SkerryProcess.Run("--scene", "demo", "--size", "640x360", "--screenshot", shot,
            "--at-frame", "10", "--profile", "--profile-dir", dir, "--assets", ProgramRun.RepoAssets());
        // The child's stderr is the failure message, so a bad exit code is reported with what the
        // program said about it.
        Assert.True(code == 0, stderr);
        Assert.Matches(@"^profile: frames=10 ", stdout.Trim());
        Png png = Png.Read(shot);
        Assert.Equal((640, 360), (png.width, png.height));
        // A blank or flat-coloured frame has only a few colours; shading across the surfaces is
        // what takes the count past 200.
        Assert.True(png.DistinctColours() > 200, $"{png.DistinctColours()} colours");
        string log = File.ReadAllText(Path.Combine(dir, "skerry.log"));
        // A shader that fails to load does not change the exit code, so the log has to be searched
        // for it.
        Assert.DoesNotContain("[warn] Shader", log);
        // Reached only when the assertions above have passed: a failed run leaves its screenshot
        // and log on disk.
        Directory.Delete(dir, true);
    }

    [XvfbFact]
    public void Profile_passes_prints_each_part_of_the_frame_and_adds_up()
    {
        string dir = ProgramRun.TempDir();
        (int code, string stdout, string stderr) = SkerryProcess.Run("--scene", "demo", "--size", "480x270", "--frames", "20",
            "--profile-passes", "--profile-dir", dir, "--assets", ProgramRun.RepoAssets());
        Assert.True(code == 0, stderr);
        string[] lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("profile: frames=20 ", lines[0]);
        Assert.StartsWith("passes: frames=20 ", lines[1]);
        var parts = new Dictionary<string, double>();
        // The first two lines are the summaries checked above, the third is skipped, and the last
        // is the total, which would double the sum if it were counted as a part.
        foreach (string line in lines[3..^1])
        {
            // Columns are parted by at least two spaces, so a name with single spaces in it, such
            // as "scene: opaque", stays in one piece.
            string[] cols = line.Split("  ", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            parts[cols[0]] = double.Parse(cols[2], System.Globalization.CultureInfo.InvariantCulture);
        }
        foreach (string part in new[] { "scene: opaque", "scene: transparent", "canvases", "sound, present" }) Assert.Contains(part, parts.Keys);
        // The third column holds percentages; one point either way allows for rounding in the
        // printed figures.
        Assert.InRange(parts.Values.Sum(), 99.0, 101.0);
        Assert.StartsWith("total", lines[^1]);
        Directory.Delete(dir, true);
    }

    [XvfbFact]
    public void What_is_drawn_sits_where_the_engine_camera_math_puts_it()
    {
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        // Unlit materials in pure red and blue, with fog off in the scene below, let the pixels be
        // compared exactly instead of within a tolerance.
        File.WriteAllText(Path.Combine(dir, "materials", "t_red.json"), "{ \"shader\": \"unlit\", \"properties\": { \"_Color\": \"#ff0000\" } }");
        File.WriteAllText(Path.Combine(dir, "materials", "t_blue.json"), "{ \"shader\": \"unlit\", \"properties\": { \"_Color\": \"#0000ff\" } }");
        // The camera is turned 10 degrees and each cube sits off its axis, one aside and one
        // above, so a picture mirrored or upside down would put other colours at the tested
        // points.
        File.WriteAllText(Path.Combine(dir, "scenes", "orient.scene.json"), """
            { "objects": [
              { "id": "light", "components": [ { "type": "SceneLighting", "fog": false } ] },
              { "id": "cam", "tag": "MainCamera", "position": [0, 1, -2], "rotation": [0, 10, 0],
                "components": [ { "type": "Camera", "backgroundColor": "#000000", "fieldOfView": 60 } ] },
              { "id": "right", "position": [3, 1, 10], "components": [ { "type": "MeshRenderer", "mesh": "cube", "sharedMaterial": "t_red" } ] },
              { "id": "up", "position": [1, 4, 10], "components": [ { "type": "MeshRenderer", "mesh": "cube", "sharedMaterial": "t_blue" } ] },
            ] }
            """);
        string shot = Path.Combine(dir, "orient.png");
        (int code, _, string stderr) = SkerryProcess.Run("--scene", "orient", "--size", "640x360", "--screenshot", shot, "--at-frame", "3",
            "--profile-dir", dir, "--assets", dir);
        Assert.True(code == 0, stderr);
        Png png = Png.Read(shot);

        Vector3 right, up;
        // The same scene is loaded in this process, with the same asset root and screen size as
        // the child's window, to get the expected positions from the camera alone. A different
        // size here would shift the points away from the cubes.
        using (var world = new World(new WorldOptions { assetRoot = dir, screenWidth = 640, screenHeight = 360 }))
        {
            Assert.NotNull(SceneManager.LoadScene("orient"));
            world.Tick(1f / 60f);
            right = Camera.main!.WorldToScreenPoint(new Vector3(3, 1, 10));
            up = Camera.main!.WorldToScreenPoint(new Vector3(1, 4, 10));
        }
        // Screen points count from the bottom left; the image's rows from the top.
        Assert.True(right.X > 320 && up.Y > 180, $"right {right}, up {up}");
        // With 360 rows numbered 0 to 359, a point 258 up from the bottom is in row 359 - 258 =
        // 101.
        Assert.Equal(((byte)255, (byte)0, (byte)0), png[(int)right.X, 359 - (int)right.Y]);
        Assert.Equal(((byte)0, (byte)0, (byte)255), png[(int)up.X, 359 - (int)up.Y]);
        // A spot near the corner shows the black background, so a cube's colour filling the whole
        // frame would not pass.
        Assert.Equal(((byte)0, (byte)0, (byte)0), png[5, 5]);
        Directory.Delete(dir, true);
    }

    [XvfbFact]
    public void A_missing_or_broken_shader_is_one_warning_naming_the_file_and_its_materials_draw_unlit()
    {
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        // Two different failures: fog.fs is absent, while lit.fs is there but cannot compile.
        File.Delete(Path.Combine(dir, "shaders", "fog.fs"));
        File.WriteAllText(Path.Combine(dir, "shaders", "lit.fs"), "#version 330\nthis is not glsl\n");
        string shot = Path.Combine(dir, "broken.png");
        (int code, _, string stderr) = SkerryProcess.Run("--scene", "demo", "--size", "640x360", "--screenshot", shot, "--at-frame", "5",
            "--profile-dir", dir, "--assets", dir);
        Assert.True(code == 0, stderr);
        string[] warnings = File.ReadAllLines(Path.Combine(dir, "skerry.log")).Where(l => l.Contains("[warn] Shader")).ToArray();
        // The exact count catches a warning repeated per material or per frame, as well as one
        // that is not given.
        Assert.Equal(2, warnings.Length);
        Assert.Contains(warnings, w => w.Contains(Path.Combine("shaders", "lit.fs")) && w.Contains("drawn unlit"));
        Assert.Contains(warnings, w => w.Contains(Path.Combine("shaders", "fog.fs")) && w.Contains("missing") && w.Contains("drawn unlit"));
        // Unlit boxes on unlit ground: still a picture, not a blank screen.
        Assert.True(Png.Read(shot).DistinctColours() > 5);
        Directory.Delete(dir, true);
    }

    [XvfbFact]
    public void A_windowed_monkey_run_with_touch_emulation_prints_its_line()
    {
        string dir = ProgramRun.TempDir();
        (int code, string stdout, string stderr) = SkerryProcess.Run("--scene", "demo", "--size", "480x270", "--frames", "90", "--monkey", "11",
            "--touch", "--fixed-dt", "0.016666668", "--profile-dir", dir, "--assets", ProgramRun.RepoAssets());
        Assert.True(code == 0, stderr);
        // Only the start of the line is fixed: 90 frames run, with the three failure counts at
        // zero. What follows may vary.
        Assert.StartsWith("monkey: frames=90 exceptions=0 errors=0 nan_positions=0 ", stdout.Trim());
        Directory.Delete(dir, true);
    }
}
