namespace Skerry.Engine;

/// <summary>Where the game keeps its settings and log on each desktop system.</summary>
/// <remarks>
/// Without an absolute home folder (HOME unset or relative, and no absolute XDG variable) the folders would be
/// relative to the working folder; they fall back to <see cref="Temporary"/> instead, and <see cref="fellBack"/>
/// says so, for the program's one warning.
/// </remarks>
public static class UserFolders
{
    /// <summary>The configuration folder: XDG_CONFIG_HOME/skerry, %APPDATA%\Skerry, ~/Library/Application Support/Skerry.</summary>
    public static string Config() => Folder(Environment.SpecialFolder.ApplicationData, "XDG_CONFIG_HOME", ".config");

    /// <summary>The data folder (the log): XDG_DATA_HOME/skerry, %LOCALAPPDATA%\Skerry, ~/Library/Application Support/Skerry.</summary>
    public static string Data() => Folder(Environment.SpecialFolder.LocalApplicationData, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>The folder used when there is no home folder to use: one per user under the system's temporary folder.</summary>
    public static string Temporary
    {
        get
        {
            string user = Environment.UserName;
            return Path.Combine(Path.GetTempPath(), string.IsNullOrEmpty(user) ? "skerry" : "skerry-" + user);
        }
    }

    /// <summary>
    /// Makes <see cref="Temporary"/> for this user alone (mode 0700) before anything is kept there. Returns why it
    /// cannot be used, or null: under the shared temporary folder another user may have made it first, to read or
    /// replace what the game keeps there.
    /// </summary>
    public static string? PrepareTemporary() => PrepareOwnFolder(Temporary);

    internal static string? PrepareOwnFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        const UnixFileMode own = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        try
        {
            // A link there could lead anywhere: only a real folder is taken.
            if (new DirectoryInfo(folder).LinkTarget != null) return $"the temporary folder {folder} is a symbolic link";
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, own);
            long owner = FileKinds.Owner(folder), me = FileKinds.CurrentUser();
            if (owner >= 0 && me >= 0 && owner != me) return $"the temporary folder {folder} belongs to another user";
            if ((File.GetUnixFileMode(folder) & ~own) != 0) File.SetUnixFileMode(folder, own);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the temporary folder {folder} cannot be made ({e.Message})";
        }
    }

    /// <summary>True once <see cref="Config"/> or <see cref="Data"/> has fallen back to <see cref="Temporary"/>.</summary>
    public static bool fellBack { get; private set; }

    static string Folder(Environment.SpecialFolder windows, string xdgVariable, string xdgDefault)
    {
        string? folder;
        if (OperatingSystem.IsWindows()) folder = Under(Environment.GetFolderPath(windows), "Skerry");
        else
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            folder = OperatingSystem.IsMacOS()
                ? Under(home, Path.Combine("Library", "Application Support", "Skerry"))
                : Unix(home, Environment.GetEnvironmentVariable(xdgVariable), xdgDefault);
        }
        if (folder != null) return folder;
        fellBack = true;
        return Temporary;
    }

    /// <summary>The XDG rule: an absolute variable wins, else home/default; null when neither is absolute.</summary>
    internal static string? Unix(string? home, string? xdg, string xdgDefault)
        => Under(xdg, "skerry") ?? Under(Under(home, xdgDefault), "skerry");

    static string? Under(string? folder, string name)
        => !string.IsNullOrEmpty(folder) && Path.IsPathRooted(folder) ? Path.Combine(folder, name) : null;
}
