namespace Skerry.Engine;

/// <summary>Where the game keeps its settings and log on each desktop system.</summary>
public static class UserFolders
{
    /// <summary>The configuration folder: XDG_CONFIG_HOME/skerry, %APPDATA%\Skerry, ~/Library/Application Support/Skerry.</summary>
    public static string Config() => Folder(Environment.SpecialFolder.ApplicationData, "XDG_CONFIG_HOME", ".config");

    /// <summary>The data folder (the log): XDG_DATA_HOME/skerry, %LOCALAPPDATA%\Skerry, ~/Library/Application Support/Skerry.</summary>
    public static string Data() => Folder(Environment.SpecialFolder.LocalApplicationData, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    static string Folder(Environment.SpecialFolder windows, string xdgVariable, string xdgDefault)
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(windows), "Skerry");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Skerry");
        string? xdg = Environment.GetEnvironmentVariable(xdgVariable);
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, xdgDefault) : xdg, "skerry");
    }
}
