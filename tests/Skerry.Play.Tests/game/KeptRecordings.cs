using System.Text.Json;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The kept recordings, one row each: the island play starts on, how the recording is made, what its end shows in
/// the test world, and what the program's dump of its end shows. Each island's own checks stay in its test class.
/// </summary>
public class KeptRecordings
{
    /// <summary>One kept recording.</summary>
    /// <param name="file">The file in tests/Skerry.Play.Tests/replays.</param>
    /// <param name="level">The stored island the run starts from, or null for a fresh profile.</param>
    /// <param name="start">Makes the recorded world, recording to the path, with the settings given.</param>
    /// <param name="play">The scripted solution.</param>
    /// <param name="replayed">Called on the replay world before it runs; the returned check runs once it has ended.</param>
    /// <param name="dumped">Checks the program's dump, its profile folder and its log.</param>
    /// <param name="inGameScene">Whether the program is started in the game scene (the whole game starts on the title).</param>
    internal sealed record Recording(string file, int? level, Func<string, SettingsStore, ShoreWorld> start, Action<ShoreWorld> play,
        Func<ShoreWorld, SettingsStore, Action> replayed, Action<JsonDocument, string, string> dumped, bool inGameScene = true)
    {
        /// <summary>In the repository (not the build output), so that recording again updates it.</summary>
        public string path => PathOf(file);
    }

    static ShoreWorld InGame(string recordTo, SettingsStore settings) => ShoreWorld.Simulated(recordTo: recordTo, settings: settings);

    internal static readonly Dictionary<string, Recording> All = new()
    {
        ["shore"] = new("shore.replay", null, InGame, ShoreSolution.Play, ShoreReplayTests.Replayed, ShoreReplayTests.Dumped),
        ["steps"] = new("steps.replay", 1, InGame, StepsSolution.Play, StepsReplayTests.Replayed, StepsReplayTests.Dumped),
        ["falls"] = new("falls.replay", 2, InGame, FallsSolution.Play, FallsReplayTests.Replayed, FallsReplayTests.Dumped),
        ["light"] = new("light.replay", 3, InGame, LightSolution.Play, LightReplayTests.Replayed, LightReplayTests.Dumped),
        ["summit"] = new("summit.replay", SummitSolution.Index, InGame, SummitReplayTests.PlayToTheEnd, SummitReplayTests.Replayed, SummitReplayTests.Dumped),
        ["game"] = new("game.replay", null, (to, settings) => ShoreWorld.FromTitle(settings, recordTo: to), GameSolution.Play,
            GameReplayTests.Replayed, GameReplayTests.Dumped, inGameScene: false),
    };

    public static TheoryData<string> Names => new(All.Keys);

    internal static string PathOf(string file)
        => Path.Combine(Path.GetDirectoryName(AssetPaths.FindDefaultRoot())!, "tests", "Skerry.Play.Tests", "replays", file);

    static MemorySettingsStore Profile(int? level)
    {
        var store = new MemorySettingsStore();
        if (level is int l) store.SetInt(SaveSystemManager.LevelKey, l);
        return store;
    }

    /// <summary>Plays the solution into the kept recording, then replays it from a profile of its own and checks its end.</summary>
    /// <remarks>The play stores progress as it goes, so the replay starts from a second, untouched profile.</remarks>
    internal static void Record(string name)
    {
        Recording r = All[name];
        using (ShoreWorld w = r.start(r.path, Profile(r.level))) r.play(w);
        MemorySettingsStore settings = Profile(r.level);
        using var replay = ShoreWorld.Replayed(r.path, settings);
        Action ended = r.replayed(replay, settings);
        while (!replay.replayFinished) replay.Frames(1);
        ended();
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Replayed_by_the_program_each_recording_runs_without_an_error_to_the_end_its_island_expects(string name)
    {
        Recording r = All[name];
        string dir = ProgramRun.TempDir();
        try
        {
            if (r.level is int level) File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"level\": " + level + " }\n");
            string dump = Path.Combine(dir, "dump.json");
            var args = new List<string> { "--headless" };
            if (r.inGameScene) args.AddRange(["--scene", "2"]);
            args.AddRange(["--replay", r.path, "--profile-dir", dir, "--dump", dump]);
            var (code, _, stderr) = ProgramRun.Run(args.ToArray());
            Assert.True(code == 0, stderr);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
            string log = File.ReadAllText(Path.Combine(dir, "skerry.log"));
            Assert.DoesNotContain("[error]", log, StringComparison.OrdinalIgnoreCase);
            r.dumped(doc, dir, log);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
