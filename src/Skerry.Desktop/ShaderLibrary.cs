using System.Text;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// The GLSL programs in assets/shaders/, compiled on first use: a scene surface is surface.vs (or NAME.vs) with
/// NAME.fs; an image pass is blit.vs with NAME.fs. A missing or failing file is one warning naming it, and its
/// materials draw with the unlit program (image passes with a plain copy). A material with keywords switched on draws
/// with a variant compiled with a define per keyword, made once per keyword set; a variant that does not compile is
/// one warning and draws with the shader's plain program.
/// </summary>
/// <remarks>Main thread. Programs unused for a while are unloaded and made again if they come back; Dispose unloads all.</remarks>
internal sealed partial class ShaderLibrary : IDisposable
{
    const int UnusedFrames = 600;

    // Used only if unlit.fs itself cannot be had: the renderer must always have something to draw with.
    const string BuiltinSurfaceVs = "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nvoid main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }\n";
    const string BuiltinSurfaceFs = "#version 330\nuniform vec4 _Color;\nout vec4 finalColor;\nvoid main() { finalColor = _Color; }\n";
    const string BuiltinBlitVs = "#version 330\nin vec3 vertexPosition;\nin vec2 vertexTexCoord;\nout vec2 vUv;\nvoid main() { vUv = vertexTexCoord; gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }\n";
    const string BuiltinBlitFs = "#version 330\nin vec2 vUv;\nuniform sampler2D _MainTex;\nout vec4 finalColor;\nvoid main() { finalColor = texture(_MainTex, vUv); }\n";

    readonly string _folder;
    readonly Dictionary<string, GpuShader> _surfaces = new(StringComparer.Ordinal);
    readonly Dictionary<string, GpuShader> _passes = new(StringComparer.Ordinal);
    readonly ShaderVariants<GpuShader> _surfaceVariants = new(), _passVariants = new();
    readonly List<string> _sweep = new();
    readonly List<(string, GpuShader)> _sweepVariants = new();
    GpuShader? _unlit, _copy;

    public ShaderLibrary(string folder) => _folder = folder;

    /// <summary>Warnings written so far (a missing or failing file counts once).</summary>
    public int warnings { get; private set; }

    /// <summary>The program for a scene material's shader, in the variant of the material's keywords.</summary>
    public GpuShader Surface(string name, Material? material, int frame)
    {
        if (material == null || material.keywordCount == 0) return Surface(name, frame);
        GpuShader? v = _surfaceVariants.Find(name, material);
        if (v == null)
        {
            string[] keywords = Keywords(material);
            if (keywords.Length == 0) return Surface(name, frame);
            v = LoadVariant(name, keywords, surface: true);
            _surfaceVariants.Add(name, keywords, v);
        }
        v.lastUsedFrame = frame;
        return v;
    }

    /// <summary>The program for an image pass through a material's shader, in the variant of its keywords (null: a plain copy).</summary>
    public GpuShader Pass(string? name, Material? material, int frame)
    {
        if (name == null || material == null || material.keywordCount == 0) return Pass(name, frame);
        GpuShader? v = _passVariants.Find(name, material);
        if (v == null)
        {
            string[] keywords = Keywords(material);
            if (keywords.Length == 0) return Pass(name, frame);
            v = LoadVariant(name, keywords, surface: false);
            _passVariants.Add(name, keywords, v);
        }
        v.lastUsedFrame = frame;
        return v;
    }

    string[] Keywords(Material material)
    {
        for (int i = 0; i < material.keywordCount; i++)
        {
            string k = material.GetKeyword(i);
            if (!ShaderVariants<GpuShader>.IsIdentifier(k) && _badKeywords.Add(k))
                Warn($"Material '{material.name}': the keyword '{k}' is not a plain name and is left out of its shader '{material.shader}'");
        }
        return ShaderVariants<GpuShader>.KeywordsOf(material);
    }

    readonly HashSet<string> _badKeywords = new(StringComparer.Ordinal);

    GpuShader LoadVariant(string name, string[] keywords, bool surface)
    {
        GpuShader plain = surface ? Surface(name, 0) : Pass(name, 0);
        if (plain.fallback) return plain;
        string vsName = surface ? (File.Exists(FilePath(name + ".vs")) ? name + ".vs" : "surface.vs") : "blit.vs";
        GpuShader? s = Compile(name, vsName, name + ".fs", out string? problem, keywords);
        if (s != null) return s;
        Warn($"{problem} with the keywords {string.Join(' ', keywords)}; those materials draw with the shader's plain program");
        return plain;
    }

    /// <summary>The program for a scene material's shader.</summary>
    public GpuShader Surface(string name, int frame)
    {
        if (!_surfaces.TryGetValue(name, out GpuShader? s))
        {
            s = LoadSurface(name);
            _surfaces[name] = s;
        }
        s.lastUsedFrame = frame;
        return s;
    }

    /// <summary>The program for an image pass through a material's shader (null: a plain copy).</summary>
    public GpuShader Pass(string? name, int frame)
    {
        name ??= "blit";
        if (!_passes.TryGetValue(name, out GpuShader? s))
        {
            s = LoadPass(name);
            _passes[name] = s;
        }
        s.lastUsedFrame = frame;
        return s;
    }

    GpuShader LoadSurface(string name)
    {
        string vsName = File.Exists(FilePath(name + ".vs")) ? name + ".vs" : "surface.vs";
        GpuShader? s = Compile(name, vsName, name + ".fs", out string? problem);
        if (s != null) return s;
        Warn($"{problem}; materials with the shader '{name}' are drawn unlit");
        return Unlit();
    }

