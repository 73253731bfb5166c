using System.Globalization;

namespace Skerry.Desktop;

/// <summary>The program's options, parsed from the command line.</summary>
internal sealed class CommandLine
{
    public bool validate;
    /// <summary>--help: print the usage and stop.</summary>
    public bool help;
    /// <summary>--version: print the version and commit and stop.</summary>
    public bool version;
    public bool? fullscreen;
    public int width = 1280, height = 720;
    /// <summary>True when --size was given (it then wins over the stored window size).</summary>
    public bool sizeGiven;
    public bool touch;
    public int scene;
    /// <summary>True when --scene was given (a replay otherwise starts in its recorded scene).</summary>
    public bool sceneGiven;
    /// <summary>A scene named by file (assets/scenes/NAME.scene.json) instead of a build index.</summary>
    public string? sceneName;
    public string? profileDir;
    public bool verbose;
    public LogLevel logLevel = Engine.LogLevel.Info;
    public bool headless;
    public int frames = -1;
    public float? fixedDt;
    public int seed = 12345;
    public string? record, replay;
    public int? monkey;
    /// <summary>--monkey-stay: a monkey run that leaves the scene it started in is brought back to it.</summary>
    public bool monkeyStay;
    public string? screenshot;
    public int atFrame = -1;
    public bool profile;
    /// <summary>With a window, --profile also prints each part of the frame's time and CPU.</summary>
    public bool profilePasses;
    /// <summary>No frame-rate target and no vertical sync: the frame as fast as it goes, for measuring.</summary>
    public bool uncapped;
    public string? assets;
    public string? dump;
    /// <summary>The final mix is written to this WAV file (48 kHz, stereo, 16-bit).</summary>
    public string? audioOut;
    public bool stateHash;
    /// <summary>--camera-audit: after the run, one line of how the game camera behaved.</summary>
    public bool cameraAudit;

    public const string Usage = "usage: skerry [--version] [validate] [--windowed|--fullscreen] [--size WxH] [--touch] [--scene N|NAME] [--profile-dir DIR] " +
        "[--verbose] [--log-level info|warning|error] [--headless] [--frames N] [--fixed-dt S] [--seed N] [--record FILE] [--replay FILE] " +
        "[--monkey SEED [--monkey-stay]] [--screenshot FILE --at-frame N] [--profile [--profile-passes]] [--uncapped] [--audio-out FILE.wav] [--assets DIR] [--dump FILE] [--state-hash] [--camera-audit]";

