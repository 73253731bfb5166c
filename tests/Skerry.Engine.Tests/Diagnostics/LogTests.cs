namespace Skerry.Engine.Tests;

public class LogTests
{
    [Fact]
    public void File_sink_starts_afresh_keeps_the_previous_run_and_writes_texts_as_given()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.path, "skerry.log");
        using (var first = new FileLogSink(path))
        {
            ILogSink[] old = Log.Install(first);
            Log.Info("first run");
            Log.Install(old);
        }
        using (var second = new FileLogSink(path))
        {
            ILogSink[] old = Log.Install(second);
            Log.Info("Angle Variation : 1");
            Log.Error("broken");
            // An error line is flushed at once, before Dispose.
            Assert.Contains("broken", ReadShared(path));
            Log.Install(old);
        }
        Assert.Contains("first run", File.ReadAllText(Path.Combine(dir.path, "skerry.prev.log")));
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] Angle Variation : 1", lines[0]);
        Assert.EndsWith("[error] broken", lines[1]);
    }

    static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    [Fact]
    public void Lines_below_the_minimum_level_reach_no_sink()
    {
        var sink = new MemoryLogSink();
        ILogSink[] old = Log.Install(sink);
        LogLevel before = Log.minimumLevel;
        try
        {
            Log.minimumLevel = LogLevel.Warning;
            Log.Info("quiet");
            Log.Warning("loud", this);
            Assert.Equal(new[] { "loud" }, sink.Texts(LogLevel.Warning));
            Assert.Empty(sink.Texts(LogLevel.Info));
            Assert.Same(this, sink.entries[0].context);
        }
        finally
        {
            Log.minimumLevel = before;
            Log.Install(old);
        }
    }
}
