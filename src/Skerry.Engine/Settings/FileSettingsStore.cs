using System.Text;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>
/// Settings kept in a JSON file of integers, written atomically (temporary file, flush, rename) on every change,
/// so that a crash leaves the old or the new file and never a broken one.
/// </summary>
/// <remarks>
/// A symbolic link at the path stays a link: the file it leads to is the one replaced, and it keeps its mode; a
/// link that leads nowhere or to a file that is not settings JSON is never written through. A write that fails is
/// tried again at the next change. A path that is not a regular file, or a file larger than <see cref="MaxBytes"/>,
/// is never read nor written, and a read-only file is read but not written: the values are kept in memory for the
/// run. Each write reads the file again first and keeps what another program changed in it meanwhile.
/// </remarks>
public sealed class FileSettingsStore : SettingsStore
{
    /// <summary>The largest settings file read.</summary>
    public const int MaxBytes = 1 << 20;
    /// <summary>How many corrupt files are kept aside (settings.json.bad, .bad.1, ...).</summary>
    const int MaxBadCopies = 100;

    readonly string _path;
    /// <summary>Why the file is neither written nor (any more) read, once warned about; null while it is used.</summary>
    string? _refusal;
    bool _failing;
    /// <summary>The values as last read from or written to the file: what differs from them is what the game changed.</summary>
    readonly Dictionary<string, int> _onDisk = new(StringComparer.Ordinal);

    /// <summary>The file's path.</summary>
    public string path => _path;

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A corrupt file is moved aside as "*.bad" (or "*.bad.N" when
    /// that is taken) with a warning.
    /// </summary>
    public FileSettingsStore(string path)
    {
        _path = path;
        Load();
    }

    /// <summary>The default location: settings.json in the user's configuration folder for the game.</summary>
    public static string DefaultPath() => Path.Combine(UserFolders.Config(), "settings.json");

    enum ReadResult { Missing, Read, Corrupt, Refused }

    void Load()
    {
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        ReadResult result = ReadFile(read, out string? problem);
        foreach (KeyValuePair<string, int> kv in read) values[kv.Key] = _onDisk[kv.Key] = kv.Value;
        if (result == ReadResult.Corrupt) MoveAside(problem!);
        else if (result == ReadResult.Refused) Refuse(problem!);
    }

    /// <summary>
    /// Reads the file into <paramref name="into"/>. Refused (with the reason in <paramref name="problem"/>): a
    /// folder, a special file, a file too large, a read-only file (whose values are still read), a link that leads
    /// nowhere or to a file that is not settings JSON (the link's target is someone else's file, never overwritten).
    /// </summary>
    ReadResult ReadFile(Dictionary<string, int> into, out string? problem)
    {
        problem = null;
        bool link = IsLink(_path);
        FileKind kind = FileKinds.Of(_path, out long size);
        if (kind == FileKind.Missing)
        {
            if (!link) return ReadResult.Missing;
            problem = "a symbolic link to a file that does not exist";
            return ReadResult.Refused;
        }
        problem = kind switch
        {
            FileKind.Directory => "a folder",
            FileKind.Special => "not a regular file",
            _ => size > MaxBytes ? $"larger than {MaxBytes / (1 << 20)} MB ({size} bytes)" : null,
        };
        if (problem != null) return ReadResult.Refused;
        try
        {
            problem = Parse(File.ReadAllBytes(_path), into);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
        }
        // A name or text that is not valid Unicode (a lone surrogate such as "\ud800") fails only when decoded.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            problem = "not valid JSON text: " + e.Message.TrimEnd('.');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + e.Message;
        }
        if (problem != null)
        {
            into.Clear();
            if (!link) return ReadResult.Corrupt;
            problem = $"a symbolic link to a file that is not settings JSON ({problem})";
            return ReadResult.Refused;
        }
        if (ReadOnly(_path))
        {
            problem = "read-only";
            return ReadResult.Refused;
        }
        return ReadResult.Read;
    }

    void Refuse(string problem)
    {
        _refusal = problem;
        Log.Warning($"Settings file {_path} is {problem}; it is not written, and settings are kept in memory for this run");
    }