    /// <summary>Parses the arguments; on a problem returns null with a one-line reason.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "validate": c.validate = true; break;
                case "--windowed": c.fullscreen = false; break;
                case "--fullscreen": c.fullscreen = true; break;
                case "--touch": c.touch = true; break;
                case "--verbose": c.verbose = true; break;
                case "--headless": c.headless = true; break;
                case "--profile": c.profile = true; break;
                case "--profile-passes": c.profile = c.profilePasses = true; break;
                case "--uncapped": c.uncapped = true; break;
                case "--state-hash": c.stateHash = true; break;
                case "--camera-audit": c.cameraAudit = true; break;
                case "--monkey-stay": c.monkeyStay = true; break;
                case "--version":
                    c.version = true;
                    return c;
                case "--help":
                case "-h":
                    c.help = true;
                    return c;
                case "--size":
                {
                    string? v = Next();
                    string[] parts = v?.Split('x', 'X') ?? Array.Empty<string>();
                    if (parts.Length != 2 || !PositiveInt(parts[0], out c.width) || !PositiveInt(parts[1], out c.height) || c.width > 16384 || c.height > 16384)
                        return Fail(out error, $"--size needs WIDTHxHEIGHT in pixels, got '{v}'");
                    c.sizeGiven = true;
                    break;
                }
                case "--scene":
                {
                    string? v = Next();
                    c.sceneGiven = true;
                    c.sceneName = null;
                    if (NonNegativeInt(v, out c.scene)) break;
                    if (!InputRecordingHeader.IsSceneName(v))
                        return Fail(out error, "--scene needs a build index (0, 1, 2, ...) or a scene name");
                    c.sceneName = v;
                    break;
                }
                case "--frames":
                    if (!NonNegativeInt(Next(), out c.frames)) return Fail(out error, "--frames needs a whole number of frames");
                    break;
                case "--at-frame":
                    if (!NonNegativeInt(Next(), out c.atFrame)) return Fail(out error, "--at-frame needs a whole frame number");
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out c.seed)) return Fail(out error, "--seed needs a 32-bit integer");
                    break;
                case "--monkey":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int m)) return Fail(out error, "--monkey needs a seed (a 32-bit integer)");
                    c.monkey = m;
                    break;
                case "--fixed-dt":
                {
                    string? v = Next();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt > 0f) || dt > 1f)
                        return Fail(out error, $"--fixed-dt needs seconds per frame above 0 and at most 1, got '{v}'");
                    c.fixedDt = dt;
                    break;
                }
                case "--log-level":
                {
                    string? v = Next();
                    switch (v)
                    {
                        case "info": c.logLevel = Engine.LogLevel.Info; break;
                        case "warning": c.logLevel = Engine.LogLevel.Warning; break;
                        case "error": c.logLevel = Engine.LogLevel.Error; break;
                        default: return Fail(out error, $"--log-level needs info, warning or error, got '{v}'");
                    }
                    break;
                }
                case "--profile-dir": if (string.IsNullOrEmpty(c.profileDir = Next())) return Fail(out error, "--profile-dir needs a folder"); break;
                case "--record": if (string.IsNullOrEmpty(c.record = Next())) return Fail(out error, "--record needs a file"); break;
                case "--replay": if (string.IsNullOrEmpty(c.replay = Next())) return Fail(out error, "--replay needs a file"); break;
                case "--screenshot": if (string.IsNullOrEmpty(c.screenshot = Next())) return Fail(out error, "--screenshot needs a file"); break;
                case "--assets": if (string.IsNullOrEmpty(c.assets = Next())) return Fail(out error, "--assets needs a folder"); break;
                case "--dump": if (string.IsNullOrEmpty(c.dump = Next())) return Fail(out error, "--dump needs a file"); break;
                case "--audio-out": if (string.IsNullOrEmpty(c.audioOut = Next())) return Fail(out error, "--audio-out needs a file"); break;
                default:
                    return Fail(out error, $"unknown option '{a}' (see --help)");
            }
        }
        if (c.screenshot != null && c.atFrame < 0) return Fail(out error, "--screenshot needs --at-frame N");
        if (c.screenshot != null && c.headless) return Fail(out error, "--screenshot needs a window (it cannot be used with --headless)");
        if (c.screenshot != null && c.frames >= 0 && c.atFrame > c.frames) return Fail(out error, $"--at-frame {c.atFrame} is past --frames {c.frames}");
        if (c.record != null && c.replay != null) return Fail(out error, "--record and --replay cannot be used together");
        if (c.monkey != null && c.replay != null) return Fail(out error, "--monkey and --replay cannot be used together");
        if (c.monkeyStay && c.monkey == null) return Fail(out error, "--monkey-stay needs --monkey SEED");
        // A return to the scene is not input, so a recording of such a run would not replay it.
        if (c.monkeyStay && c.record != null) return Fail(out error, "--monkey-stay cannot be recorded (its returns to the scene are not input)");
        if (c.profileDir != null && Path.Exists(c.profileDir) && !Directory.Exists(c.profileDir))
            return Fail(out error, $"--profile-dir: '{c.profileDir}' is not a folder");
        if (c.assets != null && !Directory.Exists(c.assets)) return Fail(out error, $"--assets: no folder '{c.assets}'");
        if (c.validate) return c;
        if (c.sceneGiven && c.sceneName == null)
        {
            BuildList build = BuildList.Read(c.assets ?? AssetPaths.FindDefaultRoot());
            // A broken build list is reported by the scene load itself.
            if (build.empty)
                return Fail(out error, $"--scene {c.scene}: the build list (scenes/build.json) holds no scenes");
            if (build.problem == null && c.scene >= build.names.Count)
                return Fail(out error, $"--scene {c.scene} is not in the build list (0 to {build.names.Count - 1})");
        }
        // Output files are checked now, so that a run does not end in a failure to write them.
        if ((error = OutputProblem("--record", c.record) ?? OutputProblem("--dump", c.dump) ?? OutputProblem("--screenshot", c.screenshot)) != null)
            return null;
        return c;
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/>, or null; an existing file is left untouched.</summary>
    static string? OutputProblem(string option, string? path)
    {
        if (path == null) return null;
        try
        {
            if (Directory.Exists(path)) return $"{option}: '{path}' is a folder";
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) return $"{option}: no folder '{dir}' for '{path}'";
            // Anything already at the path, a link included, must leave here: the trial below ends
            // by deleting the path.
            if (File.Exists(path) || new FileInfo(path).LinkTarget != null) return null;
            // A file that does not exist yet is made and removed again, which proves the folder takes it.
            using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) { }
            // CreateNew throws if a file has appeared meanwhile, so this deletes only the empty
            // file just made. The stream is already closed, as Windows would otherwise refuse the
            // delete.
            File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Malformed paths end here as well: an empty one makes GetFullPath throw an
            // ArgumentException.
            return $"{option}: cannot write '{path}' ({e.Message})";
        }
    }

    /// <summary>
    /// Always returns null, so a caller can set the reason and leave Parse in one statement.
    /// </summary>
    static CommandLine? Fail(out string? error, string reason)
    {
        error = reason;
        return null;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "-5" and " 5" all fail, as do null and values
    /// too large for an int.
    /// </summary>
    static bool PositiveInt(string? s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v > 0;

    /// <summary>
    /// Same digits-only rule, but 0 passes.
    /// </summary>
    static bool NonNegativeInt(string? s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= 0;
}
