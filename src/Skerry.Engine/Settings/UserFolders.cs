namespace Skerry.Engine;

/// <summary>Where the game keeps its settings and log on each desktop system.</summary>
public static class UserFolders
{
    /// <summary>The configuration folder: XDG_CONFIG_HOME/skerry, %APPDATA%\Skerry, ~/Library/Application Support/Skerry.</summary>
    public static string Config()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Skerry");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Skerry");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".config") : xdg, "skerry");
    }

    /// <summary>The data folder (the log): XDG_DATA_HOME/skerry, %LOCALAPPDATA%\Skerry, ~/Library/Application Support/Skerry.</summary>
    public static string Data()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Skerry");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Skerry");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "skerry");
    }
}
