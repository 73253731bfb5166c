namespace Skerry.Play.Tests;

public class WindowShortcutTests
{
    /// <summary>Frames of (Alt+Enter fired, Enter down) and whether the interface sees Enter in each.</summary>
    [Theory]
    // Alt+Enter held three frames, then let go, then a plain Enter: only the plain one reaches the interface.
    [InlineData("A1 -1 -1 -0 -1", "no no no no yes")]
    // Alt let go first while Enter is still down: that Enter is still the shortcut's.
    [InlineData("A1 -1 -1 -1", "no no no no")]
    // A plain Enter is the interface's.
    [InlineData("-1 -1 -0", "yes yes no")]
    public void The_Enter_of_Alt_Enter_never_reaches_the_interface(string frames, string seen)
    {
        bool taken = false;
        var got = new List<string>();
        foreach (string f in frames.Split(' '))
        {
            bool altEnter = f[0] == 'A', down = f[1] == '1';
            taken = Skerry.Desktop.Window.TakesEnter(taken, altEnter, down);
            got.Add(down && !taken ? "yes" : "no");
        }
        Assert.Equal(seen, string.Join(' ', got));
    }

    [XvfbFact]
    public void A_window_asked_larger_than_the_display_is_made_the_displays_size()
    {
        string dir = ProgramRun.TempDir();
        string shot = Path.Combine(dir, "big.png");
        (int code, _, string stderr) = SkerryProcess.Run("--scene", "demo", "--size", "16000x9000", "--screenshot", shot, "--at-frame", "3",
            "--profile-dir", dir, "--assets", ProgramRun.RepoAssets());
        Assert.True(code == 0, stderr);
        Png png = Png.Read(shot);
        Assert.InRange(png.width, 320, 15999);
        Assert.InRange(png.height, 240, 8999);
        Assert.Contains("is larger than the display", File.ReadAllText(Path.Combine(dir, "skerry.log")));
        Directory.Delete(dir, true);
    }
}
