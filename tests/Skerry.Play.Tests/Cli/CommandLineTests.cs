/*
 * Runs the program with many command lines and checks its exit code, its output and the files it
 * leaves. The validate tests copy the shipped assets to a temporary folder, break something there
 * and compare the problem lines with the expected ones. Validate reports its problems on stdout
 * and exits with 1, whereas a run that fails writes one line to stderr: exit code 2 means the
 * options were refused, 1 that the run failed later.
 */
namespace Skerry.Play.Tests;

public class CommandLineTests
{
    [Fact]
    public void Validate_passes_on_the_shipped_assets()
    {
        (int code, string stdout, _) = ProgramRun.Run("validate");
        // The problems are on stdout, so that is the text to show when this fails.
        Assert.True(code == 0, stdout);
        Assert.Contains("no problems", stdout);
    }

    /// <summary>
    /// Each case swaps one piece of text in one file. The value 1e39 is valid JSON and fits a
    /// double, but a float ends near 3.4e38, so it must be reported and not turned into infinity.
    /// Items of a list are counted from 0.
    /// </summary>
    [Theory]
    // The first one is the main camera's; the virtual cameras carry their own.
    [InlineData("scenes/game.scene.json", "\"fieldOfView\"", "\"fieldOfVeiw\"", "scenes/game.scene.json: object 'camera' component 'Camera' field 'fieldOfVeiw': unknown field")]
    [InlineData("scenes/game/shore.part.json", "\"detectionRadius\"", "\"detectionRadios\"", "scenes/game/shore.part.json: object 'shoreDone' component 'SimpleTrigger' field 'detectionRadios': unknown field")]
    [InlineData("scenes/game/steps.part.json", "\"#section1\"", "\"#section9\"", "scenes/game/steps.part.json: object 'island1' component 'Island' field 'sections': item 0: reference to nothing: '#section9'")]
    [InlineData("scenes/game/shore.part.json", "\"position\": [5, 1, -2.5]", "\"position\": [1e39, 1, -2.5]", "scenes/game/shore.part.json: object 'boxGoal' field 'position': item 0: 1e39 is beyond a float's range")]
    [InlineData("scenes/game.scene.json", "\"fieldOfView\": 32", "\"fieldOfView\": -1e39", "scenes/game.scene.json: object 'camera' component 'Camera' field 'fieldOfView': -1e39 is beyond a float's range")]
    public void Validate_reports_one_misspelt_field_as_one_line_naming_its_file_and_fails(string file, string from, string to, string expected)
    {
        // The edit is made in a copy, so the shipped assets stay untouched.
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        string path = Path.Combine(dir, file);
        string text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // Without this check, a case whose text is no longer in the asset would go on with nothing
        // to replace. When a shipped file is reworded, its case here has to follow, spacing
        // included.
        Assert.True(at >= 0);
        // Only the first occurrence is replaced, so a case must pick text whose first match is the
        // one it means.
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);

        (int code, string stdout, _) = ProgramRun.Run("validate", "--assets", dir);

