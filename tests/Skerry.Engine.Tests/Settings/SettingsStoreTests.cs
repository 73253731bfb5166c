/*
 * Checks FileSettingsStore, which keeps integer settings by key in a JSON file, and at the end the
 * private folder made by UserFolders. Most tests prepare a file or an obstacle at a path, open a
 * store on it, change values and then look at the disk. Opening a second store on the same path
 * shows what was really saved, as the first one also answers from memory. Where warnings matter, a
 * MemoryLogSink is installed for the length of the test and the earlier sinks are put back in a
 * finally block, so that a failed assertion does not leave it in place for other tests.
 */
namespace Skerry.Engine.Tests;

public class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_reopen_and_are_written_on_every_change()
    {
        using var dir = new TempDir();
        // The "cfg" folder does not exist yet, so the store has to create it.
        string path = Path.Combine(dir.path, "cfg", "settings.json");
        var s = new FileSettingsStore(path);
        s.SetInt("level", 3);
        s.SetInt("IsLow", 1);
        s.DeleteKey("IsLow");
        // Nothing is called to save or close the first store: each change must already be on disk.
        var again = new FileSettingsStore(path);
        Assert.Equal(3, again.GetInt("level", -1));
        Assert.False(again.HasKey("IsLow"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        // No temporary file may be left beside the settings.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// In turn: cut short, not JSON, a fraction, a number above the 32-bit limit of 2,147,483,647,
    /// a string, an array in place of an object, and two keys with half a surrogate pair. The last
    /// row also has a good "level", yet the file is refused as a whole and that key is not kept.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 2")]
    [InlineData("garbage")]
    [InlineData("{\"level\": 2.5}")]
    [InlineData("{\"level\": 99999999999}")]
    [InlineData("{\"level\": \"2\"}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"\\ud800\": 1}")]
    [InlineData("{\"level\": 1, \"\\udfff\": 2}")]
    public void A_bad_file_is_moved_aside_with_a_warning_and_play_starts_with_no_keys(string content)
    {
        using var dir = new TempDir();
        string path = dir.File("settings.json", content);
        var log = new MemoryLogSink();
        // Install returns the sinks it replaces, which the finally block needs to restore them.
        ILogSink[] old = Log.Install(log);
        try
        {
            var s = new FileSettingsStore(path);
            Assert.False(s.HasKey("level"));
            Assert.True(File.Exists(path + ".bad"));
            // The user's text must survive unchanged under the new name.
            Assert.Equal(content, File.ReadAllText(path + ".bad"));
            string warning = Assert.Single(log.Texts(LogLevel.Warning));
            // One sentence: "Settings file F is a file whose value of 'level' is not a 32-bit integer (2.5); moved aside ..."
            Assert.DoesNotContain(" is value of", warning);
            // With the bad file out of the way, the next change writes a fresh one at the same
            // path.
            s.SetInt("level", 1);
            Assert.Equal(1, new FileSettingsStore(path).GetInt("level"));
        }
        finally
        {
            Log.Install(old);
        }
    }

    [Fact]
    public void An_unwritable_folder_warns_once_and_keeps_values_in_memory()
    {
        using var dir = new TempDir();
        // A file where the folder should be makes the folder impossible to create, even for root.
        string blocker = dir.File("blocked", "x");
        var log = new MemoryLogSink();
        ILogSink[] old = Log.Install(log);
        try
        {
            var s = new FileSettingsStore(Path.Combine(blocker, "settings.json"));
            s.SetInt("a", 1);
            s.SetInt("b", 2);
            // Both saves failed, yet the values are still served from memory and the second
            // failure adds no warning.
            Assert.Equal(2, s.GetInt("b"));
            Assert.Single(log.Texts(LogLevel.Warning));
        }
        finally
        {
            Log.Install(old);
        }
    }

    [Fact]
    public void A_failed_write_is_tried_again_at_the_next_change()
    {
        using var dir = new TempDir();
        // A file where the folder should be makes the first writes fail; once it is gone, saving works again.
        string blocker = dir.File("cfg", "x");
        string path = Path.Combine(blocker, "settings.json");
        var log = new MemoryLogSink();
        ILogSink[] old = Log.Install(log);
        try
        {
            var s = new FileSettingsStore(path);
            s.SetInt("a", 1);
            s.SetInt("b", 2);
            File.Delete(blocker);
            // This write must carry "a" and "b" as well, whose own writes failed; saving only the
            // key just changed would lose them.
            s.SetInt("c", 3);
            var again = new FileSettingsStore(path);
            Assert.Equal((1, 2, 3), (again.GetInt("a"), again.GetInt("b"), again.GetInt("c")));
            Assert.Single(log.Texts(LogLevel.Warning));
        }
        finally
        {
            Log.Install(old);
        }
    }

    [Fact]
    public void A_byte_order_mark_before_good_json_is_read()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.path, "settings.json");
        // Writes the three bytes of the UTF-8 byte order mark by hand, followed by the JSON.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"level\": 2}"u8.ToArray()]);
        var log = new MemoryLogSink();
        ILogSink[] old = Log.Install(log);
        try
        {
            Assert.Equal(2, new FileSettingsStore(path).GetInt("level"));
            Assert.False(File.Exists(path + ".bad"));
            Assert.Empty(log.Texts(LogLevel.Warning));
        }
        finally
        {
            Log.Install(old);
        }
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("large")]
    public async Task A_path_that_is_not_a_small_regular_file_is_refused_with_a_warning_and_left_alone(string kind)
    {
        // Windows has neither mkfifo nor /dev/zero. The "or" belongs to the pattern, so the check
        // for Windows applies to both kinds.
        if (kind is "fifo" or "device" && OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        string path = Path.Combine(dir.path, "settings.json");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit(); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // One byte over the limit, the smallest size that must be refused.
            case "large": File.WriteAllBytes(path, new byte[FileSettingsStore.MaxBytes + 1]); break;
        }
        var log = new MemoryLogSink();
        ILogSink[] old = Log.Install(log);
        try
        {
            // Before the check a FIFO waited for a writer for ever: the guard keeps that from hanging the run.
            FileSettingsStore s = await Task.Run(() => new FileSettingsStore(path)).WaitAsync(TimeSpan.FromSeconds(60));
            s.SetInt("level", 4);
            Assert.Equal(4, s.GetInt("level"));
            // One warning covers both the opening and the later SetInt, and it names the path.
            Assert.Contains(path, Assert.Single(log.Texts(LogLevel.Warning)));
        }
        finally
        {
            Log.Install(old);
        }
        // Unlike a corrupt file, these are not moved aside; the path must still be the same kind
        // of thing as before.
        Assert.False(File.Exists(path + ".bad"));
        switch (kind)
        {
            case "folder": Assert.True(Directory.Exists(path)); break;
            case "fifo": Assert.Equal(FileKind.Special, FileKinds.Of(path, out _)); break;
            case "device": Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget); break;
            case "large": Assert.Equal(FileSettingsStore.MaxBytes + 1, new FileInfo(path).Length); break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writing_keeps_the_file_mode_and_a_link_stays_a_link(bool throughLink)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        string real = dir.File(Path.Combine("dotfiles", "skerry.json"), "{\"level\": 1}");
        const UnixFileMode privateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.SetUnixFileMode(real, privateMode);
        string path = real;
        if (throughLink)
        {
            path = Path.Combine(dir.path, "cfg", "settings.json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A relative link target is resolved from the link's own folder, hence the step up out
            // of "cfg".
            File.CreateSymbolicLink(path, Path.Combine("..", "dotfiles", "skerry.json"));
        }
        var s = new FileSettingsStore(path);
        Assert.Equal(1, s.GetInt("level"));
        s.SetInt("level", 5);

        // Read through the real path: had the write replaced the link with a file, the old value 1
        // would still be here.
        Assert.Equal(5, new FileSettingsStore(real).GetInt("level"));
        // A file put in place of the old one gets a default mode unless the old mode is carried
        // over, which could open private settings to others.
        Assert.Equal(privateMode, File.GetUnixFileMode(real));
        // LinkTarget is null for anything that is not a link.
        if (throughLink) Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.False(File.Exists(real + ".tmp"));
    }

    [Fact]
    public void A_later_corrupt_file_does_not_replace_an_earlier_one_kept_aside()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.path, "settings.json");
        var log = new MemoryLogSink();
        ILogSink[] old = Log.Install(log);
        try
        {
            foreach (string corrupt in new[] { "first {", "second {", "third {" })
            {
                File.WriteAllText(path, corrupt);
                // Opening is enough to move the file aside, which frees the path for the next
                // round. The store itself is not needed.
                new FileSettingsStore(path);
            }
        }
        finally
        {
            Log.Install(old);
        }
        // The first file keeps the plain name and later ones get a number, so nothing kept earlier
        // is overwritten.
        Assert.Equal("first {", File.ReadAllText(path + ".bad"));
        Assert.Equal("second {", File.ReadAllText(path + ".bad.1"));
        Assert.Equal("third {", File.ReadAllText(path + ".bad.2"));
        Assert.Equal(3, log.Texts(LogLevel.Warning).Count);
    }

    [Theory]
    [InlineData("not settings")]
    [InlineData("dangling")]
    [InlineData("read-only")]
    public void A_file_that_must_not_be_written_is_left_as_it_was_and_settings_stay_in_memory(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        string path = Path.Combine(dir.path, "settings.json");
        string target = Path.Combine(dir.path, "elsewhere", "notes.txt");
        // Three cases: a link to a text file that is no settings file, a link to a file in a
        // folder that does not exist, and a settings file without write permission.
        switch (kind)
        {
            case "not settings":
                dir.File(Path.Combine("elsewhere", "notes.txt"), "my notes, not JSON");
                File.CreateSymbolicLink(path, target);
                break;
            case "dangling":
                File.CreateSymbolicLink(path, target);
                break;
            case "read-only":
                // Here the file at the path is itself the one to watch, so target is pointed at it
                // for the comparison below.
                target = dir.File("settings.json", "{\"level\": 2}");
                File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
        }
        // Null stands for the dangling link, whose target does not exist.
        byte[]? before = File.Exists(target) ? File.ReadAllBytes(target) : null;
        var log = new MemoryLogSink();
        ILogSink[] old = Log.Install(log);
        try
        {
            var s = new FileSettingsStore(path);
            // A read-only file is still read; only writing to it is refused.
            if (kind == "read-only") Assert.Equal(2, s.GetInt("level"));
            s.SetInt("level", 3);
            s.SetInt("IsLow", 1);
            Assert.Equal(3, s.GetInt("level"));
            Assert.Contains(path, Assert.Single(log.Texts(LogLevel.Warning)));
        }
        finally
        {
            Log.Install(old);
        }
        // For the dangling link not even the folder of its target may be created.
        if (before == null) Assert.False(Directory.Exists(Path.GetDirectoryName(target)));
        else Assert.Equal(before, File.ReadAllBytes(target));
        // Searches all folders, because a file moved aside or a temporary one could also turn up
        // next to the link's target.
        Assert.Empty(Directory.GetFiles(dir.path, "*.bad*", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(dir.path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_edit_made_while_the_game_runs_is_kept_apart_from_the_keys_the_game_changes()
    {
        using var dir = new TempDir();
        string path = dir.File("settings.json", "{\"level\": 1, \"IsLow\": 0, \"gone\": 4}");
        var s = new FileSettingsStore(path);
        // Edited by hand meanwhile: InvertCamera added, IsLow changed, gone removed.
        File.WriteAllText(path, "{\"level\": 1, \"IsLow\": 1, \"InvertCamera\": 1}");
        // The write merges: "level" comes from the game, IsLow and InvertCamera from the edited
        // file. "gone" stays gone, though the store had read it at the start.
        s.SetInt("level", 2);
        var again = new FileSettingsStore(path);
        Assert.Equal((2, 1, 1), (again.GetInt("level"), again.GetInt("IsLow"), again.GetInt("InvertCamera")));
        Assert.False(again.HasKey("gone"));
        // The running store takes over the edited values as well when it writes.
        Assert.Equal(1, s.GetInt("InvertCamera"));
        // A key the game deletes goes from the file too, whatever else was edited.
        s.DeleteKey("IsLow");
        Assert.False(new FileSettingsStore(path).HasKey("IsLow"));
    }

    [Fact]
    public void The_temporary_folder_is_made_private_and_refused_when_another_user_owns_it()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        string mine = Path.Combine(dir.path, "skerry-me");
        // Null means the folder is ready; otherwise the result is the reason for refusing it.
        Assert.Null(UserFolders.PrepareOwnFolder(mine));
        // Read, write and enter for the owner, and nothing for anyone else.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(mine));
        // Only root can hand a folder to another user; elsewhere the test stops here.
        if (FileKinds.CurrentUser() != 0) return;
        string theirs = Path.Combine(dir.path, "skerry-them");
        Directory.CreateDirectory(theirs);
        // Gives the folder to user 65534, while the test itself runs as user 0.
        System.Diagnostics.Process.Start("chown", ["65534", theirs])!.WaitForExit();
        Assert.Contains("belongs to another user", UserFolders.PrepareOwnFolder(theirs));
    }
}
