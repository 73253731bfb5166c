/*
 * Turns the command line into one of four outcomes: usage text, version line, asset check or game
 * run. Main settles them in that order and returns early, so help and version work even where no
 * assets are installed.
 */
namespace Skerry.Desktop;

/// <summary>The skerry program: plays the game, or checks the assets with "validate".</summary>
public static class Program
{
    /// <summary>Exit codes: 0 fine, 1 the run failed, 2 bad command line.</summary>
    public static int Main(string[] args)
    {
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine("skerry: " + error);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine(BuildVersion.Line);
            return 0;
        }
        // The default locations are searched only when the command line names no folder; a folder
        // given there is not checked at this point.
        string? noAssets = options.assets == null ? AssetPaths.Missing() : null;
        if (noAssets != null)
        {
            Console.Error.WriteLine("skerry: " + noAssets);
            return 1;
        }
        EngineBackend.SetVersion(BuildVersion.Version);
        // Comes before the branch, so validation and play both start with the game's assembly
        // registered.
        ComponentTypes.Register(typeof(Game.Conditional).Assembly);
        if (options.validate) return Validate(options);
        return GameRunner.Run(options, args);
    }

    /// <summary>
    /// Prints each problem, then a summary, all to standard output; two problems give three lines
    /// and exit code 1.
    /// </summary>
    static int Validate(CommandLine options)
    {
        string root = options.assets ?? AssetPaths.FindDefaultRoot();
        List<string> problems = AssetValidator.Validate(root, out int checkedFiles, Game.FinalSceneCheck.Check);
        foreach (string p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0
            ? $"validate: {checkedFiles} files, no problems"
            : $"validate: {checkedFiles} files, {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
