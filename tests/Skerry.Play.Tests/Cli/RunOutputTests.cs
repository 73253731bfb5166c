/*
 * Runs the game through ProgramRun with command-line arguments, then checks the exit code, stdout,
 * stderr and the files left in the profile folder. Two small behaviours go into scenes the tests
 * write themselves, so that a run throws, logs or warns on cue. The other tests record input and
 * replay it, hand over replay files that must be refused, or hold the profile's lock. A refusal is
 * expected to look the same throughout: exit code 1 and a single line on stderr. Folders are
 * deleted as a test's last step, so a failed assertion leaves its folder behind to inspect.
 */
using System.Text.Json;

namespace Skerry.Play.Tests;

/// <summary>Throws on every left click: the monkey must report it and fail the run.</summary>
public sealed class ClickThrower : Behaviour
{
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) throw new InvalidOperationException("clicked");
    }
}

/// <summary>On its tenth frame logs a line of <see cref="what"/>'s kind ("warning", "error") or throws ("throw").</summary>
public sealed class LogOnTenthFrame : Behaviour
{
    /// <summary>
    /// Filled from the "what" property of the component in the scene JSON. A value other than
    /// "throw" or "error" ends in the warning branch.
    /// </summary>
    public string what = "warning";
    int _frames;

    protected override void Update()
    {
        // Incremented before the comparison, so calls 1 to 9 return, the tenth goes on and later
        // ones return again: the line is logged once per instance, and a run needs at least ten
        // frames to show it.
        if (++_frames != 10) return;
        if (what == "throw") throw new InvalidOperationException("tenth frame");
        if (what == "error") Log.Error("tenth frame went wrong");
        else Log.Warning("tenth frame looks odd");
    }
}

