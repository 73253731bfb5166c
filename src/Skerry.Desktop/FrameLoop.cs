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
        try
        {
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
            int ran = Frames(world, fixedDt, wav, watch, audit, loaded.name, out bool shotFailed, out int returns);

            if (monkey != null)
                Console.WriteLine($"monkey: frames={ran} exceptions={world.exceptionCount} errors={world.errorCount} {watch!.Fields()} returns={returns}");
            if (o.stateHash) Console.WriteLine("state-hash: " + WorldState.Hash(world));
            if (audit != null) Console.WriteLine(audit.Line());
            if (o.dump != null && !Dump(world, o.dump)) return 1;
            bool threw = world.exceptionCount > 0;
            world.Quit();
            if (shotFailed)
            {
                Console.Error.WriteLine($"skerry: the screenshot {o.screenshot} could not be written (see the log)");
                return 1;
            }
            return monkey != null && threw ? 1 : 0;
        }
        finally
        {
            recorder?.Dispose();
            wav?.Dispose();
        }
    }

    int Frames(World world, float fixedDt, WavWriter? wav, SoakWatch? watch, Skerry.Game.CameraAudit? audit, string startScene, out bool shotFailed,
        out int returns)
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
        int ran = 0;
        for (int f = 0; frames < 0 || f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();

            // 1. Feed input: the window's own keys and size; the devices (or replay, or monkey) are read in phase 1.
            backend?.BeginFrame();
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
            if (backend != null && !backend.Present(f + 1 == shotFrame ? o.screenshot : null)) shotFailed = true;
            if (profiler != null)
            {
                long end = Stopwatch.GetTimestamp();
                // With a window the GPU's work shows when the frame is presented: it counts as rendering.
                FrameTimes t = world.lastFrame;
                double frameMs = backend != null ? Ms(end - start) : t.frameMs;
                profiler.Record(new FrameTimes(frameMs, t.updateMs, t.renderMs + (backend != null ? Ms(end - presentStart) : 0)));
            }
            if (Application.quitRequested || (backend != null && backend.window.closeRequested)) break;
        }
        if (profiler != null) Console.WriteLine(profiler.Summary());
        return ran;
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
