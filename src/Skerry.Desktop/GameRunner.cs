using System.Diagnostics;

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
            return RunSession(o, settings);
        }
        finally
        {
            Log.Flush();
            Log.Install(previous);
            file?.Dispose();
        }
    }

    static int RunSession(CommandLine o, SettingsStore settings)
    {
        DesktopBackend? backend = null;
        if (!o.headless)
        {
            Window? window = Window.Open(o.width, o.height, o.fullscreen == true, out string? reason);
            if (window == null)
            {
                Log.Error($"Cannot open a window: {reason}");
                Console.Error.WriteLine($"skerry: cannot open a window: {reason}; use --headless to run without one");
                return 1;
            }
            string assets = o.assets ?? AssetPaths.FindDefaultRoot();
            backend = new DesktopBackend(window, o.touch, Path.Combine(assets, "shaders"));
        }
        try
        {
            return RunWorld(o, settings, backend);
        }
        finally
        {
            backend?.Dispose();
        }
    }

    static int RunWorld(CommandLine o, SettingsStore settings, DesktopBackend? backend)
    {
        var options = new WorldOptions
        {
            screenWidth = backend?.window.pixelWidth ?? o.width,
            screenHeight = backend?.window.pixelHeight ?? o.height,
            platform = o.touch ? RuntimePlatform.TouchDevice : RuntimePlatform.Desktop,
            assetRoot = o.assets,
            settings = settings,
            randomSeed = o.seed,
            deterministic = backend == null || o.fixedDt != null,
            renderBackend = backend?.renderer,
            renderer = backend,
        };
        using var world = new World(options);
        Application.isHeadless = backend == null;
        Monkey? monkey = o.monkey is int seed ? new Monkey(seed) : null;
        Input.source = monkey != null ? monkey : backend?.input;
        Scene? loaded = o.sceneName != null ? SceneManager.LoadScene(o.sceneName) : SceneManager.LoadScene(o.scene);
        if (loaded == null)
        {
            Console.Error.WriteLine($"skerry: scene {o.sceneName ?? o.scene.ToString()} could not be loaded (see the log)");
            return 1;
        }

        int frames = o.frames;
        int shotFrame = o.screenshot != null ? Math.Max(1, o.atFrame) : -1;
        // A screenshot run without a frame count ends once the picture is taken.
        if (frames < 0 && shotFrame > 0) frames = shotFrame;
        var profiler = o.profile ? new Profiler(frames) : null;
        float fixedDt = o.fixedDt ?? 1f / 60f;
        bool realTime = backend != null && o.fixedDt == null;
        long last = Stopwatch.GetTimestamp();
        bool shotFailed = false;
        int ran = 0;
        for (int f = 0; frames < 0 || f < frames; f++)
        {
            long frameStart = Stopwatch.GetTimestamp();
            // 1. Feed input: the window's keys and size now; the devices are read by the world in its phase 1.
            backend?.BeginFrame();
            float dt = fixedDt;
            if (realTime)
            {
                long now = Stopwatch.GetTimestamp();
                dt = f == 0 ? fixedDt : (float)Math.Min(0.1, (now - last) / (double)Stopwatch.Frequency);
                last = now;
            }

            // 2 and 3. Tick the world; its phase 6 draws the cameras and canvases through the backend.
            world.Tick(dt);
            ran++;

            // 4. Present.
            long presentStart = Stopwatch.GetTimestamp();
            if (backend != null && !backend.Present(f + 1 == shotFrame ? o.screenshot : null)) shotFailed = true;
            long end = Stopwatch.GetTimestamp();
            if (profiler != null)
            {
                // With a window the GPU's work shows up when the frame is presented: it counts as rendering.
                FrameTimes t = world.lastFrame;
                double present = Ms(end - presentStart);
                profiler.Record(new FrameTimes(Ms(end - frameStart), t.updateMs, t.renderMs + present));
            }
            if (Application.quitRequested || (backend != null && backend.window.closeRequested)) break;
        }

        if (monkey != null) Console.WriteLine($"monkey: frames={ran} exceptions={world.exceptionCount} errors={world.errorCount}");
        if (profiler != null) Console.WriteLine(profiler.Summary());
        bool threw = world.exceptionCount > 0;
        world.Quit();
        if (shotFailed)
        {
            Console.Error.WriteLine($"skerry: the screenshot {o.screenshot} could not be written (see the log)");
            return 1;
        }
        return monkey != null && threw ? 1 : 0;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
