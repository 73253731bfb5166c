namespace Skerry.Desktop;

/// <summary>Sets up logging, settings and the world from the options, then runs the frames.</summary>
internal static class GameRunner
{
    public static int Run(CommandLine o)
    {
        string logPath = o.profileDir != null ? Path.Combine(o.profileDir, "skerry.log") : Path.Combine(UserFolders.Data(), "skerry.log");
        string settingsPath = o.profileDir != null ? Path.Combine(o.profileDir, "settings.json") : FileSettingsStore.DefaultPath();
        FileLogSink? file = null;
        var sinks = new List<ILogSink>();
        try
        {
            file = new FileLogSink(logPath);
            sinks.Add(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skerry: cannot write the log {logPath} ({e.Message}); logging to the console");
            sinks.Add(new ConsoleLogSink());
        }
        if (o.verbose && file != null) sinks.Add(new ConsoleLogSink());
        Log.minimumLevel = o.logLevel;
        ILogSink[] previous = Log.Install(sinks.ToArray());
        try
        {
            Log.Info($"Skerry starting: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
            var settings = new FileSettingsStore(settingsPath);
            if (!o.headless)
            {
                Log.Warning("No window backend in this build; running headless");
                Console.Error.WriteLine("skerry: no window backend in this build; running headless (use --headless to silence this)");
            }
            return RunHeadless(o, settings);
        }
        finally
        {
            Log.Flush();
            Log.Install(previous);
            file?.Dispose();
        }
    }

    static int RunHeadless(CommandLine o, SettingsStore settings)
    {
        float dt = o.fixedDt ?? 1f / 60f;
        using var world = new World(new WorldOptions
        {
            screenWidth = o.width,
            screenHeight = o.height,
            platform = o.touch ? RuntimePlatform.TouchDevice : RuntimePlatform.Desktop,
            assetRoot = o.assets,
            settings = settings,
            randomSeed = o.seed,
            deterministic = true,
        });
        Application.isHeadless = true;
        if (SceneManager.LoadScene(o.scene) == null)
        {
            Console.Error.WriteLine($"skerry: scene {o.scene} could not be loaded (see the log)");
            return 1;
        }
        var profiler = o.profile ? new Profiler(o.frames) : null;
        int frames = o.frames;
        for (int f = 0; frames < 0 || f < frames; f++)
        {
            world.Tick(dt);
            profiler?.Record(world.lastFrame);
            if (Application.quitRequested) break;
        }
        if (profiler != null) Console.WriteLine(profiler.Summary());
        world.Quit();
        return 0;
    }
}
