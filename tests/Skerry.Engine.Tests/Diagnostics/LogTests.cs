/*
 * Covers the log front end and its file, console and memory sinks: levels, collapsed repeats,
 * rollover at a size cap, write faults and allocation. Log keeps its sinks and minimum level in
 * static state, so a test that goes through it installs its sink, keeps the array that Install
 * returns and puts that back afterwards. Tests of the file format alone write entries straight to
 * a sink. A file is generally read after its sink is disposed, or after a flush, because lines may
 * still be waiting before that.
 */
using System.Text;

namespace Skerry.Engine.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps two tests from swapping the
/// static sinks under each other.
/// </summary>
[Collection("Global log")]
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
            // The old sinks go back before the using block disposes this one, so no line can be
            // sent to a closed file.
            Log.Install(old);
        }
        // Opening the same path again moves the first run's text to skerry.prev.log and starts an
        // empty file.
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
        // Exactly two lines: nothing of the first run is left here. The checks use EndsWith
        // because the start of a line, before the level, is not fixed.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] Angle Variation : 1", lines[0]);
        Assert.EndsWith("[error] broken", lines[1]);
    }

    static string ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader must allow that with
        // FileShare.ReadWrite; plain File.ReadAllText shares for reading only and can be refused.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    [Fact]
    public void Lines_below_the_minimum_level_reach_no_sink()
    {
        var sink = new MemoryLogSink();
        ILogSink[] old = Log.Install(sink);
        // The level is static like the sinks, so it is saved here and restored in the finally
        // block, or later tests would lose their Info lines.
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

    [Fact]
    public void A_run_of_identical_lines_is_collapsed_in_the_file_but_reaches_the_memory_sink_whole()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.path, "skerry.log");
        var memory = new MemoryLogSink();
        using (var file = new FileLogSink(path))
        {
            // Both sinks get the same lines, so the difference in what they hold comes from the
            // file sink alone.
            ILogSink[] old = Log.Install(file, memory);
            try
            {
                Log.Info("Started");
                // Texts built at run time: equal by value, never the same string.
                for (int i = 0; i < 50; i++) Log.Info("Trying action " + Three());
                // Same text but another level, so it ends the run and is written as a line of its
                // own.
                Log.Warning("Trying action 3");
                Log.Info("Reached");
                Log.Info("Trying action 3");
                Log.Info("Trying action 3");
            }
            finally
            {
                Log.Install(old);
            }
        }
        string[] lines = File.ReadAllLines(path);
        // A run is written as its first line plus a count of the rest: 50 equal lines give one
        // line and "49 times". The last pair has no later line to end it, so its count must be
        // written by the time the sink is closed.
        string[] expected =
        {
            "[info] Started",
            "[info] Trying action 3",
            "[info] (previous line repeated 49 times)",
            "[warn] Trying action 3",
            "[info] Reached",
            "[info] Trying action 3",
            "[info] (previous line repeated 1 times)",
        };
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++) Assert.EndsWith(expected[i], lines[i]);
        // The memory sink keeps the 50 lines of the loop and the 2 at the end; the warning has the
        // same text but is not counted under Info.
        Assert.Equal(52, memory.Count(LogLevel.Info, "Trying action 3"));
    }

    /// <summary>
    /// Joining a string with the result of a call builds a new string each time, so a sink that
    /// compared references would not see the lines as equal.
    /// </summary>
    static int Three() => 3;

    [Fact]
    public void A_flush_closes_the_run_so_the_file_is_complete_while_the_program_runs()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.path, "skerry.log");
        using var file = new FileLogSink(path);
        // The entries differ in their last argument (0, 1, 2) and must still collapse, since only
        // level and text make a repeat: one line, then "repeated 2 times".
        for (int i = 0; i < 3; i++) file.Write(new LogEntry(LogLevel.Info, "Called PushBoxTo", null, i));
        file.Flush();
        string text = ReadShared(path);
        Assert.Contains("(previous line repeated 2 times)", text);
    }

    [Fact]
    public void The_file_rolls_over_to_the_previous_log_at_its_cap()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.path, "skerry.log");
        // Forty lines take at least 590 bytes even without what precedes the level, so a cap of
        // 400 forces at least one rollover.
        const long cap = 400;
        using (var file = new FileLogSink(path, cap, null, TextWriter.Null))
        {
            for (int i = 0; i < 40; i++) file.Write(new LogEntry(LogLevel.Info, "line " + i, null, i));
        }
        string prevPath = Path.Combine(dir.path, "skerry.prev.log");
        Assert.InRange(new FileInfo(path).Length, 1, cap);
        Assert.InRange(new FileInfo(prevPath).Length, 1, cap);
        // Together the two files end with the last lines, in order and without a gap.
        var lines = new List<string>(File.ReadAllLines(prevPath));
        lines.AddRange(File.ReadAllLines(path));
        int first = 40 - lines.Count;
        for (int i = 0; i < lines.Count; i++) Assert.EndsWith("[info] line " + (first + i), lines[i]);
    }

    [Fact]
    public void A_line_longer_than_the_cap_is_cut_so_that_no_file_passes_it()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.path, "skerry.log");
        const long cap = 400;
        using (var file = new FileLogSink(path, cap, null, TextWriter.Null))
        {
            file.Write(new LogEntry(LogLevel.Info, "before", null, 0));
            // At 5000 characters this line cannot fit even in an empty file of 400 bytes, so
            // rolling over is not enough and it has to be cut.
            file.Write(new LogEntry(LogLevel.Error, new string('x', 5000), null, 1));
            file.Write(new LogEntry(LogLevel.Info, "after", null, 2));
        }
        string prevPath = Path.Combine(dir.path, "skerry.prev.log");
        Assert.InRange(new FileInfo(path).Length, 1, cap);
        // How the three lines fall across the two files is left open, so the previous log is only
        // checked when there is one.
        if (File.Exists(prevPath)) Assert.InRange(new FileInfo(prevPath).Length, 1, cap);
        string all = (File.Exists(prevPath) ? File.ReadAllText(prevPath) : "") + File.ReadAllText(path);
        Assert.Contains("(line cut)", all);
        Assert.Contains("after", all);
    }

    public static TheoryData<string> WriteFaults => new() { "full disk", "removed folder" };

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void A_write_error_stops_file_logging_with_one_warning_and_logging_goes_on_to_the_console(string fault)
    {
        using var dir = new TempDir();
        string folder = Path.Combine(dir.path, "logs");
        string path = Path.Combine(folder, "skerry.log");
        var console = new StringWriter();
        // The full disk is simulated by a stream with room for 100 bytes. The other case uses a
        // real file with a cap of 300: thirty lines take at least 440 bytes, so the sink must roll
        // over and open a file in a folder that is gone. The synchronized writer allows output
        // from more than one thread.
        FileLogSink file = fault == "full disk"
            ? new FileLogSink(path, FileLogSink.DefaultMaxBytes, p => new FullDiskStream(100), TextWriter.Synchronized(console))
            : new FileLogSink(path, 300, null, TextWriter.Synchronized(console));
        if (fault == "removed folder") Directory.Delete(folder, recursive: true);
        ILogSink[] old = Log.Install(file);
        try
        {
            for (int i = 0; i < 30; i++) Log.Info("line " + i);
            Log.Error("after the fault");
            Log.Info("still playing");
            // Disposing before the output is read makes the sink finish what is still waiting; the
            // second Dispose is not needed.
            file.Dispose();
        }
        finally
        {
            Log.Install(old);
        }
        string[] shown = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Single fails on a second match, so the fault must be announced once, with the path, and
        // not again for each later line.
        Assert.Single(shown, l => l.Contains("cannot write the log") && l.Contains(path));
        Assert.Contains(shown, l => l.EndsWith("[error] after the fault"));
        Assert.Contains(shown, l => l.EndsWith("[info] still playing"));
    }

    /// <summary>A stream that takes a few bytes and then reports a full disk on every write.</summary>
    sealed class FullDiskStream(int room) : Stream
    {
        long _length;

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that would pass the room is refused whole and counts nothing, so the length
            // stays at or below it: with 90 of 100 bytes used, a write of 20 throws and leaves 90.
            if (_length + count > room) throw new IOException("No space left on device");
            _length += count;
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _length;
        public override long Position { get => _length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData("file")]
    [InlineData("console")]
    public void A_constant_line_costs_the_logging_thread_no_allocation(string kind)
    {
        using var dir = new TempDir();
        TextWriter oldError = Console.Error;
        ILogSink sink = kind == "file" ? new FileLogSink(Path.Combine(dir.path, "skerry.log")) : new ConsoleLogSink();
        if (kind == "console") Console.SetError(new StreamWriter(Stream.Null));
        ILogSink[] old = Log.Install(sink);
        try
        {
            // A warm-up: one-time allocations, such as first-call setup and buffers, happen here
            // and in the flush, before the measurement starts.
            for (int i = 0; i < 100; i++) Log.Info("Trying action 3");
            sink.Flush();
            // The counter covers the calling thread only, so what a sink allocates on another
            // thread does not count; the claim is about the cost to the code that logs.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Many more than the queue holds: a line repeated while the writer naps must not grow it.
            for (int i = 0; i < 5000; i++) Log.Info("Trying action 3");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The text is a literal, so no string is built per call, and a single allocation
            // anywhere in the 5000 calls would make this fail.
            Assert.Equal(0, allocated);
        }
        finally
        {
            Log.Install(old);
            Console.SetError(oldError);
            (sink as IDisposable)?.Dispose();
        }
    }
}