public class RunOutputTests
{
    /// <summary>
    /// Three kinds of trouble, each with and without the monkey. The expected code changes with the
    /// kind alone, so a monkey run must not hide a failure or invent one.
    /// </summary>
    [Theory]
    [InlineData("throw", false, 1)]
    [InlineData("throw", true, 1)]
    [InlineData("error", false, 1)]
    [InlineData("error", true, 1)]
    [InlineData("warning", false, 0)]
    [InlineData("warning", true, 0)]
    public void A_run_that_threw_or_logged_an_error_exits_1_with_or_without_the_monkey_and_one_that_only_warned_exits_0(string what, bool monkey, int expected)
    {
        // Must come before the run: the scene below names the behaviour by its type name, and the
        // type lives in this test assembly.
        ComponentTypes.Register(typeof(LogOnTenthFrame).Assembly);
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        // The file name has to match "--scene tenth". With the $$ prefix only doubled braces are a
        // hole, so the single ones stay plain JSON.
        File.WriteAllText(Path.Combine(dir, "scenes", "tenth.scene.json"),
            $$"""{ "objects": [ { "id": "t", "components": [ { "type": "LogOnTenthFrame", "what": "{{what}}" } ] } ] }""");
        // Thirty frames carry the run well past the tenth. The profile shares the temporary
        // folder, so one delete clears both.
        var args = new List<string> { "--headless", "--scene", "tenth", "--assets", dir, "--frames", "30", "--profile-dir", dir };
        if (monkey) args.AddRange(["--monkey", "3"]);
        (int code, _, string stderr) = ProgramRun.Run(args.ToArray());
        Assert.True(code == expected, $"exit {code}: {stderr}");
        if (expected != 0) Assert.Contains("error line", stderr);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_monkey_run_that_throws_reports_the_exceptions_and_exits_1()
    {
        ComponentTypes.Register(typeof(ClickThrower).Assembly);
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        File.WriteAllText(Path.Combine(dir, "scenes", "thrower.scene.json"),
            """{ "objects": [ { "id": "t", "components": [ { "type": "ClickThrower" } ] } ] }""");
        (int code, string stdout, _) = ProgramRun.Run("--headless", "--scene", "thrower", "--assets", dir, "--frames", "600", "--monkey", "9", "--profile-dir", dir);
        Assert.Equal(1, code);
        // The count of exceptions must start with a digit from 1 to 9, so a report of
        // "exceptions=0" fails; logged errors may be any number. The ^ makes the report the first
        // thing on stdout.
        Assert.Matches(@"^monkey: frames=600 exceptions=[1-9][0-9]* errors=[0-9]+ nan_positions=0 ", stdout.Trim());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_recorded_monkey_run_replays_to_the_same_state_and_dumps_it()
    {
        string dir = ProgramRun.TempDir();
        string rec = Path.Combine(dir, "run.jsonl"), dump = Path.Combine(dir, "dump.json");
        (int code, string first, string err) = ProgramRun.Run("--headless", "--scene", "demo", "--frames", "200", "--monkey", "21",
            "--record", rec, "--state-hash", "--profile-dir", dir);
        Assert.True(code == 0, err);
        // The monkey run may print other lines too, so the hash line is picked out; Single throws
        // if there is none or more than one.
        string hash = first.Split('\n').Single(l => l.StartsWith("state-hash: "));

        (code, string second, err) = ProgramRun.Run("--headless", "--scene", "demo", "--replay", rec, "--state-hash", "--dump", dump, "--profile-dir", dir);
        Assert.True(code == 0, err);
        // Compares the whole output: the replay must print the same hash and nothing else.
        Assert.Equal(hash, second.Trim());
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The replay was given no --frames, so stopping at 200 shows that the recording sets the
        // length.
        Assert.Equal(200, doc.RootElement.GetProperty("frame").GetInt32());
        Assert.Contains(doc.RootElement.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString() == "Demo/Main Camera");
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Left without its closing brace so that a case can add a field, such as "scene", before
    /// closing it. It is a const because attribute arguments must be compile-time constants.
    /// </summary>
    const string Header = "{\"format\":\"skerry-input\",\"version\":1,\"seed\":5,\"fixedDt\":0,\"deterministic\":true,\"screen\":[800,600],\"platform\":\"Desktop\"";

    /// <summary>
    /// One defect per case, in order: no JSON at all, a version that is a string, a null version, a
    /// second frame whose dt is 2, a scene name that climbs out of its folder, half of a surrogate
    /// pair in the format, and a scroll of 1e39, which is beyond the float maximum of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("hello\n")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":\"1\"}\n{\"dt\":0.1}\n")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":null}\n")]
    [InlineData(Header + "}\n{\"dt\":0.1}\n{\"dt\":2}\n")]
    [InlineData(Header + ",\"scene\":\"../../x\"}\n{\"dt\":0.1}\n")]
    [InlineData("{\"format\":\"\\ud800\",\"version\":1}\n{\"dt\":0.1}\n")]
    [InlineData(Header + "}\n{\"dt\":0.1,\"scroll\":[0,1e39]}\n")]
    public void A_replay_file_that_is_not_a_good_recording_is_refused_in_one_line(string content)
    {
        string dir = ProgramRun.TempDir();
        string rec = Path.Combine(dir, "bad.jsonl");
        File.WriteAllText(rec, content);
        (int code, string stdout, string stderr) = ProgramRun.Run("--headless", "--scene", "demo", "--replay", rec, "--profile-dir", dir);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // Assert.Single returns the one line it found, so a stack trace or a second message fails
        // here, as does a line that does not name the file.
        Assert.Contains("bad.jsonl", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_second_instance_on_a_profile_in_use_says_so_and_exits_1_leaving_the_first_ones_files_alone()
    {
        string dir = ProgramRun.TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"level\": 3}");
        File.WriteAllText(Path.Combine(dir, "skerry.log"), "the first instance's log\n");
        // What another game running on the profile holds.
        using (Skerry.Desktop.ProfileLock? other = Skerry.Desktop.ProfileLock.Take(dir, out bool busy, out _))
        {
            // Shows that the lock really is held before the run, otherwise the refusal below would
            // prove nothing.
            Assert.NotNull(other);
            Assert.False(busy);
            (int code, string stdout, string stderr) = ProgramRun.Run("--headless", "--frames", "2", "--profile-dir", dir);
            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            Assert.Contains("is in use", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        // Read before the next run, which is allowed to use the profile.
        Assert.Equal("the first instance's log\n", File.ReadAllText(Path.Combine(dir, "skerry.log")));
        // The using block has released the lock, so the same arguments now succeed: it was the
        // lock that caused the refusal.
        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "2", "--profile-dir", dir).code);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The kind is either a word for something to create or, for /dev/zero, the path itself. The
    /// run goes to a pool thread so that WaitAsync can fail the test after 60 seconds if it hangs;
    /// the timeout does not stop the run.
    /// </summary>
    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("/dev/zero", "is not a regular file")]
    public async Task A_replay_that_is_not_a_regular_file_is_refused_in_one_line_without_reading_it(string kind, string reason)
    {
        string dir = ProgramRun.TempDir();
        string rec = kind;
        if (kind == "folder") Directory.CreateDirectory(rec = Path.Combine(dir, "rec"));
        // Waits for mkfifo to exit so that the pipe exists before the run looks at it.
        if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", rec = Path.Combine(dir, "rec"))!.WaitForExit();
        // Before the check /dev/zero was read until memory ran out and a FIFO waited for a writer for ever.
        (int code, string stdout, string stderr) = await Task.Run(() => ProgramRun.Run("--headless", "--replay", rec, "--profile-dir", dir))
            .WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(1, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(rec, line);
        Assert.Contains(reason, line);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_replay_starts_in_the_scene_it_was_recorded_in()
    {
        string dir = ProgramRun.TempDir();
        string rec = Path.Combine(dir, "demo.replay"), dump = Path.Combine(dir, "dump.json");
        (int code, _, string err) = ProgramRun.Run("--headless", "--scene", "demo", "--frames", "30", "--monkey", "4", "--record", rec, "--profile-dir", dir);
        Assert.True(code == 0, err);

        (code, _, err) = ProgramRun.Run("--headless", "--replay", rec, "--dump", dump, "--profile-dir", dir);
        Assert.True(code == 0, err);
        // No --scene was passed, so finding an object of the demo scene shows that the scene came
        // from the recording.
        using (JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump)))
            Assert.Contains(doc.RootElement.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString() == "Demo/Main Camera");

        (code, string stdout, err) = ProgramRun.Run("--headless", "--scene", "0", "--replay", rec, "--profile-dir", dir);
        // Scene 0 contradicts the recorded demo scene, and the run is refused instead of replaying
        // input into the wrong scene.
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains("demo.replay", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));

        // A build index and the name the build list gives it are the same scene.
        string menu = Path.Combine(dir, "menu.replay");
        (code, _, err) = ProgramRun.Run("--headless", "--scene", "0", "--frames", "10", "--record", menu, "--profile-dir", dir);
        Assert.True(code == 0, err);
        (code, _, err) = ProgramRun.Run("--headless", "--scene", "menu", "--replay", menu, "--profile-dir", dir);
        Assert.True(code == 0, err);
        Directory.Delete(dir, true);
    }
}
