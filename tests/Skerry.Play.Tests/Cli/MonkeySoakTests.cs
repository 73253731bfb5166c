using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>Leaves its scene for the demo after a number of frames, as the settings menu's way to the title does.</summary>
public sealed class SceneLeaver : Behaviour
{
    public int afterFrames = 20;
    int _frames;

    protected override void Update()
    {
        if (++_frames == afterFrames) SceneManager.LoadScene("demo");
    }
}

/// <summary>Puts its object at a position that is not a number after a number of frames.</summary>
public sealed class NotANumber : Behaviour
{
    public int afterFrames = 10;
    int _frames;

    protected override void Update()
    {
        if (++_frames == afterFrames) node.position = new System.Numerics.Vector3(float.NaN, 0f, 0f);
    }
}

/// <summary>The program's monkey run: what its line reports, and the run kept in the scene it soaks.</summary>
public class MonkeySoakTests
{
    static readonly Regex Line = new(@"^monkey: frames=(\d+) exceptions=(\d+) errors=(\d+) nan_positions=(\d+) lowest_y=(\S+) lowest=(\S+) floor_y=(\S+) returns=(\d+) quits=(\d+)$");

    /// <summary>The fields of the monkey line, by name.</summary>
    static Dictionary<string, string> Fields(string stdout)
    {
        Match m = Line.Match(stdout.Trim());
        Assert.True(m.Success, "not the monkey line: " + stdout);
        string[] names = { "frames", "exceptions", "errors", "nan_positions", "lowest_y", "lowest", "floor_y", "returns", "quits" };
        var d = new Dictionary<string, string>();
        for (int i = 0; i < names.Length; i++) d[names[i]] = m.Groups[i + 1].Value;
        return d;
    }

    static float Number(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    [Theory]
    // Left after 20 frames, and brought back each time: the run ends where it started.
    [InlineData("""{ "type": "SceneLeaver", "afterFrames": 20 }""", true, "leaver", 0, true)]
    // Without the flag the run goes on in the scene it was sent to.
    [InlineData("""{ "type": "SceneLeaver", "afterFrames": 20 }""", false, "Demo", 0, false)]
    [InlineData("""{ "type": "NotANumber", "afterFrames": 10 }""", true, "leaver", 1, false)]
    public void A_monkey_run_reports_positions_that_are_not_numbers_and_with_monkey_stay_comes_back_to_its_scene(
        string component, bool stay, string endsIn, int nan, bool returns)
    {
        ComponentTypes.Register(typeof(SceneLeaver).Assembly);
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        try
        {
            File.WriteAllText(Path.Combine(dir, "scenes", "leaver.scene.json"),
                "{ \"objects\": [ { \"id\": \"t\", \"name\": \"leaver\", \"components\": [ " + component + " ] } ] }");
            string dump = Path.Combine(dir, "dump.json");
            var args = new List<string> { "--headless", "--scene", "leaver", "--assets", dir, "--frames", "200", "--monkey", "9", "--profile-dir", dir, "--dump", dump };
            if (stay) args.Add("--monkey-stay");
            (int code, string stdout, string stderr) = ProgramRun.Run(args.ToArray());
#if DEBUG
            // A Debug build stops a position that is not a number where it is set: the run reports that instead.
            if (nan > 0)
            {
                Assert.True(code != 0, stdout);
                Assert.Equal("1", Fields(stdout)["exceptions"]);
                return;
            }
#endif
            Assert.True(code == 0, stderr);
            Dictionary<string, string> f = Fields(stdout);
            Assert.Equal("200", f["frames"]);
            Assert.Equal(nan.ToString(CultureInfo.InvariantCulture), f["nan_positions"]);
            if (returns) Assert.InRange(int.Parse(f["returns"], CultureInfo.InvariantCulture), 5, 10);
            else Assert.Equal("0", f["returns"]);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Contains(doc.RootElement.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString()!.StartsWith(endsIn));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The program's soak over the game scene from each island's start, restored through the save system: a short run
    /// here; the long one is the same command with --frames 1000000 (README, "Command line").
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(SummitSolution.Index, 4)]
    public void The_program_soak_from_an_islands_start_throws_nothing_loses_nobody_and_stays_in_the_game(int island, int seed)
    {
        using var profile = new IslandProfile(island);
        string dump = Path.Combine(profile.dir, "dump.json");
        (int code, string stdout, string stderr) = ProgramRun.Run("--headless", "--scene", "2", "--profile-dir", profile.dir, "--monkey",
            seed.ToString(CultureInfo.InvariantCulture), "--monkey-stay", "--frames", "20000", "--dump", dump);
        Assert.True(code == 0, stderr + stdout);
        Dictionary<string, string> f = Fields(stdout);
        Assert.Equal("0", f["exceptions"]);
        Assert.Equal("0", f["errors"]);
        Assert.Equal("0", f["nan_positions"]);
        Assert.True(Number(f["lowest_y"]) >= Number(f["floor_y"]), stdout);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Contains(doc.RootElement.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString() == "Characters/PlayerRoot/Player");
        Assert.True(new FileSettingsStore(profile.file).GetInt(SaveSystemManager.LevelKey, -1) >= island);
        Assert.DoesNotContain("[error]", File.ReadAllText(Path.Combine(profile.dir, "skerry.log")), StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_monkey_on_the_title_plays_its_frames_through_its_Quit_presses_and_returns_without_false_warnings(bool touch)
    {
        string dir = ProgramRun.TempDir();
        var args = new List<string> { "--headless", "--scene", "0", "--profile-dir", dir, "--monkey", "3", "--monkey-stay", "--frames", "6000" };
        if (touch) args.Add("--touch");
        (int code, string stdout, string stderr) = ProgramRun.Run(args.ToArray());
        Assert.True(code == 0, stderr + stdout);
        Dictionary<string, string> f = Fields(stdout);
        // Seed 3's mouse presses Quit after 671 frames: before, the run ended there.
        Assert.Equal("6000", f["frames"]);
        Assert.Equal("0", f["errors"]);
        string log = File.ReadAllText(Path.Combine(dir, "skerry.log"));
        Assert.DoesNotContain("did not load", log);
        Assert.DoesNotContain("[error]", log);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_monkey_never_presses_Escape_so_never_opens_the_developers_level_selector()
    {
        World.Current?.Dispose();
        using var world = new World(new WorldOptions { screenWidth = 640, screenHeight = 360 });
        var monkey = new Skerry.Desktop.Monkey(7);
        var state = new InputState();
        for (int i = 0; i < 100_000; i++)
        {
            monkey.Fill(state, 1f / 60f);
            Assert.False(state.keysHeld[(int)Key.Escape]);
        }
    }
}
