using System.Diagnostics;

namespace Skerry.Desktop;

/// <summary>
/// The run: the world and its input source, then frame after frame in four sections (feed input, tick the world,
/// draw, present) until the frame count, the window or the game says stop; then the fixed output lines.
/// </summary>
internal sealed class FrameLoop
{
    readonly CommandLine _o;
    readonly WorldOptions _options;
    readonly DesktopBackend? _backend;
    readonly ReplaySource? _replay;

    public FrameLoop(CommandLine o, WorldOptions options, DesktopBackend? backend, ReplaySource? replay)
    {
        _o = o;
        _options = options;
        _backend = backend;
        _replay = replay;
    }

    public int Run()
    {
        CommandLine o = _o;
        using var world = new World(_options);
        EngineBackend.SetHeadless(_backend == null);
        Monkey? monkey = o.monkey is int seed ? new Monkey(seed) : null;
        IInputSource? devices = _replay != null ? _replay : monkey != null ? monkey : _backend?.input;
        float fixedDt = _replay?.header.fixedDeltaTime is > 0f and var rdt ? rdt : o.fixedDt ?? 1f / 60f;
        InputRecorder? recorder = null;
        Input.source = devices;
        WavWriter? wav = null;
        using var stop = new StopSignal();
        try
        {
            // The sounds the scenes name are made meanwhile, so that no scene switch spends its frame on them.
            AudioClipLoader.RenderAllInBackground(world.assetRoot);
            Scene? loaded = o.sceneName != null ? SceneManager.LoadScene(o.sceneName) : SceneManager.LoadScene(o.scene);
            if (loaded == null)
            {
                Console.Error.WriteLine($"skerry: scene {o.sceneName ?? o.scene.ToString()} could not be loaded (see the log)");
                return 1;
            }
            // The recording is opened only now, so that a run that never starts leaves an existing file alone.
            if (o.record != null)
            {
                InputRecordingHeader header = InputRecordingHeader.From(_options, o.fixedDt ?? 0f);
                header.sceneIndex = o.sceneName == null ? o.scene : -1;
                header.sceneName = o.sceneName;
                try
                {
                    recorder = new InputRecorder(o.record, header, devices);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"skerry: cannot write the recording {o.record} ({e.Message})");
                    return 1;
                }
                Input.source = recorder;
            }
            if (o.audioOut != null)
            {
                try
                {
                    wav = WavWriter.Create(o.audioOut, AudioMix.SampleRate, AudioMix.Channels);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"skerry: cannot write the sound file {o.audioOut} ({e.Message})");
                    return 1;
                }
            }
            SoakWatch? watch = monkey != null ? new SoakWatch() : null;
            Skerry.Game.CameraAudit? audit = o.cameraAudit ? new Skerry.Game.CameraAudit() : null;
            int ran = Frames(world, fixedDt, wav, watch, audit, stop, loaded.name, out bool shotFailed, out int returns, out int quits);

