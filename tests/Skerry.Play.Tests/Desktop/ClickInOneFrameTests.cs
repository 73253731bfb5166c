/*
 * Follows short clicks from the queue that keeps them to the recording that must show them.
 * PressQueue is tested alone with scripted events, and ElfSymbols is tested on the raylib library,
 * where it looks up the window functions by name. The last test starts the real program in a
 * window, sends it a click and a key press through the X test extension, and reads the recorded
 * frames. That test watches the growing recording to learn when the program is ready for input.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Skerry.Desktop;

namespace Skerry.Play.Tests;

/// <summary>Presses and releases that come between two frames are all seen, one change a frame.</summary>
public class ClickInOneFrameTests
{
    // Events in order ('+' press, '-' release) with the device's state after them, then the states the frames see.
    [Theory]
    [InlineData("", false, "0")]
    [InlineData("+-", false, "10")]        // a click inside one poll: held one frame, released the next
    [InlineData("+", true, "11")]
    [InlineData("+-+-", false, "1010")]    // a double click inside one poll is two clicks
    [InlineData("++-", false, "10")]       // repeated events that change nothing are dropped
    [InlineData("-", false, "0")]          // a release of a button never reported held
    public void Queued_presses_and_releases_are_handed_out_one_change_a_frame(string events, bool device, string frames)
    {
        // All events are queued before the first frame asks. For "+-" the first Next takes the
        // press and returns true, the second takes the release and returns false.
        var q = new PressQueue();
        foreach (char c in events) q.Add(c == '+');
        string seen = "";
        // Only the length of frames matters here: it sets how many times Next is called. The
        // device state stays the same throughout.
        foreach (char _ in frames) seen += q.Next(device) ? '1' : '0';
        Assert.Equal(frames, seen);
        Assert.Equal(0, q.pending);
    }

    [Fact]
    public void A_full_queue_drops_what_comes_after_and_the_device_state_wins_once_it_is_empty()
    {
        var q = new PressQueue();
        // Presses and releases alternate, so none of the 40 is dropped as a repeat and only the
        // queue's limit can cut them short.
        for (int i = 0; i < 40; i++) q.Add(i % 2 == 0);
        int frames = 0;
        while (q.pending > 0)
        {
            q.Next(false);
            frames++;
        }
        // Each Next takes one change off, so the number of frames equals the number of changes
        // kept: the first 16 of 40.
        Assert.Equal(16, frames);
        // With nothing queued, Next returns the device state it is given, whatever the last queued
        // change was.
        Assert.True(q.Next(true));
        Assert.False(q.Next(false));
    }

    [Fact]
    public void The_window_functions_are_found_in_raylibs_symbol_table_and_nothing_in_a_file_that_is_not_one()
    {
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        string[] names = { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };
        Assert.True(ElfSymbols.TryFind(File.ReadAllBytes(lib), names, out ulong[] offsets));
        Assert.All(offsets, o => Assert.NotEqual(0UL, o));
        Assert.Equal(3, offsets.Distinct().Count());

        // One unknown name makes the whole lookup fail, even though InitWindow is there.
        Assert.False(ElfSymbols.TryFind(File.ReadAllBytes(lib), new[] { "InitWindow", "noSuchFunction" }, out _));
        Assert.False(ElfSymbols.TryFind("not an ELF file at all, but long enough to hold a header of sixty-four bytes"u8, names, out _));
        // The first 4096 bytes still begin like a real library but lack most of what the header
        // refers to. The lookup must answer false, not read past the end.
        byte[] cut = File.ReadAllBytes(lib)[..4096];
        Assert.False(ElfSymbols.TryFind(cut, names, out _));
    }

    [XvfbFact]
    public void A_click_and_a_key_whose_press_and_release_reach_the_window_together_are_each_recorded_as_a_frame_held()
    {
        // A null name makes Xlib use the display named by the DISPLAY environment variable.
        IntPtr display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return;
        string dir = ProgramRun.TempDir();
        string rec = Path.Combine(dir, "click.replay");
        try
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "skerry.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { dll, "--scene", "2", "--size", "320x240", "--frames", "300", "--record", rec,
                         "--profile-dir", dir, "--assets", ProgramRun.RepoAssets() })
                psi.ArgumentList.Add(a);
            using Process p = Process.Start(psi)!;
            // Both streams are drained from the start. Otherwise a full pipe could block the
            // program and it would never finish.
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            // The game scene runs at 60 frames a second; once a second of frames is recorded, click at the screen's
            // middle, where the window opens.
            var wait = Stopwatch.StartNew();
            while (Lines(rec) < 60 && !p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            int screen = XDefaultScreen(display);
            XTestFakeMotionEvent(display, screen, XDisplayWidth(display, screen) / 2, XDisplayHeight(display, screen) / 2, 0);
            XFlush(display);
            // Gives the window time to take in the pointer's new place before the button goes
            // down.
            Thread.Sleep(200);
            // Press and release are queued back to back with no delay and sent by one flush, so
            // both can arrive between two frames.
            XTestFakeButtonEvent(display, 1, true, 0);
            XTestFakeButtonEvent(display, 1, false, 0);
            XFlush(display);
            Thread.Sleep(300);
            // 0x20 is the keysym of the space bar. The test extension wants a keycode, which
            // depends on the keyboard mapping, so it is looked up.
            uint space = XKeysymToKeycode(display, 0x20);
            XTestFakeKeyEvent(display, space, true, 0);
            XTestFakeKeyEvent(display, space, false, 0);
            XFlush(display);
            Assert.True(p.WaitForExit(60_000), "skerry did not finish");
            Assert.True(p.ExitCode == 0, stderr.Result);
            string[] lines = File.ReadAllLines(rec);
            // Exactly one recorded frame may hold the button: none would mean a lost click, two or
            // more a click held too long. The key is held to the same rule below.
            Assert.Single(lines, l => l.Contains("\"buttons\":[0]"));
            Assert.Single(lines, l => l.Contains("\"keys\":[\"Space\"]"));
        }
        finally
        {
            XCloseDisplay(display);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Counts finished lines while the program is still writing. FileShare.ReadWrite lets the file
    /// be opened alongside its writer, and a last line without its newline is not counted yet.
    /// </summary>
    static int Lines(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            int n = 0;
            for (int b = f.ReadByte(); b >= 0; b = f.ReadByte()) if (b == '\n') n++;
            return n;
        }
        catch (IOException)
        {
            // Until the recording exists, opening it throws an IOException. Zero lines keeps the
            // caller waiting.
            return 0;
        }
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    static extern int XDisplayHeight(IntPtr display, int screen);

    /// <summary>
    /// KeySym is an unsigned long in C, which is 64 bits wide on 64-bit Linux, hence ulong. The
    /// delays of the test functions below follow the same rule.
    /// </summary>
    [DllImport("libX11.so.6")]
    static extern uint XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport("libXtst.so.6")]
    static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
}
