/*
 * Drives PadWatch with a simulated set of four pads and checks both the pad it holds, -1 for none,
 * and the exact log lines. The lines are compared once at the end, so their order and the absence
 * of repeats count.
 */
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class PadWatchTests
{
    [Fact]
    public void A_pad_arriving_or_leaving_during_play_is_taken_up_or_let_go_with_one_line()
    {
        var log = new MemoryLogSink();
        // The log's sinks and level are shared static state, so both are restored in the finally
        // block.
        ILogSink[] previous = Log.Install(new ILogSink[] { log });
        LogLevel level = Log.minimumLevel;
        Log.minimumLevel = LogLevel.Info;
        try
        {
            var present = new bool[4];
            var watch = new PadWatch();
            void Frame() => watch.Update(p => present[p], p => $"Pad #{p}", present.Length);

            Frame();
            Assert.Equal(-1, watch.pad);
            present[2] = true;
            Frame();
            // A second frame without a change must log nothing more.
            Frame();
            Assert.Equal(2, watch.pad);
            // A lower-numbered pad arriving becomes the player's; the other is let go.
            present[0] = true;
            Frame();
            Assert.Equal(0, watch.pad);
            // Pad 2 was already let go, so only pad 0 gets a line here.
            present[0] = present[2] = false;
            Frame();
            Frame();
            Assert.Equal(-1, watch.pad);
            Assert.Equal(new[]
            {
                "Gamepad 2 taken up: Pad #2",
                "Gamepad 2 let go: Pad #2",
                "Gamepad 0 taken up: Pad #0",
                "Gamepad 0 let go: Pad #0",
            }, log.Texts(LogLevel.Info));
        }
        finally
        {
            Log.Install(previous);
            Log.minimumLevel = level;
        }
    }
}
