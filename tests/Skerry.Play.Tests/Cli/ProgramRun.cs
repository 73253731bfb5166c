/*
 * Calls the program's Main inside the test process with the console redirected, and hands out the
 * temporary folders such runs write to.
 */
namespace Skerry.Play.Tests;

/// <summary>Runs the skerry program in-process and captures what it prints.</summary>
internal static class ProgramRun
{
    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        // A world left over from an earlier test is disposed first, so the program does not start
        // beside it.
        World.Current?.Dispose();
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        var out_ = new StringWriter();
        var err = new StringWriter();
        Console.SetOut(out_);
        Console.SetError(err);
        try
        {
            int code = Skerry.Desktop.Program.Main(args);
            return (code, out_.ToString(), err.ToString());
        }
        finally
        {
            // Console output is shared by the whole process, so it is put back even when Main
            // throws.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    public static string RepoAssets() => AssetPaths.FindDefaultRoot();

    /// <summary>A copy of the shipped asset folder in a temporary folder.</summary>
    public static string CopyAssets(string into)
    {
        string src = RepoAssets();
        foreach (string file in Directory.GetFiles(src, "*", SearchOption.AllDirectories))
        {
            string dst = Path.Combine(into, Path.GetRelativePath(src, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dst)!);
            // Copy throws if the target exists, so the folder must not already hold these files.
            File.Copy(file, dst);
        }
        return into;
    }

    public static string TempDir()
    {
        // The random name keeps folders apart; the caller deletes its own.
        string d = Path.Combine(Path.GetTempPath(), "skerry-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
