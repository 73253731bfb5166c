/*
 * Starts the built program as a child process with a chosen DISPLAY and checks how it fails. One
 * test points it at a display number without a socket, the other at a copy of the program whose
 * native library is overwritten. Both expect exit code 1 and a single stderr line that names the
 * cause and mentions --headless.
 */
using System.Diagnostics;

namespace Skerry.Play.Tests;

/// <summary>Where no window can be had, the program says why in one line and exits 1, before anything crashes.</summary>
public class NoWindowTests
{
    static (int code, string stdout, string stderr) Run(string bin, string display, string profile)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(bin, "skerry.dll"), "--frames", "3", "--profile-dir", profile }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // An inherited Wayland session could otherwise offer a window and bypass the DISPLAY under
        // test.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using Process p = Process.Start(psi)!;
        // Both pipes are read while the child runs; if one filled up unread, the child would block
        // and never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Kills the child's own child processes too.
            p.Kill(true);
            throw new TimeoutException("skerry did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_display_that_does_not_answer_is_named_instead_of_a_segmentation_fault()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A display number with no server behind it.
        int n = 9000;
        while (File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        string dir = ProgramRun.TempDir();
        (int code, string stdout, string stderr) = Run(AppContext.BaseDirectory, ":" + n, dir);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // Dropping empty entries removes the piece after the final newline; Single then fails on a
        // second line, such as a stack trace.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"cannot open display :{n}", line);
        Assert.Contains("--headless", line);
        Directory.Delete(dir, true);
    }

    [XvfbFact]
    public void A_damaged_window_library_is_named_in_one_line_without_a_stack_trace()
    {
        if (!OperatingSystem.IsLinux()) return;
        string bin = ProgramRun.TempDir();
        // The whole output folder is copied with its subfolders, so the damage stays out of the
        // one the tests themselves run from.
        foreach (string file in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(bin, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.WriteAllText(Path.Combine(bin, "runtimes", "linux-x64", "native", "libraylib.so"), "not a library");
        // This run keeps the real DISPLAY, so the library is the only thing broken.
        string dir = ProgramRun.TempDir();
        (int code, string stdout, string stderr) = Run(bin, Environment.GetEnvironmentVariable("DISPLAY")!, dir);
        Assert.Equal(1, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("libraylib.so", line);
        Assert.Contains("--headless", line);
        Directory.Delete(bin, true);
        Directory.Delete(dir, true);
    }
}