            if (monkey != null)
                Console.WriteLine($"monkey: frames={ran} exceptions={world.exceptionCount} errors={world.errorCount} {watch!.Fields()} returns={returns} quits={quits}");
            if (o.stateHash) Console.WriteLine("state-hash: " + WorldState.Hash(world));
            if (audit != null) Console.WriteLine(audit.Line());
            if (o.dump != null && !Dump(world, o.dump)) return 1;
            world.Quit();
            if (shotFailed)
            {
                Console.Error.WriteLine($"skerry: the screenshot {o.screenshot} could not be written (see the log)");
                return 1;
            }
            if (wav != null && !wav.Finish())
            {
                Console.Error.WriteLine($"skerry: the sound file {o.audioOut} could not be written whole ({wav.failure}); it holds the first {wav.seconds:0.#} seconds");
                return 1;
            }
            if (stop.requested) return stop.exitCode;
            // Every smoke run, replay and soak relies on this: a run that threw or logged an error failed, warnings do not.
            int exceptions = world.exceptionCount, errors = world.errorCount;
            if (exceptions > 0 || errors > 0)
            {
                Console.Error.WriteLine($"skerry: the run logged {errors} error line(s), {exceptions} of them exceptions (see the log)");
                return 1;
            }
            return 0;
        }
        finally
        {
            recorder?.Dispose();
            wav?.Dispose();
        }
    }

    int Frames(World world, float fixedDt, WavWriter? wav, SoakWatch? watch, Skerry.Game.CameraAudit? audit, StopSignal stop, string startScene,
        out bool shotFailed, out int returns, out int quits)
    {
        CommandLine o = _o;
        DesktopBackend? backend = _backend;
        int frames = o.frames;
        if (frames < 0 && _replay != null) frames = _replay.frameCount;
        int shotFrame = o.screenshot != null ? Math.Max(1, o.atFrame) : -1;
        // A screenshot run without a frame count ends once the picture is taken.
        if (frames < 0 && shotFrame > 0) frames = shotFrame;
        Profiler? profiler = o.profile ? new Profiler(frames) : null;
        bool realTime = backend != null && o.fixedDt == null && _replay == null;
        AudioOutput? device = backend?.audio is { hasDevice: true } a ? a : null;
        AudioMix? mix = device != null || wav != null ? new AudioMix() : null;
        long last = Stopwatch.GetTimestamp();
        shotFailed = false;
        returns = 0;
        quits = 0;
        int ran = 0;
        for (int f = 0; frames < 0 || f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();

            // 1. Feed input: the window's own keys and size; the devices (or replay, or monkey) are read in phase 1.
            backend?.BeginFrame();
            // A minimised window is drawn into by nobody: the frame runs as headless, and presenting rests instead.
            bool hidden = backend != null && backend.window.minimized && shotFrame < 0;
            if (backend != null)
            {
                world.options.renderBackend = hidden ? null : backend.renderer;
                world.options.renderer = hidden ? null : backend;
            }
            float dt = fixedDt;
            if (_replay != null) dt = _replay.nextDeltaTime;
            else if (realTime)
            {
                dt = f == 0 ? fixedDt : (float)Math.Min(0.1, (start - last) / (double)Stopwatch.Frequency);
                last = start;
            }

            // 2 and 3. Tick the world; its phase 6 draws the cameras and canvases. Then the frame's sound is mixed.
            world.Tick(dt);
            ran++;
            watch?.AfterFrame();
            // Random input presses the title's Quit too; a soak counts it and plays on.
            if (watch != null && EngineBackend.CancelQuit()) quits++;
            audit?.Frame();
            // A monkey that wandered out of the scene it soaks (the settings menu's way to the title) is brought back.
            if (o.monkeyStay && SceneManager.GetActiveScene().name != startScene)
            {
                if (o.sceneName != null) SceneManager.LoadScene(o.sceneName);
                else SceneManager.LoadScene(o.scene);
                returns++;
            }
            if (mix != null)
            {
                ReadOnlySpan<float> sound = mix.Render(Time.unscaledDeltaTime);
                device?.Play(sound);
                wav?.Write(sound);
            }

            // 4. Present.
            long presentStart = Stopwatch.GetTimestamp();
            if (hidden) backend!.Idle();
            else if (backend != null && !backend.Present(f + 1 == shotFrame ? o.screenshot : null)) shotFailed = true;
            if (backend != null && f == 0) LogStartTime();
            if (profiler != null)
            {
                long end = Stopwatch.GetTimestamp();
                // With a window the GPU's work shows when the frame is presented: it counts as rendering.
                FrameTimes t = world.lastFrame;
                double frameMs = backend != null ? Ms(end - start) : t.frameMs;
                profiler.Record(new FrameTimes(frameMs, t.updateMs, t.renderMs + (backend != null ? Ms(end - presentStart) : 0)));
            }
            if (Application.quitRequested || stop.requested || (backend != null && backend.window.closeRequested)) break;
        }
        if (profiler != null) Console.WriteLine(profiler.Summary());
        if (backend != null && backend.renderer.passes.enabled) Console.WriteLine(backend.renderer.passes.Table());
        return ran;
    }

    // How long a player waits for the first picture, from the process's start (the runtime's own start included).
    static void LogStartTime()
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"First frame shown {ms:0} ms after launch");
    }

    static bool Dump(World world, string path)
    {
        try
        {
            using var w = new StreamWriter(path);
            WorldState.Dump(world, w);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skerry: cannot write the dump {path} ({e.Message})");
            return false;
        }
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
