namespace Skerry.Engine.Tests;

public class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_reopen_and_are_written_on_every_change()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.path, "cfg", "settings.json");
        var s = new FileSettingsStore(path);
        s.SetInt("level", 3);
        s.SetInt("IsLow", 1);
        s.DeleteKey("IsLow");
        var again = new FileSettingsStore(path);
        Assert.Equal(3, again.GetInt("level", -1));
        Assert.False(again.HasKey("IsLow"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{\"level\": 2")]
    [InlineData("garbage")]
    [InlineData("{\"level\": 2.5}")]
    [InlineData("{\"level\": 99999999999}")]
    [InlineData("{\"level\": \"2\"}")]
    [InlineData("[1, 2]")]
    public void A_bad_file_is_moved_aside_with_a_warning_and_play_starts_with_no_keys(string content)
    {
        using var dir = new TempDir();
        string path = dir.File("settings.json", content);
        var log = new MemoryLogSink();
        ILogSink[] old = Log.Install(log);
        try
        {
            var s = new FileSettingsStore(path);
            Assert.False(s.HasKey("level"));
            Assert.True(File.Exists(path + ".bad"));
            Assert.Equal(content, File.ReadAllText(path + ".bad"));
            Assert.Single(log.Texts(LogLevel.Warning));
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
            Assert.Equal(2, s.GetInt("b"));
            Assert.Single(log.Texts(LogLevel.Warning));
        }
        finally
        {
            Log.Install(old);
        }
    }
}