    GpuShader LoadPass(string name)
    {
        GpuShader? s = Compile(name, "blit.vs", name + ".fs", out string? problem);
        if (s != null) return s;
        Warn($"{problem}; image passes with the shader '{name}' copy the image unchanged");
        return Copy();
    }

    GpuShader Unlit()
    {
        if (_unlit != null) return _unlit;
        _unlit = _surfaces.TryGetValue("unlit", out GpuShader? u) && !u.fallback ? u : Compile("unlit", "surface.vs", "unlit.fs", out _);
        _unlit ??= Builtin("unlit", BuiltinSurfaceVs, BuiltinSurfaceFs);
        _surfaces["unlit"] = _unlit;
        return _unlit;
    }

    GpuShader Copy()
    {
        if (_copy != null) return _copy;
        _copy = _passes.TryGetValue("blit", out GpuShader? b) && !b.fallback ? b : Compile("blit", "blit.vs", "blit.fs", out _);
        _copy ??= Builtin("blit", BuiltinBlitVs, BuiltinBlitFs);
        _passes["blit"] = _copy;
        return _copy;
    }

    GpuShader? Compile(string name, string vsFile, string fsFile, out string? problem, string[]? keywords = null)
    {
        string? vs = ReadSource(vsFile, out problem);
        string? fs = vs != null ? ReadSource(fsFile, out problem) : null;
        if (vs == null || fs == null) return null;
        if (keywords != null)
        {
            vs = ShaderVariants<GpuShader>.WithDefines(vs, keywords);
            fs = ShaderVariants<GpuShader>.WithDefines(fs, keywords);
        }
        Raylib_cs.Shader sh = Raylib.LoadShaderFromMemory(vs, fs);
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
        {
            problem = $"Shader file {FilePath(fsFile)} (with {vsFile}) does not compile or link (raylib's lines before this one say why)";
            return null;
        }
        return new GpuShader(name, sh, fallback: false) { keywords = keywords ?? Array.Empty<string>() };
    }

    GpuShader Builtin(string name, string vs, string fs)
    {
        Raylib_cs.Shader sh = Raylib.LoadShaderFromMemory(vs, fs);
        return new GpuShader(name, sh, fallback: true);
    }

    /// <summary>A file's text with its #include "file" lines replaced by those files (one level is enough here).</summary>
    string? ReadSource(string file, out string? problem)
    {
        problem = null;
        string path = FilePath(file);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? $"Shader file {path} is missing" : $"Shader file {path} cannot be read: {e.Message}";
            return null;
        }
        var sb = new StringBuilder(text.Length + 2048);
        foreach (string line in text.Split('\n'))
        {
            Match m = IncludeLine().Match(line);
            if (!m.Success)
            {
                sb.Append(line).Append('\n');
                continue;
            }
            string inc = FilePath(m.Groups[1].Value);
            try
            {
                sb.Append(File.ReadAllText(inc)).Append('\n');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"Shader file {path} includes {inc}, which cannot be read ({e.Message})";
                return null;
            }
        }
        return sb.ToString();
    }

    void Warn(string text)
    {
        warnings++;
        Log.Warning(text);
    }

    string FilePath(string file) => Path.Combine(_folder, file);

    [GeneratedRegex("^\\s*#include\\s+\"([^\"]+)\"\\s*$")]
    private static partial Regex IncludeLine();

    /// <summary>Unloads programs no material has drawn with for a while (never the fallbacks).</summary>
    public void Sweep(int frame)
    {
        Sweep(_surfaces, frame);
        Sweep(_passes, frame);
        Sweep(_surfaceVariants, frame);
        Sweep(_passVariants, frame);
    }

    void Sweep(ShaderVariants<GpuShader> table, int frame)
    {
        _sweepVariants.Clear();
        foreach ((string name, string[] _, GpuShader s) in table.All())
            if (frame - s.lastUsedFrame > UnusedFrames) _sweepVariants.Add((name, s));
        foreach ((string name, GpuShader s) in _sweepVariants)
        {
            table.Remove(name, s);
            // A variant that stands in with the plain program owns nothing.
            if (s.keywords.Length > 0) Raylib.UnloadShader(s.shader);
        }
    }

    void Sweep(Dictionary<string, GpuShader> table, int frame)
    {
        _sweep.Clear();
        foreach (KeyValuePair<string, GpuShader> kv in table)
        {
            GpuShader s = kv.Value;
            if (frame - s.lastUsedFrame > UnusedFrames && s != _unlit && s != _copy) _sweep.Add(kv.Key);
        }
        foreach (string key in _sweep)
        {
            GpuShader s = table[key];
            table.Remove(key);
            // Several names may share a fallback program; only a program of its own is unloaded.
            if (s.name == key) Raylib.UnloadShader(s.shader);
        }
    }

    public void Dispose()
    {
        var unloaded = new HashSet<uint>();
        foreach (GpuShader s in _surfaces.Values) Unload(s, unloaded);
        foreach (GpuShader s in _passes.Values) Unload(s, unloaded);
        foreach ((string _, string[] _, GpuShader s) in _surfaceVariants.All()) Unload(s, unloaded);
        foreach ((string _, string[] _, GpuShader s) in _passVariants.All()) Unload(s, unloaded);
        _surfaces.Clear();
        _passes.Clear();
        _surfaceVariants.Clear();
        _passVariants.Clear();
        _unlit = _copy = null;
    }

    static void Unload(GpuShader s, HashSet<uint> unloaded)
    {
        if (s.id != Rlgl.GetShaderIdDefault() && unloaded.Add(s.id)) Raylib.UnloadShader(s.shader);
    }
}
