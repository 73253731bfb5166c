namespace Skerry.Engine.Tests;

public class UserFoldersTests
{
    [Theory]
    [InlineData("/home/ann", null, "/home/ann/.local/share/skerry")]
    [InlineData("/home/ann", "", "/home/ann/.local/share/skerry")]
    [InlineData("/home/ann", "/data", "/data/skerry")]
    // A relative variable is not a folder (the XDG rule): home decides.
    [InlineData("/home/ann", "data", "/home/ann/.local/share/skerry")]
    [InlineData("", "/data", "/data/skerry")]
    // No absolute folder at all: nothing relative to the working folder, the caller falls back.
    [InlineData("", null, null)]
    [InlineData(null, "", null)]
    [InlineData("relhome", "data", null)]
    public void Folders_are_absolute_or_not_given(string? home, string? xdg, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, UserFolders.Unix(home, xdg, Path.Combine(".local", "share")));
    }
}
