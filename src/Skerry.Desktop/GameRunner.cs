using System.Globalization;
using System.Text;

namespace Skerry.Desktop;

/// <summary>Sets up logging, settings, the window and the world from the options, then hands over to the frame loop.</summary>
internal static class GameRunner
{
    public static int Run(CommandLine o, string[] args)
    {
        string logPath = o.profileDir != null ? Path.Combine(o.profileDir, "skerry.log") : Path.Combine(UserFolders.Data(), "skerry.log");
        string settingsPath = o.profileDir != null ? Path.Combine(o.profileDir, "settings.json") : FileSettingsStore.DefaultPath();
        // Without a home folder both live in the shared temporary folder, which must be this user's own.
        string? tempProblem = UserFolders.fellBack ? UserFolders.PrepareTemporary() : null;
        if (tempProblem != null) Console.Error.WriteLine($"skerry: {tempProblem}; settings are kept in memory and the log goes to the console");
        // One running game per profile: a second one would write its settings over the first's and mix the logs.
        string profile = Path.GetDirectoryName(Path.GetFullPath(settingsPath))!;
        bool inUse = false;
        using ProfileLock? held = tempProblem == null ? ProfileLock.Take(profile, out inUse, out _) : null;
        if (inUse)
        {
            Console.Error.WriteLine($"skerry: the profile {profile} is in use by another running Skerry; close it first, or use --profile-dir DIR");
            return 1;
        }
        FileLogSink? file = null;
        var sinks = new List<ILogSink>();
        try
        {
            if (tempProblem == null)
            {
                file = new FileLogSink(logPath);
                sinks.Add(file);
            }
            else sinks.Add(new ConsoleLogSink());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skerry: cannot write the log {logPath} ({e.Message}); logging to the console");
            sinks.Add(new ConsoleLogSink());
        }
        if (o.verbose && file != null)
        {
            sinks.Add(new ConsoleLogSink());
            file.echoToConsoleOnFailure = false;
        }
        Log.minimumLevel = o.logLevel;
        ILogSink[] previous = Log.Install(sinks.ToArray());
        try
        {
            Log.Info(StartLine(args));
            if (UserFolders.fellBack) Log.Warning($"No home folder: the settings and the log are kept in {UserFolders.Temporary}");
            SettingsStore settings = tempProblem == null ? new FileSettingsStore(settingsPath) : new MemorySettingsStore();
            return RunSession(o, settings);
        }
        finally
        {
            Log.Flush();
            Log.Install(previous);
            file?.Dispose();
        }
    }

    /// <summary>The log's first line: the version and the arguments, each quoted when it needs it.</summary>
    internal static string StartLine(string[] args)
    {
        string version = BuildVersion.Informational;
        // The build's source revision suffix ("+abc123") is kept: it names the exact build.
        if (args.Length == 0) return $"Skerry {version} starting with no arguments";
        var line = new StringBuilder($"Skerry {version} starting:");
        foreach (string a in args)
        {
            line.Append(' ');
            if (a.Length > 0 && a.IndexOfAny(QuotedChars) < 0) line.Append(a);
            else line.Append('"').Append(a.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append('"');
        }
        return line.ToString();
    }

    static readonly char[] QuotedChars = { ' ', '\t', '\n', '\r', '"', '\'' };

    static int RunSession(CommandLine o, SettingsStore settings)
    {
        ReplaySource? replay = null;
        if (o.replay != null)
        {
            try
            {
                replay = ReplaySource.Open(o.replay);
            }
            catch (ReplayFormatException e)
            {
                Log.Error(e.Message);
                Console.Error.WriteLine("skerry: " + e.Message);
                return 1;
            }
            if (!StartInRecordedScene(o, replay)) return 1;
        }

        var options = new WorldOptions
        {
            screenWidth = o.width,
            screenHeight = o.height,
            platform = o.touch ? RuntimePlatform.TouchDevice : RuntimePlatform.Desktop,
            assetRoot = o.assets,
            settings = settings,
            randomSeed = o.seed,
            // Recordings are made deterministic so that replaying them gives the same run.
            deterministic = o.headless || o.fixedDt != null || o.record != null,
        };
        replay?.header.ApplyTo(options);

        DesktopBackend? backend = null;
        // A replay's window has the recording's size; any other keeps the player's window from run to run.
        WindowPlacement? stored = null;
        if (!o.headless && replay == null)
        {
            stored = WindowPlacement.Read(settings, options.screenWidth, options.screenHeight);
            if (!o.sizeGiven) (options.screenWidth, options.screenHeight) = (stored.Value.width, stored.Value.height);
        }
        if (!o.headless)
        {
            string assets = o.assets ?? AssetPaths.FindDefaultRoot();
            Window? window = Window.Open(options.screenWidth, options.screenHeight, o.fullscreen == true && stored == null, o.uncapped, Path.Combine(assets, "icon.png"), out string? reason);
            if (window == null)
            {
                Log.Error($"Cannot open a window: {reason}");
                Console.Error.WriteLine($"skerry: cannot open a window: {reason}; use --headless to run without one");
                return 1;
            }
            if (stored is WindowPlacement keep)
                window.Place(keep.For(o.sizeGiven ? o.width : null, o.sizeGiven ? o.height : null, o.fullscreen, Window.Displays()));
            // A replay's screen size is the recording's, whatever the window does.
            window.drivesScreen = replay == null;
            backend = new DesktopBackend(window, o.touch, Path.Combine(assets, "shaders"));
            if (o.profilePasses) backend.renderer.passes = new PassProfiler(true);
            if (replay == null)
            {
                options.screenWidth = window.pixelWidth;
                options.screenHeight = window.pixelHeight;
            }
            options.renderBackend = backend.renderer;
            options.renderer = backend;
        }
        try
        {
            return new FrameLoop(o, options, backend, replay).Run();
        }
        finally
        {
            if (backend != null && stored != null) backend.window.placement.Write(settings);
            backend?.Dispose();
        }
    }

    /// <summary>A replay runs in the scene it was recorded in; a --scene that names another is refused.</summary>
    static bool StartInRecordedScene(CommandLine o, ReplaySource replay)
    {
        InputRecordingHeader h = replay.header;
        // Recordings made before the scene was written down play in whatever scene the command line names.
        if (h.sceneIndex < 0 && h.sceneName == null) return true;
        if (o.sceneGiven)
        {
            // "--scene 2" and "--scene game" are the same scene when the build list says so.
            BuildList build = BuildList.Read(o.assets ?? AssetPaths.FindDefaultRoot());
            string recorded = SceneLabel(build, h.sceneIndex, h.sceneName), given = SceneLabel(build, o.scene, o.sceneName);
            if (recorded != given)
            {
                string message = $"{replay.path} was recorded in scene {recorded}, not in --scene {given}";
                Log.Error(message);
                Console.Error.WriteLine("skerry: " + message);
                return false;
            }
        }
        o.sceneName = h.sceneName;
        o.scene = Math.Max(0, h.sceneIndex);
        return true;
    }

    static string SceneLabel(BuildList build, int index, string? name)
        => name ?? (index < build.names.Count ? build.names[index] : index.ToString(CultureInfo.InvariantCulture));
}
