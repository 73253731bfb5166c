using System.Reflection;

namespace Skerry.Desktop;

/// <summary>Which build this is: the version the project file names and the commit it was built from.</summary>
internal static class BuildVersion
{
    /// <summary>The version and, after a '+', the source revision the build recorded ("0.2.0+3f2a9c1...").</summary>
    public static readonly string Informational = typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildVersion).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The version alone ("0.2.0").</summary>
    public static string Version => Split(Informational).version;

    /// <summary>The commit, shortened to 12 characters; "unknown" for a build made outside a repository.</summary>
    public static string Commit => Split(Informational).commit;

    /// <summary>What --version prints.</summary>
    public static string Line => $"skerry {Version} (commit {Commit})";

    internal static (string version, string commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, "unknown");
        string commit = informational[(plus + 1)..];
        if (commit.Length == 0) commit = "unknown";
        else if (commit.Length > 12) commit = commit[..12];
        return (informational[..plus], commit);
    }
}