    static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    static bool ReadOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;
        // The owner's write bit, not access(): root may write any file, but a file its owner made read-only says "leave me".
        return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
    }

    static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into)
    {
        // Some editors start a UTF-8 file with a byte-order mark, which the JSON reader does not take.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        using JsonDocument doc = JsonDocument.Parse(bytes.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                return $"a file whose value of '{InputRecordFormat.Echo(p.Name)}' is not a 32-bit integer ({InputRecordFormat.Echo(p.Value.GetRawText())})";
            into[p.Name] = v;
        }
        return null;
    }

    void MoveAside(string problem)
    {
        // An earlier corrupt file is kept too: the first free name of settings.json.bad, .bad.1, .bad.2, ...
        string? bad = null;
        for (int i = 0; i < MaxBadCopies && bad == null; i++)
        {
            string candidate = i == 0 ? _path + ".bad" : $"{_path}.bad.{i}";
            if (FileKinds.Of(candidate, out _) == FileKind.Missing && !IsLink(candidate)) bad = candidate;
        }
        if (bad == null)
        {
            Log.Warning($"Settings file {_path} is {problem}; {MaxBadCopies} corrupt copies are kept beside it already, so this one is left to be replaced at the next save; starting with no settings");
            return;
        }
        try
        {
            File.Move(_path, bad, overwrite: false);
            Log.Warning($"Settings file {_path} is {problem}; moved aside to {bad}, starting with no settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {_path} is {problem} and could not be moved aside ({e.Message}); starting with no settings");
        }
    }

    /// <inheritdoc/>
    protected override void Persist()
    {
        if (_refusal != null) return;
        // The file is read again first: an edit made to it while the game runs is kept, apart from the keys the
        // game itself changed since it last read or wrote them.
        var merged = new Dictionary<string, int>(StringComparer.Ordinal);
        ReadResult read = ReadFile(merged, out string? problem);
        if (read == ReadResult.Refused)
        {
            Refuse(problem!);
            return;
        }
        if (read == ReadResult.Corrupt) MoveAside(problem!);
        foreach (KeyValuePair<string, int> kv in values)
            if (!_onDisk.TryGetValue(kv.Key, out int was) || was != kv.Value) merged[kv.Key] = kv.Value;
        foreach (string key in _onDisk.Keys)
            if (!values.ContainsKey(key)) merged.Remove(key);
        values.Clear();
        foreach (KeyValuePair<string, int> kv in merged) values[kv.Key] = kv.Value;
        if (!Write()) return;
        _onDisk.Clear();
        foreach (KeyValuePair<string, int> kv in values) _onDisk[kv.Key] = kv.Value;
    }

    bool Write()
    {
        string target = _path;
        string? tmp = null;
        try
        {
            // A link stays a link: what is replaced is the file it leads to (a settings file, or reading refused it).
            bool link = IsLink(_path);
            if (link) target = File.ResolveLinkTarget(_path, returnFinalTarget: true)?.FullName ?? _path;
            FileKind kind = FileKinds.Of(target, out _);
            if (kind is FileKind.Directory or FileKind.Special) throw new IOException($"{target} is not a regular file");
            string? dir = Path.GetDirectoryName(target);
            if (!link && !string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A name of its own, so that no other writer's half-written file is ever taken for this one.
            tmp = $"{target}.{Environment.ProcessId}.{Path.GetRandomFileName()}.tmp";
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                byte[] data = Encoding.UTF8.GetBytes(Text());
                fs.Write(data, 0, data.Length);
                fs.Flush(flushToDisk: true);
            }
            if (kind == FileKind.Regular && !OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, File.GetUnixFileMode(target));
            File.Move(tmp, target, overwrite: true);
            if (_failing) Log.Info($"Settings are written to {_path} again");
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning per spell of failures; the next change tries again.
            if (!_failing) Log.Warning($"Settings cannot be written to {_path} ({e.Message}); values are kept in memory and saved at the next change that can be written");
            _failing = true;
            if (tmp != null) try { File.Delete(tmp); } catch (Exception) { }
            return false;
        }
    }

    string Text()
    {
        var sb = new StringBuilder("{\n");
        int i = 0;
        foreach (KeyValuePair<string, int> kv in values)
        {
            sb.Append("  ").Append(JsonSerializer.Serialize(kv.Key)).Append(": ").Append(kv.Value);
            sb.Append(++i < values.Count ? ",\n" : "\n");
        }
        return sb.Append("}\n").ToString();
    }
}