        Assert.NotEqual(0, code);
        // Lines starting with "validate:" are the command's own messages, not problems.
        string[] problems = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("validate:")).ToArray();
        // The whole list is compared, so a second problem that follows from the same mistake fails
        // the test too.
        Assert.Equal(new[] { expected }, problems);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// These edits leave every field well formed: SceneLighting takes the place of the MenuHelper,
    /// and 7 is a proper number. The fault shows only when the scene is checked against the build
    /// list and the way it is reached. The body of the test above does the work.
    /// </summary>
    [Theory]
    [InlineData("scenes/firstplay.scene.json", "\"type\": \"MenuHelper\", \"inGame\": false, \"sceneCam\": \"#camera\", \"switchIndex\": 2, \"toSwitchCond\": \"#opening:TapToBegin\"", "\"type\": \"SceneLighting\"",
        "scenes/firstplay.scene.json: the scene loader reaches it as a final scene (build index 3, from scenes/menu.scene.json) but it holds no MenuHelper")]
    [InlineData("scenes/firstplay.scene.json", "\"switchIndex\": 2", "\"switchIndex\": 7", "scenes/firstplay.scene.json: hands over to build index 7, which the build list does not have")]
    public void Validate_reports_a_scene_the_loader_ends_in_without_its_descriptor_as_one_line_and_fails(string file, string from, string to, string expected)
        => Validate_reports_one_misspelt_field_as_one_line_naming_its_file_and_fails(file, from, to, expected);

    /// <summary>
    /// In the expected text '|' separates lines, and an empty text means that validate must find
    /// nothing and exit with 0. Names in braces are filled in below, once the damage is done and
    /// the place is known.
    /// </summary>
    [Theory]
    // {common} and {fxaa}: the line the include was appended at, one past each file's own lines.
    [InlineData("include cycle", "shaders/common.glsl: line {common}: #include \"fxaa.glsl\" leads back to common.glsl (an include cycle)|shaders/fxaa.glsl: line {fxaa}: #include \"common.glsl\" leads back to fxaa.glsl (an include cycle)")]
    [InlineData("keyword", "materials/box.json: field 'keywords': \"#define X 1\" is not a plain name (letters, digits and '_')")]
    [InlineData("sprite", "sprites/home.png: a chunk is cut short")]
    // {at}: where and why the asset reader stops in the prefab cut in half.
    [InlineData("cut prefab", "prefabs/box.prefab.json: {at}")]
    [InlineData("link loop", "")]
    public void Validate_gives_one_line_for_each_broken_file_naming_the_cause(string fault, string expected)
    {
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        string At(string f) => Path.Combine(dir, f);
        switch (fault)
        {
            case "include cycle":
                // AppendLine both edits the file and returns the line number, so these calls make
                // the cycle while filling in the text. Each of the two files in the cycle gets its
                // own line.
                expected = expected.Replace("{common}", AppendLine(At("shaders/common.glsl"), "#include \"fxaa.glsl\""))
                    .Replace("{fxaa}", AppendLine(At("shaders/fxaa.glsl"), "#include \"common.glsl\""));
                break;
            case "keyword":
                // Reopens the object by removing its closing brace, then adds the field and closes
                // it again. TrimEnd('}') takes off all braces at the very end, so the file's last
                // two braces must not be adjacent.
                File.WriteAllText(At("materials/box.json"), File.ReadAllText(At("materials/box.json")).TrimEnd().TrimEnd('}') + ", \"keywords\": [\"#define X 1\"] }");
                break;
            case "sprite":
                // The first 300 bytes keep the PNG signature, so the file is still recognised as
                // an image and fails inside a chunk.
                File.WriteAllBytes(At("sprites/home.png"), File.ReadAllBytes(At("sprites/home.png")).AsSpan(0, 300).ToArray());
                break;
            case "cut prefab":
                string prefab = File.ReadAllText(At("prefabs/box.prefab.json"));
                string cut = prefab[..(prefab.Length / 2)];
                File.WriteAllText(At("prefabs/box.prefab.json"), cut);
                // Asks the reader itself where it stops, so an edit to the prefab does not make a
                // line and column written here wrong.
                expected = expected.Replace("{at}", WhereJsonStops(cut));
                break;
            case "link loop":
                // The target is relative to the link's folder, so loop leads back to scenes and a
                // walk that follows it would go round through game/loop/game/loop. Validate has to
                // end and report nothing.
                File.CreateSymbolicLink(At("scenes/game/loop"), "..");
                break;
        }
        (int code, string stdout, _) = ProgramRun.Run("validate", "--assets", dir);
        string[] problems = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("validate:")).ToArray();
        // Splitting an empty text gives one empty string, not an empty array, hence the separate
        // case.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), problems);
        Assert.Equal(expected.Length == 0 ? 0 : 1, code);
        Directory.Delete(dir, true);
    }

    /// <summary>What the asset reader says of a text it cannot read ("line L, column C: not valid JSON: ..."); the
    /// reader's own wording is tested with it, this test is about one line for the file.</summary>
    static string WhereJsonStops(string text) => AssetJson.TryParse(text, out _, out string reason) ? "(no fault)" : reason;

    /// <summary>Appends a line to a text file and returns its line number.</summary>
    static string AppendLine(string file, string line)
    {
        string text = File.ReadAllText(file);
        // Ends an unfinished last line first, or the new text would be joined to it.
        if (text.Length > 0 && !text.EndsWith('\n')) text += "\n";
        // Every line now ends in a newline, so the new line's number is their count plus one:
        // "a\nb" becomes "a\nb\n" and gives 3, and an empty file gives 1.
        int number = text.Count(c => c == '\n') + 1;
        File.WriteAllText(file, text + line + "\n");
        return number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The cases cover unknown options, missing, empty or malformed values, options that need or
    /// exclude one another, and output paths that cannot be written. With --at-frame 30 and
    /// --frames 10, for example, the run would end before the screenshot is due.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "12x")]
    [InlineData("--fixed-dt", "-1")]
    [InlineData("--log-level", "loud")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--frames")]
    [InlineData("--audio-out")]
    [InlineData("--scene", "../menu")]
    [InlineData("--headless", "--screenshot", "a.png", "--at-frame", "3")]
    [InlineData("--screenshot", "a.png", "--at-frame", "30", "--frames", "10")]
    [InlineData("--headless", "--scene", "99")]
    [InlineData("--headless", "--scene", "4")]
    [InlineData("--headless", "--dump", "/nonexistent-skerry-folder/world.json")]
    [InlineData("--headless", "--record", "/nonexistent-skerry-folder/run.replay")]
    [InlineData("--screenshot", "/nonexistent-skerry-folder/shot.png", "--at-frame", "3")]
    [InlineData("--headless", "--dump", "/")]
    [InlineData("--headless", "--monkey-stay")]
    [InlineData("--headless", "--monkey", "3", "--monkey-stay", "--record", "run.replay")]
    [InlineData("--headless", "--replay", "")]
    [InlineData("--headless", "--audio-out", "")]
    [InlineData("--headless", "--record", "")]
    [InlineData("--headless", "--profile-dir", "")]
    [InlineData("--headless", "--profile-dir", "/dev/null")]
    public void Bad_options_are_refused_with_one_line_and_exit_code_2(params string[] args)
    {
        (int code, string stdout, string stderr) = ProgramRun.Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Exactly one line: neither silence nor a stack trace passes.
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void An_empty_build_list_is_named_by_validate_and_refuses_a_scene_index()
    {
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        // Valid JSON with an empty list, so the complaint is about the content and not the syntax.
        File.WriteAllText(Path.Combine(dir, "scenes", "build.json"), "{\"scenes\": []}");
        (int code, string stdout, _) = ProgramRun.Run("validate", "--assets", dir);
        Assert.Equal(1, code);
        Assert.Contains("scenes/build.json: the build list holds no scenes", stdout);
        (code, stdout, string stderr) = ProgramRun.Run("--headless", "--scene", "0", "--assets", dir, "--profile-dir", dir);
        // With no scenes in the list even index 0 is out of range, so it is refused as a bad
        // option.
        Assert.Equal(2, code);
        Assert.Contains("holds no scenes", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        (int code, string stdout, string stderr) = ProgramRun.Run("--help");
        Assert.Equal(0, code);
        Assert.StartsWith("usage: skerry", stdout);
        Assert.Equal("", stderr);
    }

    /// <summary>
    /// An index can be checked against the build list while the options are read, which gives 2; a
    /// name is found missing only later, which gives 1. In both cases the file to record to must
    /// not have been opened for writing yet.
    /// </summary>
    [Theory]
    [InlineData(2, "--scene", "99")]
    [InlineData(1, "--scene", "nosuchscene")]
    public void A_run_that_never_starts_leaves_an_existing_recording_alone(int exitCode, params string[] args)
    {
        string dir = ProgramRun.TempDir();
        string keep = Path.Combine(dir, "keep.replay");
        File.WriteAllText(keep, "a recording worth keeping\n");
        (int code, _, string stderr) = ProgramRun.Run([.. args, "--headless", "--frames", "5", "--record", keep, "--profile-dir", dir]);
        Assert.Equal(exitCode, code);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The content is compared, since creating the file anew would leave it in place but empty.
        Assert.Equal("a recording worth keeping\n", File.ReadAllText(keep));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Headless_run_leaves_a_log_and_survives_a_garbage_settings_file()
    {
        string dir = ProgramRun.TempDir();
        (int code, _, string err) = ProgramRun.Run("--headless", "--frames", "600", "--scene", "0", "--profile-dir", dir);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(dir, "skerry.log")));

        // The second run shares the first one's profile folder. It has to set the unreadable
        // settings aside as settings.json.bad, warn in a new log and keep the first run's log as
        // skerry.prev.log.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ not json at all");
        (code, _, err) = ProgramRun.Run("--headless", "--frames", "600", "--scene", "0", "--profile-dir", dir);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(dir, "settings.json.bad")));
        string log = File.ReadAllText(Path.Combine(dir, "skerry.log"));
        Assert.Contains("[warn] Settings file", log);
        Assert.True(File.Exists(Path.Combine(dir, "skerry.prev.log")));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Profile_prints_the_fixed_summary_line()
    {
        string dir = ProgramRun.TempDir();
        (int code, string stdout, _) = ProgramRun.Run("--headless", "--frames", "30", "--scene", "2", "--profile-dir", dir, "--profile");
        Assert.Equal(0, code);
        // The anchors and the fixed order allow no other output on stdout. The allocation figure
        // must be a whole number, while the times may have a decimal point.
        Assert.Matches(@"^profile: frames=30 frame_p50_ms=[0-9.]+ frame_p99_ms=[0-9.]+ update_p50_ms=[0-9.]+ render_p50_ms=[0-9.]+ alloc_bytes_per_frame=[0-9]+ cpu_ms_per_frame=[0-9.]+ frame_max_ms=[0-9.]+$", stdout.Trim());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_log_starts_with_the_version_and_the_arguments()
    {
        // Only the parent folder comes from TempDir; the run has to create "with space" itself.
        // The space is there to test the quoting of arguments.
        string dir = Path.Combine(ProgramRun.TempDir(), "with space");
        (int code, _, string err) = ProgramRun.Run("--headless", "--frames", "1", "--scene", "0", "--profile-dir", dir);
        Assert.True(code == 0, err);
        string first = File.ReadLines(Path.Combine(dir, "skerry.log")).First();
        // Only the argument with a space is quoted; the others appear as they were given.
        Assert.Matches(@"\[info\] Skerry [0-9]+\.[0-9]+\.[0-9]+\S* starting: --headless --frames 1 --scene 0 --profile-dir ""[^""]+/with space""$", first);
        // Removes the parent, as deleting dir alone would leave the temporary folder behind.
        Directory.Delete(Path.GetDirectoryName(dir)!, true);
    }
}
