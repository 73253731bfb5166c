/*
 * Checks how the window's size, place and fullscreen state are stored and restored.
 * WindowPlacement.Read takes them from a settings store, For applies the command line and the
 * displays present, and Write puts them back. The first tests do this with stores in memory and
 * made-up displays; the last runs the program three times on one profile directory, editing
 * settings.json between runs.
 */
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// Side by side, the second spanning x 1920 to 3199. It is 56 rows shorter than the first, so a
    /// point at x 2000, y 1040 is on neither.
    /// </summary>
    static readonly (int x, int y, int w, int h)[] TwoDisplays = { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };

    /// <summary>
    /// Fills a store from "key=value" pairs parted by commas, not from JSON. An empty string gives
    /// an empty store, because the empty entry is removed before it could be split.
    /// </summary>
    static MemorySettingsStore Store(string json)
    {
        var s = new MemorySettingsStore();
        foreach (string pair in json.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=');
            s.SetInt(kv[0].Trim(), int.Parse(kv[1]));
        }
        return s;
    }

    /// <summary>
    /// Overlapping a display is not enough to keep a place: at Y -600 a window 700 high still shows
    /// its bottom 100 rows, and at 3180,1000 a corner of 20 by 24, yet both are centred. At
    /// 2000,980 the top 44 rows show across its full width, and it stays.
    /// </summary>
    [Theory]
    // stored keys | --size | --windowed/--fullscreen | expected width, height, x (-1: centred), fullscreen
    [InlineData("", null, null, 1280, 720, -1, false)]
    [InlineData("WindowWidth=1000,WindowHeight=700,WindowX=100,WindowY=50,Fullscreen=0", null, null, 1000, 700, 100, false)]
    [InlineData("WindowWidth=1000,WindowHeight=700,WindowX=2000,WindowY=100,Fullscreen=1", null, null, 1000, 700, 2000, true)]
    [InlineData("WindowWidth=1000,WindowHeight=700,WindowX=100,WindowY=50,Fullscreen=1", "800x600", false, 800, 600, 100, false)]
    [InlineData("WindowWidth=1000,WindowHeight=700", null, true, 1000, 700, -1, true)]
    // Off every display: to the right of both, above them, or with only a corner showing.
    [InlineData("WindowWidth=1000,WindowHeight=700,WindowX=4000,WindowY=50", null, null, 1000, 700, -1, false)]
    [InlineData("WindowWidth=1000,WindowHeight=700,WindowX=100,WindowY=-600", null, null, 1000, 700, -1, false)]
    [InlineData("WindowWidth=1000,WindowHeight=700,WindowX=3180,WindowY=1000", null, null, 1000, 700, -1, false)]
    // The second display's lower part (below the first's height) is a display too.
    [InlineData("WindowWidth=1000,WindowHeight=700,WindowX=2000,WindowY=1040", null, null, 1000, 700, -1, false)]
    [InlineData("WindowWidth=1000,WindowHeight=700,WindowX=2000,WindowY=980", null, null, 1000, 700, 2000, false)]
    // Nonsense stored: the default size; a place without its other half: centred.
    [InlineData("WindowWidth=5,WindowHeight=700", null, null, 1280, 720, -1, false)]
    [InlineData("WindowWidth=1000,WindowHeight=99999", null, null, 1280, 720, -1, false)]
    [InlineData("WindowX=100", null, null, 1280, 720, -1, false)]
    public void The_stored_window_is_restored_unless_the_command_line_says_otherwise_or_it_is_off_every_display(
        string stored, string? size, bool? fullscreen, int width, int height, int x, bool full)
    {
        // The last two arguments are the default size. It replaces width and height together: a
        // stored width of 5 discards the good height of 700 too.
        WindowPlacement read = WindowPlacement.Read(Store(stored), 1280, 720);
        // Null stands for an option not given, which leaves the stored value in force; "800x600"
        // becomes 800 and 600.
        int? sw = size == null ? null : int.Parse(size.Split('x')[0]), sh = size == null ? null : int.Parse(size.Split('x')[1]);
        WindowPlacement p = read.For(sw, sh, fullscreen, TwoDisplays);
        // A negative x in the table means no place, so a row cannot expect a real negative
        // position.
        Assert.Equal((width, height, x < 0 ? null : x, full), (p.width, p.height, p.x, p.fullscreen));
        // A place is whole or absent: x without y would be half a position.
        Assert.Equal(p.x == null, p.y == null);
    }

    [Fact]
    public void What_is_written_reads_back_and_only_changed_keys_are_written()
    {
        var store = new CountingStore();
        // The negative x must survive the round trip: Read is given no displays, and judging the
        // place is left to For.
        var placed = new WindowPlacement(900, 650, -20, 40, true);
        placed.Write(store);
        Assert.Equal(placed, WindowPlacement.Read(store, 1280, 720));
        // The first write's count is only remembered, not fixed, so the checks below measure what
        // each later write adds: nothing, then one.
        int writes = store.persisted;
        placed.Write(store);
        Assert.Equal(writes, store.persisted);
        (placed with { fullscreen = false }).Write(store);
        Assert.Equal(writes + 1, store.persisted);
        // The fallback of 9 tells a stored 0 from a key that is missing.
        Assert.Equal(0, store.GetInt(WindowPlacement.FullscreenKey, 9));
    }

    sealed class CountingStore : SettingsStore
    {
        public int persisted;

        /// <summary>
        /// Counts the base class's requests to save and writes nothing to disk.
        /// </summary>
        protected override void Persist() => persisted++;
    }

    [XvfbFact]
    public void A_real_window_keeps_its_size_and_place_between_runs_and_a_place_off_the_display_is_reset()
    {
        string dir = ProgramRun.TempDir();
        string settings = Path.Combine(dir, "settings.json");
        (int code, _, string stderr) = SkerryProcess.Run("--scene", "demo", "--size", "800x600", "--frames", "5", "--profile-dir", dir, "--assets", ProgramRun.RepoAssets());
        Assert.True(code == 0, stderr);
        var first = new FileSettingsStore(settings);
        Assert.Equal((800, 600, 0), (first.GetInt("WindowWidth"), first.GetInt("WindowHeight"), first.GetInt("Fullscreen", 9)));
        // Where a new window lands depends on the display, so only the presence of its place is
        // checked.
        Assert.True(first.HasKey("WindowX") && first.HasKey("WindowY"));

        // The next run without --size opens as the last one closed, at the stored place.
        File.WriteAllText(settings, "{ \"WindowWidth\": 640, \"WindowHeight\": 400, \"WindowX\": 30, \"WindowY\": 20, \"Fullscreen\": 0 }");
        (code, _, stderr) = SkerryProcess.Run("--scene", "demo", "--frames", "5", "--profile-dir", dir, "--assets", ProgramRun.RepoAssets());
        Assert.True(code == 0, stderr);
        string log = File.ReadAllText(Path.Combine(dir, "skerry.log"));
        Assert.Contains("Window opened: 640x400 pixels", log);
        Assert.Contains("Window placed: 640x400 at 30,20", log);
        // The stores are opened afresh to read the file as the run left it, showing that the place
        // did not drift when the window closed.
        Assert.Equal((30, 20), (new FileSettingsStore(settings).GetInt("WindowX"), new FileSettingsStore(settings).GetInt("WindowY")));

        // Stored off the display (a monitor unplugged since): opened centred, and that place stored instead.
        File.WriteAllText(settings, "{ \"WindowWidth\": 640, \"WindowHeight\": 400, \"WindowX\": 9000, \"WindowY\": -3000, \"Fullscreen\": 0 }");
        (code, _, stderr) = SkerryProcess.Run("--scene", "demo", "--frames", "5", "--profile-dir", dir, "--assets", ProgramRun.RepoAssets());
        Assert.True(code == 0, stderr);
        Assert.Contains("Window placed: 640x400 at the display's centre", File.ReadAllText(Path.Combine(dir, "skerry.log")));
        var reset = new FileSettingsStore(settings);
        // These bounds hold for a display near 1280 by 720, where the centred place is 320,160. On
        // one 2560 wide, the centre would be at x 960 and fail.
        Assert.InRange(reset.GetInt("WindowX"), 0, 1280 - 640);
        Assert.InRange(reset.GetInt("WindowY"), 0, 720 - 400);
        Directory.Delete(dir, true);
    }
}
